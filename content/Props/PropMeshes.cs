using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Props;

/// <summary>The game's stock prop meshes: low-poly trees and street props, vertex-coloured for one white material.</summary>
public static class PropMeshes
{
    /// <summary>A low-poly broadleaf tree standing on the origin, about <paramref name="height"/> tall.</summary>
    public static Mesh Tree(int seed = 0, float height = 6f)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var trunk = new Color(0.38f, 0.27f, 0.18f);
        float trunkH = height * 0.45f;
        b.AddCylinder(Vector3.Zero, height * 0.045f, trunkH, 6, trunk, caps: false, topRadius: height * 0.03f);
        var leaf = new Color(0.22f + 0.08f * (float)rng.NextDouble(), 0.48f + 0.1f * (float)rng.NextDouble(), 0.16f);
        int blobs = 3 + rng.Next(2);
        for (int i = 0; i < blobs; i++)
        {
            float a = MathF.Tau * i / blobs + (float)rng.NextDouble();
            float r = height * (0.2f + 0.08f * (float)rng.NextDouble());
            var c = new Vector3(MathF.Sin(a) * height * 0.12f, trunkH + height * (0.12f + 0.18f * (float)rng.NextDouble()), MathF.Cos(a) * height * 0.12f);
            var shade = Color.Lerp(leaf, new Color(0.3f, 0.55f, 0.2f), (float)rng.NextDouble() * 0.5f);
            b.AddSphere(c, r, 7, shade, faceted: true, scale: new Vector3(1f, 0.85f, 1f));
        }
        b.AddSphere(new Vector3(0f, trunkH + height * 0.32f, 0f), height * 0.24f, 7, leaf, faceted: true);
        return b.Build("tree");
    }

    /// <summary>
    /// Upright ellipsoids (centres above the foot) that hold the leaves of a tree <paramref name="height"/> tall, near
    /// and far versions alike: one for a broadleaf crown, two for a conifer's lower and upper tiers.
    /// </summary>
    public static (Vector3 Centre, Vector3 Radii)[] CrownShape(bool pine, float height) => pine
        ?
        [
            (new Vector3(0f, 0.3f * height, 0f), new Vector3(0.35f, 0.18f, 0.35f) * height),
            (new Vector3(0f, 0.66f * height, 0f), new Vector3(0.22f, 0.32f, 0.22f) * height),
        ]
        : [(new Vector3(0f, 0.69f * height, 0f), new Vector3(0.41f, 0.36f, 0.41f) * height)];

    /// <summary>A low-poly conifer standing on the origin.</summary>
    public static Mesh Pine(int seed = 0, float height = 8f)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, height * 0.035f, height * 0.3f, 6, new Color(0.35f, 0.24f, 0.16f), caps: false);
        var needle = new Color(0.12f, 0.34f + 0.08f * (float)rng.NextDouble(), 0.2f);
        int tiers = 3;
        for (int i = 0; i < tiers; i++)
        {
            float y = height * (0.2f + 0.22f * i);
            float r = height * (0.3f - 0.07f * i);
            b.AddCone(new Vector3(0f, y, 0f), r, height * (0.42f - 0.05f * i), 7, Color.Lerp(needle, new Color(0.2f, 0.45f, 0.25f), 0.2f * i));
        }
        return b.Build("pine");
    }

    /// <summary>
    /// The broadleaf tree of the same <paramref name="seed"/> as seen from far off: one crown over a thin trunk,
    /// in its colours and outline, with a tenth of the triangles.
    /// </summary>
    public static Mesh FarTree(int seed = 0, float height = 6f)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        float trunkH = height * 0.45f;
        b.AddCylinder(Vector3.Zero, height * 0.045f, trunkH, 3, new Color(0.38f, 0.27f, 0.18f), caps: false, topRadius: height * 0.03f);
        var leaf = new Color(0.22f + 0.08f * (float)rng.NextDouble(), 0.48f + 0.1f * (float)rng.NextDouble(), 0.16f);
        var crown = Color.Lerp(leaf, new Color(0.3f, 0.55f, 0.2f), 0.12f);
        b.AddSphere(new Vector3(0f, trunkH + height * 0.3f, 0f), height * 0.34f, 5, crown, faceted: true, scale: new Vector3(1f, 0.92f, 1f));
        return b.Build("far tree");
    }

    /// <summary>The conifer of the same <paramref name="seed"/> as seen from far off: one cone over its trunk.</summary>
    public static Mesh FarPine(int seed = 0, float height = 8f)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, height * 0.035f, height * 0.3f, 3, new Color(0.35f, 0.24f, 0.16f), caps: false);
        var needle = new Color(0.12f, 0.34f + 0.08f * (float)rng.NextDouble(), 0.2f);
        b.AddCylinder(new Vector3(0f, height * 0.2f, 0f), height * 0.3f, height * 0.76f, 5, Color.Lerp(needle, new Color(0.2f, 0.45f, 0.25f), 0.2f),
            caps: false, topRadius: 0f);
        return b.Build("far pine");
    }

    /// <summary>An orange traffic cone with a white band, 0.7 m tall.</summary>
    public static Mesh TrafficCone()
    {
        var b = new MeshBuilder();
        var orange = new Color(1f, 0.42f, 0.05f);
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f), orange);
        b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.16f, 0.3f, 10, orange, caps: false, topRadius: 0.1f);
        b.AddCylinder(new Vector3(0f, 0.34f, 0f), 0.1f, 0.12f, 10, Color.White, caps: false, topRadius: 0.075f);
        b.AddCylinder(new Vector3(0f, 0.46f, 0f), 0.075f, 0.24f, 10, orange, caps: true, topRadius: 0.02f);
        return b.Build("traffic cone");
    }

    /// <summary>A street lamp 6 m tall whose head hangs over +z; the lamp glass is at (0, 5.75, 1.2).</summary>
    public static Mesh StreetLamp()
    {
        var b = new MeshBuilder();
        var metal = new Color(0.25f, 0.27f, 0.3f);
        b.AddCylinder(Vector3.Zero, 0.12f, 0.5f, 8, metal);
        b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.07f, 5.5f, 8, metal, topRadius: 0.05f);
        b.AddBox(new Vector3(0f, 5.95f, 0.6f), new Vector3(0.08f, 0.08f, 1.3f), metal);
        b.AddBox(new Vector3(0f, 5.88f, 1.2f), new Vector3(0.34f, 0.14f, 0.55f), metal);
        b.AddBox(new Vector3(0f, 5.79f, 1.2f), new Vector3(0.28f, 0.04f, 0.46f), new Color(1f, 0.95f, 0.75f));
        return b.Build("street lamp");
    }

    /// <summary>A red and white road barrier 2 m wide (along x), 1 m tall.</summary>
    public static Mesh Barrier()
    {
        var b = new MeshBuilder();
        var grey = new Color(0.55f, 0.55f, 0.55f);
        b.AddBox(new Vector3(-0.85f, 0.5f, 0f), new Vector3(0.08f, 1f, 0.08f), grey);
        b.AddBox(new Vector3(0.85f, 0.5f, 0f), new Vector3(0.08f, 1f, 0.08f), grey);
        b.AddBox(new Vector3(-0.85f, 0.02f, 0f), new Vector3(0.1f, 0.04f, 0.6f), grey);
        b.AddBox(new Vector3(0.85f, 0.02f, 0f), new Vector3(0.1f, 0.04f, 0.6f), grey);
        for (int i = 0; i < 5; i++)
        {
            var c = i % 2 == 0 ? new Color(0.85f, 0.1f, 0.1f) : Color.White;
            b.AddBox(new Vector3(-0.8f + 0.4f * i, 0.8f, 0f), new Vector3(0.4f, 0.22f, 0.05f), c);
        }
        return b.Build("barrier");
    }

    /// <summary>A park bench 1.6 m long (along x), seat facing -z.</summary>
    public static Mesh Bench()
    {
        var b = new MeshBuilder();
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var iron = new Color(0.15f, 0.15f, 0.16f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.AddBox(new Vector3(0.7f * s, 0.22f, 0f), new Vector3(0.06f, 0.44f, 0.45f), iron);
            b.AddBox(new Vector3(0.7f * s, 0.65f, 0.2f), new Vector3(0.06f, 0.45f, 0.06f), iron);
        }
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0f, 0.45f, -0.15f + 0.15f * i), new Vector3(1.6f, 0.04f, 0.12f), wood);
        for (int i = 0; i < 2; i++) b.AddBox(new Vector3(0f, 0.62f + 0.16f * i, 0.22f), new Vector3(1.6f, 0.12f, 0.04f), wood);
        return b.Build("bench");
    }

    /// <summary>A street litter bin, 0.9 m tall.</summary>
    public static Mesh Bin()
    {
        var b = new MeshBuilder();
        var green = new Color(0.15f, 0.35f, 0.2f);
        b.AddCylinder(Vector3.Zero, 0.28f, 0.85f, 10, green);
        b.AddCylinder(new Vector3(0f, 0.85f, 0f), 0.3f, 0.06f, 10, new Color(0.2f, 0.2f, 0.2f));
        return b.Build("bin");
    }

    /// <summary>A fire hydrant, 0.75 m tall.</summary>
    public static Mesh Hydrant()
    {
        var b = new MeshBuilder();
        var red = new Color(0.8f, 0.1f, 0.08f);
        b.AddCylinder(Vector3.Zero, 0.14f, 0.08f, 8, red);
        b.AddCylinder(new Vector3(0f, 0.08f, 0f), 0.1f, 0.5f, 8, red);
        b.AddSphere(new Vector3(0f, 0.6f, 0f), 0.11f, 8, red);
        b.AddCylinder(new Vector3(0f, 0.38f, -0.16f), 0.04f, 0.32f, 6, red, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        b.AddCylinder(new Vector3(-0.16f, 0.38f, 0f), 0.035f, 0.32f, 6, red, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        return b.Build("hydrant");
    }
}
