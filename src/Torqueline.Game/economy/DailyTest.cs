/*
 * Fills the daily gift tiles when enabled and hands out a day's gift when its button is pressed.
 * NoThanks claims at once, while Collect2X remembers the day, asks for an advert and claims only
 * when the reward event comes back for this screen. Both paths end in BonusButtonClick, which
 * checks the clock, stores everything in one batch and then tells the player. Day indexes count
 * from zero, so 29 is day 30.
 */
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Economy;

/// <summary>The daily-bonus screen: what each day of the streak gives, claimed plainly or doubled after an advert.</summary>
public sealed class DailyTest : Component
{
    public const string Day3Car = "MERCEDESXCLASS";
    public const string Day30Car = "SUBARUBRZ";
    /// <summary>
    /// Matched against an item's id, whereas the entries of dailyBonusGiftId are positions in
    /// inventoryItems.
    /// </summary>
    public const int Day30CardId = 26;
    public const string MissionName = "Get Daily Bonus";

    public GameData? gameData;
    public List<Image?> giftImage = new(), giftQuailty = new();
    public ColorF standart = ColorF.FromHex("#8C96AA"), epic = ColorF.FromHex("#A24BE8"), legendary = ColorF.FromHex("#FFC83D");
    public int dayIndex;
    public TimeManager? timeManager;

    bool subscribed;

    protected override void OnEnable()
    {
        gameData = Resources.Load<GameData>(GameData.ResourcePath) ?? gameData;
        ShowTiles();
        // The flag keeps the handler from being added twice, and lets OnDestroy run OnDisable
        // again without harm.
        if (!subscribed) RewardedAds.onFinishReward += OnReward;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (subscribed) RewardedAds.onFinishReward -= OnReward;
        subscribed = false;
    }

    protected override void OnDestroy() => OnDisable();

    public void ShowTiles()
    {
        if (gameData is null) return;
        for (int i = 0; i < Math.Min(giftImage.Count, 30); i++)
        {
            var item = i == 29 ? gameData.inventoryItems.Find(x => x.id == Day30CardId) : Item(i);
            if (giftImage[i] is { } icon && item?.itemSprite is { } path && Sprites.Load(path) is { } picture)
            {
                icon.sprite = picture;
                icon.color = ColorF.White;
            }
            if (i < giftQuailty.Count && giftQuailty[i] is { } frame)
                frame.color = i == 29 ? legendary : item?.itemQuality switch
                {
                    Enums.ItemQuality.Epic => epic,
                    Enums.ItemQuality.Legendary => legendary,
                    _ => standart,
                };
        }
    }

    /// <summary>
    /// Gives null for a day beyond the gift list or a position outside inventoryItems, so such a
    /// day yields no item.
    /// </summary>
    InventoryItem? Item(int day) =>
        gameData is not null && day < gameData.dailyBonusGiftId.Count && gameData.dailyBonusGiftId[day] is var id && id >= 0 && id < gameData.inventoryItems.Count
            ? gameData.inventoryItems[id] : null;

    public void NoThanks(int index) => BonusButtonClick(index, false);

    public void Collect2X(int index)
    {
        // Kept in the field because the reward event carries only the requester, not the day.
        dayIndex = index;
        // Like the showroom's advert button: say so when no video can be shown.
        if (!RewardedAds.RewardIsReady)
        {
            MenuMessage.Refuse("Daily Bonus", RewardedAds.NotReady);
            return;
        }
        RewardedAds.ShowNextReward(this);
    }

    void OnReward(object requester)
    {
        // The event is shared, so rewards requested by other objects are ignored.
        if (ReferenceEquals(requester, this)) BonusButtonClick(dayIndex, true);
    }

    /// <summary>
    /// The parameter hides the field of the same name.
    /// </summary>
    public void BonusButtonClick(int dayIndex, bool Ad)
    {
        var clock = timeManager ?? TimeManager.Instance;
        // The clock decides whether a claim is possible; without an offer nothing is given.
        if (clock is not null && !clock.isBonus) return;
        var given = new List<string>();
        // The claim, its mission step and the gift are stored as one.
        Data.Batch(() =>
        {
            clock?.GetBonusButton();
            ProfileHooks.MissionProgress?.Invoke(MissionName, 1);
            ProfileHooks.Analytics?.Invoke("DailyBonus", "DailyIndex", dayIndex + 1);
            gameData ??= Resources.Load<GameData>(GameData.ResourcePath);
            // Day 3 gives the car alone, doubled or not; the return leaves only the batch's
            // lambda, so the message below still appears.
            if (dayIndex == 2)
            {
                Data.SetHasCar(Day3Car, true);
                given.Add(CarName(Day3Car));
                return;
            }
            // No return here: day 30 gives the car and also whatever item the gift list holds for
            // index 29.
            if (dayIndex == 29)
            {
                Data.SetHasCar(Day30Car, true);
                given.Add(CarName(Day30Car));
            }
            if (Item(dayIndex) is { } item)
            {
                // Only the item is doubled: with Ad set, two are added and the message ends in
                // "×2".
                int amount = Ad ? 2 : 1;
                Data.InventoryAddItem(gameData!.dailyBonusGiftId[dayIndex], amount);
                given.Add(Localize.Text(item.name ?? "") + (amount > 1 ? " ×" + amount : ""));
            }
        });
        // Told once the gift is stored.
        if (given.Count > 0) Told(string.Join(", ", given));
    }

    /// <summary>
    /// The last entry with this name wins; without a match or a display name, the key itself is
    /// shown.
    /// </summary>
    string CarName(string car) => gameData?.cars.FindLast(c => c.CarName == car)?.CarDisplayName ?? car;

    /// <summary>Says what the claim gave.</summary>
    static void Told(string gift) => MenuMessage.Show("Daily Bonus", Localize.Text("You got") + " " + gift);
}
