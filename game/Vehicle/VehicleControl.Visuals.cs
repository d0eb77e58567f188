using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Vehicle;

// What the physics step shows and plays: the steering-wheel model, the lamps, the visual wheels,
// the per-wheel surface effects and the three engine layers. Nothing here feeds back into the physics
// except the wheel spin angle, which the brakes hold.
public sealed partial class VehicleControl
{
    /// <summary>Intensity the brake and reverse lights fade to, and how much they move per physics step.</summary>
    public const float LampIntensity = 8f;
    public const float LampFadeStep = 0.5f;

    /// <summary>Degrees the steering-wheel model turns at full steering.</summary>
    public const float SteeringWheelTurn = 60f;

    /// <summary>The name every per-wheel effect object gets.</summary>
    public const string WheelParticleName = "WheelParticle";

    // Per wheel, the effect object's particle system and sound, looked up once when it is made.
    private readonly ParticleSystem?[] _effectParticles = new ParticleSystem?[4];
    private readonly AudioSource?[] _effectSources = new AudioSource?[4];

    /// <summary>Where tyre marks go, if the scene has a place for them (found before the first step).</summary>
    private SkidMarks? _skidMarks;
    private readonly int[] _skidTrails = [-1, -1, -1, -1];

    private void TurnSteeringWheel()
    {
        var model = carSetting.carSteer;
        if (model == null) return;
        model.LocalEulerAngles = new Vector3(steerCurAngle.X, steerCurAngle.Y, steerCurAngle.Z - SteeringWheelTurn * steer);
    }

    private void UpdateLights()
    {
        float brakeTarget = brake || accel < 0f || speed < 1f ? LampIntensity : 0f;
        float reverseTarget = speed > 2f && currentGear == 0 ? LampIntensity : 0f;
        FadeLamps(carLights.brakeLights, brakeTarget);
        FadeLamps(carLights.reverseLights, reverseTarget);
    }

    private static void FadeLamps(Light[] lamps, float target)
    {
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = lamps[i];
            if (lamp == null) continue;
            lamp.Intensity = MoveTowards(lamp.Intensity, target, LampFadeStep);
            lamp.Enabled = lamp.Intensity != 0f;
        }
    }

    /// <summary>Spin from the collider's RPM, steer eased towards the collider's angle.</summary>
    private static void TurnWheelVisual(WheelComponent w, float dt)
    {
        var c = w.collider;
        float r = w.rotation + dt * c.Rpm * 360f / 60f;
        r -= 360f * MathF.Floor(r / 360f);
        w.rotation = Math.Clamp(r, 0f, 360f);
        w.rotation2 += (c.SteerAngle - w.rotation2) * 0.1f;
        w.wheel.LocalRotation = Euler.FromDegrees(w.rotation, w.rotation2, 0f);
    }

    /// <summary>Surface effects and the visual suspension of wheel <paramref name="index"/> from its ground hit.</summary>
    private void ShowWheelContact(int index, WheelComponent w, bool contact, in WheelHit hit, float dt)
    {
        var local = w.wheel.LocalPosition;
        float y;
        if (contact)
        {
            if (carParticles.brakeParticlePerfab != null) ShowWheelEffect(index, w, in hit, dt);
            var up = Transform.Up / Transform.LossyScale.X;
            float h = Vector3.Dot(w.wheel.Position - hit.Point, up);
            y = local.Y - (h - w.collider.Radius);
            if (y > w.pos_y) y = w.pos_y;
            if (y < -10f) y = -10f;
        }
        else
        {
            if (_effectParticles[index] is { } p) p.Emitting = false;
            y = w.startPos.Y - carWheels.setting.Distance;
        }
        w.wheel.LocalPosition = new Vector3(local.X, y, local.Z);
        LayTyreMark(index, w, contact, in hit);
    }

    private void ShowWheelEffect(int index, WheelComponent w, in WheelHit hit, float dt)
    {
        if (Particle[index] == null) MakeWheelEffect(index, w);
        var particles = _effectParticles[index];
        var source = _effectSources[index]!;
        float sideSlip = MathF.Abs(hit.SidewaysSlip);

        // Surface rows of the ground's tag; a later match overrides an earlier one.
        bool showsRolling = false;
        string groundTag = hit.Collider != null ? hit.Collider.Object.Tag : SceneObject.Untagged;
        var rows = carSetting.hitGround;
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            if (row.tag != groundTag) continue;
            showsRolling = row.grounded;
            if ((brake || sideSlip > 0.5f) && speed > 1f) source.Clip = row.brakeSound;
            else if (!ReferenceEquals(source.Clip, row.groundSound) && !source.IsPlaying) source.Clip = row.groundSound;
            if (particles != null) particles.StartColor = row.brakeColor;
        }

        bool sliding = brake || sideSlip > 0.6f;
        if (showsRolling && speed > 5f && !brake)
        {
            if (particles != null) particles.Emitting = true;
            source.Volume = 0.5f;
            if (!source.IsPlaying) source.Play();
        }
        else if (sliding && speed > 1f)
        {
            if (accel < 0f || index >= 2)
            {
                if (!source.IsPlaying) source.Play();
                if (particles != null) particles.Emitting = true;
                source.Volume = 10f;
            }
        }
        else
        {
            if (particles != null) particles.Emitting = false;
            source.Volume += (0f - source.Volume) * Clamp01(10f * dt);
        }
    }

    private void MakeWheelEffect(int index, WheelComponent w)
    {
        var effect = carParticles.brakeParticlePerfab!.Instantiate();
        effect.Name = WheelParticleName;
        effect.SetParent(Object);
        effect.Transform.SetPositionAndRotation(w.wheel.Position, Quaternion.Identity);
        var source = effect.AddComponent(new AudioSource
        {
            MaxDistance = 50f,
            SpatialBlend = 1f,
            DopplerLevel = 5f,
            RolloffMode = AudioRolloffMode.Custom,
        });
        Particle[index] = effect;
        _effectParticles[index] = effect.GetComponent<ParticleSystem>();
        _effectSources[index] = source;
    }

    /// <summary>
    /// Slide speed at the contact (m/s) where tyre marks begin, and where they are darkest. A tyre slides
    /// sideways, or along its track when it turns slower than the ground passes (locked by the brakes);
    /// a tyre spinning faster than the ground counts only when pulling away, since a driven wheel runs
    /// ahead of the ground whenever the throttle is open.
    /// </summary>
    public const float MarkSlideStart = 2.5f;
    public const float MarkSlideFull = 6f;

    /// <summary>Ground speed (m/s) below which wheelspin lays marks.</summary>
    public const float MarkWheelspinSpeed = 5f;

    private void LayTyreMark(int index, WheelComponent w, bool contact, in WheelHit hit)
    {
        var marks = _skidMarks;
        if (marks == null) return;
        ref int trail = ref _skidTrails[index];
        if (trail < 0) trail = marks.NewTrail();
        float along = hit.ForwardSlip < 0f || speed < MarkWheelspinSpeed * SpeedFactor ? hit.ForwardSlip : 0f;
        float slide = MathF.Sqrt(hit.SidewaysSlip * hit.SidewaysSlip + along * along);
        float strength = Clamp01((slide - MarkSlideStart) / (MarkSlideFull - MarkSlideStart));
        if (!contact || strength <= 0f || hit.Collider == null || !marks.Takes(hit.Collider.Object.Tag))
        {
            marks.Break(trail);
            return;
        }
        marks.Extend(trail, hit.Point, hit.Normal, hit.SidewaysDir, strength);
    }
}
