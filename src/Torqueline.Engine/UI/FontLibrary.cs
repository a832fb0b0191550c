using System.Numerics;
using System.Text;
using Raylib_cs;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.UI;

/// <summary>
/// The UI fonts: every .ttf/.otf file of the fonts folder in file-name order, as a fallback chain
/// (each code point is drawn with the first font that has it). Only the code points texts asked
/// for are baked, at a few sizes; asking for new ones later rebuilds the atlases on the next draw.
/// </summary>
public static class FontLibrary
{
    /// <summary>Atlas sizes in pixels; a text uses the smallest one not much smaller than it is drawn.</summary>
    public static readonly int[] BakedSizes = { 24, 48, 96 };

    static readonly object gate = new();
    static string? folder;
    static List<FontFile>? fonts;
    static readonly HashSet<int> required = new();
    static readonly Dictionary<(int font, int size), Font> baked = new();
    static bool dirty = true;
    // Raylib finds a glyph by a linear search of the atlas; a text draws and measures every frame,
    // so the index of each code point in each atlas is kept here (dropped with the atlases).
    static readonly Dictionary<(int font, int size), Dictionary<int, int>> glyphIndex = new();
    static readonly Dictionary<int, int> fontFor = new();

    static FontLibrary()
    {
        ResetRequired();
    }

    /// <summary>The fonts folder (default: Resources/Fonts next to the executable). Setting it reloads.</summary>
    public static string Folder
    {
        get => folder ?? Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
        set
        {
            lock (gate)
            {
                folder = value;
                fonts = null;
                fontFor.Clear();
                dirty = true;
            }
        }
    }

    public static IReadOnlyList<FontFile> Fonts
    {
        get
        {
            lock (gate) return fonts ??= Load(Folder);
        }
    }

    /// <summary>Code points that will be in the atlases.</summary>
    public static int RequiredCount { get { lock (gate) return required.Count; } }

    public static bool IsRequired(int codepoint) { lock (gate) return required.Contains(codepoint); }

    public static void RequireText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (gate)
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && required.Add(r.Value)) dirty = true;
    }

    public static void RequireCodepoints(IEnumerable<int> codepoints)
    {
        lock (gate)
            foreach (var c in codepoints)
                if (c >= 32 && required.Add(c)) dirty = true;
    }

    /// <summary>Index in <see cref="Fonts"/> of the font that draws the code point (0 when none has it).</summary>
    public static int FontFor(int codepoint)
    {
        var list = Fonts;
        lock (gate)
        {
            if (fontFor.TryGetValue(codepoint, out int known)) return known;
            int found = 0;
            for (int i = 0; i < list.Count; i++)
                if (list[i].HasGlyph(codepoint)) { found = i; break; }
            fontFor[codepoint] = found;
            return found;
        }
    }

    public static int BakedSizeFor(float pixelSize)
    {
        foreach (var s in BakedSizes)
            if (s >= pixelSize * 0.85f) return s;
        return BakedSizes[^1];
    }

    public static IEnumerable<int> Codepoints(string text)
    {
        foreach (var r in text.EnumerateRunes()) yield return r.Value;
    }

    static List<FontFile> Load(string dir)
    {
        var list = new List<FontFile>();
        if (!Directory.Exists(dir))
        {
            Log.Warning($"No fonts folder {dir}; texts use the built-in font");
            return list;
        }
        var files = Directory.GetFiles(dir).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
        foreach (var f in files)
        {
            try { list.Add(new FontFile(Path.GetFileName(f), File.ReadAllBytes(f))); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { Log.Warning($"Skipping font {f}: {e.Message}"); }
        }
        return list;
    }

    static void ResetRequired()
    {
        for (int c = 32; c < 127; c++) required.Add(c);
        for (int c = 0xA0; c < 0x180; c++) required.Add(c);
        for (int c = 0x400; c < 0x460; c++) required.Add(c);
        foreach (var c in "€–—‘’“”…•№«»₽✓×÷←→↑↓") required.Add(c);
    }

    // Drawing (window only).

    static unsafe Font Get(int fontIndex, int size)
    {
        if (dirty)
        {
            foreach (var f in baked.Values) Raylib.UnloadFont(f);
            baked.Clear();
            glyphIndex.Clear();
            dirty = false;
        }
        if (baked.TryGetValue((fontIndex, size), out var font)) return font;
        var list = Fonts;
        if (list.Count == 0) return Raylib.GetFontDefault();
        int[] cps;
        lock (gate) cps = required.Where(c => FontFor(c) == fontIndex).OrderBy(c => c).ToArray();
        if (cps.Length == 0) cps = new[] { 32 };
        font = Raylib.LoadFontFromMemory(Path.GetExtension(list[fontIndex].Name).ToLowerInvariant(), list[fontIndex].Data, size, cps, cps.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        baked[(fontIndex, size)] = font;
        return font;
    }

    /// <summary>Width and line height of one line drawn at <paramref name="size"/> pixels.</summary>
    public static Vector2 Measure(string text, float size, float spacing = 0f)
    {
        if (!Raylib.IsWindowReady()) return new Vector2(text.Length * size * 0.55f, size * 1.2f);
        RequireText(text);
        float w = 0;
        int baked = BakedSizeFor(size);
        foreach (var r in text.EnumerateRunes())
        {
            var (font, i) = Glyph(r.Value, baked);
            w += Advance(font, i, size) + spacing;
        }
        return new Vector2(w, size * 1.2f);
    }

    static unsafe float Advance(Font font, int index, float size)
    {
        float adv = font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;
        return adv * size / font.BaseSize;
    }

    /// <summary>The atlas that draws <paramref name="cp"/> at <paramref name="bakedSize"/> and the glyph's index in it ('?' when missing, as Raylib does).</summary>
    static unsafe (Font font, int index) Glyph(int cp, int bakedSize)
    {
        int fi = FontFor(cp);
        var font = Get(fi, bakedSize);
        if (!glyphIndex.TryGetValue((fi, bakedSize), out var map))
        {
            map = new Dictionary<int, int>(font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++) map.TryAdd(font.Glyphs[i].Value, i);
            glyphIndex[(fi, bakedSize)] = map;
        }
        if (map.TryGetValue(cp, out int index)) return (font, index);
        return (font, map.TryGetValue('?', out int q) ? q : 0);
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/>.</summary>
    public static void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        RequireText(text);
        int bakedSize = BakedSizeFor(size);
        float x = position.X;
        foreach (var r in text.EnumerateRunes())
        {
            var (font, i) = Glyph(r.Value, bakedSize);
            if (r.Value != ' ') DrawGlyph(font, i, new Vector2(x, position.Y), size, color);
            x += Advance(font, i, size) + spacing;
        }
    }

    // Raylib's own glyph placement, with the index already known.
    static unsafe void DrawGlyph(Font font, int index, Vector2 p, float size, Raylib_cs.Color color)
    {
        float k = size / font.BaseSize;
        var g = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        var dst = new Rectangle(p.X + g.OffsetX * k - pad * k, p.Y + g.OffsetY * k - pad * k, (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>Drops the GPU atlases (window closing).</summary>
    public static void Unload()
    {
        if (Raylib.IsWindowReady())
            foreach (var f in baked.Values) Raylib.UnloadFont(f);
        baked.Clear();
        dirty = true;
    }
}
