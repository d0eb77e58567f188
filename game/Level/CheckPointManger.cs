using Kerbside.Engine.Objects;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Level;

/// <summary>Holds one checkpoint course per level of its mode, switches on the current one and records when it is done.</summary>
public sealed class CheckPointManger : Component
{
    /// <summary>Index of the first icon in the HUD strip; icon k + this belongs to checkpoint k.</summary>
    public const int FirstIconChild = 5;

    /// <summary>One course per level index; a course's children are its checkpoints in driving order.</summary>
    public SceneObject?[] checkpoints = Array.Empty<SceneObject?>();

    /// <summary>The player vehicle, found at start.</summary>
    public VehicleControl? playrcar;

    /// <summary>HUD strip of checkpoint icons.</summary>
    public SceneObject? checkPointBG;

    public bool isAllCheckPTchecked;

    protected override void Start()
    {
        FindPlayer();
        var course = CurrentCourse(Engine, checkpoints);
        course?.SetActive(true);
    }

    /// <summary>The course of the level being played, or null outside the course modes or past the end of the list.</summary>
    public static SceneObject? CurrentCourse(Kerbside.Engine.Hosting.GameEngine engine, SceneObject?[] courses)
    {
        string? key = LevelManager.StaticInstance?.playmode switch
        {
            PlayMode.Parking => PrefKeys.ParkingLevelID,
            PlayMode.Checkpoint => PrefKeys.CkPointLevelID,
            _ => null,
        };
        if (key == null) return null;
        int n = engine.Preferences.GetInt(key);
        return n >= 0 && n < courses.Length ? courses[n] : null;
    }

    private void FindPlayer() => playrcar = Scene.FindFirst<VehicleControl>();
}
