namespace Kerbside.Engine.Settings;

/// <summary>The graphics preset; its number is the stored "Quality" (0 low, 1 medium, 2 high).</summary>
public enum GraphicsPreset
{
    Low,
    Medium,
    High,
}
