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
        RequireCodepoints(Codepoints(text));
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
        for (int i = 0; i < list.Count; i++)
            if (list[i].HasGlyph(codepoint)) return i;
        return 0;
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
        foreach (var cp in Codepoints(text)) w += Advance(cp, baked, size) + spacing;
        return new Vector2(w, size * 1.2f);
    }

    static float Advance(int cp, int bakedSize, float size)
    {
        var font = Get(FontFor(cp), bakedSize);
        var g = Raylib.GetGlyphInfo(font, cp);
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
        return adv * size / font.BaseSize;
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/>.</summary>
    public static void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        RequireText(text);
        int bakedSize = BakedSizeFor(size);
        float x = position.X;
        foreach (var cp in Codepoints(text))
        {
            var font = Get(FontFor(cp), bakedSize);
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, position.Y), size, color);
            x += Advance(cp, bakedSize, size) + spacing;
        }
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
