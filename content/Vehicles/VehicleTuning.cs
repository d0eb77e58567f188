using System.Numerics;

namespace Kerbside.Content.Vehicles;

/// <summary>
/// The per-vehicle settings of the vehicle table that go into the vehicle's car settings. <see cref="WheelMass"/>
/// (the mass behind each wheel's spin inertia, kilograms) is null for a vehicle that keeps the standard wheel.
/// </summary>
public sealed record VehicleTuning(float CarPower, float ShiftPower, float BrakePower, float MaxSteerAngle, float Springs, float Dampers,
    float Stiffness, float LimitForwardSpeed, Vector3 ShiftCentre, bool FrontWheelDrive, bool BackWheelDrive, float? WheelMass = null);
