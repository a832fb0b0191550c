/*
 * Makes textures from a path of the form folder/name, by computing the colour of each pixel.
 * Register installs Make as the sprite provider, and Make sends the path to the painter for its
 * folder, or returns null when it knows no picture for it. Lock and Map are called directly and
 * keep what they drew for later calls. Draw is the shared pixel loop for the square pictures in
 * -1..1 coordinates; banners, avatars and maps run their own loops in pixels. The same name gives
 * the same picture each time.
 */
using System.Globalization;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization;
using Torqueline.Game.Economy;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// The catalogue's banner and avatar pictures, drawn in code: banners are two-tone racing stripes,
/// avatars a coloured disc with a white emblem; the number in the name picks colours and shapes.
/// </summary>
internal static class MainMenuPictures
{
    /// <summary>
    /// Keeps a provider that is already set, so registering again on a later visit changes nothing.
    /// </summary>
    public static void Register() => Sprites.Provider ??= Make;

    static Texture? Make(string path)
    {
        // Splits at the first slash; a path without one has no folder and gets no picture.
        int slash = path.IndexOf('/');
        if (slash < 0) return null;
        var folder = path[..slash];
        var name = path[(slash + 1)..];
        if (folder == "Items") return ItemPicture(name);
        if (folder == "Cars") return CarCard(name);
        if (folder == "Decals") return DecalPicture(name);
        // Collects the digits of the name wherever they stand, so "Banners/b12" gives 12. No
        // digits, or a number too big for an int, fails the parse and gives null.
        var digits = new string(path[(slash + 1)..].Where(char.IsDigit).ToArray());
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        return path[..slash] switch
        {
            "Banners" => BannerPicture(n),
            "Avatars" => AvatarPicture(n),
            _ => null,
        };
    }

    /// <summary>
    /// A hash of its own, because string.GetHashCode differs between runs in .NET and would change
    /// the colours. The mask clears the sign bit, so the remainders taken from it are not negative.
    /// "A" gives 17 * 31 + 65 = 592.
    /// </summary>
    static int Hash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h & 0x7FFFFFFF;
    }

    /// <summary>Draws a square picture from a colour function over (-1..1, -1..1), y up.</summary>
    static Texture Draw(string name, int size, Func<float, float, ColorF> at)
    {
        // Samples at pixel centres: at size 96, column 0 is x = -0.99 and row 0 is y = 0.99,
        // because rows run downwards while y points up.
        var t = new Texture(size, size) { Repeat = false, Name = name };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            t.SetPixel(x, y, at((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f));
        t.Apply();
        return t;
    }

    static readonly ColorF Exp = ColorF.FromHex("#4D7CFE"), Cash = ColorF.FromHex("#2BB673"), Gem = ColorF.FromHex("#FFC83D");

    static Texture? ItemPicture(string name)
    {
        // The head narrows from a half width of 0.55 at y = 0.05 to nothing at y = 0.55; the shaft
        // hangs below it, 0.18 to either side.
        bool Arrow(float x, float y) => (y > 0.05f && MathF.Abs(x) < 0.55f - (y - 0.05f) * 1.1f && y < 0.55f) || (MathF.Abs(x) < 0.18f && y > -0.5f && y <= 0.05f);
        bool Plus(float x, float y) => (MathF.Abs(x) < 0.14f && MathF.Abs(y) < 0.5f) || (MathF.Abs(y) < 0.14f && MathF.Abs(x) < 0.5f);
        // Tested from the outside in: clear corners, then a white rim between 0.84 and 0.96, then
        // the mark or a ground that darkens away from the centre.
        ColorF Disc(float x, float y, ColorF c, Func<float, float, bool> mark)
        {
            float r = MathF.Sqrt(x * x + y * y);
            if (r > 0.96f) return ColorF.Clear;
            if (r > 0.84f) return ColorF.White.WithAlpha(0.9f);
            return mark(x, y) ? ColorF.White : ColorF.Lerp(c, ColorF.Lerp(c, ColorF.Black, 0.4f), r);
        }
        // The order of the tests matters: the lid above 0.3 returns first, so the dark strap down
        // the middle runs over the front only.
        ColorF Box(float x, float y, ColorF c)
        {
            if (MathF.Abs(x) > 0.8f || y > 0.6f || y < -0.75f) return ColorF.Clear;
            if (y > 0.3f) return ColorF.Lerp(c, ColorF.White, 0.25f);
            if (MathF.Abs(x) < 0.1f) return ColorF.Lerp(c, ColorF.Black, 0.35f);
            return ColorF.Lerp(c, ColorF.Black, (0.3f - y) * 0.25f);
        }
        // The scaled sum of distances makes a rhombus. Its left half is flat Gem, and the right
        // half lightens downwards, to about 70% white at the bottom.
        ColorF Diamond(float x, float y) => MathF.Abs(x) + MathF.Abs(y) * 0.8f > 0.85f ? ColorF.Clear
            : ColorF.Lerp(Gem, ColorF.White, x > 0 ? 0.35f * (1 - y) : 0f);
        Func<float, float, ColorF>? at = name switch
        {
            "ExpBoost" => (x, y) => Disc(x, y, Exp, Arrow),
            "MoneyBoost" => (x, y) => Disc(x, y, Cash, Arrow),
            "AddExp" => (x, y) => Disc(x, y, Exp, Plus),
            "AddMoney" => (x, y) => Disc(x, y, Cash, Plus),
            "AddGold" => Diamond,
            "BronzeBox" => (x, y) => Box(x, y, ColorF.FromHex("#B87333")),
            "SilverBox" => (x, y) => Box(x, y, ColorF.FromHex("#B8C2CC")),
            "GoldBox" => (x, y) => Box(x, y, Gem),
            _ => null,
        };
        // An unknown item name ends as null before a texture is made.
        return at is null ? null : Draw("Item" + name, 96, at);
    }

    // A card with a car's side silhouette in a colour of its own.
    static Texture CarCard(string name)
    {
        // The remainder 0 to 359 divided by 360 gives a hue below 1; 592 gives 232 / 360 = 0.64.
        var paint = Hsv.ToColor(Hash(name) % 360 / 360f, 0.7f, 0.9f, 1f);
        return Draw("Car" + name, 96, (x, y) =>
        {
            if (MathF.Abs(x) > 0.92f || MathF.Abs(y) > 0.92f) return ColorF.Clear;
            var c = ColorF.FromHex("#1B2030");
            bool lower = MathF.Abs(x) < 0.78f && y > -0.3f && y < 0.02f;
            // The cabin's sides lean inwards: it spans -0.42 to 0.3 at its foot and about -0.25 to
            // 0.05 at the roof.
            bool cabin = y >= 0.02f && y < 0.3f && x > -0.42f + (y - 0.02f) * 0.6f && x < 0.3f - (y - 0.02f) * 0.9f;
            if (lower || cabin) c = cabin && y > 0.06f && y < 0.26f ? ColorF.FromHex("#9FC3E6") : paint;
            // Wheels come after the body, so they cover its lower edge, where their centres lie.
            foreach (float wx in new[] { -0.48f, 0.48f })
            {
                float dx = x - wx, dy = y + 0.3f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r < 0.2f) c = r < 0.09f ? ColorF.FromHex("#C9CED8") : ColorF.FromHex("#0B0C10");
            }
            return c;
        });
    }

    // A swatch of the decal's pattern.
    static Texture DecalPicture(string name)
    {
        int h = Hash(name);
        var a = Hsv.ToColor(h % 360 / 360f, 0.75f, 0.95f, 1f);
        // Dividing by 360 first uses the part of the hash that the hue left over, so colour and
        // pattern vary separately. For 592 the hue is 232 and the kind is 1, the checks.
        int kind = h / 360 % 3;
        return Draw("Decal" + name, 96, (x, y) =>
        {
            if (MathF.Abs(x) > 0.92f || MathF.Abs(y) > 0.92f) return ColorF.Clear;
            // Diagonal stripes, checks, or everything below a wave. Floor comes before the cast
            // because a cast alone rounds towards zero and would make the band around zero twice
            // as wide.
            bool on = kind switch
            {
                0 => ((int)MathF.Floor((x + y) * 4f) & 1) == 0,
                1 => (((int)MathF.Floor(x * 3f + 3) + (int)MathF.Floor(y * 3f + 3)) & 1) == 0,
                _ => MathF.Sin(x * 9f) * 0.3f > y * 0.9f,
            };
            // Clear between the strokes, so a stamped decal shows the paint through it.
            return on ? a : ColorF.Clear;
        });
    }

    // Spread the hues so neighbouring numbers look different.
    static float Hue(int n) => n * 0.618034f % 1f;

    static Texture BannerPicture(int n)
    {
        const int w = 256, h = 64;
        var t = new Texture(w, h) { Repeat = false, Name = "Banner" + n };
        var a = Hsv.ToColor(Hue(n), 0.75f, 0.9f, 1f);
        // The second hue lies 0.12, 0.32 or 0.52 further round the wheel, by n % 3, and wraps at
        // 1.
        var b = Hsv.ToColor((Hue(n) + 0.12f + (n % 3) * 0.2f) % 1f, 0.8f, 0.45f, 1f);
        // Stripes are 10, 16, 22 or 28 pixels wide.
        int stripe = 10 + n % 4 * 6;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)(w - 1);
            var c = ColorF.Lerp(a, b, u);
            // Slanted racing stripes across the middle, and a darker edge.
            int d = (x + y * (n % 2 == 0 ? 1 : -1) + 512) % (stripe * 3);
            if (d < stripe && x > w * 0.35f && x < w * 0.8f) c = ColorF.Lerp(c, ColorF.White, 0.55f);
            if (y < 3 || y >= h - 3) c = ColorF.Lerp(c, ColorF.Black, 0.5f);
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    static Texture AvatarPicture(int n)
    {
        const int s = 96;
        var t = new Texture(s, s) { Repeat = false, Name = "Avatar" + n };
        var bg = Hsv.ToColor(Hue(n + 7), 0.7f, 0.85f, 1f);
        // Three to seven sides, by n % 5.
        int sides = 3 + n % 5;
        // Odd numbers turn the emblem by half a sector.
        float turn = n % 2 * MathF.PI / sides;
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = (x - s / 2f + 0.5f) / (s / 2f), dy = (y - s / 2f + 0.5f) / (s / 2f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 1f) { t.SetPixel(x, y, ColorF.Clear); continue; }
            var c = ColorF.Lerp(bg, ColorF.Lerp(bg, ColorF.Black, 0.45f), r);
            if (r > 0.9f) c = ColorF.White.WithAlpha(0.9f);
            // A regular polygon emblem: inside when the distance is below the polygon's radius at this angle.
            float ang = MathF.Atan2(dy, dx) + turn;
            float sector = 2f * MathF.PI / sides;
            // Atan2 gives negative angles too, so the remainder is taken twice to bring them into
            // 0..sector; the shift then measures from the middle of a side.
            float local = (ang % sector + sector) % sector - sector / 2f;
            // Corners reach 0.5 and the middle of a side comes nearer: for a square, 0.5 * cos 45°
            // = 0.35. The emblem therefore stays well inside the rim at 0.9.
            float edge = 0.5f * MathF.Cos(sector / 2f) / MathF.Cos(local);
            if (r < edge) c = ColorF.Lerp(ColorF.White, bg, r / edge * 0.25f);
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Drawn on the first call to Lock and shared by later callers, so a change to its pixels would
    /// show everywhere it is used.
    /// </summary>
    static Texture? lockPicture;

    /// <summary>A white padlock on clear ground: the sign of a part above the player's level.</summary>
    public static Texture Lock() => lockPicture ??= Draw("Ui/Lock", 64, (x, y) =>
    {
        bool body = MathF.Abs(x) < 0.62f && y > -0.8f && y < 0.12f;
        float ring = MathF.Sqrt(x * x + (y - 0.18f) * (y - 0.18f));
        // Only the part of the ring above 0.1 counts, which leaves an arch whose feet run into the
        // body.
        bool shackle = y > 0.1f && ring > 0.3f && ring < 0.48f;
        bool hole = MathF.Abs(x) < 0.1f && y > -0.5f && y < -0.18f;
        return (body && !hole) || shackle ? ColorF.White : ColorF.Clear;
    });

    /// <summary>
    /// One texture per kind, matched by exact case.
    /// </summary>
    static readonly Dictionary<string, Texture> maps = new(StringComparer.Ordinal);

    /// <summary>
    /// A small postcard of a map for the room list: its sky, and a skyline, hills, a runway or
    /// clouds across the bottom.
    /// </summary>
    public static Texture Map(string kind)
    {
        if (maps.TryGetValue(kind, out var cached)) return cached;
        const int w = 160, h = 90;
        // An unrecognised kind gets the last palette and a wavy skyline, and is cached under its
        // own name like the rest.
        var (top, bottom, ground) = kind switch
        {
            "city" => (ColorF.FromHex("#0B1030"), ColorF.FromHex("#3A2A6A"), ColorF.FromHex("#0A0C16")),
            "sky" => (ColorF.FromHex("#2F7FD0"), ColorF.FromHex("#A9D6FF"), ColorF.FromHex("#DDEBFA")),
            "terrain" => (ColorF.FromHex("#6FB2E8"), ColorF.FromHex("#D8ECF8"), ColorF.FromHex("#3F6B2A")),
            "runway" => (ColorF.FromHex("#8AB8E0"), ColorF.FromHex("#E8E2D0"), ColorF.FromHex("#3A3D44")),
            _ => (ColorF.FromHex("#4A7FD6"), ColorF.FromHex("#C2A0F0"), ColorF.FromHex("#EEF2FF")),
        };
        var t = new Texture(w, h) { Repeat = false, Name = "Maps/" + kind };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h; // v grows downwards
                // The height where the sky ends; smaller is higher up. The city steps every 12
                // pixels: column 0 gives 0.62 - 0.12 = 0.50, column 1 gives 0.62 - 4 * 0.07 =
                // 0.34.
                float line = kind switch
                {
                    "city" => 0.62f - (((x / 12) * 7919 % 5) * 0.07f) - ((x / 12) % 3 == 0 ? 0.12f : 0f),
                    "terrain" => 0.62f + 0.12f * MathF.Sin(u * 9f) + 0.05f * MathF.Sin(u * 23f),
                    "runway" => 0.7f,
                    _ => 0.75f + 0.06f * MathF.Sin(u * 14f),
                };
                ColorF c;
                // Scaled by the line, so the sky reaches its bottom colour right at the skyline,
                // however high that is.
                if (v < line) c = ColorF.Lerp(top, bottom, v / MathF.Max(0.01f, line));
                else c = ground;
                // Lit windows sit on a grid of 6 by 7 pixels; the last test leaves some pixels
                // dark in a fixed pattern.
                if (kind == "city" && v >= line && v < 0.95f && (x % 6 < 2) && (y % 7 < 3) && ((x * 31 + y * 17) % 5 < 2)) c = ColorF.FromHex("#FFD27A");
                if (kind == "runway" && v > 0.8f && MathF.Abs(u - 0.5f) < 0.02f + (v - 0.8f) * 0.05f && (x / 10) % 2 == 0) c = ColorF.White;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return maps[kind] = t;
    }
}
