/*
 * Works out the folder's path from the environment and user profile, without creating it.
 */
namespace Kerbside.Engine.Storage;

/// <summary>Where the game keeps its files: $XDG_DATA_HOME/kerbside, else ~/.local/share/kerbside.</summary>
public static class DataFolder
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is ignored, as it would make the folder depend on the current
        // directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kerbside");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kerbside");
    }
}
