namespace Kerbside.Engine.Scenes;

/// <summary>What a frame does while a scene starts in steps behind the loading screen.</summary>
internal enum HeldFrame
{
    /// <summary>No scene is starting: an ordinary frame.</summary>
    None,

    /// <summary>Only the loading screen takes its steps; the start goes on (creation, readying, a preview).</summary>
    Held,

    /// <summary>The scene's first frame up to its start steps.</summary>
    StartsOnly,

    /// <summary>The rest of the scene's first frame, its per-frame steps on.</summary>
    RestOfFirst,
}
