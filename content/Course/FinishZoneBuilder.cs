using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Content.Texts;
using Kerbside.Game.Level;
using Kerbside.Game.Theme;
using Kerbside.Game.Services;

namespace Kerbside.Content.Course;

/// <summary>
/// The finish zone of a level: a glowing chequered pad (the marker the finish hides once reached) under a gantry,
/// a trigger volume and the <see cref="FinishLine"/> with the level's time limit and reference time.
/// </summary>
public static class FinishZoneBuilder
{
    /// <summary>Size of the trigger volume: across the road, height, along the road.</summary>
    public static readonly Vector3 DefaultZone = new(9f, 4f, 6f);

    private static Mesh? _pad;
    private static Mesh? _gantry;
    private static Material? _padMaterial;
    private static Material? _gantryMaterial;
    private static Sprite? _pin;
    private static readonly object Gate = new();

    /// <summary>Builds a finish zone under <paramref name="parent"/> (usually the level object) at a local position, facing <paramref name="yaw"/> degrees.</summary>
    public static FinishLine Build(SceneObject parent, Vector3 localPosition, float yaw, float limitMinutes, float limitSeconds,
        float bestMinutes, float bestSeconds, Vector3? zoneSize = null)
    {
        var size = zoneSize ?? DefaultZone;
        var zone = parent.AddChild("Finish Zone", localPosition);
        zone.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        EnsureAssets();
        zone.AddComponent(new MeshRenderer(PadMesh(size), _padMaterial!) { CastShadows = false, ReceiveShadows = false });
        var gantry = zone.AddChild("Gantry");
        gantry.Transform.LocalScale = new Vector3(size.X / DefaultZone.X, 1f, 1f);
        gantry.AddComponent(new MeshRenderer(_gantry!, _gantryMaterial!));
        AddZoneMarker(zone);
        TriggerVolume.Add(zone, new Vector3(0f, size.Y / 2f, 0f), size);

        var finish = zone.AddComponent(new FinishLine
        {
            minutes = limitMinutes,
            seconds = limitSeconds,
            bestMin = bestMinutes,
            bestSec = bestSeconds,
        });
        return finish;
    }

    /// <summary>The "FINISH!" banner of the HUD, inactive until the finish is reached.</summary>
    public static SceneObject BuildBanner(SceneObject canvas)
    {
        var ribbon = UIBuild.Image(canvas, "Finish Banner", UIBuild.SkinOf(canvas).Button, UIAnchor.Center, new Vector2(520f, 110f),
            new Vector2(0f, -120f), UIPalette.Accent);
        ribbon.BlocksPointer = false;
        var text = UIBuild.Label(ribbon.Object, "Text", "FINISH!", UIAnchor.Center, new Vector2(500f, 100f), default, 72f, TextAlignment.Center, UIPalette.TextDark).Localized(TextTable.Gameplay);
        text.Bold = true;
        UIBuild.PopTween(ribbon.Object.GetComponent<UIRect>()!, 0.6f, 0.35f).PlayOnEnable = true;
        ribbon.Object.SetActive(false);
        return ribbon.Object;
    }

    private static void AddZoneMarker(SceneObject zone)
    {
        zone.AddComponent(new MinimapMarker { Icon = _pin, Color = new Color(0.2f, 0.9f, 0.35f), Size = 22f, ClampToEdge = true, Order = 10 });
    }

    private static Mesh PadMesh(Vector3 size)
    {
        if (size == DefaultZone) return _pad!;
        return BuildPad(size);
    }

    private static void EnsureAssets()
    {
        // Templates may be built on a loader thread; the shared meshes are made once.
        lock (Gate)
        {
            if (_pad != null) return;
            _pad = BuildPad(DefaultZone);
            _gantry = BuildGantry(DefaultZone);
            _padMaterial = new Material("finish pad") { Transparent = true, Unlit = true, Color = new Color(1f, 1f, 1f, 0.85f) };
            _gantryMaterial = new Material("finish gantry") { Smoothness = 0.4f };
            _pin = Sprite.Icon(UIIcon.Pin, 64);
        }
    }

    private static Mesh BuildPad(Vector3 size)
    {
        // A chequered band across the road and a soft green glow over the rest of the zone.
        var b = new MeshBuilder();
        var glow = new Color(0.25f, 1f, 0.45f, 0.35f);
        b.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(size.X, 0.02f, size.Z), glow);
        int columns = Math.Max(4, (int)MathF.Round(size.X / 0.75f));
        float cell = size.X / columns;
        for (int row = 0; row < 2; row++)
        {
            for (int c = 0; c < columns; c++)
            {
                var colour = (row + c) % 2 == 0 ? new Color(0.06f, 0.06f, 0.07f) : Color.White;
                b.AddBox(new Vector3(-size.X / 2f + cell * (c + 0.5f), 0.05f, (row - 0.5f) * cell), new Vector3(cell, 0.02f, cell), colour);
            }
        }
        return b.Build("finish pad");
    }

    private static Mesh BuildGantry(Vector3 size)
    {
        var b = new MeshBuilder();
        var post = new Color(0.92f, 0.92f, 0.94f);
        var board = new Color(0.1f, 0.12f, 0.16f);
        float half = size.X / 2f + 0.4f;
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(s * half, 2.6f, 0f), new Vector3(0.35f, 5.2f, 0.35f), post);
            b.AddBox(new Vector3(s * half, 0.1f, 0f), new Vector3(0.8f, 0.2f, 0.8f), new Color(0.4f, 0.4f, 0.42f));
        }
        b.AddBox(new Vector3(0f, 5.0f, 0f), new Vector3(2f * half + 0.35f, 1.1f, 0.3f), board);
        int columns = 16;
        float cell = (2f * half) / columns;
        for (int row = 0; row < 2; row++)
        {
            for (int c = 0; c < columns; c++)
            {
                if ((row + c) % 2 != 0) continue;
                b.AddBox(new Vector3(-half + cell * (c + 0.5f), 4.75f + row * 0.5f, -0.17f), new Vector3(cell, 0.5f, 0.02f), Color.White);
                b.AddBox(new Vector3(-half + cell * (c + 0.5f), 4.75f + row * 0.5f, 0.17f), new Vector3(cell, 0.5f, 0.02f), Color.White);
            }
        }
        return b.Build("finish gantry");
    }
}
