namespace Kerbside.Engine.Input;

/// <summary>What the player can do with a key or a pad button; each has two keyboard and two pad bindings.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Boost,
    GearUp,
    GearDown,
    Camera,
    ResetCar,
    /// <summary>Back in the menus, pause while driving.</summary>
    Back,
}
