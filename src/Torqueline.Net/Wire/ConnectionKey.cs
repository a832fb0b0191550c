namespace Torqueline.Net.Wire;

/// <summary>The connection key: service, protocol revision and game version. Players of different versions never meet.</summary>
public static class ConnectionKey
{
    public const string RoomPrefix = "torqueline-rooms/1/";
    public const string ChatPrefix = "torqueline-chat/1/";

    public static string For(string prefix, string gameVersion) => prefix + gameVersion;

    /// <summary>The game version in a key, or null when the key is not ours or the version is unusable.</summary>
    public static string? VersionOf(string prefix, string? key)
    {
        if (key is null || !key.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string v = key[prefix.Length..];
        if (v.Length == 0 || v.Length > NetLimits.MaxVersionChars) return null;
        foreach (char c in v) if (char.IsControl(c)) return null;
        return v;
    }
}
