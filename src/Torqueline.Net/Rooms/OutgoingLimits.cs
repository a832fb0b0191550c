/*
 * Checks outgoing text, values, property tables and calls, returning the first problem found as a
 * message. Table and Call walk their contents and hand each key, name and value to Text or Value.
 * RoomClient passes the result to Refuse, which reports a non-null reason and makes the caller
 * give up the send. Total message size is checked separately, in RoomClient's Send.
 */
using System.Text;
using Torqueline.Net.Wire;

namespace Torqueline.Net.Rooms;

/// <summary>
/// The service's limits, checked on the client before a message goes out: the service disconnects a
/// peer that breaks one, so a message that would is not sent at all. Each check gives the reason, or null.
/// </summary>
public static class OutgoingLimits
{
    public static string? Text(string? s, int maxChars, string what)
    {
        if (s is null) return null;
        // Length counts UTF-16 units, so an emoji stored as a surrogate pair uses two of maxChars.
        if (s.Length > maxChars || Encoding.UTF8.GetByteCount(s) > maxChars * 4) return $"{what} is over {maxChars} characters";
        // Line feed passes, but tab and carriage return are refused.
        foreach (char c in s)
            if (char.IsControl(c) && c != '\n') return $"{what} holds a control character";
        return null;
    }

    /// <summary>
    /// Types match exactly, so a long or double reaches the last arm and is refused.
    /// </summary>
    public static string? Value(object? v, int maxChars, int maxBytes, string what) => v switch
    {
        null or int or float or bool => v is float f && !float.IsFinite(f) ? $"{what} is not a finite number" : null,
        string s => Text(s, maxChars, what),
        byte[] a => a.Length > maxBytes ? $"{what} is {a.Length} bytes, over {maxBytes}" : null,
        _ => $"{what} is a {v.GetType().Name}, which the service does not carry",
    };

    public static string? Table(IReadOnlyDictionary<string, object?> table)
    {
        if (table.Count > NetLimits.MaxPropertiesPerTable) return $"{table.Count} properties, over {NetLimits.MaxPropertiesPerTable}";
        foreach (var (k, v) in table)
        {
            if (k.Length == 0) return "an empty property key";
            if (Text(k, NetLimits.MaxPropertyKeyChars, $"property key '{k}'") is { } bad) return bad;
            // A null value passes, since it means removing the key.
            if (Value(v, NetLimits.MaxPropertyStringChars, NetLimits.MaxPropertyBytes, $"property '{k}'") is { } badValue) return badValue;
        }
        return null;
    }

    public static string? Call(string method, IReadOnlyList<object?> args)
    {
        if (Text(method, NetLimits.MaxMethodNameChars, "the method name") is { } bad) return bad;
        if (args.Count > NetLimits.MaxCallArguments) return $"{args.Count} arguments, over {NetLimits.MaxCallArguments}";
        // One number serves as both limits: characters for a string, bytes for an array.
        for (int i = 0; i < args.Count; i++)
            if (Value(args[i], NetLimits.MaxCallArgumentBytes, NetLimits.MaxCallArgumentBytes, $"argument {i}") is { } badArg) return badArg;
        return null;
    }
}
