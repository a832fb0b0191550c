using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Customization.Decals;

/// <summary>
/// The texture painter: stamps a picture into a body's decal layer ("_Decal") at a point of the
/// body, at a size, angle, opacity and tint; keeps what each stamp covered so it can be undone.
/// </summary>
public sealed class DecalPainter : Component
{
    /// <summary>Metres of body covered by one unit of <see cref="scale"/>.</summary>
    public const float MetresPerScale = 0.2f;
    public const int UndoDepth = 32;

    public Texture? texture;
    public Vector3 scale = new(2.5f);
    public float angle;
    public float opacity = 1f;
    public ColorF color = ColorF.White;

    readonly Stack<(Texture layer, int x, int y, int w, int h, byte[] before)> undo = new();

    /// <summary>Side length of a stamp on the body, in metres.</summary>
    public float SizeMetres => MathF.Max(0.02f, scale.X * MetresPerScale);

    public int UndoCount => undo.Count;

    /// <summary>The body's decal layer at full size, made empty (or from a smaller loaded picture) when needed.</summary>
    public static Texture Layer(MeshRenderer body)
    {
        var m = body.material ?? throw new InvalidOperationException("A painted body needs a material");
        var t = m.GetTexture("_Decal");
        if (t is { Width: DecalAtlas.Size, Height: DecalAtlas.Size }) return t;
        var layer = new Texture(DecalAtlas.Size, DecalAtlas.Size) { Repeat = false, Name = "DecalLayer" };
        if (t is not null)
        {
            int cw = Math.Min(t.Width, DecalAtlas.Size), ch = Math.Min(t.Height, DecalAtlas.Size);
            for (int y = 0; y < ch; y++) Buffer.BlockCopy(t.Pixels, y * t.Width * 4, layer.Pixels, y * DecalAtlas.Size * 4, cw * 4);
        }
        layer.Apply();
        m.SetTexture("_Decal", layer);
        return layer;
    }

    /// <summary>Stamps the picture at a world point of the body whose surface faces <paramref name="worldNormal"/>.</summary>
    public bool Paint(MeshRenderer body, Vector3 worldPoint, Vector3 worldNormal)
    {
        if (texture is null || body.mesh is null || body.material is null) return false;
        var atlas = DecalAtlas.Prepare(body.mesh);
        var local = body.Transform.InverseTransformPoint(worldPoint);
        var n = body.Transform.InverseTransformVector(worldNormal);
        int side = DecalAtlas.SideOf(n);
        if (side == DecalAtlas.Bottom) return false;
        var layer = Layer(body);
        var center = atlas.ToPixel(side, local);
        float px = SizeMetres * atlas.Scale;
        var (rx, ry, rw, rh) = atlas.Rect(side);
        float reach = px * 0.71f + 1f;
        int x0 = Math.Max(rx, (int)MathF.Floor(center.X - reach)), x1 = Math.Min(rx + rw, (int)MathF.Ceiling(center.X + reach));
        int y0 = Math.Max(ry, (int)MathF.Floor(center.Y - reach)), y1 = Math.Min(ry + rh, (int)MathF.Ceiling(center.Y + reach));
        if (x1 <= x0 || y1 <= y0) return false;
        Remember(layer, x0, y0, x1 - x0, y1 - y0);
        Stamp(layer, texture, center, px, angle, opacity, color, x0, y0, x1, y1);
        layer.Apply();
        return true;
    }

    /// <summary>
    /// Blends the picture, <paramref name="px"/> pixels wide, turned by <paramref name="degrees"/>
    /// clockwise, over the layer inside [x0, x1) × [y0, y1).
    /// </summary>
    public static void Stamp(Texture layer, Texture picture, Vector2 center, float px, float degrees, float opacity, ColorF tint, int x0, int y0, int x1, int y1)
    {
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var dst = layer.Pixels;
        var src = picture.Pixels;
        int pw = picture.Width, ph = picture.Height;
        opacity = Math.Clamp(opacity, 0f, 1f);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            // Offset in picture units, y up, turned back by the stamp's angle.
            float dx = (x + 0.5f - center.X) / px, dy = (center.Y - y - 0.5f) / px;
            float u = dx * cos - dy * sin, v = dx * sin + dy * cos;
            if (u < -0.5f || u >= 0.5f || v < -0.5f || v >= 0.5f) continue;
            int sx = Math.Clamp((int)((u + 0.5f) * pw), 0, pw - 1), sy = Math.Clamp((int)((0.5f - v) * ph), 0, ph - 1);
            int s = (sy * pw + sx) * 4, d = (y * layer.Width + x) * 4;
            float sa = src[s + 3] / 255f * tint.A * opacity;
            if (sa <= 0f) continue;
            float da = dst[d + 3] / 255f;
            float oa = sa + da * (1f - sa);
            for (int k = 0; k < 3; k++)
            {
                float sc = src[s + k] / 255f * (k == 0 ? tint.R : k == 1 ? tint.G : tint.B);
                float dc = dst[d + k] / 255f;
                dst[d + k] = (byte)Math.Clamp((sc * sa + dc * da * (1f - sa)) / oa * 255f + 0.5f, 0f, 255f);
            }
            dst[d + 3] = (byte)Math.Clamp(oa * 255f + 0.5f, 0f, 255f);
        }
    }

    void Remember(Texture layer, int x, int y, int w, int h)
    {
        var before = new byte[w * h * 4];
        for (int r = 0; r < h; r++) Buffer.BlockCopy(layer.Pixels, ((y + r) * layer.Width + x) * 4, before, r * w * 4, w * 4);
        undo.Push((layer, x, y, w, h, before));
        if (undo.Count > UndoDepth)
        {
            var keep = undo.Take(UndoDepth).Reverse().ToArray();
            undo.Clear();
            foreach (var e in keep) undo.Push(e);
        }
    }

    /// <summary>Takes back the last stamp; false when there is none.</summary>
    public bool Undo()
    {
        if (undo.Count == 0) return false;
        var (layer, x, y, w, h, before) = undo.Pop();
        for (int r = 0; r < h; r++) Buffer.BlockCopy(before, r * w * 4, layer.Pixels, ((y + r) * layer.Width + x) * 4, w * 4);
        layer.Apply();
        return true;
    }

    /// <summary>Removes every decal from the body; the stamps before cannot be undone afterwards.</summary>
    public void Clear(MeshRenderer body)
    {
        body.material?.SetTexture("_Decal", null);
        undo.Clear();
    }

    /// <summary>Forgets the undo steps, for when the layer was replaced from outside (a reload).</summary>
    public void Forget() => undo.Clear();

    /// <summary>True when no pixel of the layer shows anything.</summary>
    public static bool IsBlank(Texture layer)
    {
        var p = layer.Pixels;
        for (int i = 3; i < p.Length; i += 4) if (p[i] != 0) return false;
        return true;
    }
}
