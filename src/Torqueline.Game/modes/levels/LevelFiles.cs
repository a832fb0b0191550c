namespace Torqueline.Game.Modes.Levels;

/// <summary>File names of layouts. A layout name becomes a file name, so it must stay one plain name inside its folder.</summary>
public static class LevelFiles
{
    public const string Extension = ".txt";
    public const int MaxNameLength = 64;

    /// <summary>True when <paramref name="levelName"/> can be a layout file name on every desktop system.</summary>
    public static bool IsSafeName(string? levelName)
    {
        if (string.IsNullOrWhiteSpace(levelName) || levelName.Length > MaxNameLength) return false;
        if (levelName.Trim() != levelName || levelName.StartsWith('.') || levelName.EndsWith('.')) return false;
        foreach (var c in levelName)
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') return false;
        return true;
    }

    /// <summary>The full path of the layout file in <paramref name="folder"/>, or null when the name is unsafe or would land elsewhere.</summary>
    public static string? PathFor(string folder, string? levelName)
    {
        if (!IsSafeName(levelName)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, levelName + Extension));
        return string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? full : null;
    }
}
