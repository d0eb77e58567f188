/*
 * Derives one Pitch from motorRPM, then moves each engine volume a fraction of its remaining gap
 * per call, towards targets set by pitch, throttle and the gear-change hold.
 */
namespace Kerbside.Game.Vehicle;

// The engine's three loops: idle, low load (coasting, gear changes) and high load (revving, on the throttle).
public sealed partial class VehicleControl
{
    /// <summary>Lowest and highest engine-sound pitch.</summary>
    public const float MinPitch = 1f;
    public const float MaxPitch = 10f;

    internal void PlayEngineSound()
    {
        var cs = carSetting;
        // With the default settings, 500 RPM gives 1.2, 2500 gives 2.2, and 100 or less ends at
        // MinPitch.
        Pitch = (motorRPM - cs.idleRPM) / (cs.shiftUpRPM - cs.idleRPM) + 1.2f;
        if (Pitch < MinPitch) Pitch = MinPitch;
        if (Pitch > MaxPitch) Pitch = MaxPitch;
        shiftTime = MoveTowards(shiftTime, 0f, 0.1f);

        var s = carSounds;
        var idle = s.IdleEngine;
        var low = s.LowEngine;
        var high = s.HighEngine;
        // Exact equality works because the clamp assigns MinPitch itself; this branch leaves
        // PitchDelay as it was.
        if (Pitch == MinPitch)
        {
            if (idle != null) idle.Volume += (1f - idle.Volume) * 0.1f;
            if (low != null) low.Volume += (0.5f - low.Volume) * 0.1f;
            if (high != null) high.Volume += (0f - high.Volume) * 0.1f;
            return;
        }

        if (idle != null) idle.Volume += (1.8f - Pitch - idle.Volume) * 0.1f;
        bool pulling = (Pitch > PitchDelay || accel > 0f) && shiftTime == 0f;
        if (low != null)
        {
            // Fading out uses 0.2 and fading in 0.1, so the outgoing loop drops faster.
            low.Volume += ((pulling ? 0f : 0.5f) - low.Volume) * (pulling ? 0.2f : 0.1f);
            low.Pitch = Pitch;
        }
        if (high != null)
        {
            high.Volume += ((pulling ? 1f : 0f) - high.Volume) * (pulling ? 0.1f : 0.2f);
            high.Pitch = Pitch;
        }
        // Stored after the comparison above, so the next call can detect rising pitch.
        PitchDelay = Pitch;
    }
}
