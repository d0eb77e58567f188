using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>
/// One triangle of a mesh collider, tagged with its collider. It also keeps its edges as lines, so a ray whose
/// line surely passes beside it can be turned away before the exact test: a wheel ray meets a few large road
/// triangles whose boxes all cover it, and stands on one of them.
/// </summary>
internal sealed class MeshTriangle : TriangleShape
{
    /// <summary>
    /// How far outside an edge a line surely misses: a millimetre, and per metre from the mesh's origin 17 to 34
    /// times a float's step there (which is an 8- to 17-millionth of the distance).
    /// </summary>
    private const float Gap = 1e-3f, GapPerMetre = 2e-6f;

    /// <summary>The most rounding can move a side test, per unit of the sizes that go into it (about a hundred float steps).</summary>
    private const float Rounding = 1e-5f;

    // Edge i runs from vertex i to the next (a to b, b to c, c to a) in the mesh's frame: its direction and its
    // moment about the first vertex (start − a) × direction, with their sizes (sums of the parts' magnitudes).
    private readonly Vector3 _a, _edge0, _edge1, _edge2, _moment1, _moment2;
    private readonly float _edgeSize0, _edgeSize1, _edgeSize2, _momentSize1, _momentSize2;
    private readonly float _reach;   // the size of the vertex farthest from the mesh's origin
    private readonly float _span;    // the size of the farther of b − a and c − a

    public MeshTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
        ref readonly var t = ref mesh.Indices[index];
        Vector3 a = mesh.Vertices[t.IndexA], b = mesh.Vertices[t.IndexB], c = mesh.Vertices[t.IndexC];
        _a = a;
        _edge0 = b - a;
        _edge1 = c - b;
        _edge2 = a - c;
        _moment1 = Vector3.Cross(b - a, _edge1);
        _moment2 = Vector3.Cross(c - a, _edge2);   // the first edge starts at a: its moment is nought
        _edgeSize0 = Size(_edge0);
        _edgeSize1 = Size(_edge1);
        _edgeSize2 = Size(_edge2);
        _momentSize1 = Size(_moment1);
        _momentSize2 = Size(_moment2);
        _reach = MathF.Max(Size(a), MathF.Max(Size(b), Size(c)));
        _span = MathF.Max(Size(b - a), Size(c - a));
    }

    public Collider Owner { get; }

    /// <summary>
    /// True when the whole line through <paramref name="origin"/> along <paramref name="direction"/> (in the
    /// mesh's frame, the direction of unit length) passes outside the triangle by more than rounding could hide,
    /// so the exact ray test misses it too, wherever along the line the plane is met. The test: a line through
    /// the triangle is on the same side of all three edge lines (the sign of each pair of lines' permuted
    /// product, taken about the first vertex so the sums stay small); surely on both sides of two of them, it
    /// passes beside.
    /// </summary>
    public bool LineSurelyMisses(Vector3 origin, Vector3 direction)
    {
        Vector3 from = origin - _a;
        Vector3 moment = Vector3.Cross(from, direction);
        float spread = Gap + GapPerMetre * (Size(origin) + _reach);
        float lever = spread + Rounding * (Size(from) + _span);
        float s0 = PhysicsMath.Dot(_edge0, moment);
        float s1 = PhysicsMath.Dot(_edge1, moment) + PhysicsMath.Dot(direction, _moment1);
        float s2 = PhysicsMath.Dot(_edge2, moment) + PhysicsMath.Dot(direction, _moment2);
        float m0 = _edgeSize0 * lever;
        float m1 = _edgeSize1 * lever + Rounding * _momentSize1;
        float m2 = _edgeSize2 * lever + Rounding * _momentSize2;
        bool left = s0 > m0 || s1 > m1 || s2 > m2;
        bool right = s0 < -m0 || s1 < -m1 || s2 < -m2;
        return left && right;
    }

    private static float Size(Vector3 v) => MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z);
}
