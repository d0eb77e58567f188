using System.Numerics;
using Kerbside.Content.Tests.Scenes.Gameplay;

namespace Kerbside.Content.Tests.Cameras;

/// <summary>The chase camera's view among the real town's trees.</summary>
[Collection(GameplaySceneCollection.Name)]
public class TownCrownViewTests
{
    [Fact]
    public void BesideAnyTreeOfTheTownTheChaseViewStopsShortOfItsLeaves()
    {
        // A car 4.5 m from a tree, driving away from it in each of four directions: the chase view looks back past the
        // trunk, up into the crown. Walls still count; a look point already among a conifer's low boughs is let be.
        var rig = GameplayRig.Start(mode: 4);
        var chase = rig.Chase;
        var crowns = chase.crowns!;
        float ground = rig.Car.Transform.Position.Y - 0.5f;
        int spots = 0, inLeavesWithout = 0, inLeaves = 0;
        for (int i = 0; i < crowns.Count; i++)
        {
            var c = crowns.Centre(i);
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI / 2f;
                var back = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var direction = Vector3.Normalize(back * MathF.Cos(chase.Angle * MathF.PI / 180f) + Vector3.UnitY * MathF.Sin(chase.Angle * MathF.PI / 180f));
                var look = new Vector3(c.X, ground + 1.45f, c.Z) - back * 4.5f;
                chase.crowns = null;
                float without = chase.AdjustLineOfSight(look, direction);
                chase.crowns = crowns;
                float with = chase.AdjustLineOfSight(look, direction);
                spots++;
                if (crowns.Contains(look + direction * without)) inLeavesWithout++;
                if (crowns.Contains(look + direction * with)) inLeaves++;
            }
        }
        Assert.True(inLeavesWithout > spots / 2, $"only {inLeavesWithout} of {spots} views reach the leaves at all");
        Assert.True(inLeaves * 100 < spots, $"{inLeaves} of {spots} views end among the leaves");
    }
}
