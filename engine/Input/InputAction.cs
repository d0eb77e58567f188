namespace Kerbside.Engine.Input;

/// <summary>What the player can do with a key or a pad button; each has two keyboard and two pad bindings. Driving
/// actions come first, then Back (used everywhere), then the menu actions.</summary>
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
    /// <summary>Menu focus to the nearest button above (and so on for the other directions).</summary>
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    /// <summary>Presses the focused menu button (on release).</summary>
    Confirm,
}
