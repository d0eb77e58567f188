using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using Kerbside.Game.State;

namespace Kerbside.Game.Vehicle;

// The per-frame step, the contacts with other vehicles, the airtime bonus and the vehicle-sound switch.
public sealed partial class VehicleControl
{
    /// <summary>Coins granted each time the airtime check finds the vehicle up.</summary>
    public const int AirBonus = 100;

    /// <summary>Seconds from a frame to its airtime check, and from a grant to the end of its lock-out.</summary>
    public const float GroundCheckDelay = 4f;
    public const float GroundCheck2Delay = 10f;

    /// <summary>World height above which the airtime check grants.</summary>
    public const float AirHeight = -0.8f;

    /// <summary>The tag of objects whose audio sources the vehicle-sound switch never touches.</summary>
    public const string CameraTag = "MainCamera";

    private static readonly Key GearUpKey = KeyNames.Parse("page up");
    private static readonly Key GearDownKey = KeyNames.Parse("page down");
    private static readonly Key LeftShiftKey = KeyNames.Parse("left shift");
    private static readonly Key RightShiftKey = KeyNames.Parse("right shift");

    // The airtime check. Every frame's check fires 4 s of game time after that frame, so from 4 s after
    // the first frame on, every frame that advances game time has one due; a grant's lock-out ends 10 s
    // later. Game time stands still while paused, and so do both.
    private float _checksFrom = float.NaN;
    private float _airUntil = float.NaN;

    protected override void Update()
    {
        // 1. Airtime bonus check.
        GroundCheck();

        // 2. Manual gear keys.
        if (!carSetting.automaticGear && activeControl)
        {
            var input = Engine.Input;
            var keys = Engine.PlayerSettings.Controls;
            if (keys.Pressed(input, InputAction.GearUp)) ShiftUp();
            if (keys.Pressed(input, InputAction.GearDown)) ShiftDown();
        }

        // 3. Speed caps of the first two vehicles.
        int carId = Engine.Preferences.GetInt(PrefKeys.CarID);
        if (carId == 0) carSetting.LimitForwardSpeed = shift ? 180f : 120f;
        else if (carId == 1) carSetting.LimitForwardSpeed = shift ? 170f : 150f;

        // 4. A crash freezes the body, and so does the level's results or failed panel.
        if (myRigidbody != null) myRigidbody.IsKinematic = crash || IsHeldStillByLevel;
    }

    /// <summary>This is the level's player vehicle and the level is won or failed.</summary>
    private bool IsHeldByLevel => LevelManager.StaticInstance is { IsLevelOver: true } lm && lm.playerCar == Transform;

    /// <summary>This is the level's player vehicle and the results or failed panel is up.</summary>
    private bool IsHeldStillByLevel => LevelManager.StaticInstance is { IsOutcomeShown: true } lm && lm.playerCar == Transform;

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other.Object.Root.GetComponent<VehicleControl>();
        if (other == null || myRigidbody == null) return;
        other.slip2 = MathF.Min(contact.RelativeVelocity.Length(), 10f);
        var w = myRigidbody.AngularVelocity;
        myRigidbody.AngularVelocity = new Vector3(-w.X / 2f, w.Y / 2f, -w.Z / 2f);
        var v = myRigidbody.Velocity;
        myRigidbody.Velocity = new Vector3(v.X, v.Y / 2f, v.Z);
    }

    protected override void OnContactHeld(Contact contact)
    {
        var other = contact.Other.Object.Root.GetComponent<VehicleControl>();
        if (other != null) other.slip2 = 5f;
    }

    private void GroundCheck()
    {
        float now = Time.Time;
        if (float.IsNaN(_checksFrom)) _checksFrom = now + GroundCheckDelay;
        if (Time.DeltaTime <= 0f) return;

        // A check due in this frame runs before the lock-out that ends in it, so the next grant comes a frame later.
        if (now >= _checksFrom) groundCheck();
        if (!float.IsNaN(_airUntil) && now >= _airUntil)
        {
            _airUntil = float.NaN;
            groundCheck2();
        }
    }

    private void groundCheck()
    {
        var level = LevelManager.StaticInstance;
        if (level?.playerCar == null) return;
        if (level.playerCar.Position.Y > AirHeight && !CarInAir)
        {
            CarInAir = true;
            level.Bonusvalue += AirBonus;
            _airUntil = Time.Time + GroundCheck2Delay;
        }
    }

    private void groundCheck2()
    {
        CarInAir = false;
        var service = Engine.GameService;
        if (service.IsSignedIn) service.ReportProgress(GameServiceIds.achievement_fly_high, 100.0, IgnoreResult);
    }

    private static readonly Action<bool> IgnoreResult = _ => { };

    /// <summary>Applies the stored vehicle-sound switch to every audio source of the scene except the camera's.</summary>
    public void SoundSettingMenu()
    {
        int vsound = Engine.Preferences.GetInt(PrefKeys.VSound);
        if (vsound == PrefKeys.SwitchOff) StopSceneSounds();
        else if (vsound == PrefKeys.SwitchOn)
        {
            Engine.Audio.PlayAllSources(Scene, CameraTag);
            Engine.Audio.ListenerVolume = 1f;
        }
    }

    private void StopSceneSounds()
    {
        Engine.Audio.StopAllSources(Scene, CameraTag);
        Engine.Audio.ListenerVolume = 0f;
    }
}
