using System.Numerics;

namespace Kerbside.Content.Course;

/// <summary>Where a checkpoint gate stands: world position on the road, heading in degrees, width across the road.</summary>
public readonly record struct GatePlacement(Vector3 Position, float Yaw, float Width = 10f);
