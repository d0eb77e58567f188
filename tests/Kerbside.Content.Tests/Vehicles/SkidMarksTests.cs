/*
 * Checks the skid mark mesh by itself and on a driving car. The first two tests feed SkidMarks by
 * hand through NewTrail, Extend and Break in a scene that holds nothing else, then step the host
 * before reading the mesh. The last puts a SkidMarks object beside a real car and compares segment
 * counts before and after a manoeuvre. A trail's first point only marks where it starts; a segment
 * appears once a second point lies far enough away.
 */
using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class SkidMarksTests
{
    [Fact]
    public void The_budget_is_fixed_and_the_oldest_marks_are_reused()
    {
        using var engine = Scene(out var marks, out var host);
        var mesh = marks.Mesh;
        int vertices = mesh.VertexCount;
        int trail = marks.NewTrail();
        int laid = SkidMarks.Capacity + 40;
        // The loop includes i == laid because the first call lays nothing: laid + 1 points make
        // laid pieces, 40 more than there is room for.
        for (int i = 0; i <= laid; i++) marks.Extend(trail, new Vector3(0f, 0f, i * 0.5f), Vector3.UnitY, Vector3.UnitX, 1f);
        host.Step(1);

        Assert.Equal(SkidMarks.Capacity, marks.SegmentCount);
        Assert.Same(mesh, marks.Mesh);
        // An unchanged mesh object and vertex count show that pieces past the capacity overwrite
        // old vertices and do not grow the mesh.
        Assert.Equal(vertices, mesh.VertexCount);
        // Slot 0 held the first piece (z 0 to 0.5); it now holds piece number Capacity (the 41st from the end).
        float z = mesh.Positions[0].Z;
        Assert.InRange(z, SkidMarks.Capacity * 0.5f - 0.01f, (SkidMarks.Capacity + 1) * 0.5f + 0.01f);
    }

    [Fact]
    public void Marks_fade_out_over_their_lifetime_and_a_broken_trail_leaves_a_gap()
    {
        using var engine = Scene(out var marks, out var host);
        marks.Lifetime = 2f;
        int trail = marks.NewTrail();
        marks.Extend(trail, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, 1f);
        marks.Extend(trail, new Vector3(0f, 0f, 1f), Vector3.UnitY, Vector3.UnitX, 1f);
        marks.Break(trail);
        // After Break this point starts the trail afresh, so nothing spans the gap from z 1 to z
        // 2.
        marks.Extend(trail, new Vector3(0f, 0f, 2f), Vector3.UnitY, Vector3.UnitX, 1f);
        Assert.Equal(1, marks.SegmentCount);                // the break joined nothing up
        marks.Extend(trail, new Vector3(0f, 0f, 2.1f), Vector3.UnitY, Vector3.UnitX, 1f);
        Assert.Equal(1, marks.SegmentCount);                // too short a piece to lay

        host.Step(1);
        float fresh = marks.Mesh.Colors![0].A;
        Assert.True(fresh > 0.6f);
        host.RunFor(1f);
        // About half of the two-second lifetime has passed, so roughly half the opacity should
        // remain; the band leaves room for rounding and for the exact shape of the fade.
        Assert.InRange(marks.Mesh.Colors![0].A, fresh * 0.3f, fresh * 0.7f);
        host.RunFor(1.5f);
        Assert.Equal(0f, marks.Mesh.Colors![0].A);
        // The piece faces up: clockwise seen from above.
        var p = marks.Mesh.Positions;
        Assert.True(Vector3.Dot(Vector3.Cross(p[1] - p[0], p[2] - p[0]), Vector3.UnitY) > 0f);
    }

    [Theory]
    [InlineData(true, true)]        // a handbrake turn at speed slides the rear wheels
    [InlineData(false, false)]      // rolling on under throttle leaves no marks
    public void A_sliding_car_lays_marks_and_a_rolling_one_does_not(bool handbrakeTurn, bool marksLaid)
    {
        SkidMarks? marks = null;
        using var rig = VehicleRig.Create(extra: scene => marks = scene.Create("Marks").AddComponent(new SkidMarks()));
        rig.Settle(0.5f);
        rig.Engine.Input.SetAxis("Vertical", 1f);
        rig.Host.RunFor(4f);
        // Counted after four seconds of driving, so marks left while pulling away do not count
        // towards the result.
        int before = marks!.SegmentCount;
        if (handbrakeTurn)
        {
            rig.Engine.Input.SetAxis("Vertical", 0f);
            rig.Engine.Input.SetAxis("Horizontal", 1f);
            rig.Engine.Input.PressKey("space");
        }
        rig.Host.RunFor(1.5f);
        Assert.Equal(marksLaid, marks.SegmentCount > before);
    }

    /// <summary>
    /// Builds an engine whose only scene holds one SkidMarks. LoadNow runs the registered callback,
    /// which fills made; a lambda cannot capture an out parameter, hence the local. The caller must
    /// dispose the engine.
    /// </summary>
    private static GameEngine Scene(out SkidMarks marks, out HeadlessHost host)
    {
        var engine = new GameEngine();
        engine.Log.WriteToConsole = false;
        SkidMarks? made = null;
        engine.Scenes.Register(1, "marks", s => made = s.Create("Marks").AddComponent(new SkidMarks()));
        engine.Scenes.LoadNow(1);
        marks = made!;
        host = new HeadlessHost(engine, 0.02f);
        return engine;
    }
}
