/*
 * Ties a replay's control bar and its extra camera to the engine's ReplayPlayback. Start registers
 * the button actions with the playback and subscribes to its events; without a playback it hides
 * the bar and stops there. From then on Shown drives the work: Show turns counted camera presses
 * into view changes, places the camera and refreshes the status line. The buttons act on the
 * playback, and Show reads its state back. Finished switches the camera and bar off, and OnDestroy
 * drops both subscriptions.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.Vehicle;
using EngineCamera = Kerbside.Engine.Rendering.Camera;

namespace Kerbside.Game.Replays;

/// <summary>
/// What the player sees while a run plays again: a bar with pause, speed, camera and back, and a camera of its own
/// for the views the chase camera does not give (the vehicle's viewpoints, an orbit, trackside points). It works
/// between frames, from the replay, so it keeps answering while the replay stands paused; it never touches the run.
/// </summary>
public sealed class ReplayViewer : Component
{
    /// <summary>Metres along the route between two trackside points.</summary>
    public const float TracksideSpacing = 70f;

    public SceneObject? bar;
    public UIText? status;
    public EngineCamera? viewCamera;
    public UIRect? pauseButton, slowButton, normalButton, fastButton, cameraButton, backButton;

    private ReplayPlayback? _playback;
    private ReplayCamera _mode = ReplayCamera.Chase;
    private int _view;
    /// <summary>
    /// Camera presses already acted on; Show catches up with the playback's own count, one view per
    /// press.
    /// </summary>
    private int _seenPresses;
    private float _orbitYaw;
    private float _orbitDistance = 9f;
    private readonly List<Vector3> _trackside = new();
    /// <summary>
    /// What the status line last showed. The -1 values match no real state, so the first Show
    /// writes the text.
    /// </summary>
    private (bool, float, ReplayCamera, int, int, bool) _shown = (false, -1f, ReplayCamera.Chase, -1, -1, false);

    /// <summary>The text table the bar's words come from.</summary>
    public int textTable;

    /// <summary>The view chosen now.</summary>
    public ReplayCamera Mode => _mode;

    protected override void Start()
    {
        _playback = ReplayPlayback.Of(Engine);
        bar?.SetActive(_playback != null);
        if (viewCamera != null) viewCamera.Enabled = false;
        if (_playback == null) return;
        var p = _playback;
        Add(pauseButton, () => p.Paused = !p.Paused);
        Add(slowButton, () => p.Speed = 0.5f);
        Add(normalButton, () => p.Speed = 1f);
        Add(fastButton, () => p.Speed = 2f);
        Add(cameraButton, p.NextCamera);
        Add(backButton, p.Back);
        p.Shown += Show;
        p.Finished += HandBack;
        BuildTrackside(p.Recording);
    }

    protected override void OnDestroy()
    {
        if (_playback == null) return;
        _playback.Shown -= Show;
        _playback.Finished -= HandBack;
    }

    /// <summary>
    /// Relies on Start having returned early when there is no playback; a button left unassigned is
    /// skipped.
    /// </summary>
    private void Add(UIRect? rect, Action press)
    {
        if (rect != null) _playback!.Buttons.Add((rect, press));
    }

    /// <summary>After the replay's frames of one shown frame (none while paused).</summary>
    private void Show(float realDelta)
    {
        var p = _playback!;
        while (_seenPresses < p.CameraPresses)
        {
            _seenPresses++;
            Advance();
        }
        var lm = LevelManager.StaticInstance;
        var car = lm?.playerCar;
        // In chase view, or with no car, the own camera stays off and the picture is left to the
        // scene's other camera.
        bool own = _mode != ReplayCamera.Chase && car != null && viewCamera != null;
        if (viewCamera != null) viewCamera.Enabled = own;
        if (own) Place(viewCamera!.Transform, car!, p, realDelta);
        // Frame 450 of 1800 gives 25; the floor of 1 keeps an empty recording from dividing by
        // zero.
        int percent = p.Frame * 100 / Math.Max(1, p.Recording.FrameCount);
        var shown = (p.Paused, p.Speed, _mode, _view, percent, p.PartedAfterFrame != null);
        // The text is built only when a value in it changed, not at each call.
        if (status == null || shown == _shown) return;
        _shown = shown;
        status.Text = string.Create(CultureInfo.InvariantCulture,
            $"{Say("REPLAY")}   {(p.Paused ? Say("PAUSED") : p.Speed == 1f ? "1x" : p.Speed < 1f ? "0.5x" : "2x")}   {Say("CAMERA")}: {ViewName()}   {percent}%{(shown.Item6 ? "   " + Say("(DIFFERS FROM THE RUN)") : "")}");
    }

    /// <summary>
    /// Steps through the cycle, leaving out views that have nothing to show. With three vehicle
    /// viewpoints and some trackside points it runs chase, vehicle 1, 2, 3, orbit, trackside,
    /// chase.
    /// </summary>
    private void Advance()
    {
        int views = ViewCount();
        if (_mode == ReplayCamera.Vehicle && _view + 1 < views) { _view++; return; }
        _view = 0;
        _mode = _mode switch
        {
            ReplayCamera.Chase => views > 0 ? ReplayCamera.Vehicle : ReplayCamera.Orbit,
            ReplayCamera.Vehicle => ReplayCamera.Orbit,
            ReplayCamera.Orbit => _trackside.Count > 0 ? ReplayCamera.Trackside : ReplayCamera.Chase,
            _ => ReplayCamera.Chase,
        };
    }

    private string ViewName() => _mode switch
    {
        ReplayCamera.Vehicle => Say("VEHICLE") + " " + (_view + 1).ToString(CultureInfo.InvariantCulture),
        ReplayCamera.Orbit => Say("ORBIT"),
        ReplayCamera.Trackside => Say("TRACKSIDE"),
        _ => Say("CHASE"),
    };

    private string Say(string text) => Services.JsonDataManager.Instance.LocalizeOr(text, textTable);

    /// <summary>
    /// Null when the level, the car or its VehicleControl is missing; ViewCount turns that into 0,
    /// which makes Advance skip the vehicle views.
    /// </summary>
    private static List<Transform>? Views() =>
        LevelManager.StaticInstance?.playerCar?.Object.GetComponent<VehicleControl>()?.carSetting.cameraSwitchView;

    private static int ViewCount() => Views()?.Count ?? 0;

    private void Place(Transform cam, Transform car, ReplayPlayback p, float realDelta)
    {
        // Where the car is drawn (between its last two physics steps), so the camera moves with the picture.
        float alpha = Time.FixedStepAlpha;
        CameraMath.DrawnPose(car, alpha, out var carAt, out _);
        var target = carAt + new Vector3(0f, 1f, 0f);
        switch (_mode)
        {
            case ReplayCamera.Vehicle when Views() is { Count: > 0 } views:
                // The index is held to the list's end in case the list is shorter than when the
                // view was chosen.
                CameraMath.DrawnPose(views[Math.Min(_view, views.Count - 1)], alpha, out var viewAt, out var viewTurn);
                cam.SetPositionAndRotation(viewAt, viewTurn);
                return;
            case ReplayCamera.Trackside when _trackside.Count > 0:
                cam.Position = Nearest(carAt);
                cam.LookAt(target);
                return;
            // Also catches a vehicle or trackside view whose list is empty, so the camera still
            // has a place.
            default:
                // Turns slowly by itself at 0.25 radians a second; full steer gives 1.75 one way
                // and -1.25 the other. Real time drives it, so it does not depend on the replay's
                // speed.
                _orbitYaw += (0.25f + p.Steer.X * 1.5f) * realDelta;
                _orbitDistance = Math.Clamp(_orbitDistance - p.Steer.Y * 8f * realDelta, 4f, 30f);
                cam.Position = target + new Vector3(MathF.Sin(_orbitYaw) * _orbitDistance, 2.5f, MathF.Cos(_orbitYaw) * _orbitDistance);
                cam.LookAt(target);
                return;
        }
    }

    /// <summary>
    /// Needs at least one point, which Place checks first. Squared distances order the same as real
    /// ones, and on a tie the earlier point stays.
    /// </summary>
    private Vector3 Nearest(Vector3 car)
    {
        var best = _trackside[0];
        foreach (var point in _trackside)
        {
            if (Vector3.DistanceSquared(point, car) < Vector3.DistanceSquared(best, car)) best = point;
        }
        return best;
    }

    /// <summary>Points beside the route the run drove, a little to its right and above the roof.</summary>
    private void BuildTrackside(RunRecording r)
    {
        // Starting at a full spacing puts a point at the second pose. With poses 5 m apart the
        // next come at indices 15 and 29; fewer than two poses give none.
        float along = TracksideSpacing;
        for (int i = 1; i < r.Poses.Count; i++)
        {
            along += Vector3.Distance(r.Poses[i].Position, r.Poses[i - 1].Position);
            if (along < TracksideSpacing) continue;
            // Any overshoot is dropped, so the distance driven between points is at least the
            // spacing.
            along = 0f;
            var pose = r.Poses[i];
            var right = Vector3.Transform(Vector3.UnitX, pose.Rotation);
            var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
            _trackside.Add(pose.Position + right * 6f + forward * 20f + new Vector3(0f, 2.5f, 0f));
        }
    }

    private void HandBack()
    {
        if (viewCamera != null) viewCamera.Enabled = false;
        bar?.SetActive(false);
    }
}
