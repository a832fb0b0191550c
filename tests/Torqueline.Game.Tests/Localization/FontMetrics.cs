/*
 * Measures text from the font files alone. Load parses each font into a Face, which maps
 * characters to glyphs and glyphs to advance widths, and keeps the faces in fallback order. Width
 * shapes a line and hands it to WidthShaped, which picks a face for each character and adds up the
 * scaled advances. A line that is already shaped should go straight to WidthShaped.
 */
using System.Buffers.Binary;
using Torqueline.Engine.Content;
using Torqueline.Engine.Text;

namespace Torqueline.Game.Tests.Localization;

/// <summary>
/// Advance widths of the game's fonts read from their files (cmap, hmtx), in the fallback order the
/// renderer uses, so a test can tell how wide a label is drawn without a window.
/// </summary>
sealed class FontMetrics
{
    /// <summary>
    /// Advances are in font units, and dividing by UnitsPerEm makes them relative to the font size.
    /// Advances can be shorter than the number of glyphs.
    /// </summary>
    sealed record Face(Dictionary<int, int> Glyphs, ushort[] Advances, int UnitsPerEm);

    readonly List<Face> faces = new();

    public static FontMetrics Load()
    {
        var m = new FontMetrics();
        // The number at the start of a file name sets its place in the fallback order. Ordinal
        // sorting keeps that order the same under any culture.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Resources.Root, "Fonts"), "*.ttf").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
            m.faces.Add(Read(File.ReadAllBytes(file)));
        return m;
    }

    /// <summary>Width in pixels of one line drawn at <paramref name="size"/>, shaped as the renderer shapes it.</summary>
    public float Width(string line, float size) => WidthShaped(ArabicShaper.Shape(line), size);

    /// <summary>Width of a line that is already shaped.</summary>
    public float WidthShaped(string line, float size)
    {
        float w = 0;
        foreach (var r in line.EnumerateRunes())
        {
            // The first face that holds the character wins. If none does, the first face's glyph 0
            // is measured, so at least one font must be loaded.
            var face = faces.FirstOrDefault(f => f.Glyphs.ContainsKey(r.Value)) ?? faces[0];
            int glyph = face.Glyphs.GetValueOrDefault(r.Value);
            // Glyphs past the end of the list share its last advance: with 3 advances, glyph 7
            // uses index 2.
            int adv = face.Advances[Math.Min(glyph, face.Advances.Length - 1)];
            // An advance of 600 at size 20 with 1000 units per em adds 600 × 20 / 1000 = 12
            // pixels.
            w += adv * size / face.UnitsPerEm;
        }
        return w;
    }

    /// <summary>
    /// Finds a table's byte offset by its four-letter tag. Load fails if a font lacks any of the
    /// tables Read asks for.
    /// </summary>
    static int Table(ReadOnlySpan<byte> s, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        for (int i = 0; i < tables; i++)
        {
            var rec = s[(12 + 16 * i)..];
            if (System.Text.Encoding.ASCII.GetString(rec[..4]) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        throw new InvalidDataException("no " + tag);
    }

    static Face Read(byte[] font)
    {
        var s = font.AsSpan();
        int head = Table(s, "head"), hhea = Table(s, "hhea"), hmtx = Table(s, "hmtx"), cmap = Table(s, "cmap");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(s[(hhea + 34)..]);
        var advances = new ushort[metrics];
        // Each hmtx entry is 4 bytes, the advance followed by a side bearing, which is skipped.
        for (int i = 0; i < metrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(s[(hmtx + 4 * i)..]);
        var glyphs = new Dictionary<int, int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            int o = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(cmap + 4 + 8 * i + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(s[o..]);
            if (format == 4) Format4(s, o, glyphs);
            else if (format == 12) Format12(s, o, glyphs);
        }
        return new Face(glyphs, advances, unitsPerEm);
    }

    static void Format4(ReadOnlySpan<byte> s, int o, Dictionary<int, int> result)
    {
        int segs = BinaryPrimitives.ReadUInt16BigEndian(s[(o + 6)..]) / 2;
        int ends = o + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int rangeAt = ranges + 2 * i;
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[rangeAt..]);
            // The loop stops before 0xFFFF, which only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : BinaryPrimitives.ReadUInt16BigEndian(s[(rangeAt + range + 2 * (c - start))..]);
                // TryAdd keeps a mapping that is already there, while Format12 overwrites it, so
                // format 12 wins whichever subtable comes first.
                if (glyph != 0) result.TryAdd(c, glyph);
            }
        }
    }

    static void Format12(ReadOnlySpan<byte> s, int o, Dictionary<int, int> result)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(s[(o + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            var rec = s[(o + 16 + 12 * g)..];
            long start = BinaryPrimitives.ReadUInt32BigEndian(rec), end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int first = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // Glyphs run in step with the characters: a group starting at 0x4E00 with first glyph
            // 100 maps 0x4E02 to 102.
            for (long c = start; c <= end; c++) result[(int)c] = first + (int)(c - start);
        }
    }
}
