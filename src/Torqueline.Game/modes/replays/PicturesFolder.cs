namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Where photos go: the desktop's pictures folder (on Linux the XDG one: $XDG_PICTURES_DIR, else the
/// line of user-dirs.dirs, whose "$HOME/" stands for the home folder), else the profile folder.
/// </summary>
public static class PicturesFolder
{
    public static string? Resolve() => Resolve(
        Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        ReadUserDirs(),
        OperatingSystem.IsLinux() ? null : Environment.GetFolderPath(Environment.SpecialFolder.MyPictures),
        Torqueline.Game.Services.PlatformFolder.Root);

    static string? ReadUserDirs()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try { return File.Exists(file) ? File.ReadAllText(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <param name="xdgVariable">$XDG_PICTURES_DIR, if set.</param>
    /// <param name="home">The home folder.</param>
    /// <param name="userDirs">The text of user-dirs.dirs, if there is one.</param>
    /// <param name="systemPictures">The system's own pictures folder (not Linux), if it has one.</param>
    /// <param name="profileFolder">The profile folder: the last resort.</param>
    public static string? Resolve(string? xdgVariable, string? home, string? userDirs, string? systemPictures, string? profileFolder)
    {
        if (Usable(xdgVariable)) return xdgVariable;
        if (userDirs is not null)
            foreach (var raw in userDirs.Split('\n'))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal) && !string.IsNullOrEmpty(home)) value = home + value["$HOME".Length..];
                // The home folder itself means "none" in that file.
                if (Usable(value) && Path.TrimEndingDirectorySeparator(value) != Path.TrimEndingDirectorySeparator(home ?? "")) return value;
            }
        if (Usable(systemPictures)) return systemPictures;
        return string.IsNullOrEmpty(profileFolder) ? null : profileFolder;
    }

    static bool Usable(string? p) => !string.IsNullOrWhiteSpace(p) && Path.IsPathRooted(p);

    /// <summary>The photo's file name: the map and the time, safe on every file system.</summary>
    public static string FileName(string map, DateTime local) =>
        $"Torqueline-{string.Concat(map.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_'))}-{local:yyyyMMdd-HHmmss}.png";
}
