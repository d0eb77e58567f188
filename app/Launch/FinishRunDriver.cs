using System.Numerics;
using Kerbside.Content.Levels;
using Kerbside.Content.Scenes.Gameplay;
using Kerbside.Content.Town;
using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.Roads;
using Kerbside.Game.Vehicle;

namespace Kerbside.App.Launch;

/// <summary>
/// Scripted input for trial runs: presses the help panel's start button, then steers the player's vehicle through
/// the level's checkpoints in order and on into the finish zone, the way a player holding the pedal would: along the
/// lanes of the level's planned way (round corners, not across them), slowing for the turns. It drives through the
/// chase camera's relay, as the keyboard, the pedals and the autopilot do, so it is held back by the same ready check.
/// Lives in the kept scene, so it follows the game across scene loads.
/// </summary>
public sealed class FinishRunDriver : Component
{
    /// <summary>Speed the script holds, in the vehicle's own speed unit.</summary>
    public float cruiseSpeed = 70f;

    private VehicleCamera? _relay;
    private LevelManager? _pathFor;
    private RoutePath? _path;
    private int _index;
    private float _stuck, _backing;

    /// <summary>Seconds of pushing without moving before backing away (from a car or a wall in front), and how long to back.</summary>
    public const float StuckAfter = 1.5f, BackFor = 1.5f;

    protected override void Update()
    {
        var level = LevelManager.StaticInstance;
        if (level == null || level.Object.Scene != Engine.ActiveScene) return;
        if (!level.isReadytoGo)
        {
            if (level.ArrivalHelp is { ActiveSelf: true } || level.CheckPTHelp is { ActiveSelf: true }) level.ReadytoStartMenu();
            return;
        }
        var car = level.PlayerSrObj;
        var finish = level.finishlineObj;
        if (car == null || finish == null) return;
        if (_relay == null || _relay.Object.Scene != Engine.ActiveScene) _relay = Engine.ActiveScene.FindFirst<VehicleCamera>();
        if (_relay == null) return;
        if (_pathFor != level)
        {
            _pathFor = level;
            _path = AutopilotSetup.PathFor(Engine.Preferences, TownNetwork.Shipped, LevelTable.Shipped, AutopilotSetup.Limits);
            _index = 0;
        }
        var p = car.Transform.Position;
        var at = new Vector2(p.X, p.Z);
        var target = NextTarget(level, finish);
        float wanted = cruiseSpeed;
        if (_path != null && _index < _path.Points.Length - 1)
        {
            // Aim a little way down the planned lanes; the corners' speed comes from the way's own profile.
            _index = _path.Nearest(at, _index, 30f);
            float along = _path.Distance[_index];
            var aim = _path.PointAtDistance(along + 6f + car.speed / 2.7f * 0.5f, _index);
            target = new Vector3(aim.X, p.Y, aim.Y);
            wanted = Math.Min(cruiseSpeed, _path.SpeedAhead(along, 20f, _index) * 2.7f);
        }
        var local = car.Transform.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z);
        float steer = Math.Clamp(angle / 0.5f, -1f, 1f);
        if (MathF.Abs(angle) > 0.6f) wanted = Math.Min(wanted, cruiseSpeed * 0.4f);
        float dt = Time.DeltaTime;
        if (_backing > 0f)
        {
            // Backing away from what held the car, the wheel the other way round.
            _backing -= dt;
            _relay.CarSteer(-steer);
            _relay.CarAccelForward(0f);
            _relay.CarAccelBack(-1f);
            return;
        }
        _stuck = MathF.Abs(car.speed) < 2f && wanted > 5f ? _stuck + dt : 0f;
        if (_stuck > StuckAfter)
        {
            _stuck = 0f;
            _backing = BackFor;
        }
        _relay.CarSteer(steer);
        _relay.CarAccelForward(car.speed < wanted ? 1f : 0f);
        _relay.CarAccelBack(0f);
    }

    /// <summary>The first gate not yet passed of the course being driven, else the finish zone.</summary>
    private static Vector3 NextTarget(LevelManager level, FinishLine finish)
    {
        var course = finish.checkptmanager is { } m ? CheckPointManger.CurrentCourse(m.Engine, m.checkpoints) : null;
        if (course != null && !finish.checkptmanager!.isAllCheckPTchecked)
        {
            var gates = course.Children;
            for (int i = 0; i < gates.Count; i++)
            {
                var gate = gates[i].GetComponent<CheckPointSR>();
                if (gate != null && !gate.ischecked) return gates[i].Transform.Position;
            }
        }
        return finish.Transform.Position;
    }
}
