/*
 * Keeps the chosen picture paths, passes each to the car's banner and takes back the index the
 * banner then holds. Two methods switch between the banner and avatar panels.
 */
using Torqueline.Engine.Core;

namespace Torqueline.Game.Customization.Setters;

/// <summary>The banner and avatar chooser; a choice goes straight to the car's banner.</summary>
public sealed class SetBanner : Component
{
    public string? avatarSprite, bannerSprite;
    public int bannerIndex, avatarIndex;
    public GameObject? banner, avatar;
    public Banner? bannerObj;

    public void Banner()
    {
        banner?.SetActive(true);
        avatar?.SetActive(false);
    }

    public void Avatar()
    {
        banner?.SetActive(false);
        avatar?.SetActive(true);
    }

    public string? BannerSprite
    {
        get => bannerSprite;
        set
        {
            bannerSprite = value;
            // A null path is stored here but not passed on, so the banner and bannerIndex stay as
            // they were.
            if (bannerObj is null || value is null) return;
            bannerObj.BannerSprite = value;
            bannerIndex = bannerObj.bannerIndex;
        }
    }

    public string? AvatarSprite
    {
        get => avatarSprite;
        set
        {
            avatarSprite = value;
            if (bannerObj is null || value is null) return;
            bannerObj.AvatarSprite = value;
            // Read only after the assignment above, which may change it.
            avatarIndex = bannerObj.avatarIndex;
        }
    }
}
