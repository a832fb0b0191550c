using System.Globalization;

namespace Torqueline.Game.Online;

/// <summary>
/// Results of an online event as the room stores them: an event time "mm:ss:mmm" (smaller is
/// better) or drift points (larger is better), the scoreboard entries "nickname_result" (or
/// "null" for a player without one), their order and the local player's rank.
/// </summary>
public static class EventScores
{
    public const string ScorePrefix = "Score", LevelKey = "level", TimeKey = "Gtime", NoResult = "null";
    public const string NamePlaceholder = "------", ScorePlaceholder = "--:--:---";
    /// <summary>Shown in place of a result the master's re-drive did not reproduce; it ranks below every result.</summary>
    public const string NotVerified = "not verified";

    public static string ScoreKey(string nickname) => ScorePrefix + nickname;

    /// <summary>Milliseconds of an event time, or null when it is not one.</summary>
    public static long? TimeMs(string? time)
    {
        if (time is null) return null;
        var parts = time.Split(':');
        if (parts.Length != 3) return null;
        var ci = CultureInfo.InvariantCulture;
        if (!long.TryParse(parts[0], NumberStyles.None, ci, out var m) || !long.TryParse(parts[1], NumberStyles.None, ci, out var s) || !long.TryParse(parts[2], NumberStyles.None, ci, out var ms)) return null;
        return m * 60000 + s * 1000 + ms;
    }

    static long Points(string? result) => long.TryParse(result, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p) ? p : 0;

    /// <summary>Whether <paramref name="candidate"/> beats the stored result (anything beats none).</summary>
    public static bool Better(string candidate, string? stored, bool drift)
    {
        if (stored is null) return true;
        if (drift) return Points(candidate) > Points(stored);
        var c = TimeMs(candidate);
        if (c is null) return false;
        var s = TimeMs(stored);
        return s is null || c < s;
    }

    /// <summary>One entry per player in room order: "nickname_result", or "null" without a result.</summary>
    public static List<string> Entries(IEnumerable<string> nicknames, Func<string, string?> resultOf) =>
        nicknames.Select(n => resultOf(n) is { } r ? n + "_" + r : NoResult).ToList();

    /// <summary>Best first, by exchange: equal results keep their order, and a time-less entry never moves ahead.</summary>
    public static void Sort(List<string> entries, bool drift)
    {
        for (int i = 0; i < entries.Count - 1; i++)
            for (int j = i + 1; j < entries.Count; j++)
                if (EntryBetter(entries[j], entries[i], drift)) (entries[i], entries[j]) = (entries[j], entries[i]);
    }

    static bool EntryBetter(string a, string b, bool drift)
    {
        if (drift) return Points(a == NoResult ? null : Split(a).score) > Points(b == NoResult ? null : Split(b).score);
        if (a == NoResult) return false;
        if (b == NoResult) return true;
        return Better(Split(a).score, Split(b).score, drift: false);
    }

    /// <summary>
    /// Name and result of an entry. Results never hold "_", so the split is at the last one and
    /// a nickname with "_" in it stays whole.
    /// </summary>
    public static (string name, string score) Split(string entry)
    {
        if (entry == NoResult) return (NamePlaceholder, ScorePlaceholder);
        int at = entry.LastIndexOf('_');
        return at < 0 ? (entry, ScorePlaceholder) : (entry[..at], entry[(at + 1)..]);
    }

    /// <summary>The scoreboard's rows: the sorted entries, then placeholders up to <paramref name="rows"/>.</summary>
    public static (string name, string score)[] Rows(IReadOnlyList<string> sorted, int rows) =>
        Enumerable.Range(0, rows).Select(k => k < sorted.Count ? Split(sorted[k]) : (NamePlaceholder, ScorePlaceholder)).ToArray();

    /// <summary>
    /// The local player's place (0 best). Players without a result come after those with one, in
    /// the room's order, so no two players are given the same podium place.
    /// </summary>
    public static int Rank(IReadOnlyList<string> nicknames, Func<string, string?> resultOf, string local, bool drift)
    {
        var entries = Entries(nicknames, resultOf);
        Sort(entries, drift);
        for (int k = 0; k < entries.Count; k++)
            if (entries[k] != NoResult && Split(entries[k]).name == local) return k;
        int place = entries.Count(e => e != NoResult);
        foreach (var n in nicknames)
        {
            if (n == local) return place;
            if (resultOf(n) is null) place++;
        }
        return 0;
    }
}
