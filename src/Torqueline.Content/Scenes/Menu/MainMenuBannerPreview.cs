/*
 * Polls the banner panel and the player's stats every frame and writes the result into whichever
 * widgets are set, so a new pick shows on the next update without an event. The customize page
 * builds it inside its banner panel and supplies the widgets and the panel delegate.
 */
using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;
using Torqueline.Game.Customization.Setters;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>Shows the car's banner as it is now (picture, avatar, name, level) on the banner panel.</summary>
internal sealed class MainMenuBannerPreview : Component
{
    public Image? banner, avatar;
    public Text? nameText, levelText;
    public Func<SetBanner?>? panel;
    GameData? catalogue;

    protected override void Update()
    {
        var car = panel?.Invoke()?.bannerObj;
        catalogue ??= Resources.Load<GameData>(GameData.ResourcePath) ?? new GameData();
        // The car's own values win, and the saved stats stand in while no banner object is
        // available. An index outside the catalogue leaves the sprite as it was.
        int b = car?.bannerIndex ?? Data.GetPlayerStats().banner, a = car?.avatarIndex ?? Data.GetPlayerStats().avatar;
        if (banner is not null && b >= 0 && b < catalogue.banners.Count) banner.sprite = Sprites.Load(catalogue.banners[b]);
        if (avatar is not null && a >= 0 && a < catalogue.avatars.Count) avatar.sprite = Sprites.Load(catalogue.avatars[a]);
        if (nameText is not null) nameText.text = car?.PlayerName is { Length: > 0 } n ? n : Data.GetPlayerStats().PlayerName ?? "";
        if (levelText is not null) levelText.text = Localize.Text("Level") + " " + Data.Level.ToString(CultureInfo.InvariantCulture);
    }
}
