/*
 * Keeps one counter per menu badge and repaints the badges when a counter changes. OnEnable
 * subscribes to the inventory, mission, daily and store events and loads the stored counters; from
 * then on the event handlers raise or replace the fields, the tab buttons zero them, and Redraw
 * shows the result. The fields are the live copy until OnDisable unsubscribes and writes them
 * back. The daily and mission counters have no save key, so they last only as long as the
 * component.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>
/// The counter badges of the menu buttons: new items per inventory tab (and their sum on the
/// inventory button), claimable missions, a claimable daily bonus and free store boosts.
/// </summary>
public sealed class UIHelper : Component
{
    /// <summary>
    /// Save keys under which OnDisable stores the counters and OnEnable finds them again; changing
    /// a string orphans the counts already saved under it.
    /// </summary>
    public const string InventoryKey = "IdailyInventory", BonusKey = "IbonusIndex", CaseKey = "IcaseIndex", CardKey = "IcardIndex",
        AddKey = "IaddIndex", DecalKey = "IdecalIndex", StoreKey = "IstoreIndex";

    public int dailyIndex, missionIndex, storeIndex, inventoryIndex, bonusIndex, caseIndex, cardIndex, addIndex, decalIndex;

    /// <summary>Each badge is an indicator object with the counter's text inside it.</summary>
    public GameObject? dailyBadge, missionBadge, storeBadge, inventoryBadge, bonusBadge, caseBadge, cardBadge, addBadge, decalBadge;

    /// <summary>
    /// True between OnEnable and OnDisable. Without it, an OnDisable with no OnEnable before it
    /// would write untouched zero counters over the stored ones.
    /// </summary>
    bool subscribed;

    protected override void OnEnable()
    {
        Data.onAddInventoryItem += Data_onAddInventoryItem;
        MissionPanel.onCompletedMission += MissionPanel_onCompletedMission;
        TimeManager.onCompletedDailyMission += TimeManager_onCompletedDailyMission;
        StoreUI.onStoreFreeItem += StoreUI_onStoreFreeItem;
        subscribed = true;
        inventoryIndex = Data.GetInt(InventoryKey, 0);
        bonusIndex = Data.GetInt(BonusKey, 0);
        caseIndex = Data.GetInt(CaseKey, 0);
        cardIndex = Data.GetInt(CardKey, 0);
        addIndex = Data.GetInt(AddKey, 0);
        decalIndex = Data.GetInt(DecalKey, 0);
        storeIndex = Data.GetInt(StoreKey, 0);
        Redraw();
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        Data.onAddInventoryItem -= Data_onAddInventoryItem;
        MissionPanel.onCompletedMission -= MissionPanel_onCompletedMission;
        TimeManager.onCompletedDailyMission -= TimeManager_onCompletedDailyMission;
        StoreUI.onStoreFreeItem -= StoreUI_onStoreFreeItem;
        Data.SetInt(InventoryKey, inventoryIndex);
        Data.SetInt(BonusKey, bonusIndex);
        Data.SetInt(CaseKey, caseIndex);
        Data.SetInt(CardKey, cardIndex);
        Data.SetInt(AddKey, addIndex);
        Data.SetInt(DecalKey, decalIndex);
        Data.SetInt(StoreKey, storeIndex);
    }

    void Data_onAddInventoryItem(InventoryItem item, int amount)
    {
        // The amount goes to the counter of the tab that holds the item type; types without a case
        // of their own count as decals. With caseIndex at 2, three silver boxes make it 5 and
        // raise the inventory sum by 3.
        switch (item.itemType)
        {
            case Enums.InventoryItemType.ExpBoost or Enums.InventoryItemType.MoneyBoost: bonusIndex += amount; break;
            case Enums.InventoryItemType.BronzeBox or Enums.InventoryItemType.SilverBox or Enums.InventoryItemType.GoldBox: caseIndex += amount; break;
            case Enums.InventoryItemType.AddExp or Enums.InventoryItemType.AddMoney or Enums.InventoryItemType.AddGold: addIndex += amount; break;
            case Enums.InventoryItemType.CarCard: cardIndex += amount; break;
            default: decalIndex += amount; break;
        }
        Redraw();
    }

    void MissionPanel_onCompletedMission(int amount)
    {
        // The event carries the whole count, so it replaces the counter; the daily event carries
        // no number and adds one instead.
        missionIndex = amount;
        Redraw();
    }

    void TimeManager_onCompletedDailyMission()
    {
        dailyIndex += 1;
        Redraw();
    }

    void StoreUI_onStoreFreeItem(int amount)
    {
        // A repeated report of the same count needs no repaint.
        if (storeIndex == amount) return;
        storeIndex = amount;
        Redraw();
    }

    public void DailyButton() { dailyIndex = 0; Redraw(); }
    /// <summary>
    /// A visited tab drops to zero, and Redraw takes the same number off the inventory sum.
    /// </summary>
    public void InventoryCardButton() { cardIndex = 0; Redraw(); }
    public void InventoryAddButton() { addIndex = 0; Redraw(); }
    public void InventoryCaseButton() { caseIndex = 0; Redraw(); }
    public void InventoryDecalButton() { decalIndex = 0; Redraw(); }
    public void InventoryBonusButton() { bonusIndex = 0; Redraw(); }
    /// <summary>
    /// Neither of these two clears a counter: the mission count stays until MissionPanel reports
    /// another, and the inventory sum falls as the single tabs are opened.
    /// </summary>
    public void MissionButton() { }
    public void InventoryButton() { }

    public void Redraw()
    {
        // Derived from the five tab counters, so change those and not this field: a value set by
        // hand lasts only until the next Redraw.
        inventoryIndex = decalIndex + cardIndex + addIndex + caseIndex + bonusIndex;
        Show(dailyBadge, dailyIndex);
        Show(missionBadge, missionIndex);
        Show(storeBadge, storeIndex);
        Show(inventoryBadge, inventoryIndex);
        Show(bonusBadge, bonusIndex);
        Show(caseBadge, caseIndex);
        Show(cardBadge, cardIndex);
        Show(addBadge, addIndex);
        Show(decalBadge, decalIndex);
    }

    static void Show(GameObject? badge, int count)
    {
        if (badge is null) return;
        // A zero count hides the whole badge and leaves its old text in place, since the text is
        // rewritten before a positive count is seen again.
        badge.SetActive(count > 0);
        if (count > 0 && badge.GetComponentInChildren<Text>() is { } text) text.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
