using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>
/// A panel or picture: colour (with an optional second colour for a vertical gradient), rounded
/// corners, border, soft shadow, an optional sprite, and a filled mode showing <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    public ColorF? gradientBottom;
    public float cornerRadius;
    public ColorF? borderColor;
    public float borderWidth = 2f;
    public float shadowSize;
    public ColorF shadowColor = UiTheme.Shadow;
    public Texture? sprite;
    /// <summary>Shows what a camera drew into this texture (mini-map); takes the place of the sprite.</summary>
    public RenderTexture? renderTexture;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;

    /// <summary>The part of the rectangle a filled image covers (radial fills report their bounds).</summary>
    public UiRect FilledRect(UiRect r)
    {
        if (type != ImageType.Filled) return r;
        float f = Math.Clamp(fillAmount, 0f, 1f);
        return fillMethod switch
        {
            FillMethod.Horizontal => r with { Width = r.Width * f },
            FillMethod.Vertical => new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f),
            _ => r,
        };
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        float radius = cornerRadius * ctx.Scale;
        if (shadowSize > 0) UiPainter.Shadow(new UiRect(r.X, r.Y + shadowSize * ctx.Scale * 0.4f, r.Width, r.Height), radius, shadowSize * ctx.Scale, shadowColor, ctx.Alpha);
        if (type == ImageType.Filled && fillMethod == FillMethod.Radial360)
        {
            var c = r.Center;
            float outerR = MathF.Min(r.Width, r.Height) / 2;
            var col = color.WithAlpha(color.A * ctx.Alpha).ToRaylib();
            Raylib.DrawCircleSector(c, outerR, -90f, -90f + 360f * Math.Clamp(fillAmount, 0f, 1f), 64, col);
            return;
        }
        var fr = FilledRect(r);
        if (renderTexture is { IsCreated: true } rt)
        {
            var t = rt.target.Texture;
            // Render targets are stored bottom-up.
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), fr.ToRaylib(), Vector2.Zero, 0f, color.WithAlpha(color.A * ctx.Alpha).ToRaylib());
        }
        else if (sprite is not null)
        {
            var tex = GpuTexture(sprite);
            var src = new Rectangle(0, 0, sprite.Width * (fr.Width / MathF.Max(1, r.Width)), sprite.Height);
            Raylib.DrawTexturePro(tex, src, fr.ToRaylib(), Vector2.Zero, 0f, color.WithAlpha(color.A * ctx.Alpha).ToRaylib());
        }
        else if (fr.Width > 0 && fr.Height > 0)
        {
            UiPainter.Panel(fr, MathF.Min(radius, fr.Width / 2), color, gradientBottom ?? color, ctx.Alpha);
        }
        if (borderColor is { } bc) UiPainter.Border(r, radius, borderWidth * ctx.Scale, bc, ctx.Alpha);
    }

    static Texture2D GpuTexture(Texture t) => SpriteCache.Get(t);
}
