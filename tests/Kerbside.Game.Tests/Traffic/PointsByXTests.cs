using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

public class PointsByXTests
{
    /// <summary>Random points (some without a finite x) and bands, against a plain search through all of them.</summary>
    [Fact]
    public void FindsThePointsInABandInOrderOfTheirNumbers()
    {
        // One word of marks, a full one, and several with points that have no finite x.
        foreach (var (points, unplaced) in ((int, int)[])[(1, 0), (50, 0), (64, 3), (150, 5)]) Check(points, unplaced);
    }

    private static void Check(int points, int unplaced)
    {
        var random = new Random(points);
        var xs = new float[points];
        for (int i = 0; i < points; i++) xs[i] = random.NextSingle() * 1000f - 500f;
        for (int i = 0; i < unplaced; i++) xs[random.Next(points)] = i % 2 == 0 ? float.NaN : float.PositiveInfinity;
        var index = new PointsByX();
        // Filled twice, the second time over the first, as a frame does after the one before.
        for (int fill = 0; fill < 2; fill++)
        {
            index.Begin(points);
            for (int i = 0; i < points; i++) index.Add(i, xs[i]);
            index.Sort();
        }
        var bands = new List<(float Min, float Max)> { (-600f, 600f), (10f, 10f), (float.NaN, 5f), (-5f, float.PositiveInfinity), (700f, 800f) };
        for (int b = 0; b < 20; b++)
        {
            float centre = random.NextSingle() * 1000f - 500f;
            bands.Add((centre - 60f, centre + 60f));
        }
        foreach (var (min, max) in bands)
        {
            bool everything = !float.IsFinite(min) || !float.IsFinite(max);
            var expected = Enumerable.Range(0, points).Where(i => everything || !float.IsFinite(xs[i]) || (xs[i] >= min && xs[i] <= max)).ToList();
            index.Find(min, max);
            var found = new List<int>();
            for (int i = index.Next(-1); i >= 0; i = index.Next(i)) found.Add(i);
            Assert.True(expected.SequenceEqual(found), $"{points} points, band {min}..{max}: found {string.Join(",", found)}, expected {string.Join(",", expected)}");
        }
    }
}
