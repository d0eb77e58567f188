namespace Kerbside.App.Report;

/// <summary>
/// One scene load as the player met it: from the frame that asked for it to the first frame of the new scene that
/// answers the player's input, and the longest wait between two frames on screen meanwhile (milliseconds).
/// </summary>
public sealed record SceneLoadTime(int FromScene, int ToScene, double RequestToPlayableMs, double LongestFrameMs);
