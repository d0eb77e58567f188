/*
 * Takes a knock-over cone through its whole cycle in a stepped level: hit, lying, hidden and
 * standing again. WithCone builds the level with a ground slab and one cone, Hit throws the player
 * through it and returns the clock time of the contact, and RunTo and StepUntilBack then move to
 * moments measured from that time. Each test first lets the scene settle for half a second, so a
 * cone still dropping onto the ground does not disturb what is measured.
 */
using System.Numerics;
using Kerbside.Content.Course;
using Kerbside.Content.Tests.Scenes.Gameplay;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using Kerbside.TestSupport.Level;

namespace Kerbside.Content.Tests.Course;

[Collection(GameplaySceneCollection.Name)]
[FreshSharedState]
public class KnockOverPropTests
{
    private static readonly Vector3 PropAt = new(30f, 0f, 0f);

    private static LevelFixture WithCone() => LevelFixture.Create(mode: 1, minutes: 5f, seconds: 0f, extra: (scene, _) =>
    {
        // The slab is 1 thick and centred at y -0.5, so its top lies at y 0, the height the cone
        // is placed at.
        var ground = scene.Create("Ground", new Vector3(30f, -0.5f, 0f));
        ground.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });
        KnockOverPropBuilder.Build(scene.Create("Props"), PropKind.Cone, PropAt, yaw: 0f);
    });

    private static BrakableItems Cone(LevelFixture f) => f.Scene.FindByName("Props")!.Children[0].GetComponent<BrakableItems>()!;

    /// <summary>Sends the player through the cone and returns the game time of the hit.</summary>
    private static float Hit(LevelFixture f)
    {
        var cone = Cone(f);
        var body = f.Player.GetComponent<RigidBody>()!;
        f.Player.Transform.Position = PropAt + new Vector3(0f, 0.8f, -6f);
        body.Velocity = new Vector3(0f, 0f, 12f);
        // Starting 6 short of the cone at 12 per second, contact comes after about half a second;
        // the cap of 200 steps only ends a run that misses.
        for (int i = 0; i < 200 && !cone.iscolling; i++) f.Host.Step();
        Assert.True(cone.iscolling);
        float at = f.Engine.Clock.Time;
        // Moved away and stopped, so that the player does not touch the cone again while the rest
        // of the cycle is timed.
        f.Player.Transform.Position = LevelFixture.Parked;
        body.Velocity = Vector3.Zero;
        return at;
    }

    private static void StepUntilBack(LevelFixture f, BrakableItems prop)
    {
        for (int i = 0; i < 2000 && !prop.Object.ActiveSelf; i++) f.Host.Step();
        Assert.True(prop.Object.ActiveSelf);
    }

    /// <summary>
    /// Takes a moment on the game clock, not a duration, so the time must still lie ahead.
    /// </summary>
    private static void RunTo(LevelFixture f, float time) => f.Run(time - f.Engine.Clock.Time);

    [Fact]
    public void Hit_prop_lies_five_seconds_vanishes_ten_and_stands_again_at_its_start()
    {
        using var f = WithCone();
        f.Run(0.5f);   // settle on the ground
        var cone = Cone(f);
        var start = cone.carPosition;
        Assert.Equal(PropAt.X, start.X, 2);

        float hit = Hit(f);
        RunTo(f, hit + 4.9f);
        Assert.True(cone.Object.ActiveSelf);
        RunTo(f, hit + 5.1f);
        Assert.False(cone.Object.ActiveSelf);
        RunTo(f, hit + 14.9f);
        Assert.False(cone.Object.ActiveSelf);
        StepUntilBack(f, cone);
        // Five seconds lying plus ten hidden make 15 after the hit, with 0.05 allowed either way
        // for whole steps.
        Assert.InRange(f.Engine.Clock.Time, hit + 14.95f, hit + 15.05f);
        Assert.False(cone.iscolling);
        Assert.True(Vector3.Distance(start, cone.Transform.Position) < 1e-3f);

        // It stays about there, not carrying the speed it was knocked with.
        f.Run(1f);
        var moved = cone.Transform.Position - start;
        // Height is left out, so only sideways drift counts.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.5f, $"moved {moved}");
    }

    [Fact]
    public void Second_hit_during_the_cycle_starts_nothing()
    {
        using var f = WithCone();
        f.Run(0.5f);
        var cone = Cone(f);
        float hit = Hit(f);
        RunTo(f, hit + 2f);
        // Drive through where it lies now.
        var body = f.Player.GetComponent<RigidBody>()!;
        f.Player.Transform.Position = cone.Transform.Position + new Vector3(0f, 0.8f, -6f);
        body.Velocity = new Vector3(0f, 0f, 12f);
        f.Run(1f);
        f.Player.Transform.Position = LevelFixture.Parked;
        body.Velocity = Vector3.Zero;

        RunTo(f, hit + 5.1f);
        Assert.False(cone.Object.ActiveSelf);
        RunTo(f, hit + 15.1f);
        Assert.True(cone.Object.ActiveSelf);
        // The cone is back at about 15 s. A second cycle starting on its return would hide it at
        // about 20 s, so 20.5 s would show it.
        RunTo(f, hit + 20.5f);
        Assert.True(cone.Object.ActiveSelf);   // no second disappearance
    }

    [Fact]
    public void Returned_prop_keeps_the_pose_it_was_knocked_into()
    {
        using var f = WithCone();
        f.Run(0.5f);
        var cone = Cone(f);
        float hit = Hit(f);
        RunTo(f, hit + 6f);
        var knocked = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0f);
        // At 6 s the cone is hidden, so this pose is set between vanishing and return. The
        // position must go back to carPosition while the rotation stays.
        cone.Transform.Rotation = knocked;
        StepUntilBack(f, cone);
        Assert.True(Vector3.Distance(cone.carPosition, cone.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(knocked, cone.Transform.Rotation)) > 0.999f);
    }

    [Fact]
    public void Only_the_player_knocks_props_over()
    {
        using var f = WithCone();
        f.Run(0.5f);
        // The approach is the one Hit uses, so the tag is the only difference; 1.5 s is well past
        // the half second the player needs to arrive.
        f.Player.Tag = "AI";
        var body = f.Player.GetComponent<RigidBody>()!;
        f.Player.Transform.Position = PropAt + new Vector3(0f, 0.8f, -6f);
        body.Velocity = new Vector3(0f, 0f, 12f);
        f.Run(1.5f);
        Assert.False(Cone(f).iscolling);
    }
}
