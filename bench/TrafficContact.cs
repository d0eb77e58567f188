using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Bench;

/// <summary>
/// One contact between the player's car and a traffic car, as a witness would tell it: where it happened, which car
/// drove into the other, which parts met, and how fast each was going.
/// </summary>
public readonly record struct TrafficContact(
    string Other,
    float Time,
    string Place,
    string Striker,
    string PlayerPart,
    string TrafficPart,
    float PlayerSpeed,
    float TrafficSpeed,
    float PlayerHeading,
    float TrafficHeading,
    Vector3 Position)
{
    /// <summary>Contacts with the same car closer together than this (seconds) are one incident.</summary>
    public const float IncidentGap = 3f;

    /// <summary>
    /// How many incidents (runs of contacts with one car, each within <see cref="IncidentGap"/> of the one before) begin
    /// with a contact that <paramref name="which"/> accepts; the contacts are in time order.
    /// </summary>
    public static int Incidents(IReadOnlyList<TrafficContact> contacts, Func<TrafficContact, bool> which)
    {
        int n = 0;
        var last = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var c in contacts)
        {
            bool fresh = !last.TryGetValue(c.Other, out float t) || c.Time - t > IncidentGap;
            last[c.Other] = c.Time;
            if (fresh && which(c)) n++;
        }
        return n;
    }

    /// <summary>Below this speed towards the other car (m/s) a car did not drive into it.</summary>
    public const float StrikeSpeed = 0.5f;

    /// <summary>What met what: "rear_end_by_traffic", "rear_end_by_player", "head_on", "crossing_by_traffic", "crossing_by_player" or "sideswipe".</summary>
    public string Kind => (PlayerPart, TrafficPart) switch
    {
        ("rear", "front") => "rear_end_by_traffic",
        ("front", "rear") => "rear_end_by_player",
        ("front", "front") => "head_on",
        (_, "front") => "crossing_by_traffic",
        ("front", _) => "crossing_by_player",
        _ => "sideswipe",
    };

    /// <summary>Classifies a contact from both cars' poses and velocities.</summary>
    public static TrafficContact Classify(string other, float time, string place, Transform player, Vector3 playerVelocity, Transform traffic, Vector3 trafficVelocity, Vector3 point)
    {
        var toTraffic = Direction(traffic.Position - player.Position);
        float playerIn = Vector3.Dot(playerVelocity, toTraffic);
        float trafficIn = -Vector3.Dot(trafficVelocity, toTraffic);
        string striker = Math.Max(playerIn, trafficIn) < StrikeSpeed ? "neither" : trafficIn >= playerIn ? "traffic" : "player";
        return new TrafficContact(other, time, place, striker, Part(player, point), Part(traffic, point),
            playerVelocity.Length(), trafficVelocity.Length(), Heading(player), Heading(traffic), point);
    }

    /// <summary>The part of a car a world point lies against: "front", "rear", "left" or "right" (by the angle from its centre).</summary>
    public static string Part(Transform car, Vector3 point)
    {
        var local = car.InverseTransformPoint(point);
        // A car is about two and a half times as long as it is wide: compare against that shape, not a square.
        float along = local.Z / 2.3f, across = local.X / 0.9f;
        if (MathF.Abs(along) >= MathF.Abs(across)) return along >= 0f ? "front" : "rear";
        return across >= 0f ? "right" : "left";
    }

    /// <summary>Compass heading of a car's nose, degrees from +z towards +x.</summary>
    private static float Heading(Transform car)
    {
        var f = car.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>The unit direction of a vector across the ground.</summary>
    private static Vector3 Direction(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    public override string ToString() =>
        $"t={Time:0.0} car={Other} {Place} {Kind} striker={Striker} player={PlayerSpeed:0.0}m/s traffic={TrafficSpeed:0.0}m/s heading player={PlayerHeading:0} traffic={TrafficHeading:0} parts {PlayerPart}/{TrafficPart} at ({Position.X:0},{Position.Z:0})";
}
