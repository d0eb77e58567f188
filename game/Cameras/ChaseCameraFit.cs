using Kerbside.Engine.Objects;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Cameras;

/// <summary>
/// Fits the chase camera to the size of the vehicle it follows, before the first frame: a longer vehicle gets a
/// longer chase distance and a taller one a higher look point, so that the road ahead stays in view over its roof.
/// The starting hatchback (4 m long, its roof 1.02 m above the wheel centres) keeps the camera's own
/// distance and height.
/// </summary>
public sealed class ChaseCameraFit : Component
{
    public const float ReferenceLength = 4f;
    public const float ReferenceRoof = 1.02f;

    public VehicleCamera? chase;

    protected override void Start()
    {
        if (chase?.target == null) return;
        var body = chase.target.Object.FindChild("Body")?.GetComponent<MeshRenderer>()?.Mesh;
        if (body == null || body.Bounds.IsEmpty) return;
        var (distance, height) = Fit(chase.distance, chase.height, body.Bounds.Size.Z, body.Bounds.Max.Y);
        chase.distance = distance;
        chase.height = height;
    }

    /// <summary>Chase distance and look-point height for a body of a length and a roof height (above the wheel centres).</summary>
    public static (float Distance, float Height) Fit(float distance, float height, float length, float roof) =>
        (distance + MathF.Max(0f, length - ReferenceLength) * 1.5f, height + MathF.Max(0f, roof - ReferenceRoof) * 1.2f);
}
