using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replays;

/// <summary>
/// A 64-bit fingerprint of everything a run's outcome depends on: every simulated body's pose and velocities in
/// stepping order, the game clock and the level clock. Two runs are the same, bit for bit, while it matches.
/// </summary>
public static class SimulationHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Scene scene)
    {
        ulong h = Offset;
        h = Mix(h, scene.Engine.Clock.Time);
        var physics = scene.Physics;
        h = Mix(h, (uint)physics.BodyCount);
        for (int i = 0; i < physics.BodyCount; i++)
        {
            var body = physics.BodyAt(i);
            h = Mix(h, body.Position);
            var q = body.Rotation;
            h = Mix(h, new Vector3(q.X, q.Y, q.Z));
            h = Mix(h, q.W);
            h = Mix(h, body.Velocity);
            h = Mix(h, body.AngularVelocity);
        }
        var lm = LevelManager.StaticInstance;
        var finish = lm?.finishlineObj ?? lm?.gameFinishedObj;
        if (finish != null)
        {
            h = Mix(h, finish.minutes);
            h = Mix(h, finish.seconds);
        }
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, float f) => Mix(h, BitConverter.SingleToUInt32Bits(f));

    private static ulong Mix(ulong h, uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xFF;
            h *= Prime;
        }
        return h;
    }
}
