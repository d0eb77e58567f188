using System.Numerics;

namespace Kerbside.Engine.Audio;

/// <summary>The distance, panning and Doppler maths of positional sound.</summary>
public static class AudioSpatial
{
    /// <summary>Metres per second.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>How far a source fully to one side pans (1 would silence the far ear).</summary>
    public const float PanDepth = 0.75f;

    /// <summary>Doppler pitch factors are kept within this range.</summary>
    public const float MinDoppler = 0.25f, MaxDoppler = 4f;

    /// <summary>Gain 0 to 1 of a source at a distance from the listener.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance, AudioCurve? curve = null)
    {
        if (!float.IsFinite(distance) || distance < 0f) distance = 0f;
        minDistance = Math.Max(0f, minDistance);
        maxDistance = Math.Max(maxDistance, minDistance + 1e-3f);
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= minDistance) return 1f;
                if (distance >= maxDistance) return 0f;
                return 1f - (distance - minDistance) / (maxDistance - minDistance);
            case AudioRolloffMode.Custom:
                return Math.Clamp((curve ?? AudioCurve.DefaultRolloff).Evaluate(distance / maxDistance), 0f, 1f);
            default:
                if (distance <= minDistance) return 1f;
                if (minDistance <= 0f) return 0f;
                return minDistance / Math.Min(distance, maxDistance);
        }
    }

    /// <summary>
    /// Pan −1 (left) to 1 (right) of a source at an offset from the listener whose right-hand direction is given.
    /// </summary>
    public static float Pan(Vector3 offsetFromListener, Vector3 listenerRight)
    {
        float d = offsetFromListener.Length();
        if (d < 1e-4f || !float.IsFinite(d)) return 0f;
        float side = Vector3.Dot(offsetFromListener / d, listenerRight);
        return Math.Clamp(side * PanDepth, -1f, 1f);
    }

    /// <summary>Left and right gains for a pan, full on both sides in the middle.</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);
        return (Math.Min(1f, 1f - pan), Math.Min(1f, 1f + pan));
    }

    /// <summary>
    /// Pitch factor heard from a source at an offset from the listener, both moving; velocities are scaled by the
    /// Doppler level (0 = no effect).
    /// </summary>
    public static float Doppler(Vector3 offsetFromListener, Vector3 sourceVelocity, Vector3 listenerVelocity, float dopplerLevel)
    {
        if (!(dopplerLevel > 0f)) return 1f;
        float d = offsetFromListener.Length();
        if (d < 1e-4f || !float.IsFinite(d)) return 1f;
        var towardsListener = -offsetFromListener / d;
        float limit = SpeedOfSound * 0.9f;
        float vs = Math.Clamp(Vector3.Dot(sourceVelocity, towardsListener) * dopplerLevel, -limit, limit);
        float vl = Math.Clamp(Vector3.Dot(listenerVelocity, towardsListener) * dopplerLevel, -limit, limit);
        float f = (SpeedOfSound - vl) / (SpeedOfSound - vs);
        return float.IsFinite(f) ? Math.Clamp(f, MinDoppler, MaxDoppler) : 1f;
    }
}
