using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.Vehicle;

namespace Kerbside.App.Launch;

/// <summary>
/// Scripted input for trial runs: presses the help panel's start button, then steers the player's vehicle through
/// the level's checkpoints in order and on into the finish zone, the way a player holding the pedal would. It drives
/// through the chase camera's relay, as the keyboard, the pedals and the autopilot do, so it is held back by the same
/// ready check. Lives in the kept scene, so it follows the game across scene loads.
/// </summary>
public sealed class FinishRunDriver : Component
{
    /// <summary>Speed the script holds, in the vehicle's own speed unit.</summary>
    public float cruiseSpeed = 70f;

    private VehicleCamera? _relay;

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
        var target = NextTarget(level, finish);
        var local = car.Transform.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z);
        _relay.CarSteer(Math.Clamp(angle / 0.5f, -1f, 1f));
        float wanted = MathF.Abs(angle) > 0.6f ? cruiseSpeed * 0.4f : cruiseSpeed;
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
