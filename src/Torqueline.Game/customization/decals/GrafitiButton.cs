using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Customization.Setters;

namespace Torqueline.Game.Customization.Decals;

/// <summary>
/// One picture button of the customization screen: "Avatar" and "Banner" pick the banner panel's
/// pictures, "Decal" hands a basic picture or a decal card's picture to the painter.
/// </summary>
public sealed class GrafitiButton : Component
{
    public string buttonString = "Decal";
    public Button? button;
    /// <summary>The picture's resource path (banner and avatar pictures are chosen by path).</summary>
    public string? picturePath;
    public Texture? picture;
    /// <summary>The part of <see cref="picture"/> this button shows; the whole picture when not set.</summary>
    public (int x, int y, int w, int h)? rect;
    /// <summary>The decal card the picture belongs to.</summary>
    public InventoryItem? card;
    public SetBanner? setBanner;

    protected override void Awake() => button?.onClick.AddListener(() => Click());

    /// <summary>Does what the button is for; false when nothing could be chosen.</summary>
    public bool Click()
    {
        switch (buttonString)
        {
            case "Avatar":
                if (setBanner is null) return false;
                setBanner.AvatarSprite = picturePath;
                return true;
            case "Banner":
                if (setBanner is null) return false;
                setBanner.BannerSprite = picturePath;
                return true;
            case "Decal":
                if (picture is null || DecalManager.Instance is not { } m) return false;
                var texture = ConvertSpriteToTexture(picture, rect);
                return card is null ? picturePath is not null && m.SelectBasic(picturePath, texture) : m.SelectDecal(card, texture);
            default:
                return false;
        }
    }

    /// <summary>A texture of just the shown part of a picture; the whole source when the part cannot be copied.</summary>
    public static Texture ConvertSpriteToTexture(Texture source, (int x, int y, int w, int h)? part)
    {
        var (x0, y0, w, h) = part ?? (0, 0, source.Width, source.Height);
        try
        {
            if (x0 < 0 || y0 < 0 || x0 + w > source.Width || y0 + h > source.Height) throw new ArgumentOutOfRangeException(nameof(part), "The part lies outside the picture");
            var t = new Texture(w, h) { Repeat = false, Name = source.Name };
            for (int j = 0; j < h; j++) Buffer.BlockCopy(source.Pixels, ((y0 + j) * source.Width + x0) * 4, t.Pixels, j * w * 4, w * 4);
            t.Apply();
            return t;
        }
        catch (ArgumentException)
        {
            return source;
        }
    }
}
