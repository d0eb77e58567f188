using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.Game.Theme;

namespace Kerbside.Game.Replays;

/// <summary>
/// The best run of an Arrival or Checkpoint level drives beside the player as a see-through car: a copy of the
/// vehicle's look with no body or collider, placed on the best run's poses along the level clock. A read-out says
/// how far ahead or behind of it the player is, at every checkpoint and at the finish (and along the way in
/// Arrival, by the best run's time at the nearest point of its route). The setting "ghosts" switches it off.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The settings key: false switches ghosts off.</summary>
    public const string SettingKey = "ghosts";

    /// <summary>How see-through the ghost is (alpha of its paint).</summary>
    public const float Opacity = 0.35f;

    public SceneObject? body;
    public UIText? readout;

    /// <summary>What the read-out sits on; shown with its first reading.</summary>
    public SceneObject? readoutPanel;

    private RunRecording? _best;
    private double _levelTime;
    private int _gatesPassed;
    private int _nearest;
    private float _nextLiveUpdate;
    private bool _finished;

    /// <summary>Whether ghosts are on (they are unless the setting says false).</summary>
    public static bool SwitchedOn(Engine.Hosting.GameEngine engine) =>
        engine.Settings.Get(SettingKey) is not System.Text.Json.Nodes.JsonValue v || !v.TryGetValue(out bool on) || on;

    /// <summary>The run the ghost drives, when there is one.</summary>
    public RunRecording? Best => _best;

    protected override void Start()
    {
        var lm = LevelManager.StaticInstance;
        bool goal = lm != null && lm.playmode is PlayMode.Arrivial or PlayMode.Checkpoint;
        if (goal && ReplayPlayback.Of(Engine) == null && SwitchedOn(Engine))
        {
            int stored = Engine.Preferences.GetInt(PrefKeys.Mode);
            _best = ReplayLibrary.For(Engine).Best(stored, lm!.LevelIndex) is { Poses.Count: > 1 } best ? best : null;
        }
        if (_best != null && body != null && lm!.playerCar != null) CopyLook(lm.playerCar, body);
        body?.SetActive(_best != null);
        (readoutPanel ?? readout?.Object)?.SetActive(false);
    }

    protected override void Update()
    {
        var lm = LevelManager.StaticInstance;
        if (_best == null || body == null || lm == null || !lm.isReadytoGo) return;
        var finish = lm.finishlineObj;
        bool atFinish = finish?.finishtext is { ActiveSelf: true };
        if (!atFinish) _levelTime += Time.DeltaTime;
        Place(body.Transform, (float)_levelTime);

        int passed = RunRecorder.GatesPassed(lm);
        while (_gatesPassed < passed)
        {
            if (_gatesPassed < _best.Splits.Count) Say((float)_levelTime - _best.Splits[_gatesPassed]);
            _gatesPassed++;
        }
        if (atFinish && !_finished)
        {
            _finished = true;
            if (_best.Outcome == RunOutcome.Won) Say((float)_levelTime - _best.RunTime);
        }
        else if (!atFinish && lm.playmode == PlayMode.Arrivial && _levelTime >= _nextLiveUpdate && lm.playerCar != null)
        {
            _nextLiveUpdate = (float)_levelTime + 1f;
            Say((float)_levelTime - NearestTime(lm.playerCar.Position));
        }
    }

    /// <summary>The ghost's pose at a level-clock time, between its two nearest recorded poses.</summary>
    private void Place(Transform t, float time)
    {
        var poses = _best!.Poses;
        float at = Math.Clamp(time / RunRecording.PoseInterval, 0f, poses.Count - 1);
        int i = Math.Min((int)at, poses.Count - 2);
        float f = at - i;
        t.SetPositionAndRotation(Vector3.Lerp(poses[i].Position, poses[i + 1].Position, f), Quaternion.Slerp(poses[i].Rotation, poses[i + 1].Rotation, f));
    }

    /// <summary>The best run's time at the point of its route nearest the player, searched near the last match.</summary>
    private float NearestTime(Vector3 player)
    {
        var poses = _best!.Poses;
        int from = Math.Max(0, _nearest - 40), to = Math.Min(poses.Count - 1, _nearest + 40);
        int best = _nearest;
        for (int i = from; i <= to; i++)
        {
            if (Vector3.DistanceSquared(poses[i].Position, player) < Vector3.DistanceSquared(poses[best].Position, player)) best = i;
        }
        _nearest = best;
        return best * RunRecording.PoseInterval;
    }

    private void Say(float behind)
    {
        if (readout == null) return;
        (readoutPanel ?? readout.Object).SetActive(true);
        readout.Text = "GHOST " + (behind >= 0f ? "+" : "−") + MathF.Abs(behind).ToString("0.00", CultureInfo.InvariantCulture) + " s";
        readout.Color = behind > 0f ? UIPalette.Danger : UIPalette.Secondary;
    }

    /// <summary>Copies the look of a vehicle (its meshes, see-through, casting no shadow) under the ghost's object.</summary>
    private static void CopyLook(Transform car, SceneObject into)
    {
        var toCar = car.WorldToLocal;
        foreach (var r in car.Object.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || r.Material == null) continue;
            var part = into.AddChild(r.Object.Name);
            Matrix4x4.Decompose(r.Transform.LocalToWorld * toCar, out var scale, out var rotation, out var position);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var paint = r.Material.Clone("ghost " + r.Material.Name);
            paint.Transparent = true;
            paint.Color = paint.Color.WithAlpha(Opacity);
            part.AddComponent(new MeshRenderer(r.Mesh, paint) { CastShadows = false, ReceiveShadows = false });
        }
    }
}
