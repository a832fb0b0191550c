/*
 * Turns one object graph into bytes that NrbfRecordReader can compare with what it received. Write
 * makes a fresh instance per record, because the ids, the queue and the output list belong to a
 * single stream. Run emits the header, the library and the root; while the root's values are
 * written, Reference queues each newly met colour or array, and Run then drains that queue. Every
 * id comes from Lookup, so the order of Lookup calls is part of the output: moving, adding or
 * dropping one can change later ids and make receivers refuse the record.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online.Records;

/// <summary>
/// Writes one record as an [MS-NRBF] stream, record for record what the .NET binary formatter writes for
/// the same object graph: header, library, the root class with member names and types, strings inline,
/// colours and arrays as references written after the root in the order first met, the colour class
/// described once and then by id, the end marker. Objects met twice are written once and referenced.
/// Object ids are numbered as that formatter numbers them: every look-up of an object takes a number,
/// except a look-up of the object looked up just before, and a new object gets the number it took.
/// </summary>
public sealed class NrbfWriter
{
    const byte Header = 0, ClassWithId = 1, ClassWithMembersAndTypes = 5, ObjectString = 6, MemberReference = 9,
        ObjectNull = 10, MessageEnd = 11, Library = 12, ArraySinglePrimitive = 15;
    const byte TypePrimitive = 0, TypeString = 1, TypeClass = 4, TypePrimitiveArray = 7;
    const byte PrimBoolean = 1, PrimByte = 2, PrimInt32 = 8, PrimSingle = 11, PrimUInt16 = 14;

    readonly List<byte> bytes = new(512);
    /// <summary>
    /// Compares by reference, so two equal strings held in separate objects get separate ids and
    /// are both written in full.
    /// </summary>
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<(object value, int id)> pending = new();
    /// <summary>
    /// Ids start at 1, which leaves 0 in colourClassId to mean that no colour has been described
    /// yet.
    /// </summary>
    int counter = 1, libraryId, colourClassId, previousId;
    object? previous;

    public static byte[] Write<T>(RecordShape<T> shape, T root) where T : class => new NrbfWriter().Run(shape, root);

    byte[] Run<T>(RecordShape<T> shape, T root) where T : class
    {
        // The root takes id 1 and the library name id 2, so the first string, colour or array met
        // in the root gets 3.
        int rootId = Lookup(root, out _);
        Byte(Header); Int(rootId); Int(-1); Int(1); Int(0);
        libraryId = Lookup(PeerRecords.LibraryName, out _);
        Byte(Library); Int(libraryId); Text(PeerRecords.LibraryName);
        ClassRecord(shape, root, rootId);
        while (pending.TryDequeue(out var p))
        {
            // Picks the layout by runtime type. A new kind of referenced member needs a case here,
            // or its reference would point to a record that is never written.
            switch (p.value)
            {
                case SerializableColor c: ColourRecord(c, p.id); break;
                case byte[] a: ArrayHead(p.id, a.Length, PrimByte); foreach (var b in a) Byte(b); break;
                case bool[] a: ArrayHead(p.id, a.Length, PrimBoolean); foreach (var b in a) Byte(b ? (byte)1 : (byte)0); break;
                case ushort[] a: ArrayHead(p.id, a.Length, PrimUInt16); foreach (var u in a) UShort(u); break;
            }
        }
        Byte(MessageEnd);
        return [.. bytes];
    }

    void ColourRecord(SerializableColor c, int id)
    {
        if (colourClassId == 0)
        {
            colourClassId = id;
            ClassRecord(PeerRecords.Colour, c, id);
            return;
        }
        // Later colours name the first one's id in place of the class description, leaving 9 bytes
        // of head and 16 of floats.
        Byte(ClassWithId); Int(id); Int(colourClassId);
        Values(PeerRecords.Colour, c);
    }

    void ClassRecord<T>(RecordShape<T> shape, T value, int id)
    {
        Byte(ClassWithMembersAndTypes); Int(id); Text(shape.ClassName); Int(shape.Members.Count);
        foreach (var m in shape.Members) Text(m.Name);
        foreach (var m in shape.Members) Byte(BinaryType(m.Kind));
        // Names, type bytes and these type details are three separate runs in the same member
        // order. Strings need no detail, and arrays give their element type.
        foreach (var m in shape.Members)
        {
            switch (m.Kind)
            {
                case MemberKind.String: break;
                // In the root this repeats the look-up of the library name just made in Run, so it
                // takes no number.
                case MemberKind.Colour: Text(PeerRecords.Colour.ClassName); Int(Lookup(PeerRecords.LibraryName, out _)); break;
                default: Byte(PrimitiveType(m.Kind)); break;
            }
        }
        Int(libraryId);
        Values(shape, value);
    }

    void Values<T>(RecordShape<T> shape, T value)
    {
        foreach (var m in shape.Members)
        {
            // The casts below unbox, so a getter must return exactly the type of its kind: an int
            // returned for a UInt16 member would throw.
            object? v = m.Get(value);
            switch (m.Kind)
            {
                case MemberKind.Single: Float((float)v!); break;
                case MemberKind.Int32: Int((int)v!); break;
                case MemberKind.UInt16: UShort((ushort)v!); break;
                case MemberKind.Boolean: Byte((bool)v! ? (byte)1 : (byte)0); break;
                case MemberKind.String: StringValue((string?)v); break;
                default: Reference(v); break;
            }
        }
    }

    void StringValue(string? s)
    {
        if (s is null) { Byte(ObjectNull); return; }
        int id = Lookup(s, out bool isNew);
        if (!isNew) { Byte(MemberReference); Int(id); return; }
        Byte(ObjectString); Int(id); Text(s);
    }

    void Reference(object? v)
    {
        if (v is null) { Byte(ObjectNull); return; }
        int id = Lookup(v, out bool isNew);
        // Queued only when new, so a shared object gets one record however many members refer to
        // it.
        if (isNew) pending.Enqueue((v, id));
        Byte(MemberReference); Int(id);
    }

    int Lookup(object o, out bool isNew)
    {
        isNew = false;
        // Suppose parentIndex, particalIndex and lightIndex of a state are one array. The first
        // gets 3, the second returns 3 without taking a number, particalSize gets 4, lightIndex
        // uses up 5 but returns 3, and a new lightStatus gets 6.
        if (ReferenceEquals(o, previous)) return previousId;
        int number = counter++;
        if (!ids.TryGetValue(o, out int id))
        {
            ids[o] = id = number;
            isNew = true;
        }
        previous = o;
        previousId = id;
        return id;
    }

    void ArrayHead(int id, int length, byte type) { Byte(ArraySinglePrimitive); Int(id); Int(length); Byte(type); }

    static byte BinaryType(MemberKind k) => k switch
    {
        MemberKind.String => TypeString,
        MemberKind.Colour => TypeClass,
        MemberKind.ByteArray or MemberKind.BooleanArray or MemberKind.UInt16Array => TypePrimitiveArray,
        _ => TypePrimitive,
    };

    /// <summary>
    /// Arrays map to their element type. String and Colour throw here, as ClassRecord handles them
    /// before calling this.
    /// </summary>
    static byte PrimitiveType(MemberKind k) => k switch
    {
        MemberKind.Single => PrimSingle,
        MemberKind.Int32 => PrimInt32,
        MemberKind.UInt16 or MemberKind.UInt16Array => PrimUInt16,
        MemberKind.Boolean or MemberKind.BooleanArray => PrimBoolean,
        MemberKind.ByteArray => PrimByte,
        _ => throw new SwitchExpressionException(k),
    };

    void Byte(byte b) => bytes.Add(b);

    void Int(int v)
    {
        Span<byte> s = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(s, v);
        bytes.AddRange(s);
    }

    void UShort(ushort v)
    {
        Span<byte> s = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(s, v);
        bytes.AddRange(s);
    }

    void Float(float v)
    {
        Span<byte> s = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(s, v);
        bytes.AddRange(s);
    }

    /// <summary>A length-prefixed string: UTF-8 bytes after their count in 7-bit groups.</summary>
    void Text(string s)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(s);
        uint n = (uint)utf8.Length;
        // Low seven bits go first, with the high bit set while more follow: 300 bytes give AC 02,
        // and an empty string gives a single 00. The count is of UTF-8 bytes, not characters.
        while (n >= 0x80) { Byte((byte)(n | 0x80)); n >>= 7; }
        Byte((byte)n);
        bytes.AddRange(utf8);
    }
}
