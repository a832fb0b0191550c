namespace Torqueline.Game.Profile;

/// <summary>The read-only game catalogue: cars, items, cases, missions and daily gifts.</summary>
[Serializable]
public class GameData
{
    public const string ResourcePath = "GameData";

    public List<int> dailyBonusGiftId = new();
    /// <summary>Resource paths of the banner images.</summary>
    public List<string> banners = new();
    /// <summary>Resource paths of the avatar images.</summary>
    public List<string> avatars = new();
    public List<InventoryItem> inventoryItems = new();
    public List<Cars> cars = new();
    public List<Case> cases = new();
    public List<Mission> Missions = new();
    public List<Mission> MissionsDaily = new();
    public List<Mission> MissionsWeekly = new();

    [Serializable]
    public class Cars
    {
        public string CarName = "";
        public int carIndex;
        public string? CarDisplayName;
        public string? CarTierName;
        /// <summary>Resource path of the showroom picture.</summary>
        public string? CarSprite;
        public int money;
        public int gold;
        public bool isCarSpecial;
        public bool isAdCar;
        public int isAdMax;
    }

    [Serializable]
    public class Mission
    {
        public string missionName = "";
        public int ID;
        public int currentIndex;
        public int currentStep;
        public int isGifted;
        public List<int> missionStep = new();
        public List<int> giftTypeId = new();
    }

    [Serializable]
    public class Case
    {
        public string? caseName;
        /// <summary>Tint of the case model.</summary>
        public SerializableColor caseColor = new();
        public List<int> inventoryItemsId = new();
        public List<int> possibility = new();
    }
}
