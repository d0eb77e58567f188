using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.State;
using Kerbside.Game.Vehicle;
using RenderCamera = Kerbside.Engine.Rendering.Camera;

namespace Kerbside.Game.Cameras;

/// <summary>
/// The gameplay scene's main camera: follows the chosen vehicle from behind and above, switches to the vehicle's
/// fixed viewpoints, relays the on-screen driving controls into the vehicle, and refreshes the dashboard.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>Tag of objects that never block the chase camera's view.</summary>
    public const string SeeThroughTag = "ioc";

    /// <summary>Seconds between two allowed resets.</summary>
    public const float ResetLock = 2f;

    /// <summary>Upward force of a reset, for one physics step.</summary>
    public const float ResetForce = 500000f;

    /// <summary>How far short of a tree crown the camera stops, metres.</summary>
    public const float CrownMargin = 0.3f;

    /// <summary>How fast the chase distance grows back once a tree crown no longer shortens it, metres per second.</summary>
    public const float ChaseRecovery = 4f;

    public Transform? target;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
    public List<Transform> cameraSwitchView = new();
    /// <summary>Layers that can block the chase camera's view; none by default.</summary>
    public int lineOfSightMask;
    /// <summary>Tree crowns the chase camera keeps out of (they have no colliders); none by default.</summary>
    public CrownVolumes? crowns;
    public CarUIClass CarUI = new();
    public float yVelocity;
    public float xVelocity;
    public int Switch;
    public int gearst;
    public float thisAngle = -150f;
    public float restTime;
    public RigidBody? myRigidbody;
    public VehicleControl? carScript;
    public CarLoader? carloaderObj;
    public int PLValue;

    private RenderCamera? _camera;
    private float _chase = -1f;   // the chase distance shown, < 0 before the first frame
    private bool _easingOut;      // a crown shortened the view and it is growing back

    private static bool Ready => LevelManager.StaticInstance is { isReadytoGo: true };

    /// <summary>Driving controls count only while the level runs: not before it is ready, nor once it is won or failed.</summary>
    private static bool Driving => LevelManager.StaticInstance is { TakesDrivingInput: true };

    protected override void OnCreate()
    {
        var lm = LevelManager.StaticInstance;
        if (lm == null) return;
        int id = Engine.Preferences.GetInt(PrefKeys.CarID);
        if ((uint)id < (uint)lm.AllCars.Length && lm.AllCars[id] != null) target = lm.AllCars[id].Transform;
    }

    protected override void Start()
    {
        _camera = GetComponent<RenderCamera>();
        if (target == null) return;
        carScript = target.Object.GetComponent<VehicleControl>();
        myRigidbody = target.Object.GetComponent<RigidBody>();
        if (carScript != null) cameraSwitchView = carScript.carSetting.cameraSwitchView;
        // Begin behind the vehicle where the level put it, rather than swinging over from where the scene left the camera.
        var e = target.EulerAngles;
        Transform.EulerAngles = new Vector3(Euler.Wrap(e.X + Angle), e.Y, 0f);
        var direction = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var lookPoint = target.Position + new Vector3(0f, height, 0f);
        _chase = AdjustLineOfSight(lookPoint, direction);
        Transform.Position = lookPoint + direction * _chase;
    }

    private float? _sceneFar;

    protected override void Update()
    {
        if (target == null) return;
        carScript = target.Object.GetComponent<VehicleControl>();
        var input = Engine.Input;

        var keys = Engine.PlayerSettings.Controls;
        if (keys.Pressed(input, InputAction.ResetCar)) RestCar();
        if (input.GetKeyDown(Key.R)) ReloadScene();
        if (input.GetKeyDown(Key.E)) PoliceLightSwitch();

        if (restTime != 0f) restTime = MathF.Max(0f, restTime - Time.DeltaTime);

        var video = Engine.PlayerSettings.Video;
        if (_camera != null && carScript != null) _camera.FieldOfView = CameraMath.FieldOfView(carScript.speed, video.FieldOfView);
        if (_camera != null)
        {
            // The graphics preset may draw less far than the scene would.
            _sceneFar ??= _camera.FarClipPlane;
            _camera.FarClipPlane = Math.Min(_sceneFar.Value, video.Quality.ViewDistance);
        }

        if (keys.Pressed(input, InputAction.Camera)) Switch = CameraMath.NextView(Switch, cameraSwitchView.Count);

        if (Switch >= 1 && Switch - 1 < cameraSwitchView.Count)
        {
            FollowViewpoint(cameraSwitchView[Switch - 1]);
            return;
        }
        Chase(target);
    }

    /// <summary>Starts the level again, like a retry: time runs and the listener is released, even from the pause menu.</summary>
    private void ReloadScene()
    {
        Time.TimeScale = 1f;
        Engine.Audio.ListenerPaused = false;
        Engine.Scenes.Load(Engine.Scenes.ActiveBuildIndex);
    }

    private void FollowViewpoint(Transform view)
    {
        DrawnPose(view, out var position, out var rotation);
        Transform.Position = position;
        float t = Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, rotation, t));
    }

    private void Chase(Transform followed)
    {
        DrawnPose(followed, out var followedPosition, out var followedRotation);
        var mine = Transform.EulerAngles;
        var theirs = Euler.ToDegrees(followedRotation);
        float dt = Time.DeltaTime;
        float pitch = CameraMath.SmoothDampAngle(mine.X, theirs.X + Angle, ref xVelocity, smooth, dt);
        float yaw = CameraMath.SmoothDampAngle(mine.Y, theirs.Y, ref yVelocity, smooth, dt);
        Transform.EulerAngles = new Vector3(pitch, yaw, 0f);

        var direction = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var lookPoint = followedPosition + new Vector3(0f, height, 0f);
        // In at once when something comes between. Walls let the view straight back out; after a crown it grows back
        // smoothly, so passing a row of trees on the pavement does not make the view jump.
        float clear = AdjustLineOfSight(lookPoint, direction, out float walls);
        bool grows = _chase >= 0f && clear > _chase;
        _easingOut = clear < walls || (grows && _easingOut);
        _chase = grows && _easingOut ? MathF.Min(clear, _chase + ChaseRecovery * dt) : clear;
        if (_chase >= clear) _easingOut = clear < walls;
        Transform.Position = lookPoint + direction * _chase;
    }

    /// <summary>
    /// Where an object is drawn this frame: the window draws simulated bodies between their last two physics steps,
    /// so the camera follows that pose, not the body's latest step, and the vehicle stays steady in view.
    /// </summary>
    private void DrawnPose(Transform t, out Vector3 position, out Quaternion rotation) =>
        CameraMath.DrawnPose(t, Time.FixedStepAlpha, out position, out rotation);

    /// <summary>The chase distance that keeps the view from the look point clear of blocking scenery and out of tree crowns.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction) => AdjustLineOfSight(target, direction, out _);

    /// <summary>The chase distance clear of walls and crowns, and in <paramref name="walls"/> the one clear of walls alone.</summary>
    private float AdjustLineOfSight(Vector3 target, Vector3 direction, out float walls)
    {
        walls = WallClearance(target, direction);
        return crowns?.ClearDistance(target, direction, walls, CrownMargin) ?? walls;
    }

    /// <summary>The chase distance clear of the scenery on <see cref="lineOfSightMask"/>, objects tagged see-through aside.</summary>
    private float WallClearance(Vector3 target, Vector3 direction)
    {
        if (lineOfSightMask != 0 && Scene.Physics.RayCast(target, direction, distance, out RayHit hit, lineOfSightMask)
            && !hit.Object.CompareTag(SeeThroughTag))
        {
            return hit.Distance;
        }
        return distance;
    }

    // Relays of the on-screen driving controls; ignored until driving may begin and once the level is over.

    public void CarAccelForward(float amount)
    {
        if (Driving && carScript != null) carScript.accelFwd = amount;
    }

    public void CarAccelBack(float amount)
    {
        if (Driving && carScript != null) carScript.accelBack = amount;
    }

    public void CarSteer(float amount)
    {
        if (Driving && carScript != null) carScript.steerAmount = amount;
    }

    public void CarHandBrake(bool HBrakeing)
    {
        if (Driving && carScript != null) carScript.brake = HBrakeing;
    }

    public void CarShift(bool Shifting)
    {
        if (Driving && carScript != null) carScript.shift = Shifting;
    }

    /// <summary>The next view: chase, each fixed viewpoint in turn, then the chase again.</summary>
    public void CameraSwitch()
    {
        if (!Ready) return;
        Switch = CameraMath.NextView(Switch, cameraSwitchView.Count);
    }

    /// <summary>Stands the vehicle upright facing the same way, at most once every two seconds.</summary>
    public void RestCar()
    {
        if (restTime != 0f || target == null) return;
        var body = myRigidbody ?? target.Object.GetComponent<RigidBody>();
        body?.AddForce(Vector3.UnitY * ResetForce, ForceMode.Force);
        target.EulerAngles = new Vector3(0f, target.EulerAngles.Y, 0f);
        restTime = ResetLock;
    }

    /// <summary>Toggles the followed vehicle's light bar, if it has one.</summary>
    public void PoliceLightSwitch()
    {
        var lights = target?.Object.GetComponent<PoliceLights>();
        if (lights == null) return;
        PLValue = PLValue == 0 ? 1 : 0;
        lights.activeLight = PLValue == 1;
    }

    /// <summary>Refreshes the dashboard: speed, gear and its colour, tachometer needle, boost bar.</summary>
    public void ShowCarUI()
    {
        var car = carScript;
        if (car == null) return;
        gearst = car.currentGear;
        CarUI.speedText?.SetNumber((long)(int)car.speed);
        if (CarUI.GearText is { } gear)
        {
            var (text, colour) = GearDisplay.For(car.carSetting.automaticGear, gearst, car.NeutralGear, car.speed);
            gear.SetText(text);
            gear.Color = colour;
        }
        thisAngle = CameraMath.NeedleAngle(car.motorRPM);
        if (CarUI.tachometerNeedle is { } needle) needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, -thisAngle);
        if (CarUI.barShiftGUI is { } bar) bar.Transform.LocalScale = new Vector3(car.powerShift / 100f, 1f, 1f);
    }
}
