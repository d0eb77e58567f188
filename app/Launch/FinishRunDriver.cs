using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Game.Level;
using Kerbside.Game.Vehicle;

namespace Kerbside.App.Launch;

/// <summary>
/// Scripted input for trial runs: presses the help panel's start button, then steers the player's vehicle through
/// the level's checkpoints in order and on into the finish zone, the way a player holding the pedal would.
/// Lives in the kept scene, so it follows the game across scene loads.
/// </summary>
public sealed class FinishRunDriver : Component
{
    /// <summary>Speed the script holds, in the vehicle's own speed unit.</summary>
    public float cruiseSpeed = 70f;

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
        var target = NextTarget(level, finish);
        var local = car.Transform.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z);
        car.steerAmount = Math.Clamp(angle / 0.5f, -1f, 1f);
        bool done = finish.finishtext is { ActiveSelf: true } || level.levcomptObj is { ActiveSelf: true } || level.levFailedObj is { ActiveSelf: true };
        float wanted = MathF.Abs(angle) > 0.6f ? cruiseSpeed * 0.4f : cruiseSpeed;
        car.accelFwd = !done && car.speed < wanted ? 1f : 0f;
        car.accelBack = 0f;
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
