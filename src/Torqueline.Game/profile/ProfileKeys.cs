namespace Torqueline.Game.Profile;

/// <summary>
/// Profile keys that screens and scenes read and write directly rather than through
/// <see cref="Data"/>. Spelled as stored (misspellings included); defaults noted where not 0.
/// </summary>
public static class ProfileKeys
{
    /// <summary>ModType member name of the next map; default "FreeOffline".</summary>
    public const string GameMode = "GameMode";
    /// <summary>Scene the loading scene opens; default 1.</summary>
    public const string SceneIndex = "SceneIndex";
    public const string IsOnline = "isOnline";
    public const string FirstOpen = "FirstOpen";
    /// <summary>1 once the ownership migration has run.</summary>
    public const string OwnershipMigrated = "FirstOpen1_43";
    public const string ScreenSize = "ScreenSize";
    public const string Width = "Width";
    public const string Height = "Height";
    public const string OfflineLevel = "OfflineLevel";
    public const string OnlineLevel = "OnlineLevel";
    /// <summary>CameraState member name; default "Racing".</summary>
    public const string CameraState = "CameraState";
    public const string Optimization = "Optimization";
    public const string FirstOpenAchievement = "FAc";
    public const string Review = "Rewiew";
    public const string Instagram = "Instagram";
    public const string Discord = "Discord";
    public const string Youtube = "youtube";

    // Daily bonus and free boosts (date families go through Data.GetDate / SetDate).
    public const string DailyNextDate = "DailyNextDate";
    /// <summary>Day of the daily-bonus streak; default 1.</summary>
    public const string CurrentRewardDay = "CurrentRewardDay";
    public const string DailyBonus = "DailyBonus";
    public const string NextFreeExpBoost = "NextFreeExpBoost";
    public const string NextFreeMoneyBoost = "NextFreeMoneyBoost";

    // Mission rollover dates.
    public const string CurrentDailyMissionDay = "CurrentDailyMissionDay";
    public const string NextDailyMissionDay = "NextDailyMissionDay";
    public const string CurrentWeeklyMissionDay = "CurrentWeeklyMissionDay";
    public const string NextWeeklyMissionDay = "NextWeeklyMissionDay";

    // Menu badge counters.
    public const string InventoryBadge = "IdailyInventory";
    public const string DecalBadge = "IdecalIndex";
    public const string BonusBadge = "IbonusIndex";
    public const string CaseBadge = "IcaseIndex";
    public const string CardBadge = "IcardIndex";
    public const string AddBadge = "IaddIndex";
    public const string StoreBadge = "IstoreIndex";

    /// <summary>Per-car advert count: "CarAd" + catalogue position. The cooldown date family is "carAd" + position.</summary>
    public const string CarAdCount = "CarAd";
    public const string CarAdCooldown = "carAd";
}
