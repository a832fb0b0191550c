/*
 * Checks how character maps are parsed, how fonts fall back to one another, which code points
 * count as required, and which atlas size a text gets. TinyFont assembles small font files in
 * memory; they go straight into FontFile or into a temporary folder that FontLibrary.Folder is
 * pointed at. That folder setting is static, so Dispose puts it back to the Resources/Fonts folder
 * beside the test binaries before deleting the temporary one.
 */
using System.Buffers.Binary;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.UI;

/// <summary>
/// FontLibrary holds static state, and xUnit does not run tests of one collection in parallel with
/// each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FontLibraryTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tq-fonts-").FullName;

    public void Dispose()
    {
        FontLibrary.Folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        Directory.Delete(dir, true);
    }

    /// <summary>A font file holding only a character map: format 4 for the BMP ranges, or format 12.</summary>
    static byte[] TinyFont(bool format12, params (int start, int end)[] ranges)
    {
        var cmap = new List<byte>();
        void U16(int v) { cmap.Add((byte)(v >> 8)); cmap.Add((byte)v); }
        void U32(uint v) { U16((int)(v >> 16)); U16((int)(v & 0xFFFF)); }
        // Map header of 4 bytes, then one 8-byte encoding record, so the subtable starts at offset
        // 12. Numbers in font files are big-endian.
        U16(0); U16(1);
        U16(3); U16(format12 ? 10 : 1); U32(12);
        if (format12)
        {
            // The length is a 16-byte header plus 12 bytes for each group. Glyph numbers start at
            // 1 because glyph 0 means "missing".
            U16(12); U16(0); U32((uint)(16 + 12 * ranges.Length)); U32(0); U32((uint)ranges.Length);
            int glyph = 1;
            foreach (var (s, e) in ranges) { U32((uint)s); U32((uint)e); U32((uint)glyph); glyph += e - s + 1; }
        }
        else
        {
            // Format 4 must end with a segment for 0xFFFF. Ranges have to be passed in ascending
            // order, since nothing sorts them here.
            var segs = ranges.Append((0xFFFF, 0xFFFF)).ToArray();
            int n = segs.Length;
            U16(4); U16(16 + 8 * n); U16(0); U16(n * 2); U16(0); U16(0); U16(0);
            foreach (var (_, e) in segs) U16(e);
            U16(0);
            foreach (var (s, _) in segs) U16(s);
            int glyph = 1;
            // The delta is added to the code point modulo 65536. For 0x41 and glyph 1 it is
            // 0xFFC0, and 0x41 + 0xFFC0 wraps to 1. The closing segment's delta of 1 wraps 0xFFFF
            // to glyph 0.
            foreach (var (s, e) in segs) { U16(s == 0xFFFF ? 1 : (glyph - s) & 0xFFFF); if (s != 0xFFFF) glyph += e - s + 1; }
            foreach (var _ in segs) U16(0);
        }
        // A 12-byte file header and one 16-byte table record, which is why the table data starts
        // at 28.
        var head = new byte[12 + 16];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(4), 1);
        "cmap"u8.CopyTo(head.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(24), (uint)cmap.Count);
        return head.Concat(cmap).ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_character_map_tells_which_code_points_a_font_has(bool format12)
    {
        var f = new FontFile("t.ttf", TinyFont(format12, (0x41, 0x5A), (0x410, 0x44F)));
        Assert.True(f.HasGlyph('A'));
        Assert.True(f.HasGlyph('Z'));
        Assert.True(f.HasGlyph('Ж'));
        Assert.False(f.HasGlyph('a'));
        Assert.False(f.HasGlyph(0x4E00));
        Assert.Equal(26 + 64, f.GlyphCoverage);
    }

    [Fact]
    public void Fonts_form_a_fallback_chain_in_file_name_order()
    {
        File.WriteAllBytes(Path.Combine(dir, "20-arabic.ttf"), TinyFont(false, (0x20, 0x7E), (0x600, 0x6FF)));
        File.WriteAllBytes(Path.Combine(dir, "10-main.ttf"), TinyFont(false, (0x20, 0x7E), (0x400, 0x4FF)));
        File.WriteAllBytes(Path.Combine(dir, "30-cjk.otf"), TinyFont(true, (0x4E00, 0x9FFF), (0x1F600, 0x1F64F)));
        File.WriteAllText(Path.Combine(dir, "readme.txt"), "not a font");
        // An unreadable font is skipped and takes no index, so 20-arabic is font 1 below.
        File.WriteAllBytes(Path.Combine(dir, "15-broken.ttf"), new byte[] { 1, 2, 3 });
        FontLibrary.Folder = dir;

        Assert.Equal(new[] { "10-main.ttf", "20-arabic.ttf", "30-cjk.otf" }, FontLibrary.Fonts.Select(f => f.Name));
        Assert.Equal(0, FontLibrary.FontFor('A'));   // both first fonts have it: the first wins
        Assert.Equal(0, FontLibrary.FontFor('Ж'));
        Assert.Equal(1, FontLibrary.FontFor('ع'));
        Assert.Equal(2, FontLibrary.FontFor('日'));
        Assert.Equal(2, FontLibrary.FontFor(0x1F600));
        Assert.Equal(0, FontLibrary.FontFor(0x0E01));  // nobody has Thai: the main font draws its box
    }

    [Fact]
    public void Required_text_adds_only_new_code_points()
    {
        int before = FontLibrary.RequiredCount;
        Assert.True(FontLibrary.IsRequired('Я'));       // Cyrillic is there from the start
        Assert.False(FontLibrary.IsRequired(0x1F697));
        FontLibrary.RequireText("🚗 car");
        // The car is already in and 9 is a control character, so only 0x0E01 is new here; with the
        // car from the line above, the count grows by two.
        FontLibrary.RequireCodepoints(new[] { 0x1F697, 0x0E01, 9 });
        Assert.True(FontLibrary.IsRequired(0x1F697));
        Assert.True(FontLibrary.IsRequired(0x0E01));
        Assert.False(FontLibrary.IsRequired(9));
        Assert.Equal(before + 2, FontLibrary.RequiredCount);
    }

    /// <summary>
    /// A slightly smaller atlas is accepted (100 uses 96), a much smaller one is not (30 skips 24
    /// for 48), and sizes past the largest stay at 96.
    /// </summary>
    [Theory]
    [InlineData(12f, 24)]
    [InlineData(24f, 24)]
    [InlineData(30f, 48)]
    [InlineData(100f, 96)]
    [InlineData(400f, 96)]
    public void Texts_use_the_smallest_atlas_that_is_not_much_smaller(float size, int baked) =>
        Assert.Equal(baked, FontLibrary.BakedSizeFor(size));

    [Fact]
    public void The_shipped_main_font_covers_latin_and_cyrillic()
    {
        var fonts = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts"), "10-*.ttf");
        var main = new FontFile("main", File.ReadAllBytes(Assert.Single(fonts)));
        Assert.All("AZaz09ÄÖÜßéñАЯаяЁё€", c => Assert.True(main.HasGlyph(c), $"missing {c}"));
    }
}
