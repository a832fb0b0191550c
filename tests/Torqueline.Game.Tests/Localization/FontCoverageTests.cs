/*
 * Checks that the fallback fonts can draw the characters used in the localization table. The test
 * merges the character maps of three font files, shapes each table cell as it would be drawn and
 * lists the code points that none of the fonts holds. TrueTypeCmap does the parsing: it finds the
 * cmap table in the font's directory, then collects the mapped characters of its format 4 and
 * format 12 subtables into one set.
 */
using System.Buffers.Binary;
using Torqueline.Engine.Content;
using Torqueline.Engine.Text;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Tests.Localization;

public class FontCoverageTests : GameTest
{
    static HashSet<int> Cmap(string fileName)
    {
        var path = Path.Combine(Resources.Root, "Fonts", fileName);
        Assert.True(File.Exists(path), path + " is missing");
        // The licence sits beside the font under the same base name: X.ttf needs X-OFL.txt.
        Assert.True(File.Exists(Path.ChangeExtension(path, null) + "-OFL.txt"), fileName + " ships without its licence");
        return TrueTypeCmap.Read(File.ReadAllBytes(path));
    }

    static LocalizationData Table()
    {
        Resources.ResetCaches();
        return LocalizationData.Load()!;
    }

    [Fact]
    public void The_fallback_fonts_together_hold_every_character_the_table_draws()
    {
        var cmap = new HashSet<int>();
        foreach (var font in new[] { "20-NotoSansArabic-Regular.ttf", "30-NotoSansCJKjp-Regular.ttf", "40-NotoSansCJKkr-Regular.ttf" })
            cmap.UnionWith(Cmap(font));
        var missing = new SortedSet<string>();
        // Cells are shaped before the check because Arabic letters are replaced by their joined
        // forms, and those are the code points the font must hold.
        foreach (var row in Table().locaDatas)
            foreach (var cell in row.Cells())
                foreach (var rune in ArabicShaper.Shape(cell).EnumerateRunes())
                    // Latin and Cyrillic come from the main font.
                    if (rune.Value >= 0x0600 && !cmap.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4} in '{row.Key}'");
        Assert.Empty(missing);
    }
}

/// <summary>The character map of a TrueType/OpenType file (formats 4 and 12), enough to check coverage.</summary>
static class TrueTypeCmap
{
    public static HashSet<int> Read(byte[] font)
    {
        var s = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Directory records start at byte 12 and take 16 bytes each: the tag comes first and
            // the table's offset in the file is at byte 8.
            var rec = s[(12 + 16 * i)..];
            if (System.Text.Encoding.ASCII.GetString(rec[..4]) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        if (cmap < 0) throw new InvalidDataException("no cmap");
        var result = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            // A subtable's offset counts from the start of cmap, not from the start of the file.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(cmap + 4 + 8 * i + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(s[offset..]);
            if (format == 4) ReadFormat4(s, offset, result);
            else if (format == 12) ReadFormat12(s, offset, result);
        }
        return result;
    }

    static void ReadFormat4(ReadOnlySpan<byte> s, int o, HashSet<int> result)
    {
        int segs = BinaryPrimitives.ReadUInt16BigEndian(s[(o + 6)..]) / 2;
        // Four parallel arrays of two-byte entries follow the 14-byte header. The extra 2 skips
        // the padding word between the end codes and the start codes.
        int ends = o + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int rangeAt = ranges + 2 * i;
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[rangeAt..]);
            // 0xFFFF only marks the closing segment and is no real character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With range 0 the glyph is the character plus delta, modulo 65536: 0x0627 with
                // delta −0x0600 gives glyph 0x27. Otherwise range is a byte distance counted from
                // its own position in the array. Glyph 0 means the character is missing.
                int glyph = range == 0
                    ? (c + delta) & 0xFFFF
                    : BinaryPrimitives.ReadUInt16BigEndian(s[(rangeAt + range + 2 * (c - start))..]);
                if (glyph != 0) result.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> s, int o, HashSet<int> result)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(s[(o + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            // Groups are 12 bytes each, after a 16-byte header. The third field, the first glyph,
            // is not needed to tell coverage.
            var rec = s[(o + 16 + 12 * g)..];
            long start = BinaryPrimitives.ReadUInt32BigEndian(rec), end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            for (long c = start; c <= end; c++) result.Add((int)c);
        }
    }
}
