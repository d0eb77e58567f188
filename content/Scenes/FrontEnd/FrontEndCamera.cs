using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Content.Scenes.FrontEnd;

/// <summary>Sways slowly from side to side on the road in front of a point, looking at it.</summary>
public sealed class FrontEndCamera : Component
{
    public Vector3 Target { get; set; }

    public float Distance { get; set; } = 9.5f;

    /// <summary>Height of the camera above the point it looks at (negative: below it).</summary>
    public float Height { get; set; } = 1.5f;

    /// <summary>How far above the point the camera aims, so the point sits low in the picture.</summary>
    public float AimAbove { get; set; }

    /// <summary>Degrees either side of straight across the road.</summary>
    public float Sway { get; set; } = 38f;

    /// <summary>Seconds for one sway there and back.</summary>
    public float Period { get; set; } = 40f;

    protected override void Start() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        // Unscaled time: the menu may pause the game clock, the backdrop keeps drifting.
        float a = Sway * MathF.Sin(Time.UnscaledTime * MathF.Tau / Period) * (MathF.PI / 180f);
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Distance, Height, -MathF.Cos(a) * Distance);
        Transform.LookAt(Target + new Vector3(0f, AimAbove, 0f));
    }
}
