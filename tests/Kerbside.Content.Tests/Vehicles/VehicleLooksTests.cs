/*
 * Checks the visible parts that VehicleBuilder gives each numbered vehicle: lamps with glowing
 * faces, wheel effects and sounds per surface, and the meshes that dent in a crash. The cars are
 * built straight from the table, with no engine or scene. Lamp placement is checked geometrically:
 * DistanceToMesh takes the smallest DistanceToTriangle over the body mesh, which falls back on
 * Segment when the nearest point lies on an edge. A separate test covers the shared smoke effect
 * template.
 */
using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Content.Town;
using Kerbside.Content.Vehicles;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Vehicle;

namespace Kerbside.Content.Tests.Vehicles;

public class VehicleLooksTests
{
    public static TheoryData<int> Numbers => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_vehicle_has_glowing_lamps_on_its_tail_a_wheel_effect_for_each_surface_and_dents(int number)
    {
        var car = VehicleBuilder.Build(VehicleTable.Shipped[number]);
        var control = car.GetComponent<VehicleControl>()!;
        var body = car.FindChild("Body")!.GetComponent<MeshRenderer>()!;

        var lamps = control.carLights.brakeLights.Concat(control.carLights.reverseLights).ToList();
        Assert.Equal(4, lamps.Count);
        foreach (var lamp in lamps)
        {
            var holder = lamp.Object.Parent!;
            Assert.Same(lamp, holder.GetComponent<LampGlow>()!.lamp);
            var face = holder.FindChild("Face")!.GetComponent<MeshRenderer>()!;
            Assert.Same(holder.GetComponent<LampGlow>()!.face, face.Material);
            // The face lies on the body: its centre within a few centimetres of the body's surface.
            float gap = DistanceToMesh(body.Mesh!, holder.Transform.LocalPosition);
            // The holder's local position is measured straight against the mesh vertices, so the
            // check holds only while the holder and the body mesh share one coordinate frame.
            Assert.True(gap < 0.06f, $"{holder.Name} of vehicle {number} is {gap:0.000} m off the body");
        }

        Assert.Same(WheelEffect.Template, control.carParticles.brakeParticlePerfab);
        Assert.Equal(SurfaceTags.All, control.carSetting.hitGround.Select(h => h.tag));
        Assert.All(control.carSetting.hitGround, h => Assert.True(h.brakeSound != null && h.groundSound != null));
        // The flags follow the order of SurfaceTags.All, checked just above, so reordering the
        // surfaces means changing this list too.
        Assert.Equal([false, false, true, true], control.carSetting.hitGround.Select(h => h.grounded));

        var damage = car.GetComponent<VehicleDamage>()!;
        Assert.Same(GameSounds.Get(GameSounds.Crash), damage.crashSound!.Clip);
        Assert.Contains(body, damage.optionalMeshList);
        // The window panes and lining split off the body dent with it; the driver does not.
        Assert.Contains(damage.optionalMeshList, r => r.Object.Name == "Glass");
        Assert.Contains(damage.optionalMeshList, r => r.Object.Name == "Lining");
        Assert.DoesNotContain(damage.optionalMeshList, r => r.Object.Name == "Driver" || r.Object.Parent?.Name == "Driver");
        // One face for each of the four lamps: all must be in the dent list, or a lamp would stay
        // in place while the body around it moves.
        Assert.Equal(4, damage.optionalMeshList.Count(r => r.Object.Name == "Face"));
    }

    [Fact]
    public void The_effect_template_makes_a_soft_cloud_that_starts_switched_off()
    {
        var effect = WheelEffect.Template.Instantiate();
        var smoke = effect.GetComponent<ParticleSystem>()!;
        Assert.False(smoke.Emitting);
        Assert.False(smoke.Additive);                       // blended like smoke, not glowing like sparks
        // The particles grow while they fade, which is what makes the cloud soft.
        Assert.True(smoke.EndSizeScale > 1f && smoke.EndAlpha < smoke.StartColor.A);
        Assert.NotSame(effect, WheelEffect.Template.Instantiate());
    }

    /// <summary>
    /// Goes through the whole index list, three indices to a triangle, and keeps the smallest
    /// distance. A mesh without triangles gives float.MaxValue and so fails the gap check.
    /// </summary>
    private static float DistanceToMesh(Mesh mesh, Vector3 p)
    {
        float best = float.MaxValue;
        var v = mesh.Positions;
        var ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3) best = MathF.Min(best, DistanceToTriangle(p, v[ix[t]], v[ix[t + 1]], v[ix[t + 2]]));
        return best;
    }

    private static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable normal, and normalizing it could yield NaN.
        // Returning the largest value keeps it from winning the minimum.
        if (n.LengthSquared() < 1e-12f) return float.MaxValue;
        n = Vector3.Normalize(n);
        // Drops the point onto the triangle's plane. If the foot q lies on the inner side of all
        // three edges, it is the nearest point; the normal comes from the same corner order, so
        // either winding works.
        var q = p - n * Vector3.Dot(p - a, n);
        bool inside = Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0f && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0f && Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0f;
        if (inside) return Vector3.Distance(p, q);
        return MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
    }

    private static float Segment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // t is the position of the nearest point along the edge, clamped to its ends. For a =
        // (0,0,0), b = (2,0,0) and p = (3,1,0), t is 6 / 4 = 1.5, clamped to 1, so the distance is
        // measured to b: about 1.41. The floor under the divisor avoids dividing by zero on an
        // edge of no length.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
