/*
 * Writes layout texts into a room's property table and reads them back, intact or after damage.
 * The table holds the deflated text in numbered chunks, next to entries for their count, the
 * text's length and a digest, and Read checks these against each other before it gives out any
 * text. Written supplies the good table that most tests start from or then spoil.
 */
using System.Globalization;
using Torqueline.Game.Online;
using Torqueline.Net.Rooms;

namespace Torqueline.Game.Tests.Online;

public class RoomLayoutTests
{
    /// <summary>A layout of <paramref name="probes"/> probes at scattered poses, which deflate about as badly as a real one.</summary>
    public static string Layout(int probes, int seed = 7)
    {
        var random = new Random(seed);
        var names = new[] { "Cone", "Ramp", "Barrier", "Start" };
        // Positions run from -200 to 200 and rotation parts from -1 to 1. The invariant culture
        // keeps the decimal point; a decimal comma would run into the commas between the numbers.
        string N() => (random.NextDouble() * 400 - 200).ToString("F2", CultureInfo.InvariantCulture);
        string Q() => (random.NextDouble() * 2 - 1).ToString("F2", CultureInfo.InvariantCulture);
        return string.Concat(Enumerable.Range(0, probes).Select(i => $"{names[i % names.Length]}:({N()}, 0.00, {N()}):(0.00, {Q()}, 0.00, {Q()}):;")) + "\n";
    }

    /// <summary>
    /// The table already has an entry of the room's own, so the tests can see that the layout is
    /// added beside it.
    /// </summary>
    static Dictionary<string, object?> Written(string text)
    {
        var props = new Dictionary<string, object?> { ["gameType"] = "FreeOnline" };
        Assert.True(RoomLayout.Write(text, props));
        return props;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(150)]
    public void A_written_layout_reads_back_whole_and_within_the_outgoing_limits(int probes)
    {
        var text = Layout(probes);
        var props = Written(text);
        Assert.Null(OutgoingLimits.Table(props));
        var read = RoomLayout.Read(props);
        Assert.Equal((RoomLayout.Status.Ok, text), (read.Status, read.Text));
        // Four entries are not chunks: gameType, the count, the length and the digest. A layout in
        // 2 chunks therefore makes a table of 6.
        Assert.Equal(props.Count - 4, (int)props[RoomLayout.PartsKey]!);
    }

    [Fact]
    public void A_layout_past_the_chunk_budget_is_not_written_and_a_room_without_one_reads_as_none()
    {
        var props = new Dictionary<string, object?> { ["gameType"] = "FreeOnline" };
        Assert.False(RoomLayout.Write(Layout(2000), props));
        // A refused write leaves nothing behind: gameType is still the one entry.
        Assert.Single(props);
        Assert.Equal(RoomLayout.Status.None, RoomLayout.Read(props).Status);
    }

    const RoomLayout.Status Damaged = RoomLayout.Status.Damaged, Incomplete = RoomLayout.Status.Incomplete;

    /// <summary>
    /// A missing entry reads as Incomplete, since it may still be on its way; entries that
    /// contradict each other or break a limit read as Damaged. A count of 1000 belongs to the
    /// second kind, although most of those chunks are absent too.
    /// </summary>
    public static TheoryData<string, RoomLayout.Status, Action<Dictionary<string, object?>>> Damage() => new()
    {
        { "a chunk missing", Incomplete, p => p.Remove(RoomLayout.ChunkPrefix + "1") },
        { "the digest not there yet", Incomplete, p => p.Remove(RoomLayout.DigestKey) },
        { "a chunk cut short", Damaged, p => p[RoomLayout.ChunkPrefix + "0"] = ((byte[])p[RoomLayout.ChunkPrefix + "0"]!)[..500] },
        { "a flipped byte", Damaged, p => ((byte[])p[RoomLayout.ChunkPrefix + "1"]!)[10] ^= 0x5A },
        { "garbage for a chunk", Damaged, p => p[RoomLayout.ChunkPrefix + "0"] = Enumerable.Repeat((byte)0xFF, 1000).ToArray() },
        { "a chunk of the wrong type", Damaged, p => p[RoomLayout.ChunkPrefix + "0"] = "text" },
        { "a count past the budget", Damaged, p => p[RoomLayout.PartsKey] = 1000 },
        { "a count of zero", Damaged, p => p[RoomLayout.PartsKey] = 0 },
        { "another layout's digest", Damaged, p => p[RoomLayout.DigestKey] = "0011223344556677" },
        { "the wrong length", Damaged, p => p[RoomLayout.LengthKey] = 12 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_incomplete_copy_is_refused_with_a_reason(string what, RoomLayout.Status expected, Action<Dictionary<string, object?>> damage)
    {
        var props = Written(Layout(150));
        // Some rows touch chunk 1, which a layout in a single chunk would not have.
        Assert.True((int)props[RoomLayout.PartsKey]! >= 2, "the fixture spans chunks");
        damage(props);
        var read = RoomLayout.Read(props);
        Assert.True(read.Status == expected, $"{what}: {read.Status}");
        Assert.Equal("", read.Text);
        Assert.NotEmpty(read.Reason);
    }

    [Fact]
    public void A_chunk_that_inflates_past_the_limit_is_refused()
    {
        // A deflated run of zeros far longer than any layout, with a header that claims a short text.
        var zeros = new byte[RoomLayout.MaxTextChars * 8];
        var packed = new MemoryStream();
        // The block has to close before the length is read, because disposing the deflate stream
        // writes its last bytes. The memory stream is left open for that reading.
        using (var z = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(zeros);
        Assert.True(packed.Length <= RoomLayout.ChunkBytes * RoomLayout.MaxChunks);
        var props = Written(Layout(3));
        // Clears every possible index, so no chunk of the small layout mixes with the new ones;
        // its length and digest stay as the header.
        for (int i = 0; i < RoomLayout.MaxChunks; i++) props.Remove(RoomLayout.ChunkPrefix + i);
        var bytes = packed.ToArray();
        // Division rounded up: one byte more than two full chunks gives 3 parts.
        int parts = (bytes.Length + RoomLayout.ChunkBytes - 1) / RoomLayout.ChunkBytes;
        for (int i = 0; i < parts; i++) props[RoomLayout.ChunkPrefix + i] = bytes.Skip(i * RoomLayout.ChunkBytes).Take(RoomLayout.ChunkBytes).ToArray();
        props[RoomLayout.PartsKey] = parts;
        Assert.Equal(RoomLayout.Status.Damaged, RoomLayout.Read(props).Status);
    }
}
