/*
 * Checks the checkpoint courses of the Checkpoint and Parking modes and when the finish zone
 * counts. Course and WithFinish build a level through LevelFixture, with the course manager placed
 * in the LevelManager field for the mode. The tests then send the player to gates with Visit, and
 * the small readers below look up a gate's state, markers and icons through the manager. Gates
 * depend on those passed before, so the order of visits is the main thing each test varies.
 * Checkpoint mode is 2 and Parking mode is 3.
 */
using System.Numerics;
using Kerbside.Content.Course;
using Kerbside.Content.Hud;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.TestSupport.Level;

namespace Kerbside.Content.Tests.Course;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class CheckpointCourseTests
{
    private static readonly GatePlacement[] ThreeGates =
    [
        new(new Vector3(0f, 0f, 20f), 0f),
        new(new Vector3(0f, 0f, 60f), 0f),
        new(new Vector3(0f, 0f, 100f), 0f),
    ];

    /// <summary>
    /// The visiting point is raised 1 m above the gate's own position, which lies at ground height.
    /// </summary>
    private static Vector3 Gate(int k) => ThreeGates[k].Position + new Vector3(0f, 1f, 0f);

    /// <summary>A Checkpoint (mode 2) or Parking (mode 3) level whose course for level 5 has three gates, with a HUD strip.</summary>
    private static LevelFixture Course(int mode) => LevelFixture.Create(mode, 2f, 0f, p =>
    {
        // Both level settings get the same value, so one setup serves either mode and the course
        // at index 5 is the current one.
        p.SetInt(PrefKeys.CkPointLevelID, 5);
        p.SetInt(PrefKeys.ParkingLevelID, 5);
    }, (scene, lm) =>
    {
        var canvas = UIBuild.Canvas(scene, "HUD").Object;
        // The strip has four slots for a course of three gates, which leaves one spare slot to be
        // put away.
        var strip = CheckpointStripBuilder.Build(canvas, 4);
        // The array is indexed by level, and a null entry means that the level has no course.
        // Level 2 also gets a course, so a test can see that a course other than the current one
        // is switched off.
        var courses = new IReadOnlyList<GatePlacement>?[10];
        courses[5] = ThreeGates;
        courses[2] = [new(new Vector3(50f, 0f, 0f), 90f), new(new Vector3(90f, 0f, 0f), 90f)];
        var manager = CheckpointCourseBuilder.Build(scene, "Course Holder", courses, strip);
        if (mode == 2) lm.checkPTManagerObj = manager.Object; else lm.checkPTManagerObjParking = manager.Object;
    });

    private static CheckPointManger Manager(LevelFixture f) => f.Scene.FindFirst<CheckPointManger>()!;

    /// <summary>
    /// The gates are the children of the course object in course order, so k counts from 0. The
    /// level is fixed at 5, and a fixture without a course there would fail here.
    /// </summary>
    private static SceneObject GateObject(LevelFixture f, int k) => Manager(f).checkpoints[5]!.Children[k];

    private static CheckPointSR Sr(LevelFixture f, int k) => GateObject(f, k).GetComponent<CheckPointSR>()!;

    private static bool Shown(LevelFixture f, int k) => GateObject(f, k).GetComponent<MeshRenderer>()!.Enabled;

    private static bool CurtainShown(LevelFixture f, int k) => GateObject(f, k).Children[0].GetComponent<MeshRenderer>()!.Enabled;

    private static bool Marker(LevelFixture f, int k) => GateObject(f, k).GetComponent<MinimapMarker>()!.Enabled;

    /// <summary>
    /// The strip has other children before its icons, so gate k's icon sits k places after
    /// FirstIconChild.
    /// </summary>
    private static bool Icon(LevelFixture f, int k) => Manager(f).checkPointBG!.Children[CheckPointManger.FirstIconChild + k].ActiveSelf;

    /// <summary>
    /// Both parts are needed: the clip may still be set after the sound has ended, and another
    /// sound may be playing.
    /// </summary>
    private bool Chimed(LevelFixture f) => f.UiSound.IsPlaying && f.UiSound.Clip == LevelFixture.CheckpointClip;

    [Fact]
    public void OnlyTheCurrentLevelsCourseIsSwitchedOnWithItsFirstGateShowing()
    {
        using var f = Course(mode: 2);
        var m = Manager(f);
        Assert.True(m.checkpoints[5]!.ActiveSelf);
        Assert.False(m.checkpoints[2]!.ActiveSelf);
        Assert.Equal([true, false, false], new[] { Shown(f, 0), Shown(f, 1), Shown(f, 2) });
        Assert.Equal([true, false, false], new[] { Marker(f, 0), Marker(f, 1), Marker(f, 2) });
        // The strip fits the course: three icons, the fourth slot put away.
        Assert.Equal([true, true, true, false], new[] { Icon(f, 0), Icon(f, 1), Icon(f, 2), Icon(f, 3) });
        var strip = m.checkPointBG!;
        // The width counts the three gates in use and not the four slots the strip was built with.
        Assert.Equal(CheckpointStripBuilder.BaseWidth + 3 * CheckpointStripBuilder.Slot, strip.GetComponent<UIRect>()!.Size.X);
        Assert.Equal(strip.GetComponent<UIRect>()!.Size.X, strip.Children[0].GetComponent<UIRect>()!.Size.X);
    }

    [Fact]
    public void CheckpointsCountOnlyInOrder()
    {
        using var f = Course(mode: 2);
        // Gate 1 is entered while gate 0 is still the next one, so it must stay unchecked and
        // silent.
        f.Visit(Gate(1));
        Assert.False(Sr(f, 1).ischecked);
        Assert.False(Chimed(f));

        f.Visit(Gate(0));
        Assert.True(Sr(f, 0).ischecked);
        Assert.True(Chimed(f));
        // The passed gate must lose both its own mesh and its curtain; either one still showing
        // fails the check.
        Assert.False(Shown(f, 0) || CurtainShown(f, 0));
        Assert.True(Shown(f, 1) && CurtainShown(f, 1) && Marker(f, 1));
        Assert.False(Icon(f, 0));

        f.Visit(Gate(2));
        Assert.False(Sr(f, 2).ischecked);

        f.Visit(Gate(1));
        Assert.True(Sr(f, 1).ischecked);
        Assert.True(Chimed(f));
        Assert.True(Marker(f, 1));   // a passed checkpoint keeps its marker in Checkpoint mode
        Assert.False(Manager(f).isAllCheckPTchecked);

        f.Visit(Gate(2));
        Assert.True(Sr(f, 2).ischecked);
        Assert.True(Manager(f).isAllCheckPTchecked);
        Assert.Equal([false, false, false], new[] { Icon(f, 0), Icon(f, 1), Icon(f, 2) });
    }

    [Fact]
    public void ReEnteringPassedCheckpointsIsSilentAndShowsTheNextAgain()
    {
        using var f = Course(mode: 2);
        for (int k = 0; k < 3; k++) f.Visit(Gate(k));
        Assert.True(Manager(f).isAllCheckPTchecked);

        // Entering gate 0 again does not bring back gate 1, but entering gate 1 below does bring
        // back gate 2. In both cases the gates stay checked and the course stays complete.
        f.Visit(Gate(0));
        Assert.False(Chimed(f));
        Assert.False(Shown(f, 1));

        f.Visit(Gate(1));
        Assert.False(Chimed(f));
        Assert.True(Shown(f, 2) && CurtainShown(f, 2) && Marker(f, 2));
        Assert.True(Sr(f, 2).ischecked);
        Assert.True(Manager(f).isAllCheckPTchecked);
    }

    [Fact]
    public void ParkingCourseIsSilentAfterTheFirstGateAndLeavesTheStrip()
    {
        using var f = Course(mode: 3);
        f.Visit(Gate(0));
        Assert.True(Chimed(f));
        // Only the first gate clears its icon in Parking mode. The icons of gates 1 and 2 are
        // still there after those gates have been passed.
        Assert.False(Icon(f, 0));

        f.Visit(Gate(1));
        Assert.True(Sr(f, 1).ischecked);
        Assert.False(Chimed(f));
        Assert.False(Marker(f, 1));     // the passed gate's marker goes
        Assert.True(Marker(f, 2));
        Assert.True(Icon(f, 1));

        f.Visit(Gate(2));
        Assert.True(Manager(f).isAllCheckPTchecked);
        Assert.True(Icon(f, 2));
    }

    [Fact]
    public void OtherCollidersAreIgnored()
    {
        using var f = Course(mode: 2);
        // The same gate is visited twice with only the tag changed, so the tag alone decides
        // whether the visit counts.
        f.Player.Tag = "AI";
        f.Visit(Gate(0));
        Assert.False(Sr(f, 0).ischecked);
        f.Player.Tag = "playercollider";
        f.Visit(Gate(0));
        Assert.True(Sr(f, 0).ischecked);
    }

    /// <summary>
    /// The finish lies 40 m to the side of the gates, which all stand at X = 0.
    /// </summary>
    private static readonly Vector3 FinishAt = new(40f, 0f, 0f);

    /// <summary>A level of the given mode and index with a finish zone, and a course of three gates for level 5 of the course modes.</summary>
    private static LevelFixture WithFinish(int mode, int level) => LevelFixture.Create(mode, 2f, 0f, p =>
    {
        p.SetInt(PrefKeys.ArrivalLevelID, level);
        p.SetInt(PrefKeys.CkPointLevelID, level);
        p.SetInt(PrefKeys.ParkingLevelID, level);
    }, (scene, lm) =>
    {
        var courses = new IReadOnlyList<GatePlacement>?[10];
        courses[5] = ThreeGates;
        var manager = CheckpointCourseBuilder.Build(scene, "Course Holder", courses);
        // Modes 1 and 4 also take the second branch, so their course goes into the Parking field.
        if (mode == 2) lm.checkPTManagerObj = manager.Object; else lm.checkPTManagerObjParking = manager.Object;
    }, (scene, lm) =>
    {
        var finish = FinishZoneBuilder.Build(scene.Create("Level"), FinishAt, 0f, 2f, 0f, 1f, 0f);
        new FinishHud(scene.Create("Finish Banner"), null, null, null).AttachTo(finish);
        return finish;
    });

    // mode, level, finish counts before the course is done
    [Theory]
    [InlineData(1, 5, true)]    // Arrival: always
    [InlineData(3, 4, true)]    // Parking levels 0 to 4 have no course
    [InlineData(3, 5, false)]
    [InlineData(2, 5, false)]
    [InlineData(4, 0, false)]   // the free mode never finishes
    public void FinishCountsOnceTheModeAllowsIt(int mode, int level, bool countsAtOnce)
    {
        using var f = WithFinish(mode, level);
        // The banner is switched off first, so finding it active afterwards shows that the visit
        // was counted.
        f.Finish.finishtext!.SetActive(false);
        f.Visit(FinishAt + new Vector3(0f, 1f, 0f));
        Assert.Equal(countsAtOnce, f.Finish.finishtext.ActiveSelf);
        // The cases that have already finished end here, and so does mode 4, where completing a
        // course is not expected to open the finish.
        if (countsAtOnce || mode == 4) return;

        // Complete the course, come back, and the finish counts.
        for (int k = 0; k < 3; k++) f.Visit(Gate(k));
        Assert.True(Manager(f).isAllCheckPTchecked);
        // The zone is entered a second time, so the visit that was refused earlier must not have
        // used it up.
        f.Visit(FinishAt + new Vector3(0f, 1f, 0f));
        Assert.True(f.Finish.finishtext.ActiveSelf);
    }
}
