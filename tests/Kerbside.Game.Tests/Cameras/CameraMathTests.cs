/*
 * Checks the pure calculations behind the driving camera and the dashboard: field of view, view
 * cycling, needle angle, angle smoothing, gear readout and cached number texts. Inputs are chosen
 * on both sides of each limit, so the tables show where a value stops following its input. No
 * engine or scene is needed.
 */
using Kerbside.Game.Cameras;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Tests.Cameras;

public class CameraMathTests
{
    /// <summary>
    /// The view widens by 0.1 degrees per unit of speed, so 150 gives 60 + 15 = 75, and it is held
    /// between 60 and 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(150f, 75f)]
    [InlineData(300f, 90f)]
    [InlineData(400f, 90f)]
    [InlineData(-50f, 60f)]
    public void FieldOfViewWidensWithSpeed(float speed, float fov) => Assert.Equal(fov, CameraMath.FieldOfView(speed), 4);

    [Fact]
    public void ViewsCycleThroughEveryViewpointAndBackToTheChase()
    {
        int view = 0;
        var seen = new List<int>();
        // The second argument is the highest view number, so 2 allows three views; with 0 there is
        // nothing to change to and the view stays 0.
        for (int i = 0; i < 4; i++) seen.Add(view = CameraMath.NextView(view, 2));
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.Equal(0, CameraMath.NextView(0, 0));
    }

    /// <summary>
    /// The needle moves 0.05 degrees per rpm from -175. At 9000 that would be 275, held at 90; at
    /// -200 it would be -185, held at -180.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(3500f, 0f)]
    [InlineData(9000f, 90f)]
    [InlineData(-200f, -180f)]
    public void TachometerNeedleFollowsEngineSpeedWithinItsDial(float rpm, float angle) => Assert.Equal(angle, CameraMath.NeedleAngle(rpm), 4);

    /// <summary>
    /// From 350 to 10 the plain difference is -340, and adding a full turn gives the shorter 20. An
    /// exact half turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 45f, -45f)]
    public void AnglesAreApproachedTheShortWayRound(float from, float to, float delta) => Assert.Equal(delta, CameraMath.DeltaAngle(from, to), 4);

    [Fact]
    public void SmoothedAngleSettlesOnTheTargetWithoutOvershootAndCrossesZeroCleanly()
    {
        float angle = 350f, velocity = 0f, previous = angle;
        for (int i = 0; i < 200; i++)
        {
            // The velocity carries over from call to call. The angle is not wrapped: a target of
            // 20 seen from 350 lies 30 degrees ahead, at 380.
            angle = CameraMath.SmoothDampAngle(angle, 20f, ref velocity, 0.3f, 0.02f);
            // Moves up through 360 rather than back down through 180.
            Assert.True(angle >= previous - 1e-4f);
            Assert.True(angle <= 380f + 1e-3f);
            previous = angle;
        }
        Assert.Equal(380f, angle, 1);
    }

    /// <summary>
    /// With automatic gears a near standstill (0.5) reads N whatever the gear. With manual gears
    /// only the neutral flag does so, hence R and 4 even at speed 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false, 0.5f, "N", "white")]
    [InlineData(true, 0, false, 0.5f, "N", "white")]
    [InlineData(true, 3, false, 40f, "3", "green")]
    [InlineData(true, 0, false, 10f, "R", "red")]
    [InlineData(false, 2, true, 30f, "N", "white")]
    [InlineData(false, 0, false, 10f, "R", "red")]
    [InlineData(false, 0, false, 0f, "R", "red")]
    [InlineData(false, 4, false, 0f, "4", "green")]
    public void GearReadoutTextAndColour(bool automatic, int gear, bool neutral, float speed, string text, string colour)
    {
        var (t, c) = GearDisplay.For(automatic, gear, neutral, speed);
        Assert.Equal(text, t);
        var expected = colour switch { "green" => GearDisplay.Green, "red" => GearDisplay.Red, _ => GearDisplay.White };
        Assert.Equal(expected, c);
    }

    [Fact]
    public void NumberTextsAreMadeOncePerValue()
    {
        var text = new NumberText(" km/h");
        Assert.Equal("59 km/h", text.Format(59));
        // Same compares references: a repeated value must return the very same string, so a
        // readout that asks again does not allocate.
        Assert.Same(text.Format(59), text.Format(59));
        Assert.Equal("123456 km/h", text.Format(123456));
        Assert.Same(text.Format(123456), text.Format(123456));
        Assert.Equal("-3 km/h", text.Format(-3));
    }
}
