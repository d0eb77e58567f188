using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Game.Level;

/// <summary>
/// The level controller of the gameplay scene: level start, help panels, HUD read-outs, traffic zones,
/// pause and settings menus. Created before every other component of the scene.
/// </summary>
public partial class LevelManager : Component
{
    /// <summary>The live controller of the current gameplay scene.</summary>
    public static LevelManager? StaticInstance;

    /// <summary>Set when the player leaves a level for the level page; the front end reads and clears it.</summary>
    public static bool isToLevelPage;

    /// <summary>True once driving and timing may begin; never goes back to false within a scene.</summary>
    public bool isReadytoGo;

    public PlayMode playmode = PlayMode.Arrivial;

    /// <summary>Root transform of the active vehicle.</summary>
    public Transform? playerCar;

    /// <summary>World position of the active level object; not set in the free mode.</summary>
    public Vector3 targetPosition;

    /// <summary>Straight-line distance from the vehicle's start to the level target, written by the vehicle.</summary>
    public float LevelDist;

    /// <summary>Bonus coins earned during the level.</summary>
    public int Bonusvalue;

    /// <summary>Game time at creation, seconds.</summary>
    public float startTime;

    /// <summary>While true the level timer stands still.</summary>
    public bool isAdsOpened;

    public override int CreationOrder => -1000;
}
