using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Online;

/// <summary>
/// A decal layer as it travels to other players: the stored 2048 layer (about 160 KB of PNG) shrunk to a
/// square picture of <see cref="Side"/> pixels, smaller again while its PNG is over the budget, and scaled
/// back up to the layer on arrival.
/// </summary>
public static class OnlineDecal
{
    public const int Side = 512, MinSide = 64;

    /// <summary>The PNG to send for a stored decal (Base64 PNG text); empty for none or for text that is no picture.</summary>
    public static byte[] Shrink(string? storedBase64, int budget)
    {
        if (string.IsNullOrEmpty(storedBase64)) return [];
        int w, h;
        byte[] rgba;
        try { (w, h, rgba) = ImageCodec.DecodePng(Convert.FromBase64String(storedBase64)); }
        catch (FormatException) { return []; }
        for (int side = Math.Min(Side, Math.Max(w, h)); side >= MinSide; side /= 2)
        {
            var png = ImageCodec.EncodePng(side, side, Resample(rgba, w, h, side));
            if (png.Length <= budget) return png;
        }
        Engine.Core.Log.Warning($"A decal stays home: even at {MinSide} pixels its picture is over {budget} bytes");
        return [];
    }

    /// <summary>Box-filters a picture down to side × side, weighting colours by their alpha so edges keep their colour.</summary>
    public static byte[] Resample(byte[] rgba, int w, int h, int side)
    {
        var result = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        {
            int y0 = y * h / side, y1 = Math.Max(y0 + 1, (y + 1) * h / side);
            for (int x = 0; x < side; x++)
            {
                int x0 = x * w / side, x1 = Math.Max(x0 + 1, (x + 1) * w / side);
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * w + sx) * 4;
                        int al = rgba[i + 3];
                        r += rgba[i] * al; g += rgba[i + 1] * al; b += rgba[i + 2] * al; a += al; n++;
                    }
                int o = (y * side + x) * 4;
                if (a > 0) { result[o] = (byte)(r / a); result[o + 1] = (byte)(g / a); result[o + 2] = (byte)(b / a); }
                result[o + 3] = (byte)(a / n);
            }
        }
        return result;
    }

    /// <summary>Scales a small square picture up to the layer with bilinear filtering.</summary>
    public static void Grow(byte[] rgba, int side, byte[] layer, int layerSide)
    {
        float scale = (float)side / layerSide;
        for (int y = 0; y < layerSide; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * scale - 0.5f, 0, side - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, side - 1);
            float ty = fy - y0;
            for (int x = 0; x < layerSide; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * scale - 0.5f, 0, side - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, side - 1);
                float tx = fx - x0;
                int a = (y0 * side + x0) * 4, b = (y0 * side + x1) * 4, c = (y1 * side + x0) * 4, d = (y1 * side + x1) * 4;
                int o = (y * layerSide + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = rgba[a + k] + (rgba[b + k] - rgba[a + k]) * tx;
                    float bottom = rgba[c + k] + (rgba[d + k] - rgba[c + k]) * tx;
                    layer[o + k] = (byte)(top + (bottom - top) * ty + 0.5f);
                }
            }
        }
    }
}
