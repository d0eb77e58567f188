/*
 * Tests a minimap that follows a target with an overhead camera, places markers on its image and
 * remembers its height. BuildInto fills a scene with a player, a display and three markers; Build
 * registers and loads that scene and runs the first frame, and Drawn asks the display which
 * markers it would show and where. World x is east and z is north, while image y grows downward,
 * so north has a negative sign in the expected positions. The camera draws more than is shown,
 * which lets the visible part slide between drawings.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class MinimapTests
{
    /// <summary>
    /// Holds the scene's objects for the tests. BuildInto sets the fields, so an instance is usable
    /// only after the scene has been loaded.
    /// </summary>
    private sealed class Map
    {
        public MinimapDisplay Display = null!;
        public SceneObject Player = null!;
        public MinimapMarker Checkpoint = null!;
        public MinimapMarker Hidden = null!;
        public MinimapMarker Far = null!;
    }

    private static Map BuildInto(Scene s, float height = 100f)
    {
        var map = new Map();
        var canvas = UIBuild.Canvas(s);
        var image = UIBuild.Image(canvas.Object, "minimap", null, UIAnchor.TopRight, new Vector2(200f), new Vector2(-20f, 20f));
        map.Player = s.Create("player", new Vector3(10f, 0f, 20f));
        // The height goes in through the initialiser, before the component is added. A height
        // given this way is only a default: it is not stored and yields to a stored one.
        map.Display = image.Object.AddComponent(new MinimapDisplay { Target = map.Player.Transform, Height = height });
        // 30 m east of the player, 20 m north.
        map.Checkpoint = s.Create("checkpoint", new Vector3(40f, 0f, 40f)).AddComponent<MinimapMarker>();
        // Lies 20 m south of the player, within the shown area, so its Enabled flag alone keeps it
        // off the map.
        map.Hidden = s.Create("next checkpoint", new Vector3(10f, 0f, 0f)).AddComponent(new MinimapMarker { Enabled = false });
        // Lies 4990 m east at the player's own z, so clamping it to the edge changes only its x
        // position.
        map.Far = s.Create("far", new Vector3(5000f, 0f, 20f)).AddComponent<MinimapMarker>();
        return map;
    }

    private static (GameEngine, HeadlessHost, Map) Build(GameEngine? engine = null, float height = 100f)
    {
        Map? map = null;
        engine ??= new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "map", s => map = BuildInto(s, height));
        // Loading runs the registered callback, which is what assigns map; the step afterwards
        // lets the display place its camera.
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine, 0.02f);
        host.Step();
        return (engine, host, map!);
    }

    /// <summary>
    /// Uses a new list on each call, so an earlier result stays as it was. It may be called without
    /// a step to see a change made just before.
    /// </summary>
    private static List<MinimapMarkerPlacement> Drawn(MinimapDisplay display)
    {
        var list = new List<MinimapMarkerPlacement>();
        display.CollectMarkers(list);
        return list;
    }

    /// <summary>
    /// Swaps the two markers' flags to show that Enabled works in both directions, then switches
    /// off the object while its marker is still enabled.
    /// </summary>
    [Fact]
    public void DisabledMarkerIsNotDrawnUntilEnabled()
    {
        var (_, host, map) = Build();
        var drawn = Drawn(map.Display);
        Assert.Contains(drawn, p => p.Marker == map.Checkpoint);
        Assert.DoesNotContain(drawn, p => p.Marker == map.Hidden);

        map.Hidden.Enabled = true;
        map.Checkpoint.Enabled = false;
        host.Step();
        drawn = Drawn(map.Display);
        Assert.Contains(drawn, p => p.Marker == map.Hidden);
        Assert.DoesNotContain(drawn, p => p.Marker == map.Checkpoint);

        // A marker on an object switched off is gone as well.
        map.Hidden.Object.SetActive(false);
        Assert.DoesNotContain(Drawn(map.Display), p => p.Marker == map.Hidden);
    }

    /// <summary>
    /// Ties together the camera position, the texture it draws into and the marker positions on the
    /// image.
    /// </summary>
    [Fact]
    public void MarkersSitWhereTheCameraSeesThem()
    {
        var (_, _, map) = Build();
        var cam = map.Display.Camera!;
        Assert.Equal(new Vector3(10f, 100f, 20f), cam.Transform.Position);
        Assert.Same(map.Display.MapTexture, map.Display.Image!.Texture);
        Assert.Same(cam.TargetTexture, map.Display.MapTexture);

        var rect = map.Display.Image.Rect!;
        var centre = rect.LocalMin + rect.LocalSize / 2f;
        var p = Drawn(map.Display).Single(d => d.Marker == map.Checkpoint);
        // The image shows the display's field of view; its camera draws a margin more all round.
        float half = 100f * MathF.Tan(map.Display.FieldOfView * MathF.PI / 360f);
        Assert.True(cam.FieldOfView > map.Display.FieldOfView);
        // East is right, north is up (screen y down); the image is 200 units square, centred on its pivot.
        Assert.Equal(30f / half * 100f, p.LocalPosition.X - centre.X, 3);
        Assert.Equal(-20f / half * 100f, p.LocalPosition.Y - centre.Y, 3);

        // A hidden map's camera stops drawing.
        map.Display.Object.SetActive(false);
        // No step in between: the camera must follow the display's active state at once.
        Assert.False(cam.Enabled);
        map.Display.Object.SetActive(true);
        Assert.True(cam.Enabled);

        // Off the map unless kept on its edge.
        Assert.DoesNotContain(Drawn(map.Display), d => d.Marker == map.Far);
        map.Far.ClampToEdge = true;
        var edge = Drawn(map.Display).Single(d => d.Marker == map.Far);
        // The right edge is 100 units from the centre, half of the 200 unit image.
        Assert.Equal(100f, edge.LocalPosition.X - centre.X, 3);
    }

    /// <summary>
    /// The picture may be older than the player's position, so the display shifts the shown window
    /// inside it. Markers must use that same window, or they would drift away from the ground they
    /// mark.
    /// </summary>
    [Fact]
    public void ShownPartSlidesWithTheTargetBetweenDrawings()
    {
        var (_, host, map) = Build();
        var display = map.Display;
        var cam = display.Camera!;
        // Share of the picture that is shown. A margin of 0.25 would give 0.8, so the centred
        // window would run from 0.1 to 0.9.
        float shown = 1f / (1f + display.Margin);
        var (min, max) = display.VisiblePart();
        Assert.Equal(new Vector2((1f - shown) / 2f), min);
        Assert.Equal(new Vector2((1f + shown) / 2f), max);

        // Drawn here; then the player drives 6 m east and 4 m north before the next drawing.
        cam.MarkRendered();
        // Taken before the player moves, because the old picture stays centred on this point.
        var drawnAt = cam.RenderedPosition;
        map.Player.Transform.Position += new Vector3(6f, 0f, 4f);
        host.Step();
        (min, max) = display.VisiblePart();
        Assert.True(min.X > (1f - shown) / 2f && min.Y < (1f - shown) / 2f);

        // Where the old picture shows the checkpoint is where its marker is drawn on the image.
        float halfZ = 100f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var world = map.Checkpoint.Transform.Position;
        // The checkpoint is 30 m east and 20 m north of the drawing point. North is subtracted
        // because picture y runs downward from the top edge.
        var inPicture = new Vector2(0.5f + (world.X - drawnAt.X) / (2f * halfZ), 0.5f - (world.Z - drawnAt.Z) / (2f * halfZ));
        var rect = display.Image!.Rect!;
        var expected = rect.LocalMin + (inPicture - min) / (max - min) * rect.LocalSize;
        var marker = Drawn(display).Single(d => d.Marker == map.Checkpoint);
        Assert.Equal(expected.X, marker.LocalPosition.X, 2);
        Assert.Equal(expected.Y, marker.LocalPosition.Y, 2);

        // A jump further than the margin (a respawn) shows the edge of the old picture until the next drawing.
        map.Player.Transform.Position += new Vector3(500f, 0f, 0f);
        host.Step();
        (min, max) = display.VisiblePart();
        // The window stops at the picture's right edge and does not run past 1, where there is
        // nothing drawn.
        Assert.Equal(1f, max.X, 4);
        cam.MarkRendered();
        (min, _) = display.VisiblePart();
        Assert.Equal((1f - shown) / 2f, min.X, 4);
    }

    /// <summary>
    /// Covers the round trip: a change made at run time is written at once, moves the camera on the
    /// next step, and overrides the default of a display built later.
    /// </summary>
    [Fact]
    public void HeightIsStoredWhenChangedAndRestoredByTheNextDisplay()
    {
        var (engine, host, map) = Build();
        Assert.False(engine.Preferences.HasKey(MinimapDisplay.HeightKey));

        map.Display.Height = 180f;
        Assert.Equal(180f, engine.Preferences.GetFloat(MinimapDisplay.HeightKey));
        host.Step();
        Assert.Equal(180f, map.Display.Camera!.Transform.Position.Y, 3);

        // A new scene built with the default height picks up the stored one.
        engine.Scenes.Register(1, "again", s => map = BuildInto(s, height: 100f));
        engine.Scenes.LoadNow(1);
        Assert.Equal(180f, map.Display.Height);
    }

    /// <summary>
    /// Values that are not above zero leave both the height and the preferences untouched. NaN
    /// needs its own case because it compares false with any number, so a plain check for zero or
    /// less would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void NonsenseHeightIsIgnored(float height)
    {
        var (engine, _, map) = Build();
        map.Display.Height = height;
        Assert.Equal(100f, map.Display.Height);
        Assert.False(engine.Preferences.HasKey(MinimapDisplay.HeightKey));
    }
}
