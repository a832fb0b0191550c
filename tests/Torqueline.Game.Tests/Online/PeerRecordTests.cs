/*
 * Checks PeerRecords in both directions against stored .bin files. Encoding a sample must
 * reproduce its file byte for byte, and decoding the file must give back the sample's members. The
 * refusal cases take those files or freshly encoded records and spoil one thing in each, and both
 * decoders must then return null with a reason. A sample's name is both the key for
 * RecordSamples.Create and the file name, so samples and files have to change together.
 */
using System.Buffers.Binary;
using System.Text;
using Torqueline.Game.Online;
using Torqueline.Game.Online.Records;
using Torqueline.Game.Profile;
using Torqueline.RecordReference;

namespace Torqueline.Game.Tests.Online;

/// <summary>
/// The peer records against the bytes the .NET binary formatter wrote for the same samples
/// (tools/Torqueline.RecordReference), and the reader against streams that are not exactly a record.
/// </summary>
public sealed class PeerRecordTests
{
    public static TheoryData<string> Samples() => new(RecordSamples.Names);

    /// <summary>
    /// Reads from the test's output directory, so the .bin files must be copied there by the build.
    /// </summary>
    static byte[] Reference(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Online", "Records", name + ".bin"));

    /// <summary>
    /// Encode is overloaded by record type and the overload is chosen at compile time, so the
    /// object has to be narrowed first.
    /// </summary>
    static byte[] Write(object sample) => sample switch
    {
        CarData d => PeerRecords.Encode(d),
        CarSerializeData s => PeerRecords.Encode(s),
        _ => throw new ArgumentException("no record"),
    };

    /// <summary>
    /// Compared as hex text, so a failure shows where the bytes part.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void Our_writer_gives_the_reference_bytes(string name) =>
        Assert.Equal(Convert.ToHexString(Reference(name)), Convert.ToHexString(Write(RecordSamples.Create(name))));

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_reader_gives_back_the_values_of_the_reference_bytes(string name)
    {
        var sample = RecordSamples.Create(name);
        string? refused;
        if (sample is CarData look)
        {
            var back = PeerRecords.DecodeLook(Reference(name), out refused);
            Assert.Null(refused);
            // Walks the codec's own member table, so a member added there is compared without a
            // change here.
            foreach (var m in PeerRecords.Look.Members) Assert.True(SameValue(m.Get(look), m.Get(back!)), m.Name);
        }
        else
        {
            var state = (CarSerializeData)sample;
            var back = PeerRecords.DecodeState(Reference(name), out refused);
            Assert.Null(refused);
            foreach (var m in PeerRecords.State.Members) Assert.True(SameValue(m.Get(state), m.Get(back!)), m.Name);
        }
    }

    /// <summary>
    /// Arrays are compared by content, since Equals would compare references. Floats are compared
    /// by their bits, so 0 and -0 count as different and a NaN equals the same NaN. A null on one
    /// side only falls through to Equals and fails.
    /// </summary>
    static bool SameValue(object? a, object? b) => (a, b) switch
    {
        (SerializableColor x, SerializableColor y) => x.Color == y.Color,
        (byte[] x, byte[] y) => x.AsSpan().SequenceEqual(y),
        (bool[] x, bool[] y) => x.AsSpan().SequenceEqual(y),
        (ushort[] x, ushort[] y) => x.AsSpan().SequenceEqual(y),
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        _ => Equals(a, b),
    };

    [Fact]
    public void Shared_colours_and_texts_come_back_shared_and_a_late_joiner_gets_the_same_look()
    {
        var back = PeerRecords.DecodeLook(Reference("look-shared-colour"), out _)!;
        // The decoder has to restore references, not just equal values: one colour object used by
        // two members comes back as one object. The Mix colour guards against merging objects that
        // were separate.
        Assert.Same(back.CarBodyColor1, back.RimColor);
        Assert.Same(back.playerName, back.PlateText);
        Assert.NotSame(back.CarBodyColor1, back.CarBodyColor1Mix);
    }

    /// <summary>Replaces the first occurrence of a length-prefixed text (a class or member name) by another.</summary>
    static byte[] Rename(byte[] bytes, string from, string to)
    {
        // The length byte is part of the search, so a short name is not found inside a longer one.
        // It is rewritten with the name, so "SerializableColour" (18 bytes for 17) still leaves a
        // well-formed stream and only the name is wrong.
        var a = Prefixed(from);
        int at = bytes.AsSpan().IndexOf(a);
        // Without this, a name missing from the stream would surface as a confusing slice error.
        Assert.True(at >= 0, from);
        return [.. bytes[..at], .. Prefixed(to), .. bytes[(at + a.Length)..]];
    }

    /// <summary>
    /// One length byte is enough only below 128 bytes; the format spreads longer lengths over
    /// several bytes.
    /// </summary>
    static byte[] Prefixed(string s) => [(byte)Encoding.UTF8.GetByteCount(s), .. Encoding.UTF8.GetBytes(s)];

    public static TheoryData<string, byte[]> Foreign()
    {
        var look = Reference("look-painted");
        var state = Reference("state-busy");
        // The label is passed on as the assertion message, so a failure names its row.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "json", Encoding.UTF8.GetBytes("{\"level\":5,\"CarBodyColor1\":{\"_r\":1e39}}") },
            { "another class", Rename(look, "CarData", "CarDatum") },
            { "a system class name", Rename(state, "CarSerializeData", "System.Data.DataSet") },
            { "another library", Rename(look, "Torqueline.Records", "Torqueline.Recordz") },
            { "a renamed member", Rename(look, "RimsIndex", "RimzIndex") },
            { "a renamed colour member", Rename(look, "_g", "_G") },
            { "a renamed colour class", Rename(look, "SerializableColor", "SerializableColour") },
            { "truncated", look[..^9] },
            { "trailing bytes", [.. state, 0] },
            { "oversized", new byte[PeerRecords.MaxLookBytes + 1] },
        };
        // The first float (ExhaustSound1) sits right after the member types; make it infinite and NaN.
        foreach (var (label, bits) in new[] { ("an infinite number", 0x7F800000), ("NaN", 0x7FC00000) })
        {
            // 123.25 is exact as a float and serves as a marker: its four bytes are found in the
            // encoded record and overwritten, leaving the rest of the stream valid.
            var bad = PeerRecords.Encode(new CarData { ExhaustSound1 = 123.25f });
            int at = bad.AsSpan().IndexOf(BitConverter.GetBytes(123.25f));
            BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(at), bits);
            data.Add(label, bad);
        }
        // A colour of 1e39 is infinity as a float.
        data.Add("an infinite colour", PeerRecords.Encode(new CarData { RimColor = new SerializableColor(float.PositiveInfinity, 0, 0, 1) }));
        // rpm declared as a 32-bit int: the right name, another type.
        var retyped = (byte[])state.Clone();
        // "horn" is the last member name, so the type bytes start right after its four letters.
        int types = retyped.AsSpan().IndexOf("horn"u8) + 4;
        // Confirms that the sixth member is marked as a primitive before its type is changed.
        Assert.Equal(0x00, retyped[types + 5]);
        // Eight kind bytes, one for each member, come first, then one detail byte for each; 8 + 5
        // is the sixth member's detail, and 8 is the code for a 32-bit int.
        retyped[types + 8 + 5] = 8;
        data.Add("a member of another primitive type", retyped);
        return data;
    }

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Anything_that_is_not_exactly_a_record_is_refused_with_a_reason(string what, byte[] bytes)
    {
        // Each row goes to both decoders, so a spoiled look must not pass as a state either.
        var look = PeerRecords.DecodeLook(bytes, out var lookRefused);
        var state = PeerRecords.DecodeState(bytes, out var stateRefused);
        Assert.True(look is null && state is null, what);
        Assert.False(string.IsNullOrEmpty(lookRefused), what);
        Assert.False(string.IsNullOrEmpty(stateRefused), what);
    }

    [Fact]
    public void A_look_with_the_other_records_name_is_not_a_state_and_arrays_over_their_bound_are_refused()
    {
        // These bytes are intact records of the wrong kind, so the class alone must get them
        // refused.
        Assert.Null(PeerRecords.DecodeState(Reference("look-new"), out _));
        Assert.Null(PeerRecords.DecodeLook(Reference("state-new"), out _));
        // Encode writes the oversized array without complaint; the bound is enforced on reading.
        // One entry over is refused, and exactly MaxStateEntries is accepted.
        var big = new CarSerializeData { particalSize = new ushort[PeerRecords.MaxStateEntries + 1] };
        Assert.Null(PeerRecords.DecodeState(PeerRecords.Encode(big), out var why));
        Assert.Contains("over", why);
        Assert.NotNull(PeerRecords.DecodeState(PeerRecords.Encode(new CarSerializeData { particalSize = new ushort[PeerRecords.MaxStateEntries] }), out _));
    }
}
