using System.Numerics;

namespace Kerbside.Game.Replays;

/// <summary>Where the player's vehicle was at one moment of the level clock's run.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation);
