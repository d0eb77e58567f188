using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Content.Scenes;

/// <summary>Flies the tour camera round a fixed list of viewpoints, looking at each next one.</summary>
public sealed class TownTourCamera : Component
{
    /// <summary>Viewpoints (position, look-at), visited in turn; the first frames show the first one.</summary>
    public List<(Vector3 Eye, Vector3 At)> Stops { get; } =
    [
        (new Vector3(-14f, 3.2f, -30f), new Vector3(0f, -1f, 0f)),
        (new Vector3(-90f, 6f, 120f), new Vector3(-70f, -1.5f, 190f)),
        (new Vector3(30f, 60f, -120f), new Vector3(0f, 0f, 40f)),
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
