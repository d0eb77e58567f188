/*
 * Tests the display scene's helpers by building a small scene for each, feeding it mouse
 * positions, swipes or frames, and reading the resulting transforms or materials. The Scene helper
 * creates and loads the engine and hands it to the test, which disposes it. Some of the code under
 * test keeps static state, such as CameraOrbit.target and the swipe event, so tests must not leave
 * it set for the next one.
 */
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Cameras;
using Kerbside.Game.State;

namespace Kerbside.Game.Tests.Cameras;

/// <summary>The garage's camera rigs and display helpers: orbit limits, drag turntable, swipe spin, turntable, paint buttons.</summary>
public class DisplayHelperTests
{
    /// <summary>
    /// LoadNow runs the build action before returning, which is why the variables that tests assign
    /// inside it can be used straight afterwards. Each host step lasts 0.02 seconds.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host) Scene(Action<Scene> build)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        engine.Scenes.Register(0, "helpers", build);
        engine.Scenes.LoadNow(0);
        return (engine, new HeadlessHost(engine, 0.02f));
    }

    /// <summary>
    /// One full turn is added or taken off first, then the limits apply: -370 becomes -10 and
    /// stays, 370 becomes 10, while 100 needs no turn and is cut to 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    public void Orbit_angles_come_once_into_a_turn_and_then_within_the_limits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraOrbit.ClampAngle(angle, min, max), 4);

    [Fact]
    public void Orbit_without_a_target_stays_where_the_scene_put_it()
    {
        // The target is static and could still point at an object from another test.
        CameraOrbit.target = null;
        Transform? cam = null;
        var (engine, host) = Scene(s =>
        {
            var o = s.Create("camera", new Vector3(1f, 2f, 3f));
            o.AddComponent<CameraOrbit>();
            cam = o.Transform;
        });
        using var _ = engine;
        engine.Input.SetMousePosition(new Vector2(100f, 100f));
        host.Step();
        // A 200 pixel move that would swing a camera with a target; without one the position must
        // not change at all.
        engine.Input.SetMousePosition(new Vector2(300f, 100f));
        host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), cam!.Position);

        var target = new SceneObject("target") { Tag = "Player" };
        engine.ActiveScene.Add(target);
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        // Init finds the target by its "Player" tag, and one step later the camera stands at its
        // orbit distance of 5.
        CameraOrbit.Init(engine.ActiveScene);
        host.Step();
        Assert.Equal(5f, Vector3.Distance(cam.Position, target.Transform.Position), 3);
        // Clears the static target, which would otherwise outlive this engine.
        CameraOrbit.target = null;
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, -30f)]
    public void A_hundred_pixel_drag_turns_the_pivot_by_thirty_degrees(bool natural, float degrees)
    {
        CameraTumble? tumble = null;
        var (engine, host) = Scene(s =>
        {
            var pivot = s.Create("pivot", new Vector3(0f, 0f, 5f));
            tumble = s.Create("camera").AddComponent(new CameraTumble { pivotPoint = pivot.Transform, naturalMotion = natural });
        });
        using var _ = engine;
        // Makes the drag arrive as mouse input, not as a touch.
        engine.Input.MouseIsTouch = false;
        engine.Input.SetMousePosition(new Vector2(400f, 300f));
        host.Step();
        // The first step creates the parent at the pivot and hangs the camera under it, so turning
        // the parent swings the camera round the pivot.
        Assert.Equal(new Vector3(0f, 0f, 5f), tumble!.camParent!.Transform.Position);
        Assert.Same(tumble.camParent, tumble.Object.Parent);
        // The button goes down one frame before the move, so the drag is measured from (400, 300).
        engine.Input.PressMouseButton(0);
        host.Step();
        engine.Input.SetMousePosition(new Vector2(500f, 340f));
        host.Step();
        engine.Input.ReleaseMouseButton(0);
        host.Step();
        float yaw = tumble.camParent.Transform.EulerAngles.Y;
        // 100 pixels at 0.3 degrees each make 30. Euler angles are read from 0 up to 360, so -30
        // is expected as 330.
        Assert.Equal((degrees + 360f) % 360f, yaw, 2);
    }

    [Fact]
    public void A_swipe_spin_decays_by_the_lerp_rate_each_frame_and_stops_reaching_a_destroyed_camera()
    {
        CameraController? spin = null;
        var (engine, host) = Scene(s => spin = s.Create("camera").AddComponent(new CameraController { _lerpRate = 0.1f }));
        using var _ = engine;
        host.Step();
        spin!._xRotation = -10f;
        float before = spin.Transform.EulerAngles.Y;
        host.Step();
        // The speed shrinks by a tenth before it is applied: -10 becomes -9, and the turn in that
        // frame is 9 degrees, not 10.
        Assert.Equal(-9f, spin._xRotation, 4);
        Assert.Equal((before - 9f + 360f) % 360f, spin.Transform.EulerAngles.Y, 2);
        host.Step();
        Assert.Equal(-8.1f, spin._xRotation, 4);

        InputManager.Raise(5f, 100f);
        // A swipe subtracts its first value from the current speed: -8.1 - 5 = -13.1. The 100
        // passed as the second value has no effect on it.
        Assert.Equal(-13.1f, spin._xRotation, 4);
        spin.Object.Destroy();
        host.Step();
        // Read after the step that completes the destruction, so that any change from here on can
        // only come from the event. The camera must have let go of the static event by then.
        float left = spin._xRotation;
        InputManager.Raise(5f, 0f);
        Assert.Equal(left, spin._xRotation);
    }

    [Fact]
    public void The_turntable_turns_ten_degrees_a_second_round_the_origin()
    {
        Transform? table = null;
        var (engine, host) = Scene(s =>
        {
            var o = s.Create("table", new Vector3(2f, 0.5f, 0f));
            o.AddComponent<BIkeRotation>();
            table = o.Transform;
        });
        using var _ = engine;
        // Fifty frames of 0.02 seconds make up the one second.
        for (int i = 0; i < 50; i++) host.Step();
        // One second: −10 degrees about the vertical axis through the origin, the position swung with it.
        float a = -10f * MathF.PI / 180f;
        var expected = Vector3.Transform(new Vector3(2f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        // X goes from 2 to about 1.97 and Z from 0 to about 0.35; a table turning on the spot
        // would keep its position and fail here.
        Assert.Equal(expected.X, table!.Position.X, 3);
        Assert.Equal(expected.Z, table.Position.Z, 3);
        Assert.Equal(0.5f, table.Position.Y, 4);
        Assert.Equal(350f, table.EulerAngles.Y, 1);
    }

    /// <summary>
    /// A colour of -1 stands for no painting. The fourteen colours are numbered 0 to 13, so "14" is
    /// past the end, and "07" is refused although it would parse as 7.
    /// </summary>
    [Theory]
    [InlineData("13", 13)]
    [InlineData("0", 0)]
    [InlineData("14", -1)]
    [InlineData("07", -1)]
    [InlineData("A", -1)]
    public void A_paint_button_named_after_a_colour_number_paints_the_chosen_vehicle(string name, int colour)
    {
        var colours = new Color[14];
        // The red part differs for each index and none of the colours is white, so a wrong pick
        // and a missing one both show.
        for (int i = 0; i < colours.Length; i++) colours[i] = new Color(i / 13f, 0.5f, 0.25f);
        var materials = new[] { new Material("paint 0", Color.White), new Material("paint 1", Color.White) };
        ChangeMaterials? button = null;
        var (engine, _) = Scene(s => button = s.Create(name).AddComponent(new ChangeMaterials { materials = materials, newcolor = colours }));
        using var __ = engine;
        // CarID picks the material by index, so only the second may change and the first must stay
        // white.
        engine.Preferences.SetInt(PrefKeys.CarID, 1);
        button!.changeCol();
        Assert.Equal(Color.White, materials[0].Color);
        Assert.Equal(colour < 0 ? Color.White : colours[colour], materials[1].Color);
        // A chosen vehicle past the material list is a set-up error: nothing changes.
        engine.Preferences.SetInt(PrefKeys.CarID, 9);
        // There are two materials and the index is 9; the check is that this call returns without
        // an exception.
        button.changeCol();
    }
}
