/*
 * Checks three helpers around the driver's view: the minimap follower, the rear-view mirror and a
 * hand bone aimed at a target. Each test starts a CameraRig, attaches the helper with its scene
 * objects, steps the headless host and reads back transforms, offsets or camera settings. Most
 * helpers act during a frame, so a change to the scene shows in the asserts only after the next
 * Step. The mirror tests share the Mirror method, which builds the HUD pieces while the scene is
 * still loading.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Dashboard;

namespace Kerbside.Content.Tests.Cameras;

/// <summary>
/// LevelManager.StaticInstance is shared by the whole process, and xUnit does not run classes of
/// one collection in parallel, so the common collection keeps two gameplay scenes from replacing
/// each other's controller.
/// </summary>
[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class CabinHelperTests
{
    /// <summary>
    /// The rows cover the origin, both signs of x and z, and a yaw of 200 degrees, which is past
    /// half a turn and so needs the signed form of the angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(120f, -35f, 90f)]
    [InlineData(-410f, 7.5f, 200f)]
    public void Minimap_follower_takes_the_vehicles_x_and_z_plus_fifty_keeps_its_height_and_turns_the_picture(float x, float z, float yaw)
    {
        // Filled inside the scene callback, which runs during Start; they are null until Start
        // returns.
        SceneObject? rig = null, picture = null;
        var r = CameraRig.Start(extra: (scene, _) =>
        {
            // The height of 160 is far from the car's 2, so a follower that copied the car's
            // height would be caught.
            rig = scene.Create("Minimap Rig", new Vector3(3f, 160f, 4f));
            picture = scene.Create("Map");
            picture.AddComponent(new UIRect());
        });
        var car = r.Car.Transform;
        var follower = rig!.AddComponent(new MinimapSR { playerCar = car, minimapUIObj = picture!.GetComponent<UIRect>() });
        // The car moves after the follower was attached, so the asserts see a position taken
        // during the step and not one read at creation.
        car.SetPositionAndRotation(new Vector3(x, 2f, z), Euler.FromDegrees(0f, yaw, 0f));
        r.Host.Step();
        var p = follower.Transform.Position;
        // Expected values come from the car after the step rather than from x and z, because
        // physics may have moved it a little in that frame.
        Assert.Equal(new Vector3(car.Position.X + 50f, 160f, car.Position.Z + 50f), p);
        Assert.Equal(Euler.Signed(car.EulerAngles.Y), follower.minimapUIObj!.Rotation, 2);
    }

    [Fact]
    public void Minimap_follower_without_a_vehicle_stays_put()
    {
        var r = CameraRig.Start();
        var rig = r.Scene.Create("Minimap Rig", new Vector3(3f, 160f, 4f));
        rig.AddComponent(new MinimapSR());
        r.Host.Step(3);
        Assert.Equal(new Vector3(3f, 160f, 4f), rig.Transform.Position);
    }

    /// <summary>
    /// Builds a HUD with a framed 300 by 100 picture and a mirror that uses the given settings. The
    /// callback runs after the chase camera is in the scene, so FindFirst can find it, and the
    /// settings component goes on the object before the mirror does.
    /// </summary>
    private static (CameraRig Rig, RearViewMirror Mirror, SceneObject Frame) Mirror(MirrorScript settings)
    {
        RearViewMirror? mirror = null;
        SceneObject? frame = null;
        var r = CameraRig.Start(viewpoints: 2, extra: (scene, _) =>
        {
            var hud = scene.Create("HUD");
            frame = hud.AddChild("Mirror Frame");
            frame.AddComponent(new UIRect { Offset = new Vector2(0f, 92f) });
            var image = frame.AddChild("Picture").AddComponent(new UIImage());
            image.Object.AddComponent(new UIRect { Size = new Vector2(300f, 100f) });
            var o = scene.Create("Rear View Mirror");
            o.AddComponent(settings);
            mirror = o.AddComponent(new RearViewMirror { chase = scene.FindFirst<VehicleCamera>(), image = image, frame = frame });
        });
        return (r, mirror!, frame!);
    }

    [Fact]
    public void Mirror_draws_only_in_the_vehicles_viewpoints_and_looks_back_from_its_mount()
    {
        // The settings give no aspect ratio, so the picture takes the image's shape: 600 wide at
        // 300 to 100 is 200 high.
        var (r, mirror, frame) = Mirror(new MirrorScript { ReflectLayers = 0b1011, FarClipPlane = 600f, TextureSize = 600, MaximumPerPixelLights = 0 });
        var mount = r.Car.Object.AddChild(RearViewMirror.MountName, new Vector3(0f, 1f, -0.4f));
        // Half a turn about the upright axis makes the mount's forward the car's backward, which
        // the direction check below relies on.
        mount.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var cam = mirror.MirrorCamera!;
        // The picture: wide as the settings say, shaped like the image, with the settings' reach and layers.
        Assert.Equal((600, 200), (cam.TargetTexture!.Width, cam.TargetTexture.Height));
        Assert.Equal(600f, cam.FarClipPlane);
        Assert.Equal(0b1011, cam.CullingMask);
        Assert.False(cam.DrawPointLights);
        Assert.True(mirror.image!.FlipHorizontally);
        Assert.Same(cam.TargetTexture, mirror.image.Texture);

        var views = new List<(int Switch, bool Shown)>();
        // The step and the reading come before the press, so the first entry is the chase view;
        // with two viewpoints the third press wraps back to 0.
        for (int press = 0; press < 4; press++)
        {
            r.Host.Step();
            // Counts as shown only when the frame is active and the camera is enabled, so a frame
            // left up with a stopped camera fails the list.
            views.Add((r.Chase.Switch, frame.ActiveSelf && cam.Enabled));
            if (r.Chase.Switch >= 1)
            {
                var back = -r.Car.Transform.Forward;
                Assert.True(Vector3.Dot(cam.Transform.Forward, back) > 0.999f, "the mirror looks backwards");
                // Where the mount is drawn this frame, between the body's last two steps.
                var drawn = Kerbside.Engine.Physics.RigidBody.InterpolatedWorld(mount.Transform, r.Engine.Clock.FixedStepAlpha).Translation;
                Assert.True(Vector3.Distance(drawn, cam.Transform.Position) < 1e-3f);
            }
            r.Chase.CameraSwitch();
        }
        Assert.Equal([(0, false), (1, true), (2, true), (0, false)], views);
    }

    [Fact]
    public void Mirror_hides_with_its_hud_moves_below_the_piece_it_shares_the_place_with_and_takes_its_aspect_from_the_settings()
    {
        // The ratio of 4 wins over the 3 to 1 image: 768 / 4 is 192, where the image's shape would
        // give 256.
        var (r, mirror, frame) = Mirror(new MirrorScript { AspectRatio = 4f, TextureSize = 768 });
        Assert.Equal(192, mirror.MirrorCamera!.TargetTexture!.Height);
        var rect = frame.GetComponent<UIRect>()!;
        var strip = frame.Parent!.AddChild("Strip").AddComponent(new UIRect { Size = new Vector2(300f, 58f) });
        mirror.under = strip;
        // The mirror is hidden in the chase view, so a driver viewpoint must be chosen before its
        // placing can be checked.
        r.Chase.CameraSwitch();
        r.Host.Step();
        Assert.True(mirror.Showing);
        // The frame's own 92, plus the strip's height of 58, plus a gap of 8 makes 158.
        Assert.Equal(new Vector2(0f, 92f + 58f + 8f), rect.Offset);
        // With the strip inactive the frame returns to 92, which shows that the shift is not added
        // to the offset for good.
        strip.Object.SetActive(false);
        r.Host.Step();
        Assert.Equal(new Vector2(0f, 92f), rect.Offset);
        // Only the parent is switched off and the viewpoint stays the same, so the mirror has to
        // notice its HUD and stop its camera too.
        frame.Parent!.SetActive(false);
        r.Host.Step();
        Assert.False(mirror.Showing);
        Assert.False(mirror.MirrorCamera.Enabled);
    }

    [Fact]
    public void Lone_hand_bone_looks_at_its_target_then_turns_by_the_offset_in_its_own_frame()
    {
        var r = CameraRig.Start();
        var figure = r.Scene.Create("Figure", new Vector3(1f, 1f, 1f));
        var hand = figure.AddChild("Hand");
        var animator = figure.AddComponent(new Animator());
        animator.SetBone(HumanBone.LeftHand, hand.Transform, 0.1f);
        // The grip lies two units along +z from the figure, at the same height, so the aim alone
        // leaves the hand upright and any roll comes from the offset.
        var target = r.Scene.Create("Grip", new Vector3(1f, 1f, 3f));
        var ik = figure.AddComponent(new IKTarget { Target = target.Transform, Offset = new Vector3(0f, 0f, 90f) });
        r.Host.Step(2);
        // No bone was given to the component, so it must have found the left hand through the
        // animator.
        Assert.Same(hand.Transform, ik.bone);
        // Aimed along +z, then rolled 90 degrees about its own forward axis: forward stays, up turns.
        Assert.True(Vector3.Dot(hand.Transform.Forward, Vector3.UnitZ) > 0.9999f);
        // After a roll of 90 degrees the hand's up is at right angles to the world's up, so their
        // dot product is near 0; without the offset it would be near 1.
        Assert.True(MathF.Abs(Vector3.Dot(hand.Transform.Up, Vector3.UnitY)) < 1e-3f);
        // Frame after frame the animator's still pose comes back first, so the offset does not pile up.
        var up = hand.Transform.Up;
        r.Host.Step(3);
        Assert.True(Vector3.Distance(up, hand.Transform.Up) < 1e-4f);
    }
}
