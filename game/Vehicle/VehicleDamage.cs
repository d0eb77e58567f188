using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Vehicle;

/// <summary>
/// Dents the vehicle's body on hard impacts and plays a crash sound. Vertices near the point of impact are
/// pushed in, partly along the blow and partly towards the vehicle's centre line; the dents stay for the scene.
/// Each dented renderer is given its own copy of its mesh before the first frame, so a dent never shows on
/// another vehicle drawing the same mesh.
/// </summary>
public sealed class VehicleDamage : Component
{
    /// <summary>The diagnostic line written on every impact that dents.</summary>
    public const string ImpactLogLine = "震动";

    /// <summary>Largest distance, in model units, one impact moves a vertex.</summary>
    public float maxMoveDelta = 1f;

    /// <summary>Impact strength that gives the full dent; weaker impacts dent proportionally.</summary>
    public float maxCollisionStrength = 50f;

    /// <summary>Factor on the vertical part of the impact velocity before the strength is worked out.</summary>
    public float YforceDamp = 0.1f;

    /// <summary>Radius around the point of impact within which vertices move.</summary>
    public float demolutionRange = 0.5f;

    /// <summary>Blend between the blow's direction (0) and the direction towards the centre line (1).</summary>
    public float impactDirManipulator;

    /// <summary>Body meshes to dent; when empty, every mesh under the vehicle.</summary>
    public MeshRenderer[] optionalMeshList = [];

    public AudioSource? crashSound;

    /// <summary>The meshes actually dented, chosen before the first frame.</summary>
    public MeshRenderer[] meshfilters = [];
    public float sqrDemRange;

    /// <summary>From the last point of impact to the vehicle's origin.</summary>
    public Vector3 colPointToMe;

    /// <summary>Strength of the last impact.</summary>
    public float colStrength;

    protected override void Start()
    {
        meshfilters = optionalMeshList.Length > 0 ? optionalMeshList : [.. Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        sqrDemRange = demolutionRange * demolutionRange;
        for (int i = 0; i < meshfilters.Length; i++)
        {
            var r = meshfilters[i];
            if (r?.Mesh != null) r.Mesh = OwnCopy(r.Mesh);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        var v = contact.RelativeVelocity;
        v.Y *= YforceDamp;
        if (contact.PointCount == 0) return;
        var first = contact.GetPoint(0);
        colPointToMe = Transform.Position - first.Point;
        float length = colPointToMe.Length();
        var d = length > 0.00001f ? colPointToMe / length : Vector3.Zero;
        colStrength = v.Length() * Vector3.Dot(first.Normal, d);
        if (length <= 1f) return;
        if (crashSound != null && crashSound.IsPlaying) return;

        Engine.Log.Write(ImpactLogLine);
        if (crashSound != null)
        {
            crashSound.Play();
            crashSound.Volume = colStrength / 200f;
        }
        OnMeshForce(first.Point, Math.Clamp(colStrength / maxCollisionStrength, 0f, 1f));
    }

    /// <summary>Dents with x, y, z as the world point of impact and w as the force.</summary>
    public void OnMeshForce(Vector4 originPosAndForce) =>
        OnMeshForce(new Vector3(originPosAndForce.X, originPosAndForce.Y, originPosAndForce.Z), originPosAndForce.W);

    /// <summary>Dents every body mesh around a world point with a force of 0 to 1.</summary>
    public void OnMeshForce(Vector3 originPos, float force)
    {
        force = Math.Clamp(force, 0f, 1f);
        var root = Transform.Root;
        var rootScale = root.LocalScale;
        var toLocal = Quaternion.Inverse(root.Rotation);
        var origin = Transform.Position;
        for (int m = 0; m < meshfilters.Length; m++)
        {
            var filter = meshfilters[m];
            var mesh = filter?.Mesh;
            if (mesh == null) continue;
            var at = filter!.Transform.Position;
            var turn = filter.Transform.Rotation;
            var vertices = mesh.Positions;
            bool moved = false;
            for (int i = 0; i < vertices.Length; i++)
            {
                var w = at + Vector3.Transform(vertices[i] * rootScale, turn);
                var a = w - originPos;
                float sq = a.LengthSquared();
                if (sq >= sqrDemRange) continue;
                float k = 1f - sq / sqrDemRange;
                var b = new Vector3(origin.X - w.X, 0f, origin.Z - w.Z);
                var dir = SlerpDirection(a, b, impactDirManipulator);
                float len = dir.Length();
                dir = len > 0.00001f ? dir / len : Vector3.Zero;
                var push = Vector3.Transform(dir * (force * k * maxMoveDelta), toLocal);
                if (push == Vector3.Zero) continue;
                vertices[i] += push;
                moved = true;
            }
            if (moved) mesh.MarkChanged();
        }
    }

    /// <summary>
    /// Spherical interpolation between two directions: the angle turns from one to the other and the length
    /// goes from one's to the other's.
    /// </summary>
    public static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= 0f) return from;
        if (t >= 1f) return to;
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var na = from / la;
        var nb = to / lb;
        float cos = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(cos);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return na * length;
        float sin = MathF.Sin(angle);
        if (sin < 1e-5f)
        {
            // Opposite directions: turn through any axis square to them.
            var axis = Vector3.Cross(na, MathF.Abs(na.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            return Vector3.Transform(na, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t)) * length;
        }
        var dir = (na * MathF.Sin((1f - t) * angle) + nb * MathF.Sin(t * angle)) / sin;
        return dir * length;
    }

    private static Mesh OwnCopy(Mesh shared) => new(shared.Name + " (own)", (Vector3[])shared.Positions.Clone(), (Vector3[])shared.Normals.Clone(),
        (Vector2[])shared.Uvs.Clone(), (int[])shared.Indices.Clone(), shared.Colors == null ? null : (Color[])shared.Colors.Clone());
}
