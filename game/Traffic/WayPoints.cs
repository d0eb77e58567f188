/*
 * Drives an object along its waypoints by writing its transform directly. Each Update makes sure
 * there is a target and then calls walk, which turns, moves and, on arrival, selects the next list
 * entry, going back to index 0 after the last. An empty list leaves the object where it is.
 */
using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Traffic;

/// <summary>Moves an object without physics around a closed list of waypoints at a constant speed, turning smoothly.</summary>
public class WayPoints : Component
{
    public Transform[] wayPointList = Array.Empty<Transform>();
    public int currentWayPoint;
    public Transform? targetWayPoint;
    /// <summary>
    /// Serves as units per second for movement and radians per second for turning, so raising it
    /// also tightens the turns.
    /// </summary>
    public float speed = 4f;

    protected override void Update()
    {
        if (wayPointList.Length == 0) return;
        if (targetWayPoint == null)
        {
            targetWayPoint = currentWayPoint < wayPointList.Length ? wayPointList[currentWayPoint] : wayPointList[0];
        }
        walk();
    }

    public void walk()
    {
        var target = targetWayPoint;
        if (target == null) return;
        var t = Transform;
        float step = speed * Time.DeltaTime;
        var toTarget = target.Position - t.Position;
        var forward = RotateTowards(t.Forward, toTarget, step);
        if (forward.LengthSquared() > 1e-10f) t.Rotation = Transform.LookRotation(forward, Vector3.UnitY);
        t.Position = MoveTowards(t.Position, target.Position, step);
        var p = t.Position;
        var tp = target.Position;
        // Exact equality can work because MoveTowards returns the target itself once it is within
        // one step. Height is left out of the test.
        if (p.X == tp.X && p.Z == tp.Z)
        {
            currentWayPoint++;
            if (currentWayPoint >= wayPointList.Length) currentWayPoint = 0;
            targetWayPoint = wayPointList[currentWayPoint];
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-9f ? to : from + d / len * maxStep;
    }

    /// <summary>Turns a direction towards another by at most maxRadians, keeping its length.</summary>
    private static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        float cl = current.Length();
        float tl = target.Length();
        if (cl < 1e-9f || tl < 1e-9f) return current;
        var a = current / cl;
        var b = target / tl;
        // Rounding can push the dot product just past 1, where Acos would give NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadians) return b * cl;
        var axis = Vector3.Cross(a, b);
        // Opposite directions have no cross product to turn about, so a perpendicular axis is
        // picked, using X when the direction is nearly vertical.
        if (axis.LengthSquared() < 1e-12f) axis = Math.Abs(a.Y) < 0.99f ? Vector3.Cross(a, Vector3.UnitY) : Vector3.Cross(a, Vector3.UnitX);
        var rotated = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        return rotated * cl;
    }
}
