using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// A collider's shape works its box out its own way; it must be Jitter's box to the bit, or pairs at touching
    /// distance would be judged differently: moved only, turned, and sheared (which goes to Jitter's own way).
    /// </summary>
    [Fact]
    public void ItsBoxIsJittersToTheBit()
    {
        var random = new Random(5);
        var placings = new (JVector Translation, JMatrix Rotation)[]
        {
            (JVector.Zero, JMatrix.Identity),
            (new JVector(0.3f, 0.3f, 2.2f), JMatrix.Identity),
            (new JVector(-1.1f, 0.2f, 0.4f), PhysicsMath.ToMatrix(Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f))),
            (new JVector(0f, 1f, 0f), new JMatrix(1f, 0.2f, 0f, 0f, 1f, 0f, 0f, 0f, 2f)),
        };
        foreach (var (translation, rotation) in placings)
        {
            foreach (RigidBodyShape inner in (RigidBodyShape[])[new BoxShape(1.2f, 0.8f, 4.2f), new SphereShape(0.6f)])
            {
                var ours = new ColliderShape(new BoxCollider(), inner, translation, rotation);
                var jitters = new TransformedShape(inner, translation, rotation);
                for (int i = 0; i < 200; i++)
                {
                    var q = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                    var p = new Vector3(random.NextSingle() * 2000f - 1000f, random.NextSingle() * 10f, random.NextSingle() * 2000f - 1000f);
                    JQuaternion jq = q;
                    JVector jp = p;
                    ours.CalculateBoundingBox(jq, jp, out var a);
                    jitters.CalculateBoundingBox(jq, jp, out var b);
                    Assert.True(a.Min.Equals(b.Min) && a.Max.Equals(b.Max), $"{inner.GetType().Name} at {translation}: {a.Min}..{a.Max} against {b.Min}..{b.Max}");
                }
            }
        }
    }
}
