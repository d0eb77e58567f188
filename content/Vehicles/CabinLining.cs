using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// The inside of a cabin seen through its glass: a floor, side panels, a dashboard and a back panel up to the belt
/// line, all facing inwards, so the body's shell (drawn from outside only) does not show the road through the car.
/// Seen from outside the panels face away and are not drawn; only what lies behind the glass shows.
/// </summary>
public static class CabinLining
{
    public static readonly Color Colour = new(0.17f, 0.17f, 0.18f);

    private static readonly Dictionary<Mesh, Mesh> Linings = new();
    private static readonly object Gate = new();

    /// <summary>Lines the cabin under the body's glass, from <paramref name="floor"/> up to the belt line.</summary>
    public static MeshRenderer? Fit(SceneObject body, float floor, float beltLine)
    {
        Mesh? glass = null;
        foreach (var child in body.Children)
        {
            if (child.Name == "Glass") glass = child.GetComponent<MeshRenderer>()?.Mesh;
        }
        if (glass == null) return null;
        Mesh lining;
        lock (Gate)
        {
            if (!Linings.TryGetValue(glass, out lining!))
            {
                lining = Build(glass.Bounds, floor, beltLine + 0.02f);
                Linings[glass] = lining;
            }
        }
        return body.AddChild("Lining").AddComponent(new MeshRenderer(lining, new Material("cabin lining") { Smoothness = 0.05f }));
    }

    private static Mesh Build(Bounds glass, float floor, float top)
    {
        float x = MathF.Min(-glass.Min.X, glass.Max.X) - 0.03f;
        float back = glass.Min.Z + 0.05f, front = glass.Max.Z - 0.05f;
        var b = new MeshBuilder();
        var c = Colour;
        b.AddFlatQuad(new(-x, floor, back), new(-x, floor, front), new(x, floor, front), new(x, floor, back), Vector3.UnitY, c);
        b.AddFlatQuad(new(-x, floor, back), new(-x, top, back), new(-x, top, front), new(-x, floor, front), Vector3.UnitX, c);
        b.AddFlatQuad(new(x, floor, back), new(x, top, back), new(x, top, front), new(x, floor, front), -Vector3.UnitX, c);
        b.AddFlatQuad(new(-x, floor, front), new(-x, top, front), new(x, top, front), new(x, floor, front), -Vector3.UnitZ, c);
        b.AddFlatQuad(new(-x, floor, back), new(-x, top, back), new(x, top, back), new(x, floor, back), Vector3.UnitZ, c);
        return b.Build("cabin lining");
    }
}
