using System.Globalization;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization;
using Torqueline.Game.Economy;

namespace Torqueline.Content.Scenes;

/// <summary>
/// The catalogue's banner and avatar pictures, drawn in code: banners are two-tone racing stripes,
/// avatars a coloured disc with a white emblem; the number in the name picks colours and shapes.
/// </summary>
internal static class MainMenuPictures
{
    public static void Register() => Sprites.Provider ??= Make;

    static Texture? Make(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return null;
        var digits = new string(path[(slash + 1)..].Where(char.IsDigit).ToArray());
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        return path[..slash] switch
        {
            "Banners" => BannerPicture(n),
            "Avatars" => AvatarPicture(n),
            _ => null,
        };
    }

    // Spread the hues so neighbouring numbers look different.
    static float Hue(int n) => n * 0.618034f % 1f;

    static Texture BannerPicture(int n)
    {
        const int w = 256, h = 64;
        var t = new Texture(w, h) { Repeat = false, Name = "Banner" + n };
        var a = Hsv.ToColor(Hue(n), 0.75f, 0.9f, 1f);
        var b = Hsv.ToColor((Hue(n) + 0.12f + (n % 3) * 0.2f) % 1f, 0.8f, 0.45f, 1f);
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
        int sides = 3 + n % 5;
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
            float local = (ang % sector + sector) % sector - sector / 2f;
            float edge = 0.5f * MathF.Cos(sector / 2f) / MathF.Cos(local);
            if (r < edge) c = ColorF.Lerp(ColorF.White, bg, r / edge * 0.25f);
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
