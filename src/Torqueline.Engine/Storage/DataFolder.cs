/*
 * Picks the folder that holds the profile: the first usable setting wins, and a platform default
 * closes the list. It only computes a path; creating the folder is left to the store that opens
 * it.
 */
namespace Torqueline.Engine.Storage;

/// <summary>Where the player's profile lives.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TORQUELINE_DATA_DIR";
    public const string ProfileFileName = "profile.db";

    /// <summary>
    /// An explicit folder wins, then TORQUELINE_DATA_DIR, then $XDG_DATA_HOME/torqueline, then
    /// ~/.local/share/torqueline (the local application-data folder on Windows).
    /// </summary>
    public static string Resolve(string? explicitFolder = null)
    {
        // Blank counts as not given. A relative folder is taken from the current directory.
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Torqueline");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is skipped, so the home folder default applies.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "torqueline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "torqueline");
    }
}
