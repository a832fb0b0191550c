/*
 * Stress-tests PeerRecords with damaged input. Seeds encodes four well-formed records, Mutate
 * damages a copy of one, and Run offers the result to both the look and the state decoder.
 * Whatever a decoder accepts must encode back to the identical bytes and pass Allowed or Bounded,
 * otherwise it counts as outside the allow list. Heap size is sampled along the way, so growth
 * shows up beside the counts.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Torqueline.Game.Online;
using Torqueline.Game.Online.Records;
using Torqueline.Game.Profile;

namespace Torqueline.Bench;

/// <summary>
/// Feeds the peer-record reader mutated records (flipped, inserted, deleted and overwritten bytes, boundary
/// numbers over lengths and ids, truncations, splices of two records) and checks that no exception escapes,
/// that everything it accepts is exactly a record our writer makes (so of the three classes only), with
/// finite numbers and bounded arrays, and that memory stays flat.
/// </summary>
public sealed class RecordsFuzzBenchmark : IBenchmark
{
    public string Name => "records-fuzz";
    public string Description => "mutated peer records against the record reader: escapes, acceptances, memory";

    /// <summary>
    /// Values written over four bytes at a time by Mutate. The last two are the IEEE 754
    /// single-precision bit patterns of positive infinity and NaN, which exercise the finite-number
    /// checks in Allowed.
    /// </summary>
    static readonly int[] Boundaries = [0, 1, -1, 127, 128, 255, 0x7FFF, 0xFFFF, int.MaxValue, int.MinValue, 0x7F800000, 0x7FC00000];

    public void Run(string[] args, Report report)
    {
        int count = args.Length >= 2 && args[0] == "--count" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        var seeds = Seeds();
        // The fixed seed makes a run repeatable, so an escaped exception comes back at the same
        // iteration while the seeds and the mutation code stay the same.
        var random = new Random(2026);
        long escaped = 0, acceptedLooks = 0, acceptedStates = 0, outside = 0;
        long heapBefore = 0, heapPeak = 0;
        var sw = Stopwatch.StartNew();
        long allocated = GC.GetTotalAllocatedBytes();
        for (int i = 0; i < count; i++)
        {
            var bytes = Mutate(seeds, random);
            // The try also covers re-encoding and the checks, so an exception from those counts as
            // escaped too. When the look half throws, the state decoder is not tried on that
            // record.
            try
            {
                if (PeerRecords.DecodeLook(bytes, out _) is { } look)
                {
                    acceptedLooks++;
                    if (!Allowed(PeerRecords.Encode(look), bytes, look)) outside++;
                }
                if (PeerRecords.DecodeState(bytes, out _) is { } state)
                {
                    acceptedStates++;
                    if (!PeerRecords.Encode(state).AsSpan().SequenceEqual(bytes) || !Bounded(state)) outside++;
                }
            }
            catch (Exception e)
            {
                // Counts every escape but prints only the first five.
                if (escaped++ < 5) Console.Error.WriteLine($"escaped: {e}");
            }
            // Checkpoints fall at 0, 100,000 and so on. The first, taken after one record, is the
            // heap baseline. The forced collections run inside the timed span and so lower the
            // reported rate a little.
            if (i % 100_000 == 0)
            {
                GC.Collect();
                long heap = GC.GetTotalMemory(true);
                if (i == 0) heapBefore = heap;
                heapPeak = Math.Max(heapPeak, heap);
            }
        }
        double seconds = sw.Elapsed.TotalSeconds;
        // A process-wide running total that collections do not reduce, so the per-record figure
        // includes the allocations of Mutate and of re-encoding, not just those of decoding.
        allocated = GC.GetTotalAllocatedBytes() - allocated;
        GC.Collect();
        long heapAfter = GC.GetTotalMemory(true);
        report.Add("records", count, "mutated records");
        report.Add("escaped-exceptions", escaped, "");
        report.Add("accepted-looks", acceptedLooks, "");
        report.Add("accepted-states", acceptedStates, "");
        report.Add("accepted-outside-allow-list", outside, "");
        report.Add("rate", count / seconds, "records/s");
        report.Add("allocated-per-record", allocated / (double)count, "bytes");
        report.Add("heap-start", heapBefore / 1024.0, "KiB");
        report.Add("heap-peak-at-checkpoints", heapPeak / 1024.0, "KiB");
        report.Add("heap-end", heapAfter / 1024.0, "KiB");
        report.Add("peak-working-set", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), "MiB");
    }

    static bool Allowed(byte[] again, byte[] input, CarData look)
    {
        if (!again.AsSpan().SequenceEqual(input)) return false;
        foreach (var m in PeerRecords.Look.Members)
        {
            // Checks by runtime type. A null member or one of another type matches no case and
            // passes. An infinite colour channel could survive the byte comparison above, which is
            // why finiteness is tested separately.
            switch (m.Get(look))
            {
                case float f when !float.IsFinite(f): return false;
                case SerializableColor c when !float.IsFinite(c._r) || !float.IsFinite(c._g) || !float.IsFinite(c._b) || !float.IsFinite(c._a): return false;
                case string s when s.Length > PeerRecords.MaxTextChars: return false;
                case byte[] a when a.Length > PeerRecords.MaxDecalBytes: return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Each array is checked on its own, and a length of exactly MaxStateEntries still passes.
    /// </summary>
    static bool Bounded(CarSerializeData s) =>
        new[] { s.parentIndex.Length, s.particalIndex.Length, s.particalSize.Length, s.lightIndex.Length, s.lightStatus.Length, s.horn.Length }.All(n => n <= PeerRecords.MaxStateEntries);

    static List<byte[]> Seeds()
    {
        var gold = new SerializableColor(1f, 0.75f, 0.1f, 1f);
        return
        [
            PeerRecords.Encode(new CarData()),
            PeerRecords.Encode(new CarData { PlateText = "TQ 01", playerName = "Brindlewickhaus", decalTexture = "", decalTexture1 = "", CarBodyColor1 = gold, RimColor = gold, level = 37, decalTexArray = new byte[900], decal1TexArray = [1, 2, 3] }),
            PeerRecords.Encode(new CarSerializeData()),
            PeerRecords.Encode(new CarSerializeData { parentIndex = [0, 1, 2], particalIndex = [3, 4, 5], particalSize = [350, 420, 9], lightIndex = [2, 3], lightStatus = [true, false], rpm = 640, gasPress = true, horn = [true] }),
        ];
    }

    /// <summary>
    /// Works on a copy, so the seeds stay intact. Applies one to four edits and stops early once
    /// the record is empty. The result can be empty, or equal to its seed when an edit happens to
    /// change nothing.
    /// </summary>
    static byte[] Mutate(List<byte[]> seeds, Random r)
    {
        var b = new List<byte>(seeds[r.Next(seeds.Count)]);
        int edits = 1 + r.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = r.Next(b.Count);
            switch (r.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                case 2: b.Insert(at, (byte)r.Next(256)); break;
                case 3: b.RemoveAt(at); break;
                case 4:
                    // Needs four bytes from the chosen position; nearer the end the edit is used
                    // up without a change.
                    if (at + 4 <= b.Count)
                    {
                        var v = new byte[4];
                        BinaryPrimitives.WriteInt32LittleEndian(v, Boundaries[r.Next(Boundaries.Length)]);
                        for (int k = 0; k < 4; k++) b[at + k] = v[k];
                    }
                    break;
                // Cuts the tail from the chosen position; position 0 empties the record, and the
                // loop condition then ends the edits.
                case 5: b.RemoveRange(at, b.Count - at); break;
                case 6:
                {
                    var other = seeds[r.Next(seeds.Count)];
                    int from = r.Next(other.Length);
                    // Inserts up to 64 bytes without replacing any. Take stops at the end of the
                    // other seed, so the piece may be shorter than the number drawn.
                    b.InsertRange(at, other.Skip(from).Take(1 + r.Next(64)));
                    break;
                }
                case 7:
                {
                    // Clamped to what remains: at position 10 of 12 bytes, a draw of 32 repeats
                    // just the last 2.
                    int len = Math.Min(1 + r.Next(32), b.Count - at);
                    b.InsertRange(at, b.GetRange(at, len));
                    break;
                }
            }
        }
        return [.. b];
    }
}
