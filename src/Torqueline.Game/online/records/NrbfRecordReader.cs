using System.Formats.Nrbf;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online.Records;

/// <summary>
/// Reads a peer record with System.Formats.Nrbf, which parses the stream without loading any type. A record
/// is accepted only when its root and nested classes are the expected ones by class and library name, with
/// exactly the expected members, finite numbers and lengths within bounds, and when it is, byte for byte,
/// the stream our writer makes of the values read, so nothing else (other member types, extra records,
/// other libraries, trailing bytes) gets through. Whatever fails is refused with a reason, never thrown.
/// </summary>
public static class NrbfRecordReader
{
    public static T? Read<T>(ReadOnlySpan<byte> bytes, RecordShape<T> shape, int maxBytes, int maxArray, out string? refused)
        where T : class, new()
    {
        refused = null;
        if (bytes.Length == 0 || bytes.Length > maxBytes) { refused = $"size {bytes.Length} outside 1..{maxBytes}"; return null; }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) { refused = "no stream header"; return null; }
        try
        {
            byte[] copy = bytes.ToArray();
            using var stream = new MemoryStream(copy, writable: false);
            if (NrbfDecoder.Decode(stream) is not ClassRecord root) { refused = "root is not a class"; return null; }
            var seen = new Dictionary<SerializationRecord, object>(ReferenceEqualityComparer.Instance);
            var value = ReadClass(root, shape, maxArray, seen, ref refused);
            if (value is null) return null;
            var again = NrbfWriter.Write(shape, value);
            if (!again.AsSpan().SequenceEqual(copy)) { refused = "not in the form the record is written in"; return null; }
            return value;
        }
        catch (Exception e)
        {
            refused = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    static TRec? ReadClass<TRec>(ClassRecord record, RecordShape<TRec> shape, int maxArray, Dictionary<SerializationRecord, object> seen, ref string? refused)
        where TRec : class, new()
    {
        if (!IsClass(record, shape.ClassName)) { refused = $"class {record.TypeName.AssemblyQualifiedName} is not allowed"; return null; }
        var names = record.MemberNames.ToList();
        if (names.Count != shape.Members.Count) { refused = $"{shape.ClassName} has {names.Count} members"; return null; }
        var value = new TRec();
        for (int i = 0; i < names.Count; i++)
        {
            var m = shape.Members[i];
            if (names[i] != m.Name) { refused = $"{shape.ClassName} member {i} is '{names[i]}', not '{m.Name}'"; return null; }
            object? raw = record.GetRawValue(m.Name);
            object? v = Member(m.Kind, raw, maxArray, seen, ref refused);
            if (refused is not null) { refused = $"{shape.ClassName}.{m.Name}: {refused}"; return null; }
            m.Set(value, v);
        }
        return value;
    }

    static object? Member(MemberKind kind, object? raw, int maxArray, Dictionary<SerializationRecord, object> seen, ref string? refused)
    {
        switch (kind)
        {
            case MemberKind.Single:
                if (raw is float f && float.IsFinite(f)) return f;
                refused = raw is float ? "not a finite number" : "not a float";
                return null;
            case MemberKind.Int32:
                if (raw is int i) return i;
                refused = "not an int";
                return null;
            case MemberKind.UInt16:
                if (raw is ushort u) return u;
                refused = "not a 16-bit unsigned";
                return null;
            case MemberKind.Boolean:
                if (raw is bool b) return b;
                refused = "not a bool";
                return null;
            case MemberKind.String:
                if (raw is null) return null;
                if (raw is string s && s.Length <= PeerRecords.MaxTextChars) return s;
                refused = raw is string ? "text too long" : "not a string";
                return null;
            case MemberKind.Colour:
                if (raw is not ClassRecord c) { refused = "not a colour record"; return null; }
                if (seen.TryGetValue(c, out var known)) return known;
                var colour = ReadClass(c, PeerRecords.Colour, maxArray, seen, ref refused);
                if (colour is not null) seen[c] = colour;
                return colour;
            case MemberKind.ByteArray: return Array<byte>(raw, maxArray, seen, ref refused);
            case MemberKind.BooleanArray: return Array<bool>(raw, maxArray, seen, ref refused);
            case MemberKind.UInt16Array: return Array<ushort>(raw, maxArray, seen, ref refused);
        }
        refused = "unknown member kind";
        return null;
    }

    static T[]? Array<T>(object? raw, int maxArray, Dictionary<SerializationRecord, object> seen, ref string? refused) where T : unmanaged
    {
        if (raw is not SZArrayRecord<T> a) { refused = $"not a {typeof(T).Name} array"; return null; }
        if (seen.TryGetValue(a, out var known)) return (T[])known;
        if (a.Length > maxArray) { refused = $"array of {a.Length} over {maxArray}"; return null; }
        // One array of our own per array record, empty ones too (the reader may hand out one shared empty
        // array), so members that shared a record share an array and no others do.
        var items = new T[a.Length];
        a.GetArray()!.CopyTo(items, 0);
        seen[a] = items;
        return items;
    }

    static bool IsClass(ClassRecord record, string name) =>
        record.TypeName.FullName == name && record.TypeName.AssemblyName?.FullName == PeerRecords.LibraryName;
}
