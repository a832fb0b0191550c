/*
 * Parses a font's character map once, at construction, into a set of code points that HasGlyph
 * then answers from. ReadCoverage finds the "cmap" table, picks its best Unicode subtable and
 * walks that subtable's ranges, leaving out code points mapped to glyph 0, the missing glyph. Data
 * without a usable map raises InvalidDataException, which FontLibrary catches to skip the font.
 * FontLibrary uses the coverage to choose a fallback font and passes Data to Raylib for baking.
 */
using System.Buffers.Binary;

namespace Torqueline.Engine.UI;

/// <summary>A TrueType/OpenType file and the code points its character map covers.</summary>
public sealed class FontFile
{
    readonly HashSet<int> covered;

    public FontFile(string name, byte[] data)
    {
        Name = name;
        // Keeps the caller's array; changing its bytes later would not update the coverage.
        Data = data;
        covered = ReadCoverage(data);
    }

    public string Name { get; }
    public byte[] Data { get; }
    /// <summary>
    /// Counts code points, not glyphs: two characters sharing one glyph count twice.
    /// </summary>
    public int GlyphCoverage => covered.Count;

    public bool HasGlyph(int codepoint) => covered.Contains(codepoint);

    /// <summary>Code points with a glyph, read from the Unicode subtable of "cmap" (formats 4 and 12).</summary>
    static HashSet<int> ReadCoverage(byte[] d)
    {
        var set = new HashSet<int>();
        if (d.Length < 12) throw new InvalidDataException("Not a font file");
        int numTables = U16(d, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes each: the tag first, the table's
            // offset at byte 8.
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) break;
            if (d[rec] == 'c' && d[rec + 1] == 'm' && d[rec + 2] == 'a' && d[rec + 3] == 'p') cmap = (int)U32(d, rec + 8);
        }
        if (cmap < 0 || cmap + 4 > d.Length) throw new InvalidDataException("The font has no character map");
        int n = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int offset = cmap + (int)U32(d, rec + 4);
            if (offset + 2 > d.Length) continue;
            int format = U16(d, offset);
            // Format 12 reaches beyond U+FFFF, so it outranks format 4, which can't. Other formats
            // get -1 and are never picked; on a tie the first subtable stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map");
        if (U16(d, best) == 12)
        {
            long groups = U32(d, best + 12);
            for (long g = 0; g < groups; g++)
            {
                int rec = best + 16 + (int)g * 12;
                // Stops at the end of the data, whatever group count the subtable declares.
                if (rec + 12 > d.Length) break;
                // Glyphs in a group are consecutive: start 65 with glyph 10 maps 67 to 12. The cap
                // at 0x10FFFF, the last Unicode code point, bounds the loop.
                uint start = U32(d, rec), end = Math.Min(U32(d, rec + 4), 0x10FFFF), glyph = U32(d, rec + 8);
                for (uint c = start; c <= end && c >= start; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
            return set;
        }
        int segX2 = U16(d, best + 6);
        // Four parallel arrays, with two padding bytes after the first. For 4 segments segX2 is 8,
        // so they begin at 14, 24, 32 and 40 from the subtable.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(d, rangeAt);
            // 0xFFFF only marks the closing segment and is not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The delta wraps modulo 65536: 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own entry's position, so rangeAt is part of
                    // the address. The delta applies only to a nonzero entry, since zero already
                    // means no glyph.
                    int at = rangeAt + range + 2 * (c - start);
                    glyph = at + 2 <= d.Length ? U16(d, at) : 0;
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    /// <summary>
    /// Both readers are big-endian, as the format requires, and yield 0 when the value would run
    /// past the end of the data.
    /// </summary>
    static int U16(byte[] d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) : 0;
    static uint U32(byte[] d, int at) => at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)) : 0;
}
