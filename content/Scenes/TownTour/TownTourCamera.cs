using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Content.Scenes.TownTour;

/// <summary>Flies the tour camera round a fixed list of viewpoints, looking at each next one.</summary>
public sealed class TownTourCamera : Component
{
    /// <summary>Viewpoints (position, look-at), visited in turn; the first frames show the first one.</summary>
    public List<(Vector3 Eye, Vector3 At)> Stops { get; } =
    [
        (new Vector3(-5f, 6f, -22f), new Vector3(0f, -1.5f, 20f)),
        (new Vector3(-70f, 9f, 128f), new Vector3(-70f, -1.5f, 200f)),
        (new Vector3(70f, 14f, -150f), new Vector3(70f, -1.5f, -215f)),
        (new Vector3(60f, 110f, -330f), new Vector3(0f, 0f, 0f)),
    ];

    public float SecondsPerStop { get; set; } = 6f;

    protected override void Update()
    {
        if (Stops.Count == 0) return;
        float t = Time.Time / SecondsPerStop;
        int i = (int)t % Stops.Count;
        var (eye, at) = Stops[i];
        Transform.Position = eye;
        Transform.LookAt(at);
    }
}
