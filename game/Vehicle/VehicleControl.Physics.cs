using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Vehicle;

// The physics step: speed and distance, input, gearbox, then brakes, tyres, boost and drive per wheel.
public sealed partial class VehicleControl
{
    /// <summary>Downward force on the body for each wheel without ground contact.</summary>
    public const float AirborneForcePerWheel = 5000f;

    /// <summary>Brake torque that holds a drive wheel once the vehicle is over its speed limit.</summary>
    public const float OverSpeedBrake = 2000f;

    /// <summary>Brake torque of a wheel while coasting or in neutral.</summary>
    public const float RollingBrake = 1000f;

    /// <summary>Engine RPM ceiling, and the value an overshoot is knocked back to.</summary>
    public const float MaxMotorRPM = 5500f;
    public const float MotorRPMKnockBack = 5200f;

    private float GearTime => Time.TimeSinceSceneLoad;

    /// <summary>One gear up (or, on a manual gearbox in gear 0, reverse to neutral to first); locks changes for a second.</summary>
    public void ShiftUp()
    {
        float t = GearTime;
        if (t < shiftDelay || currentGear >= carSetting.gears.Length - 1) return;
        carSounds.switchGear?.Play();
        if (carSetting.automaticGear || currentGear != 0) currentGear++;
        else if (NeutralGear)
        {
            currentGear = 1;
            NeutralGear = false;
        }
        else NeutralGear = true;
        shiftDelay = t + 1.0f;
        shiftTime = 1.5f;
    }

    /// <summary>One gear down (on a manual gearbox: first to neutral to reverse); locks changes for a tenth of a second.</summary>
    public void ShiftDown()
    {
        float t = GearTime;
        if (t < shiftDelay || (currentGear <= 0 && !NeutralGear)) return;
        carSounds.switchGear?.Play();
        if (carSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear != 1) currentGear--;
        else if (!NeutralGear)
        {
            currentGear = 0;
            NeutralGear = true;
        }
        shiftTime = 2f;
        shiftDelay = t + 0.1f;
    }

    protected override void PhysicsStep()
    {
        var body = myRigidbody!;
        var level = LevelManager.StaticInstance;
        float dt = Time.DeltaTime;
        var cs = carSetting;
        var drives = carWheels.wheels;

        // 1. Speed.
        speed = body.Velocity.Length() * SpeedFactor;

        // 2. Distance: an odometer in free mode (and on a track without a level), else the distance to the target.
        var position = Transform.Position;
        if (level == null || level.playmode == PlayMode.FreeMode)
        {
            float d = Vector3.Distance(position, lastPosition);
            if (accelBack <= 0f && Transform.InverseTransformDirection(body.Velocity).Z > 1f) distanceTravelled += d;
            else
            {
                distanceTravelled -= d;
                if (distanceTravelled < 0f) distanceTravelled = 0f;
            }
            lastPosition = position;
        }
        else distanceTravelled = Vector3.Distance(position, level.targetPosition);

        // 3. A sudden loss of speed (a crash) makes the tyres slide.
        if (speed < lastSpeed - 10f && slip < 10f) slip = lastSpeed / 15f;
        lastSpeed = speed;

        // 4. Impact slip decays.
        if (slip2 != 0f) slip2 = MoveTowards(slip2, 0f, 0.1f);

        // 5. Centre of mass.
        body.CenterOfMass = cs.shiftCentre;

        // 6. Input.
        ReadInput(drives);

        // 7. No drive, no throttle.
        if (!drives.frontWheelDrive && !drives.backWheelDrive) accel = 0f;

        TurnSteeringWheel();

        // 8. Automatic gearbox.
        if (cs.automaticGear)
        {
            if (currentGear == 0 && accel > 0f)
            {
                if (speed < 5f) ShiftUp();
            }
            else if (currentGear == 1 && accel < 0f)
            {
                if (speed < 5f) ShiftDown();
            }
            else if (motorRPM > cs.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
            else if (motorRPM < cs.shiftDownRPM && currentGear >= 2) ShiftDown();
        }

        // 9. Reverse: once at rest in the reverse gear, pulling back drives backwards and pushing brakes.
        if (speed < 1f) Backward = true;
        if (currentGear != 0) Backward = false;
        else if (Backward && speed < cs.gears[0] * -10f) accel = -accel;

        UpdateLights();

        // 10. Wanted RPM settles at 5500 times the throttle.
        wantedRPM = accel * 5500f * 0.1f + wantedRPM * 0.9f;

        // 11. Wheel pass.
        float rpmSum = 0f;
        int driveWheels = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            bool rear = i >= 2;

            // 11.1 RPM sample.
            if (w.drive)
            {
                rpmSum += NeutralGear || (brake && currentGear < 2) ? accel * cs.idleRPM : c.Rpm;
                driveWheels++;
            }

            // 11.2 Brakes and slip.
            if (accel < 0f)
            {
                slip += (1f - slip) * (speed > 1f ? 0.002f : 0.02f);
                wantedRPM = 0f;
                c.BrakeTorque = cs.brakePower;
                w.rotation = w_rotate;
            }
            else if (brake)
            {
                if (rear)
                {
                    if (accel > 0f) slip += Clamp01(accel * 0.01f) * (5f - slip);
                    else slip += (1f - slip) * (speed > 1f ? 0.002f : 0.02f);
                    wantedRPM = 0f;
                    c.BrakeTorque = cs.brakePower;
                    w.rotation = w_rotate;
                }
            }
            else
            {
                c.BrakeTorque = accel == 0f || NeutralGear ? RollingBrake : 0f;
                float target = speed > 100f ? MathF.Abs(steer) + 1f : speed > 0f ? 1.5f : 0.01f;
                slip += (target - slip) * 0.02f;
                w_rotate = w.rotation;
            }

            // 11.3 Tyre friction, softened by slip.
            SetTyreFriction(c);

            // 11.4 Boost; runs once per wheel, so its rates act four times a step.
            RunBoost(dt);

            TurnWheelVisual(w, dt);

            // 11.5 Ground contact; a wheel in the air pulls the body down.
            bool contact = c.GetGroundHit(out var hit);
            if (contact) grounded = true;
            else
            {
                grounded = false;
                body.AddForce(new Vector3(0f, -AirborneForcePerWheel, 0f), ForceMode.Force);
            }
            ShowWheelContact(i, w, contact, in hit, dt);
        }

        // 12. Engine RPM.
        float ratio = cs.gears[currentGear];
        float a = driveWheels > 1 ? rpmSum / driveWheels : rpmSum;
        motorRPM = motorRPM * 0.95f + MathF.Abs(a * ratio) * 0.05f;
        if (motorRPM > MaxMotorRPM) motorRPM = MotorRPMKnockBack;

        // 13. Efficiency.
        float eff = Efficiency();

        // 14. Drive torque and steering.
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (w.drive)
            {
                if (MathF.Abs(c.Rpm) > MathF.Abs(wantedRPM)) c.MotorTorque = 0f;
                else if (brake || accel == 0f || NeutralGear) c.MotorTorque = 0f;
                else if ((speed < cs.LimitForwardSpeed && currentGear > 0) || (speed < cs.LimitBackwardSpeed && currentGear == 0))
                    c.MotorTorque = ratio * curTorque * eff + c.MotorTorque * 0.9f;
                else
                {
                    c.MotorTorque = 0f;
                    c.BrakeTorque = OverSpeedBrake;
                }
            }

            if (brake || slip2 > 2f) c.SteerAngle += (steer * w.maxSteer - c.SteerAngle) * 0.02f;
            else
            {
                float q = speed / cs.maxSteerAngle;
                if (q > cs.maxSteerAngle) q = cs.maxSteerAngle;
                if (q < 1f) q = 1f;
                c.SteerAngle = steer * w.maxSteer / q;
            }
        }

        PlayEngineSound();
    }

    /// <summary>The efficiency of the band the engine RPM is in.</summary>
    public float Efficiency()
    {
        int k = (int)(motorRPM / efficiencyTableStep);
        if (k > efficiencyTable.Length - 1) k = efficiencyTable.Length - 1;
        if (k < 0) k = 0;
        return efficiencyTable[k];
    }

    private void ReadInput(ConnectWheel drives)
    {
        if (IsHeldByLevel)
        {
            // A won or failed level takes no driving from any control; what was held is let go, so a resume
            // does not drive off with a pedal released behind the panel.
            accelFwd = 0f;
            accelBack = 0f;
            steerAmount = 0f;
            brake = false;
            shift = false;
            accel = 0f;
            steer = MoveTowards(steer, 0f, 0.07f);
        }
        else if (!activeControl)
        {
            accel = 0f;
            steer = 0f;
            brake = false;
            shift = false;
        }
        else if (controlMode == ControlMode.touch)
        {
            accel = accelFwd != 0f ? accelFwd : accelBack;
            steer = MoveTowards(steer, steerAmount, 0.07f);
        }
        else if (controlMode == ControlMode.simple)
        {
            accel = 0f;
            brake = false;
            shift = false;
            if (drives.frontWheelDrive || drives.backWheelDrive)
            {
                var input = Engine.Input;
                steer = MoveTowards(steer, input.GetAxis("Horizontal"), 0.2f);
                accel = input.GetAxis("Vertical");
                brake = input.GetButton("Jump");
                // A game controller boosts with its X button, as the keyboard does with either Shift.
                shift = input.GetKey(LeftShiftKey) || input.GetKey(RightShiftKey) || input.GetKey(Key.GamepadX);
            }
        }
    }

    // Tyre stiffness is the base stiffness over the slip sum. That sum is 0 only before the first slip
    // update reaches a wheel (a front wheel under the handbrake in the very first step); the curve then
    // keeps the stiffness it has rather than dividing by zero.
    private void SetTyreFriction(WheelCollider c)
    {
        float sum = slip + slip2;
        var fwd = c.ForwardFriction;
        var side = c.SidewaysFriction;
        if (sum > 0f)
        {
            float s = carSetting.stiffness / sum;
            fwd.Stiffness = s;
            side.Stiffness = s;
        }
        fwd.AsymptoteValue = 5000f;
        fwd.ExtremumSlip = 2f;
        fwd.AsymptoteSlip = 20f;
        side.ExtremumSlip = MathF.Abs(steer) + 0.2f;
        c.ForwardFriction = fwd;
        c.SidewaysFriction = side;
    }

    private void RunBoost(float dt)
    {
        var cs = carSetting;
        var nitro = carSounds.nitro;
        float blend = Clamp01(10f * dt);
        if (shift && currentGear > 1 && speed > 50f && shifmotor && MathF.Abs(steer) < 0.2f)
        {
            if (powerShift == 0f) shifmotor = false;
            powerShift = MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro != null)
            {
                nitro.Volume += (1f - nitro.Volume) * blend;
                if (!nitro.IsPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? cs.shiftPower : cs.carPower;
            float e = powerShift > 0f ? 50f : 0f;
            BlendEmission(carParticles.shiftParticle1, e, blend);
            BlendEmission(carParticles.shiftParticle2, e, blend);
        }
        else
        {
            if (powerShift > 20f) shifmotor = true;
            if (nitro != null)
            {
                nitro.Volume = MoveTowards(nitro.Volume, 0f, 2f * dt);
                if (nitro.Volume == 0f) nitro.Stop();
            }
            powerShift = MoveTowards(powerShift, 100f, 5f * dt);
            curTorque = cs.carPower;
            BlendEmission(carParticles.shiftParticle1, 0f, blend);
            BlendEmission(carParticles.shiftParticle2, 0f, blend);
        }
    }

    private static void BlendEmission(Kerbside.Engine.Rendering.ParticleSystem? p, float target, float blend)
    {
        if (p == null) return;
        p.EmissionRate += (target - p.EmissionRate) * blend;
    }

    /// <summary>x moves towards target by at most maxDelta.</summary>
    internal static float MoveTowards(float x, float target, float maxDelta) =>
        MathF.Abs(target - x) <= maxDelta ? target : x + maxDelta * MathF.Sign(target - x);

    internal static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
