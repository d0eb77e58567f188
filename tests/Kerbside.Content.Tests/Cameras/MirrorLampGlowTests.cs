/*
 * Checks the glow that the car's rear lamps cast on the mirror picture, first as plain arithmetic
 * on a set of lamps and then in a built scene. The scene test lets MirrorBuilder put the mirror
 * and its glows under a HUD, switches to a driver viewpoint and reads the glow colours after the
 * car has stood for a while.
 */
using Kerbside.Content.Hud;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Cameras;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class MirrorLampGlowTests
{
    /// <summary>
    /// Full intensity is 8, so lamps of 4 and 2 give 4 / 8 = 0.5: the brightest counts, not the
    /// sum. A lamp of 30 is capped at 1, and unlit lamps or an empty set give 0.
    /// </summary>
    [Theory]
    [InlineData(new float[0], new bool[0], 0f)]
    [InlineData(new[] { 0f, 0f }, new[] { false, false }, 0f)]
    [InlineData(new[] { 4f, 2f }, new[] { true, true }, 0.5f)]
    [InlineData(new[] { 8f, 0f }, new[] { true, false }, 1f)]
    [InlineData(new[] { 8f, 8f }, new[] { false, false }, 0f)]
    [InlineData(new[] { 30f }, new[] { true }, 1f)]
    public void Glow_share_is_the_brightest_lit_lamp_against_full_intensity(float[] intensities, bool[] enabled, float share)
    {
        // Pairs the arrays by index, so enabled needs an entry for each intensity.
        var lamps = intensities.Select((v, i) => new Light { Intensity = v, Enabled = enabled[i] }).ToArray();
        Assert.Equal(share, MirrorLampGlow.Share(lamps), 4);
    }

    [Fact]
    public void A_standing_car_lights_the_foot_of_its_mirror_red_in_the_driver_views_and_not_white()
    {
        MirrorLampGlow? glow = null;
        var r = CameraRig.Start(viewpoints: 2, extra: (scene, _) =>
        {
            var hud = UIBuild.Canvas(scene, "HUD").Object;
            MirrorBuilder.Build(scene, hud, scene.FindFirst<VehicleCamera>()!, null);
            glow = scene.FindFirst<MirrorLampGlow>();
        });
        // The mirror hides in the chase view, so the test moves to the first viewpoint.
        r.Chase.CameraSwitch();
        // Forty frames of 0.02 s give the lamps 0.8 s with no pedal pressed.
        r.Host.Step(40);
        var mirror = glow!.mirror!;
        Assert.True(mirror.Showing);
        // Standing, the brake lamps are fully lit and the reverse lamps dark: the picture's foot shows red, not white.
        Assert.Equal(VehicleControl.LampIntensity, r.Car.carLights.brakeLights.Max(l => l.Intensity));
        Assert.Equal(MirrorLampGlow.FullAlpha, glow.brakeGlow!.Color.A, 4);
        Assert.Equal(0f, glow.reverseGlow!.Color.A);
        Assert.True(glow.brakeGlow.Color.R > 0.9f && glow.brakeGlow.Color.G < 0.2f, "the brake glow is red");
        // The glows lie over the mirror's picture, which hides with the mirror in the chase view.
        Assert.Same(mirror.image!.Object, glow.brakeGlow.Object.Parent);
        Assert.Same(mirror.image.Object, glow.reverseGlow.Object.Parent);
    }
}
