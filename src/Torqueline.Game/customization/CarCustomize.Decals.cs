// The body decals, loaded from and saved as Base64 PNG text.
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization.Decals;

namespace Torqueline.Game.Customization;

public sealed partial class CarCustomize
{
    /// <summary>Sets the body's decal from Base64 PNG text; empty text removes it; anything else leaves the layer as it is.</summary>
    public static byte[]? LoadDecal(string? text, MeshRenderer? target)
    {
        if (target?.material is null) return null;
        if (string.IsNullOrEmpty(text))
        {
            // A record without a decal means none, so a painted but unbought decal goes when the stored look is reloaded.
            target.material.SetTexture("_Decal", null);
            return null;
        }
        byte[] bytes;
        Texture texture;
        try
        {
            bytes = Convert.FromBase64String(text);
            var (w, h, rgba) = ImageCodec.DecodePng(bytes);
            texture = new Texture(DecalSize, DecalSize);
            if (w == h && w < DecalSize && DecalSize % w == 0)
            {
                // Decals travel online as a smaller square picture: it covers the whole layer again.
                Online.OnlineDecal.Grow(rgba, w, texture.Pixels, DecalSize);
            }
            else
            {
                // A picture of another size is drawn into the top-left corner of the 2048 layer.
                int cw = Math.Min(w, DecalSize), ch = Math.Min(h, DecalSize);
                for (int y = 0; y < ch; y++)
                    Buffer.BlockCopy(rgba, y * w * 4, texture.Pixels, y * DecalSize * 4, cw * 4);
            }
            texture.Apply();
        }
        catch (FormatException)
        {
            Log.Warning("A decal is not Base64 text of a PNG picture; the layer is left as it was");
            return null;
        }
        target.material.SetTexture("_Decal", texture);
        return bytes;
    }

    string? SaveDecal(MeshRenderer? target)
    {
        if (target is null) return null;
        var tex = paintedTexture?.Invoke(target) ?? target.material?.GetTexture("_Decal");
        if (tex is null || DecalPainter.IsBlank(tex)) return "";
        return Convert.ToBase64String(ImageCodec.EncodePng(tex.Width, tex.Height, tex.Pixels));
    }
}
