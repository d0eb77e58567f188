/*
 * Checks the primitive shapes, the merging of meshes, and the mesh's own validation and change
 * tracking. The shape tests go from a name through Make to a mesh, which MeshShape then searches
 * for faults or measures by signed volume; a positive volume means the faces wind outwards. Names
 * used in the theories have to match a case in Make, which throws on any other.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.TestSupport;

namespace Kerbside.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new()
    {
        "box", "cylinder", "centered cylinder", "sphere",
    };

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 24),
        "centered cylinder" => MeshBuilder.CenteredCylinder(0.4f, 0.3f, 16),
        "sphere" => MeshBuilder.Sphere(1f, 16),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesAreValidWithFacesWoundTheWayTheirNormalsPoint(string name) => Assert.Null(MeshShape.ClosedShapeFault(Make(name)));

    /// <summary>
    /// Expected volumes are 1 · 2 · 3 = 6 for the box, about 1.571 for the cylinder and about 4.189
    /// for the sphere. Flat facets only approximate a curve, so the tolerance is a fraction of the
    /// volume and is wider for the round shapes.
    /// </summary>
    [Theory]
    [InlineData("box", 6f, 0.001f)]
    [InlineData("cylinder", MathF.PI * 0.25f * 2f, 0.03f)]
    [InlineData("sphere", 4f / 3f * MathF.PI, 0.08f)]
    public void ClosedShapesEncloseTheirVolume(string name, float expected, float tolerance)
    {
        Assert.Equal(expected, MeshShape.SignedVolume(Make(name)), expected * tolerance);
    }

    [Fact]
    public void BoxBoundsMatchItsSize()
    {
        var b = MeshBuilder.Box(new Vector3(1f, 2f, 3f)).Bounds;
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), b.Min);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), b.Max);
    }

    [Fact]
    public void MergingPlacesEachPartAndKeepsMirroredPartsRightWayOut()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var tinted = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, new Color(1f, 0f, 0f)).Build("red");
        // The first part spans x 9.5 to 10.5. The second is scaled before it is moved, so it spans
        // x -1 to 1 and z 4.5 to 5.5. Left unturned, its mirrored faces would count as -2 and
        // bring the total volume to -1.
        var merged = MeshBuilder.Merge("pair",
        [
            (box, Matrix4x4.CreateTranslation(10f, 0f, 0f)),
            (tinted, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 5f)),
        ]);
        merged.Validate();
        Assert.Equal(box.VertexCount + tinted.VertexCount, merged.VertexCount);
        Assert.Equal(new Vector3(-1f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 5.5f), merged.Bounds.Max);
        // 1 m³ plus the mirrored 2 m³, both facing out.
        Assert.Equal(3f, MeshShape.SignedVolume(merged), 0.001f);
        Assert.NotNull(merged.Colors);
        // Vertices keep the order of the parts, so index 0 belongs to the plain box, which comes
        // out white, and the last one to the red box.
        Assert.Equal(Color.White, merged.Colors![0]);
        Assert.Equal(new Color(1f, 0f, 0f), merged.Colors[merged.VertexCount - 1]);
    }

    [Fact]
    public void InvalidMeshesAreRejectedWithTheReason()
    {
        // Each mesh has a single defect: an index past the three vertices, two normals for three
        // vertices, or an index count that is not a multiple of three. The message fragment proves
        // that the intended check fired.
        Assert.Contains("index 3", Assert.Throws<InvalidOperationException>(() =>
            new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1, 3])).Message);
        Assert.Contains("normals", Assert.Throws<InvalidOperationException>(() =>
            new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[2], new Vector2[3], [0, 1, 2])).Message);
        Assert.Contains("triangles", Assert.Throws<InvalidOperationException>(() =>
            new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1])).Message);
    }

    [Fact]
    public void EditedMeshesAnnounceTheChange()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        int before = mesh.Version;
        var positions = mesh.Positions;
        for (int i = 0; i < positions.Length; i++) positions[i] *= 2f;
        // Writes into the array go unnoticed by the mesh, so the change has to be announced. The
        // half size of 0.5 has become 1 in the bounds below.
        mesh.MarkChanged();
        Assert.NotEqual(before, mesh.Version);
        Assert.Equal(new Vector3(1f), mesh.Bounds.Max);
        mesh.RecalculateNormals();
        mesh.Validate();
        Assert.True(MeshShape.SignedVolume(mesh) > 0f);
    }
}
