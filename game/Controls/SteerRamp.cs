using Kerbside.Game.Vehicle;

namespace Kerbside.Game.Controls;

/// <summary>
/// Steering from controls that are only on or off (arrow keys, the on-screen arrows): the wheel turns in over a
/// short time while a direction is held and comes back to the centre when it is let go, and the most it turns
/// shrinks with speed, so that a short press at town speed moves the car over a lane instead of throwing it round.
/// It writes only while a direction is held or the wheel is on its way back, so other controls keep working alongside.
/// </summary>
public sealed class SteerRamp
{
    /// <summary>Speed (the vehicle's unit) up to which the full lock is offered; above it the lock shrinks as 1 / speed.</summary>
    public const float FullLockSpeed = 12f;

    /// <summary>The smallest share of the lock left at any speed.</summary>
    public const float MinimumLock = 0.06f;

    private float _steer;   // -1 … 1 before the speed's lock
    private bool _owns;     // this control owns the steering input

    /// <summary>True while a direction is held or the wheel is still coming back.</summary>
    public bool Owns => _owns;

    /// <summary>The share of the full steering lock that may be asked for at a speed.</summary>
    public static float Lock(float speed)
    {
        float s = MathF.Abs(speed);
        return s <= FullLockSpeed ? 1f : MathF.Max(MinimumLock, FullLockSpeed / s);
    }

    /// <summary>The wheel position after one frame: towards the held direction, or back to the centre.</summary>
    public static float Ramp(float steer, int held, float dt, float steerIn, float steerOut)
    {
        if (held == 0 || (steer != 0f && MathF.Sign(steer) != held)) return VehicleControl.MoveTowards(steer, 0f, steerOut * dt);
        return VehicleControl.MoveTowards(steer, held, steerIn * dt);
    }

    /// <summary>
    /// One frame with <paramref name="held"/> (−1 left, 0 none, 1 right) at <paramref name="speed"/>; true when the
    /// steering input is this control's to write, with the <paramref name="amount"/> to write.
    /// </summary>
    public bool Step(int held, float dt, float steerIn, float steerOut, float speed, out float amount)
    {
        amount = 0f;
        if (held == 0 && !_owns) return false;
        if (dt > 0f) _steer = Ramp(_steer, held, dt, steerIn, steerOut);
        amount = _steer * Lock(speed);
        _owns = held != 0 || _steer != 0f;
        return true;
    }

    /// <summary>Straight at once, owning nothing.</summary>
    public void Reset()
    {
        _steer = 0f;
        _owns = false;
    }
}
