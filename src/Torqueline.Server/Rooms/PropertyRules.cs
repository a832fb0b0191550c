using System.Text;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Rooms;

/// <summary>
/// Caps on property tables, by count and by bytes, and who may write what: the master's event keys
/// ("level", "Gtime", "Score" + nickname) only the master, in a share of the table nobody else can fill.
/// </summary>
static class PropertyRules
{
    public static bool IsMasterKey(string key) =>
        key == "level" || key == "Gtime" || key.StartsWith("Score", StringComparison.Ordinal);

    /// <summary>The bytes a property takes on the wire.</summary>
    public static int SizeOf(string key, object? value) => 2 + Encoding.UTF8.GetByteCount(key) + 1 + value switch
    {
        null => 0,
        int or float => 4,
        bool => 1,
        string s => 2 + Encoding.UTF8.GetByteCount(s),
        byte[] b => 2 + b.Length,
        _ => 0,
    };

    /// <summary>Why a change to a room's table is refused, or null when it may be applied.</summary>
    public static string? CheckRoom(Room room, IReadOnlyDictionary<string, object?> delta, bool byMaster)
    {
        int masterCount = 0, masterBytes = 0, otherCount = 0, otherBytes = 0, listedBytes = 0;
        foreach (var (k, v) in room.Properties)
        {
            int size = SizeOf(k, v);
            if (IsMasterKey(k)) { masterCount++; masterBytes += size; } else { otherCount++; otherBytes += size; }
            if (room.PublishedKeys.Contains(k)) listedBytes += size;
        }
        foreach (var (k, v) in delta)
        {
            bool master = IsMasterKey(k);
            if (master && !byMaster) return $"'{k}' is the master's to write";
            int change = 0, count = 0;
            if (room.Properties.TryGetValue(k, out var old)) { change -= SizeOf(k, old); count--; }
            if (v is not null) { change += SizeOf(k, v); count++; }
            if (master) { masterCount += count; masterBytes += change; } else { otherCount += count; otherBytes += change; }
            if (room.PublishedKeys.Contains(k)) listedBytes += change;
        }
        if (masterCount > NetLimits.MaxMasterProperties || masterBytes > NetLimits.MaxMasterPropertyBytes) return "the master's share of the table is full";
        if (otherCount > NetLimits.MaxPropertiesPerTable - NetLimits.MaxMasterProperties || otherBytes > NetLimits.MaxRoomPropertyBytes - NetLimits.MaxMasterPropertyBytes) return "room property table full";
        if (listedBytes > NetLimits.MaxListedPropertyBytes) return "listed properties over their size";
        return null;
    }

    /// <summary>Why a change to a player's table is refused, or null.</summary>
    public static string? CheckPlayer(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> delta)
    {
        int count = table.Count, bytes = 0;
        foreach (var (k, v) in table) bytes += SizeOf(k, v);
        foreach (var (k, v) in delta)
        {
            if (table.TryGetValue(k, out var old)) { bytes -= SizeOf(k, old); count--; }
            if (v is not null) { bytes += SizeOf(k, v); count++; }
        }
        return count > NetLimits.MaxPropertiesPerTable || bytes > NetLimits.MaxPlayerPropertyBytes ? "player property table full" : null;
    }

    /// <summary>Whether the change alters what the lobby lists for the room.</summary>
    public static bool TouchesListing(Room room, IReadOnlyDictionary<string, object?> delta)
    {
        foreach (var (k, v) in delta)
        {
            if (!room.PublishedKeys.Contains(k)) continue;
            room.Properties.TryGetValue(k, out var old);
            if (!SameValue(old, v)) return true;
        }
        return false;
    }

    static bool SameValue(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (byte[] x, byte[] y) => x.AsSpan().SequenceEqual(y),
        _ => Equals(a, b),
    };

    /// <summary>A room's properties, the lobby's keys first.</summary>
    public static List<KeyValuePair<string, object?>> ListedFirst(Room room) =>
        room.Properties.OrderBy(kv => room.PublishedKeys.Contains(kv.Key) ? 0 : 1).ToList();

    /// <summary>Writes a table of the entries from <paramref name="next"/> on that fit in about <paramref name="maxBytes"/> (at least one), and moves <paramref name="next"/> past them.</summary>
    public static void WriteChunk(WireWriter w, List<KeyValuePair<string, object?>> entries, ref int next, int maxBytes)
    {
        int end = next, bytes = 0;
        while (end < entries.Count)
        {
            int size = SizeOf(entries[end].Key, entries[end].Value);
            if (end > next && bytes + size > maxBytes) break;
            bytes += size;
            end++;
        }
        w.UShort((ushort)(end - next));
        for (; next < end; next++) { w.String(entries[next].Key); WireValues.Write(w, entries[next].Value); }
    }

    public static void Apply(Dictionary<string, object?> table, IReadOnlyDictionary<string, object?> delta)
    {
        foreach (var (k, v) in delta)
            if (v is null) table.Remove(k); else table[k] = v;
    }
}
