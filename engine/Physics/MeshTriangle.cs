using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>One triangle of a mesh collider, tagged with its collider.</summary>
internal sealed class MeshTriangle : TriangleShape
{
    public MeshTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
