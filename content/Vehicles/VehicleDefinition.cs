using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// One garage vehicle as written in vehicles.json: its name, price and price label, its body (side
/// outline relative to the wheel centres, width, paint), wheels, viewpoints and tuning. A vehicle
/// with a <see cref="Template"/> is the hand-made model of that name with the table's tuning.
/// </summary>
public sealed record VehicleDefinition(int Number, string Name, int Price, string Label, string? Template, float Mass, Color Paint,
    float Width, float BeltLine, float Roundness, float CabinWidth, IReadOnlyList<Vector2> Profile, float WheelRadius, float HalfTrack,
    float FrontAxle, float RearAxle, Vector3 BonnetView, Vector3 CabinView, bool LightBar, Color? Stripes, VehicleTuning Tuning);
