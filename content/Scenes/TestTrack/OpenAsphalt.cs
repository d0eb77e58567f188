/*
 * Sets up fog and lighting, a shadow-casting sun that takes its direction, colour and intensity
 * from that lighting, and a square ground centred on the origin.
 */
using System.Numerics;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Scenes.TestTrack;

/// <summary>A lit square of open asphalt (tagged "road") under the sun, for the test track and the stand-in gameplay world.</summary>
public static class OpenAsphalt
{
    public static SceneObject Add(Scene scene, float size, int divisions, float fogStart, float fogEnd)
    {
        var lighting = scene.Create("Lighting").AddComponent<SceneLighting>();
        lighting.FogStart = fogStart;
        lighting.FogEnd = fogEnd;
        var sun = scene.Create("Sun");
        sun.Transform.LocalRotation = Transform.LookRotation(lighting.SunDirection, Vector3.UnitY);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = lighting.SunColor, Intensity = lighting.SunIntensity, CastShadows = true });

        // The box is 1 thick and centred at -0.5, so its top lies at -0.5 + 0.5 = 0; the test
        // track sets its start heights from that level.
        var ground = scene.Create("Asphalt", new Vector3(0f, -0.5f, 0f));
        ground.Tag = "road";
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size), Friction = 0.8f });
        // The child's +0.5 cancels the parent's -0.5, keeping the drawn plane level with the
        // collider's top; a new thickness must change both offsets.
        var surface = ground.AddChild("Surface", new Vector3(0f, 0.5f, 0f));
        surface.AddComponent(new MeshRenderer(MeshBuilder.Plane(size, size, divisions, 1f / 6f), new Material("asphalt") { Texture = SurfaceTextures.Asphalt(), Smoothness = 0.1f })
        { IsStatic = true, CastShadows = false });
        return ground;
    }
}
