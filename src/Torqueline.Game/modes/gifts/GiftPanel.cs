using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Gifts;

/// <summary>Fills the panel naming a received gift: its translated caption, the item's name and its quality colour.</summary>
public sealed class GiftPanel : Component
{
    public Image? itemQualityImage;
    public LocalizationText? nameText;
    public ColorF standard = ColorF.FromHex("#38BDF8"), epic = ColorF.FromHex("#C084FC"), legendry = ColorF.FromHex("#FBBF24");

    /// <summary>The item on show.</summary>
    public InventoryItem? item;

    protected override void OnEnable() => LocalizationManager.onChangeLangue += Refresh;

    protected override void OnDisable() => LocalizationManager.onChangeLangue -= Refresh;

    public void PanelOpen(InventoryItem shown)
    {
        item = shown;
        Refresh(default);
        if (itemQualityImage is not null)
            itemQualityImage.color = shown.itemQuality switch
            {
                Enums.ItemQuality.Epic => epic,
                Enums.ItemQuality.Legendary => legendry,
                _ => standard,
            };
    }

    // Item names are table keys; the name follows the language like the caption does.
    void Refresh(Enums.Language _)
    {
        if (item is null || nameText is null) return;
        var name = item.name ?? "";
        var translated = LocalizationManager.Instance?.GetText(name);
        nameText.Text = " " + (translated is null || translated == LocalizationManager.NoKey ? name : translated);
    }
}
