namespace Kerbside.Game.Autopilot;

/// <summary>What the autopilot asks of the pedals and wheel: throttle −1 (brake, reverse) to 1, steering −1 (left) to 1 (right).</summary>
public readonly record struct DriverCommand(float Throttle, float Steer, bool Handbrake);
