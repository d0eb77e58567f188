using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Vector2[] HatchbackProfile =
    [
        new(-2.0f, 0.25f), new(2.0f, 0.25f), new(2.1f, 0.55f), new(1.9f, 0.85f), new(0.9f, 0.95f),
        new(0.3f, 1.45f), new(-1.3f, 1.45f), new(-1.9f, 1.0f), new(-2.1f, 0.6f),
    ];

    public static TheoryData<string> Shapes => new()
    {
        "box", "cylinder", "centered cylinder", "sphere", "tree", "pine", "traffic cone", "street lamp", "barrier", "bench",
        "bin", "hydrant", "vehicle body",
    };

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 24),
        "centered cylinder" => MeshBuilder.CenteredCylinder(0.4f, 0.3f, 16),
        "sphere" => MeshBuilder.Sphere(1f, 16),
        "tree" => MeshBuilder.Tree(3),
        "pine" => MeshBuilder.Pine(3),
        "traffic cone" => MeshBuilder.TrafficCone(),
        "street lamp" => MeshBuilder.StreetLamp(),
        "barrier" => MeshBuilder.Barrier(),
        "bench" => MeshBuilder.Bench(),
        "bin" => MeshBuilder.Bin(),
        "hydrant" => MeshBuilder.Hydrant(),
        "vehicle body" => MeshBuilder.VehicleBody(HatchbackProfile, new VehicleBodyStyle()),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Sum of signed tetrahedron volumes: positive exactly when every face is wound to face outwards.</summary>
    private static float SignedVolume(Mesh m)
    {
        float v = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b - a, c - a)) / 6f;
        }
        return v;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void StockShapesAreValidWithFacesWoundTheWayTheirNormalsPoint(string name)
    {
        var mesh = Make(name);
        mesh.Validate();
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
        int disagree = 0, faces = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int ia = mesh.Indices[t], ib = mesh.Indices[t + 1], ic = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[ib] - mesh.Positions[ia], mesh.Positions[ic] - mesh.Positions[ia]);
            if (face.LengthSquared() < 1e-10f) continue;
            faces++;
            if (Vector3.Dot(face, mesh.Normals[ia] + mesh.Normals[ib] + mesh.Normals[ic]) <= 0f) disagree++;
        }
        Assert.True(faces > 0);
        Assert.Equal(0, disagree);
        Assert.True(SignedVolume(mesh) > 0f, $"{name} is inside out");
    }

    [Theory]
    [InlineData("box", 6f, 0.001f)]
    [InlineData("cylinder", MathF.PI * 0.25f * 2f, 0.03f)]
    [InlineData("sphere", 4f / 3f * MathF.PI, 0.08f)]
    public void ClosedShapesEncloseTheirVolume(string name, float expected, float tolerance)
    {
        Assert.Equal(expected, SignedVolume(Make(name)), expected * tolerance);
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
        Assert.Equal(3f, SignedVolume(merged), 0.001f);
        Assert.NotNull(merged.Colors);
        Assert.Equal(Color.White, merged.Colors![0]);
        Assert.Equal(new Color(1f, 0f, 0f), merged.Colors[merged.VertexCount - 1]);
    }

    [Fact]
    public void VehicleBodyIsPaintedBelowTheBeltAndGlazedAboveIt()
    {
        var style = new VehicleBodyStyle { BodyColor = new Color(0f, 0f, 1f), GlassColor = new Color(0f, 1f, 0f) };
        var mesh = MeshBuilder.VehicleBody(HatchbackProfile, style);
        var b = mesh.Bounds;
        Assert.InRange(b.Size.X, style.Width * 0.9f, style.Width * 1.001f);
        Assert.InRange(b.Max.Z, 1.9f, 2.11f);
        Assert.InRange(b.Min.Z, -2.11f, -1.9f);
        bool glassHigh = false, paintLow = false;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Colors![i] == style.GlassColor) { Assert.True(mesh.Positions[i].Y > style.BeltLine - 0.35f); glassHigh = true; }
            if (mesh.Colors[i] == style.BodyColor && mesh.Positions[i].Y < 0.6f) paintLow = true;
        }
        Assert.True(glassHigh && paintLow);
        // The cabin is narrower than the body.
        float roofHalfWidth = 0f, sillHalfWidth = 0f;
        foreach (var p in mesh.Positions)
        {
            if (p.Y > 1.4f) roofHalfWidth = MathF.Max(roofHalfWidth, MathF.Abs(p.X));
            if (p.Y < 0.7f) sillHalfWidth = MathF.Max(sillHalfWidth, MathF.Abs(p.X));
        }
        Assert.True(roofHalfWidth < sillHalfWidth * 0.9f, $"roof {roofHalfWidth}, sills {sillHalfWidth}");
    }

    [Fact]
    public void InvalidMeshesAreRejectedWithTheReason()
    {
        Assert.Contains("index 3", Assert.Throws<InvalidOperationException>(() =>
            new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1, 3])).Message);
        Assert.Contains("normals", Assert.Throws<InvalidOperationException>(() =>
            new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[2], new Vector2[3], [0, 1, 2])).Message);
        Assert.Contains("triangles", Assert.Throws<InvalidOperationException>(() =>
            new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1])).Message);
        Assert.Throws<ArgumentException>(() => MeshBuilder.VehicleBody([Vector2.Zero, Vector2.One], new VehicleBodyStyle()));
    }

    [Fact]
    public void EditedMeshesAnnounceTheChange()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        int before = mesh.Version;
        var positions = mesh.Positions;
        for (int i = 0; i < positions.Length; i++) positions[i] *= 2f;
        mesh.MarkChanged();
        Assert.NotEqual(before, mesh.Version);
        Assert.Equal(new Vector3(1f), mesh.Bounds.Max);
        mesh.RecalculateNormals();
        mesh.Validate();
        Assert.True(SignedVolume(mesh) > 0f);
    }
}
