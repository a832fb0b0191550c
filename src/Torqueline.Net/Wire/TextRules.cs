using System.Globalization;

namespace Torqueline.Net.Wire;

/// <summary>
/// What names and chat lines may hold. Control characters (C0, C1, DEL), format characters (direction
/// overrides, zero-width marks, the byte-order mark) and line or paragraph separators let one player's
/// text pose as another's, so both ends refuse them: the client cleans what the player typed, the
/// service disconnects a sender that still sends them.
/// </summary>
public static class TextRules
{
    /// <summary>The chat channel of the lobby; no room may take its name.</summary>
    public const string LobbyChannel = "World";

    /// <summary>The name given to a player who has none.</summary>
    public const string DefaultNickname = "Player";

    public static bool IsForbidden(char c) => char.IsControl(c) || IsInvisible(c);

    /// <summary>Format characters and line or paragraph separators: invisible, or breaking a line where none was typed.</summary>
    public static bool IsInvisible(char c)
    {
        if (c < 0x80) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }

    static bool HasForbidden(string s)
    {
        foreach (char c in s) if (IsForbidden(c)) return true;
        return false;
    }

    /// <summary>Whether a nickname or room name is acceptable as it stands: trimmed, not empty, nothing forbidden, within the limit.</summary>
    public static bool IsName(string s, int maxChars) =>
        s.Length > 0 && s.Length <= maxChars && s.Trim().Length == s.Length && !HasForbidden(s);

    /// <summary>Whether a chat line is acceptable: one line, nothing forbidden.</summary>
    public static bool IsLine(string s) => s.Length <= NetLimits.MaxChatLineChars && !HasForbidden(s);

    /// <summary>A typed name made acceptable: forbidden characters removed, trimmed, cut to the limit; <paramref name="fallback"/> when nothing is left.</summary>
    public static string CleanName(string? s, int maxChars, string fallback = DefaultNickname)
    {
        string v = Strip(s ?? "", null).Trim();
        if (v.Length > maxChars) v = Cut(v, maxChars).TrimEnd();
        return v.Length > 0 ? v : fallback;
    }

    /// <summary>A typed line made acceptable: line breaks become spaces, other forbidden characters go, cut to the limit.</summary>
    public static string CleanLine(string? s)
    {
        string v = Strip(s ?? "", ' ');
        return v.Length > NetLimits.MaxChatLineChars ? Cut(v, NetLimits.MaxChatLineChars) : v;
    }

    static string Strip(string s, char? breakAs)
    {
        if (!HasForbidden(s)) return s;
        var b = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool lineBreak = c is '\n' or '\r' or '\u0085' or '\u2028' or '\u2029';
            if (lineBreak && breakAs is { } sp)
            {
                if (c == '\r' && i + 1 < s.Length && s[i + 1] == '\n') continue;
                b.Append(sp);
            }
            else if (!IsForbidden(c)) b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>The first <paramref name="max"/> units, never splitting a surrogate pair.</summary>
    static string Cut(string s, int max) => char.IsHighSurrogate(s[max - 1]) ? s[..(max - 1)] : s[..max];
}
