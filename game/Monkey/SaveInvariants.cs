using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Monkey;

/// <summary>
/// What must hold after anything a player does: coins not below 0, "CarID" a vehicle of the garage that is owned,
/// unlocked counts within 1 to 11, level indices within their lists, the mode within 1 to 4, stars within 0 to 3,
/// every stored float a number, the player's car with a finite pose and speed and the ground below it, and the
/// save file on disk readable. The stored values are looked at again only when the store changed, the file only
/// when it was written, so a check costs little more than one ray.
/// </summary>
public sealed class SaveInvariants
{
    /// <summary>How far below the player's car the ground may lie.</summary>
    public const float GroundSearchDepth = 1000f;

    private static readonly string[] StarKeys = BuildStarKeys();
    private static readonly string[] LevelIdKeys = [PrefKeys.ArrivalLevelID, PrefKeys.CkPointLevelID, PrefKeys.ParkingLevelID];
    private static readonly string[] UnlockedKeys = [PrefKeys.ArrivalLevelNum, PrefKeys.CkPointLevelNum, PrefKeys.ParkingLevelNum];

    private readonly int _vehicleCount;
    private readonly string[] _carKeys;
    private long _seenChanges = -1;
    private DateTime _seenFileTime;
    private long _seenFileLength = -1;

    public SaveInvariants(int vehicleCount = StoredRanges.VehicleCount)
    {
        _vehicleCount = vehicleCount;
        _carKeys = new string[vehicleCount];
        for (int n = 0; n < vehicleCount; n++) _carKeys[n] = PrefKeys.Car(n);
    }

    /// <summary>Checks made so far.</summary>
    public long Checks { get; private set; }

    /// <summary>Checks that found the player's car in a level and looked at it.</summary>
    public long CarChecks { get; private set; }

    /// <summary>The first invariant broken, in words, or null when all hold.</summary>
    public string? Check(GameEngine engine)
    {
        Checks++;
        var prefs = engine.Preferences;
        if (prefs.ChangeCount != _seenChanges)
        {
            _seenChanges = prefs.ChangeCount;
            if (CheckStore(prefs) is { } stored) return stored;
        }
        return CheckFile(prefs) ?? CheckPlayer(engine);
    }

    private string? CheckStore(PreferenceStore prefs)
    {
        int coins = prefs.GetInt(PrefKeys.Tcoins);
        if (coins < 0) return $"\"Tcoins\" is {Num(coins)}, below 0";

        int car = prefs.GetInt(PrefKeys.CarID);
        if (car < 0 || car >= _vehicleCount) return $"\"CarID\" is {Num(car)}, not a vehicle of the garage (0 to {Num(_vehicleCount - 1)})";
        if (!IsOwned(prefs, car)) return $"\"CarID\" is {Num(car)}, a vehicle that is not owned (\"{_carKeys[car]}\" is {Num(prefs.GetInt(_carKeys[car]))})";

        foreach (var key in UnlockedKeys)
        {
            int n = prefs.GetInt(key);
            if (n < 1 || n > StoredRanges.MaxUnlockedCount) return $"\"{key}\" is {Num(n)}, outside 1 to {Num(StoredRanges.MaxUnlockedCount)}";
        }
        foreach (var key in LevelIdKeys)
        {
            int n = prefs.GetInt(key);
            if (n < 0 || n >= PlayModeRules.LevelsPerMode) return $"\"{key}\" is {Num(n)}, outside 0 to {Num(PlayModeRules.LevelsPerMode - 1)}";
        }
        if (prefs.HasKey(PrefKeys.Mode))
        {
            int mode = prefs.GetInt(PrefKeys.Mode);
            if (mode < 1 || mode > 4) return $"\"Mode\" is {Num(mode)}, outside 1 to 4";
        }
        foreach (var key in StarKeys)
        {
            int n = prefs.GetInt(key);
            if (n < 0 || n > 3) return $"\"{key}\" is {Num(n)}, outside 0 to 3";
        }
        foreach (var kv in prefs.Entries())
        {
            if (kv.Value is float f && !float.IsFinite(f)) return $"\"{kv.Key}\" is {f.ToString(CultureInfo.InvariantCulture)}, not a number";
        }
        return null;
    }

    /// <summary>Bought in the garage ("Car" followed by the number holds 3), or, the bus and the truck, through the home page's vehicle choice.</summary>
    private bool IsOwned(PreferenceStore prefs, int car) =>
        prefs.GetInt(_carKeys[car]) == PrefKeys.CarOwned
        || (car == 1 && prefs.GetInt(PrefKeys.BusBuy) == 1)
        || (car == 2 && prefs.GetInt(PrefKeys.TruckBuy) == 1);

    private string? CheckFile(PreferenceStore prefs)
    {
        if (prefs.FilePath is not { } path) return null;
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.LastWriteTimeUtc == _seenFileTime && info.Length == _seenFileLength) return null;
        _seenFileTime = info.LastWriteTimeUtc;
        _seenFileLength = info.Length;
        return PreferenceStore.FileProblem(path) is { } problem ? $"the save file {path} does not read: {problem}" : null;
    }

    private string? CheckPlayer(GameEngine engine)
    {
        var level = LevelManager.StaticInstance;
        if (level == null || level.Object.Scene != engine.Scenes.Active) return null;
        var car = level.PlayerSrObj;
        if (car == null || !car.IsActiveAndEnabled) return null;
        CarChecks++;
        var t = car.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!Finite(position) || !float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
            return $"the player's car stands at {position} turned {rotation}";
        if (!float.IsFinite(car.speed)) return $"the player's car has a speed of {car.speed}";
        var body = car.myRigidbody;
        if (body != null && (!Finite(body.Velocity) || !Finite(body.AngularVelocity)))
            return $"the player's car moves at {body.Velocity}, turning at {body.AngularVelocity}";
        if (!engine.Scenes.Active.Physics.RayCast(position, -Vector3.UnitY, GroundSearchDepth, body, out _))
            return $"the player's car at {position} has no ground below it";
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildStarKeys()
    {
        var keys = new List<string>();
        foreach (var mode in PlayModeRules.GoalModes)
        {
            var prefix = ModeKeys.For(mode)!.Value.StarPrefix;
            for (int n = 0; n < PlayModeRules.LevelsPerMode; n++) keys.Add(PrefKeys.Family(prefix, n));
        }
        return [.. keys];
    }
}
