/*
 * Binds one inventory record to a tile and carries out its two actions. InstantiateItem must come
 * first, as it stores the record and fills the widgets; until then UseButton and SellItem do
 * nothing. Both actions work inside Data.Batch, where an early return leaves the item in the
 * inventory. The alias ItemRecord names the profile's record, because this component has the same
 * class name.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using ItemRecord = Torqueline.Game.Profile.InventoryItem;

namespace Torqueline.Game.Economy.Items;

/// <summary>One tile of the inventory screen: shows an item and uses or sells it.</summary>
public sealed class InventoryItem : Component
{
    /// <summary>
    /// Also the threshold for using a card. The labels in InstantiateItem spell out "/10", so a
    /// change here must be made there too.
    /// </summary>
    public const int CardsPerUse = 10;

    /// <summary>The car each car card unlocks once ten are owned.</summary>
    public static readonly IReadOnlyDictionary<int, string> CardCars = new Dictionary<int, string>
    {
        [19] = "AUDIRS6", [20] = "AUDIS5", [21] = "AUDIQ8", [22] = "BMWM4", [23] = "WWGOLF", [24] = "TOYOTASUPRA",
        [26] = "SUBARUBRZ", [27] = "RRVELAR", [28] = "RRPHANTOM", [29] = "PORCSHEPANAMERA", [30] = "MERCEDESXCLASS",
        [31] = "MERCEDESE63", [32] = "LEXUSLC500", [33] = "LAMBORGHINIHURACANEVO", [34] = "HONDACIVICTYPER",
        [35] = "FERRARILAFERRARI", [36] = "CAMARO", [37] = "BMWM5", [38] = "WWPASSAT", [224] = "TOYOTASUPRAMK5", [225] = "AE86",
    };

    /// <summary>
    /// What amount means depends on the type: the strength in percent for a boost, the sum paid out
    /// for experience, money and gold, and the number owned for a card.
    /// </summary>
    public ItemRecord? itemData;
    public InventoryUI? IUI;
    public Text? rewardtext;
    public Text? bonusAmountText;
    public Text? buttonText;
    public Button? button;
    public Image? giftImage;
    public Image? ItemQualityImage;
    public ColorF standart = ColorF.FromHex("#8FA3BF"), epic = ColorF.FromHex("#A24BE8"), legendary = ColorF.FromHex("#FFC83D");

    /// <summary>
    /// Relies on the enum's order: CarCard and every member after it count as cards, so a new type
    /// that is no card must be placed before it.
    /// </summary>
    public static bool IsCard(Enums.InventoryItemType type) => type >= Enums.InventoryItemType.CarCard;

    /// <summary>Money paid for one unit (or, for cards, for each card owned).</summary>
    public static int Price(Enums.ItemQuality quality) => quality switch
    {
        Enums.ItemQuality.Epic => 500,
        Enums.ItemQuality.Legendary => 1000,
        _ => 100,
    };

    public static string? BoxMission(Enums.InventoryItemType type) => type switch
    {
        Enums.InventoryItemType.BronzeBox => "Open Bronze Box",
        Enums.InventoryItemType.SilverBox => "Open Silver Box",
        Enums.InventoryItemType.GoldBox => "Open Gold Box",
        _ => null,
    };

    public void InstantiateItem(ItemRecord item, InventoryUI? data)
    {
        IUI = data;
        itemData = item;
        if (rewardtext is not null) rewardtext.text = Localize.Text(item.name ?? "");
        if (ItemQualityImage is not null)
            ItemQualityImage.color = item.itemQuality switch { Enums.ItemQuality.Epic => epic, Enums.ItemQuality.Legendary => legendary, _ => standart };
        if (giftImage is not null)
        {
            giftImage.sprite = item.itemSprite is null ? null : Sprites.Load(item.itemSprite);
            // The template's icon is see-through until it has a picture: a tint would hide the picture too.
            giftImage.color = giftImage.sprite is null ? ColorF.Clear : ColorF.White;
        }
        string amount = item.amount.ToString(CultureInfo.InvariantCulture);
        if (!IsCard(item.itemType))
        {
            if (bonusAmountText is not null) bonusAmountText.text = amount;
        }
        else if (item.amount < CardsPerUse)
        {
            // Too few cards: with 7 owned, both labels read "7/10" and the button is locked. From
            // ten on, this method leaves labels and button as the template has them.
            if (bonusAmountText is not null) bonusAmountText.text = amount + "/10";
            if (buttonText is not null) buttonText.text = amount + "/10";
            if (button is not null) button.interactable = false;
        }
    }

    public void UseButton()
    {
        if (itemData is not { } item) return;
        // The reward and the item's removal are stored together: a crash between them neither pays twice nor loses the item.
        Data.Batch(() =>
        {
            switch (item.itemType)
            {
                case Enums.InventoryItemType.ExpBoost:
                case Enums.InventoryItemType.MoneyBoost:
                {
                    bool exp = item.itemType == Enums.InventoryItemType.ExpBoost;
                    // An amount of 50 becomes a boost of 0.5.
                    float b = item.amount / 100f;
                    // A weaker boost must not replace a stronger one: with 0.5 active, an item of
                    // 25 is refused and kept. An equal one is accepted and used up.
                    if ((exp ? Data.CurrentExpBoost : Data.CurrentMoneyBoost) > b) return;
                    if (exp) Data.CurrentExpBoost = b; else Data.CurrentMoneyBoost = b;
                    break;
                }
                case Enums.InventoryItemType.BronzeBox:
                case Enums.InventoryItemType.SilverBox:
                case Enums.InventoryItemType.GoldBox:
                {
                    // Without the case scene the box would be used up and give nothing; keep it.
                    if (CaseOpen.Instance is not { } show) return;
                    // BoxMission is not null here, since this branch admits just the three box
                    // types it names.
                    ProfileHooks.MissionProgress?.Invoke(BoxMission(item.itemType)!, 1);
                    // The scene gets the distance from BronzeBox, 0 for bronze itself, so the box
                    // members must keep their order in the enum.
                    show.SetCaseScene(item.itemType - Enums.InventoryItemType.BronzeBox);
                    break;
                }
                // These setters add the assigned value to the balance, so the amount is a reward
                // and not a new total.
                case Enums.InventoryItemType.AddExp: Data.Experience = item.amount; break;
                case Enums.InventoryItemType.AddMoney: Data.Money = item.amount; break;
                case Enums.InventoryItemType.AddGold: Data.Gold = item.amount; break;
                case Enums.InventoryItemType.CarCard:
                    // Checked again although the tile locks its button, since the method can be
                    // called without it; the return skips the removal below.
                    if (item.amount < CardsPerUse) return;
                    if (CardCars.TryGetValue(item.id, out var car)) Data.SetHasCar(car, true);
                    break;
                default:
                    if (item.amount < CardsPerUse) return;
                    break;
            }
            // Reached only when the item took effect. Cards go ten at a time and everything else
            // singly, because amount is no quantity for those types.
            Data.InventoryRemoveItem(item, IsCard(item.itemType) ? CardsPerUse : 1);
        });
    }

    public void SellItem()
    {
        if (itemData is not { } item) return;
        bool card = IsCard(item.itemType);
        Data.Batch(() =>
        {
            // Pays for the cards the sale takes, no more: a tile of 25 takes 10 and leaves 15 to sell later.
            int owned = Data.GetInventoryData().items.Find(e => e.item.id == item.id)?.itemAmount ?? 0;
            // Counts what the inventory holds now, not what the tile shows. Unlike use, a sale
            // accepts fewer than ten cards: 7 epic cards are all sold for 7 × 500 = 3500.
            int removed = Math.Min(owned, card ? CardsPerUse : 1);
            // Nothing owned means nothing is paid, for instance when a tile is still on screen
            // after its item is gone.
            if (removed <= 0) return;
            Data.InventoryRemoveItem(item, removed);
            Data.Money = removed * Price(item.itemQuality);
        });
    }
}
