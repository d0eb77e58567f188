namespace Kerbside.Desktop;

/// <summary>What a window run ended with.</summary>
public sealed record DesktopRunResult(long Frames, string? Error);
