/*
 * Encodes a loosely typed value as a one-byte tag and its payload, and decodes it by switching on
 * that tag. Tables and argument lists are a 16-bit count followed by such values, with a key
 * before each value in a table. ReadTable and ReadArgs apply the NetLimits bounds and stop after
 * the last value, so the caller can read further fields or call End.
 */
namespace Torqueline.Net.Wire;

/// <summary>Typed values of properties and call arguments: int, float, bool, string, byte array; null removes a property.</summary>
public static class WireValues
{
    /// <summary>
    /// These numbers go on the wire, so changing one breaks peers that use the old ones. A new type
    /// needs a tag here and a case in IsSupported, Write and Read.
    /// </summary>
    const byte Null = 0, Int = 1, Float = 2, Bool = 3, Text = 4, Blob = 5;

    public static bool IsSupported(object? v) => v is null or int or float or bool or string or byte[];

    public static void Write(WireWriter w, object? v)
    {
        switch (v)
        {
            case null: w.Byte(Null); break;
            case int i: w.Byte(Int); w.Int(i); break;
            case float f: w.Byte(Float); w.Float(f); break;
            case bool b: w.Byte(Bool); w.Bool(b); break;
            case string s: w.Byte(Text); w.String(s); break;
            case byte[] a: w.Byte(Blob); w.Bytes(a); break;
            // Cases match the exact runtime type without conversion, so a boxed long or double
            // ends here.
            default: throw new ArgumentException($"unsupported value type {v.GetType().Name}");
        }
    }

    public static object? Read(ref WireReader r, int maxString, int maxBytes) => r.Byte() switch
    {
        Null => null,
        Int => r.Int(),
        Float => r.Float(),
        Bool => r.Bool(),
        Text => r.String(maxString),
        Blob => r.Bytes(maxBytes),
        _ => throw new ProtocolException("unknown value type"),
    };

    public static void WriteTable(WireWriter w, IReadOnlyDictionary<string, object?> table)
    {
        w.UShort((ushort)table.Count);
        foreach (var (k, v) in table) { w.String(k); Write(w, v); }
    }

    public static Dictionary<string, object?> ReadTable(ref WireReader r)
    {
        int n = r.Count(NetLimits.MaxPropertiesPerTable);
        var t = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string key = r.String(NetLimits.MaxPropertyKeyChars);
            if (key.Length == 0) throw new ProtocolException("empty property key");
            // A repeated key overwrites the earlier value, so the table may hold fewer than n
            // entries. A null is stored under its key, which lets the caller see a removal.
            t[key] = Read(ref r, NetLimits.MaxPropertyStringChars, NetLimits.MaxPropertyBytes);
        }
        return t;
    }

    public static void WriteArgs(WireWriter w, IReadOnlyList<object?> args)
    {
        // The arguments 7 and null become 02 00, then 01 07 00 00 00, then 00: eight bytes.
        w.UShort((ushort)args.Count);
        foreach (var a in args) Write(w, a);
    }

    public static object?[] ReadArgs(ref WireReader r)
    {
        int n = r.Count(NetLimits.MaxCallArguments);
        var a = new object?[n];
        for (int i = 0; i < n; i++) a[i] = Read(ref r, NetLimits.MaxCallArgumentBytes, NetLimits.MaxCallArgumentBytes);
        return a;
    }
}
