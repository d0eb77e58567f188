using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;

namespace Kerbside.Content.Scenes.Gameplay;

/// <summary>
/// What a world builder puts into the gameplay scene for the level controller: the vehicles, the level objects,
/// start points, road blocks, course holders and traffic zones. Lists are indexed by vehicle number or level index.
/// </summary>
public sealed class GameplayWorld
{
    /// <summary>One vehicle per garage number, placed where the free mode starts.</summary>
    public SceneObject[] Cars { get; init; } = [];

    /// <summary>Level objects of each goal mode; each one's position is the level target and it holds the level's finish line.</summary>
    public SceneObject[] ArrivalLevels { get; init; } = [];
    public SceneObject[] CheckpointLevels { get; init; } = [];
    public SceneObject[] ParkingLevels { get; init; } = [];

    public Transform[] ArrivalStarts { get; init; } = [];
    public Transform[] CheckpointStarts { get; init; } = [];
    public Transform[] ParkingStarts { get; init; } = [];

    /// <summary>Road blocks of Arrival levels 3 to 9, in that order.</summary>
    public SceneObject[] RoadBlocks { get; init; } = [];

    /// <summary>The checkpoint course holder and the parking course holder (levels 5 to 9).</summary>
    public SceneObject? CheckpointCourse { get; init; }
    public SceneObject? ParkingCourse { get; init; }

    public SceneObject[] TrafficZones { get; init; } = [];

    /// <summary>Layers whose colliders block the chase camera's view.</summary>
    public int LineOfSightMask { get; init; }

    /// <summary>The trees' crowns, which the chase camera keeps out of; none when the world has no trees.</summary>
    public CrownVolumes? Crowns { get; init; }

    /// <summary>How far the camera sees, metres.</summary>
    public float ViewDistance { get; init; } = 700f;

    /// <summary>Height of the open ground, metres (the minimap lays its pictures of the town at this height).</summary>
    public float GroundHeight { get; init; }

    /// <summary>Where the camera stands before it first follows the vehicle.</summary>
    public Vector3 CameraStart { get; init; } = new(0f, 3f, -8f);
}
