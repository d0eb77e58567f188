namespace Kerbside.Engine.Settings;

/// <summary>How the game's window takes the screen.</summary>
public enum WindowMode
{
    Windowed,
    /// <summary>A window without borders covering the monitor at its own resolution.</summary>
    Borderless,
    /// <summary>The monitor switched to the chosen resolution for the game alone.</summary>
    Fullscreen,
}
