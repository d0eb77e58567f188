/*
 * Works out the settings path from the environment alone; it neither creates the folder nor checks
 * that it exists.
 */
namespace Kerbside.Engine.Storage;

/// <summary>Where the player's settings live: $XDG_CONFIG_HOME/kerbside, else ~/.config/kerbside.</summary>
public static class SettingsFolder
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A blank or relative value, such as "conf", falls through to the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kerbside");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "kerbside");
    }
}
