using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

/// <summary>
/// The player's profile. Holds no copy: every property reads or writes the preference store, so
/// all readers agree and nothing needs loading or saving. Writes raise the change events.
/// </summary>
public static class Data
{
    public const string StartingCar = "WWGOLF";
    public static readonly TimeSpan BoostLength = TimeSpan.FromMinutes(30);

    public static event Action? onChangePlayerData;
    public static event Action<Inventory>? onChangeInventory;
    public static event Action<GameSetting>? onChangeSetting;
    public static event Action<InventoryItem, int>? onAddInventoryItem;
    public static event Action? onChangeMission;
    public static event Action<int>? onLevelUp;
    /// <summary>Level progress after, then before (percent).</summary>
    public static event Action<float, float>? onExpAdd;
    /// <summary>Money after, then before.</summary>
    public static event Action<int, int>? onMoneyAdd;
    public static event Action? onBuyCar;

    static Data() => StaticState.Register(ResetEvents);

    internal static void ResetEvents()
    {
        onChangePlayerData = null;
        onChangeInventory = null;
        onChangeSetting = null;
        onAddInventoryItem = null;
        onChangeMission = null;
        onLevelUp = null;
        onExpAdd = null;
        onMoneyAdd = null;
        onBuyCar = null;
    }

    static GameData? Catalogue()
    {
        var data = Resources.Load<GameData>(GameData.ResourcePath);
        if (data is null) Log.Warning("Profile: the game catalogue is missing");
        return data;
    }

    // ---- generic access and dates ----

    public static void SetInt(string name, int value) => Preferences.SetInt(name, value);
    public static int GetInt(string name, int defaultValue) => Preferences.GetInt(name, defaultValue);
    public static void SetFloat(string name, float value) => Preferences.SetFloat(name, value);
    public static float GetFloat(string name, float defaultValue) => Preferences.GetFloat(name, defaultValue);

    static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
    static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    static void SetEnum<T>(string key, T value) where T : struct, Enum => Preferences.SetString(key, value.ToString());

    static T GetEnum<T>(string key, T defaultValue) where T : struct, Enum =>
        Enum.TryParse<T>(Preferences.GetString(key, defaultValue.ToString()), false, out var v) && Enum.IsDefined(v) ? v : defaultValue;

    public static DateTime GetDateNow() => Clock.Now;

    public static void SetDate(string name, DateTime date)
    {
        Preferences.SetString("DateDay" + name, date.Day.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateMonth" + name, date.Month.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateYear" + name, date.Year.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateHour" + name, date.Hour.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateMinute" + name, date.Minute.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateSecond" + name, date.Second.ToString(CultureInfo.InvariantCulture));
    }

    public static DateTime GetDate(string name, DateTime defaultDate)
    {
        int Part(string stem, int fallback) =>
            int.TryParse(Preferences.GetString(stem + name, fallback.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        int day = Part("DateDay", defaultDate.Day), month = Part("DateMonth", defaultDate.Month), year = Part("DateYear", defaultDate.Year);
        int hour = Part("DateHour", defaultDate.Hour), minute = Part("DateMinute", defaultDate.Minute), second = Part("DateSecond", defaultDate.Second);
        try
        {
            return new DateTime(year, month, day, hour, minute, second);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Only a half-written family can get here; the default keeps timers sane.
            Log.Warning($"Profile: stored date '{name}' is not a valid date");
            return defaultDate;
        }
    }

    // ---- currency, experience, level ----

    public static int Money
    {
        get => Preferences.GetInt("Money", 50000);
        set
        {
            int before = Preferences.GetInt("Money", 50000);
            if (value <= 0)
            {
                Preferences.SetInt("Money", before + value);
            }
            else
            {
                int gain = (int)((CurrentMoneyBoost + 1f) * value);
                Preferences.SetInt("Money", before + gain);
                ProfileHooks.MissionProgress?.Invoke("Get Money", gain);
            }
            onMoneyAdd?.Invoke(Preferences.GetInt("Money", 50000), before);
            onChangePlayerData?.Invoke();
        }
    }

    public static int Gold
    {
        get => Preferences.GetInt("Gold", 50);
        set
        {
            Preferences.SetInt("Gold", Preferences.GetInt("Gold", 50) + value);
            onChangePlayerData?.Invoke();
        }
    }

    public static int Experience
    {
        get => Preferences.GetInt("Experience", 1);
        set
        {
            float lastStatus = LevelStatus;
            int gain = value > 0 ? (int)((CurrentExpBoost + 1f) * value) : value;
            Preferences.SetInt("Experience", Preferences.GetInt("Experience", 1) + gain);
            while (Preferences.GetInt("Experience", 1) >= Preferences.GetInt("NextLevelExperience", 1000))
            {
                Level = Level + 1;
                int next = Preferences.GetInt("NextLevelExperience", 1000);
                Preferences.SetInt("LastExperience", next);
                Preferences.SetInt("NextLevelExperience", next + 250 * Level);
            }
            onExpAdd?.Invoke(LevelStatus, lastStatus);
            onChangePlayerData?.Invoke();
            if (ProfileHooks.MainMenuPresent?.Invoke() == true)
                ProfileHooks.MissionProgress?.Invoke("Get Exp", gain);
        }
    }

    public static int Level
    {
        get => Preferences.GetInt("Level", 1);
        set
        {
            Preferences.SetInt("Level", value);
            ProfileHooks.Track("Level", "LevelUp", value);
            onChangePlayerData?.Invoke();
            onLevelUp?.Invoke(value);
        }
    }

    /// <summary>Progress through the current level, percent.</summary>
    public static float LevelStatus
    {
        get
        {
            float last = Preferences.GetInt("LastExperience", 1);
            return (Preferences.GetInt("Experience", 1) - last) / (Preferences.GetInt("NextLevelExperience", 1000) - last) * 100f;
        }
    }

    public static float CurrentExpBoost
    {
        get => ReadBoost("CurrentExpBoost");
        set => WriteBoost("CurrentExpBoost", value);
    }

    public static float CurrentMoneyBoost
    {
        get => ReadBoost("CurrentMoneyBoost");
        set => WriteBoost("CurrentMoneyBoost", value);
    }

    // The same value again extends from the current end; another value restarts from now.
    static void WriteBoost(string key, float value)
    {
        var now = GetDateNow();
        var start = value != Preferences.GetFloat(key, 0f) ? now : GetDate(key + "Time", now);
        SetDate(key + "Time", start + BoostLength);
        Preferences.SetFloat(key, value);
        onChangePlayerData?.Invoke();
    }

    // An expired boost resets to 0 and pushes its end 30 minutes out, so it notifies at most once per 30 minutes.
    static float ReadBoost(string key)
    {
        var now = GetDateNow();
        if (GetDate(key + "Time", now) <= now)
        {
            Preferences.SetFloat(key, 0f);
            SetDate(key + "Time", now + BoostLength);
            onChangePlayerData?.Invoke();
        }
        return Preferences.GetFloat(key, 0f);
    }

    // ---- event progress ----

    public static int StuntCurrentLevelIndex { get => Preferences.GetInt("GameMode1CurrentLevelIndex", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex", value); }
    public static int StuntCurrentLevelIndex2 { get => Preferences.GetInt("GameMode1CurrentLevelIndex2", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex2", value); }
    public static int StuntCurrentLevelIndex3 { get => Preferences.GetInt("GameMode1CurrentLevelIndex3", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex3", value); }
    public static int StuntCurrentLevelIndex4 { get => Preferences.GetInt("GameMode1CurrentLevelIndex4", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex4", value); }
    public static int DriftCurrentLevelIndex { get => Preferences.GetInt("GameMode2CurrentLevelIndex", 0); set => Preferences.SetInt("GameMode2CurrentLevelIndex", value); }
    public static int DriftCurrentLevelIndex2 { get => Preferences.GetInt("GameMode2CurrentLevelIndex2", 0); set => Preferences.SetInt("GameMode2CurrentLevelIndex2", value); }
    public static int DriftCurrentLevelIndex3 { get => Preferences.GetInt("GameMode2CurrentLevelIndex3", 0); set => Preferences.SetInt("GameMode2CurrentLevelIndex3", value); }
    public static int RallyCurrentLevelIndex { get => Preferences.GetInt("GameMode3CurrentLevelIndex", 0); set => Preferences.SetInt("GameMode3CurrentLevelIndex", value); }
    public static int RallyCurrentLevelIndex2 { get => Preferences.GetInt("GameMode3CurrentLevelIndex2", 0); set => Preferences.SetInt("GameMode3CurrentLevelIndex2", value); }
    public static int RallyCurrentLevelIndex3 { get => Preferences.GetInt("GameMode3CurrentLevelIndex3", 0); set => Preferences.SetInt("GameMode3CurrentLevelIndex3", value); }

    // The three stage counters are one stored value.
    public static int DriftStage { get => Preferences.GetInt("DriftStage", 0); set => Preferences.SetInt("DriftStage", value); }
    public static int RallyStage { get => Preferences.GetInt("DriftStage", 0); set => Preferences.SetInt("DriftStage", value); }
    public static int StuntStage { get => Preferences.GetInt("DriftStage", 0); set => Preferences.SetInt("DriftStage", value); }

    public static int Stage { get => Preferences.GetInt("ModeStage", 0); set => Preferences.SetInt("ModeStage", value); }
    public static int GameModeLoading { get => Preferences.GetInt("GameModeLoading", 1); set => Preferences.SetInt("GameModeLoading", value); }

    // ---- cars ----

    public static string CurrentCarName
    {
        get => Preferences.GetString("CurrentCarName", StartingCar);
        set => Preferences.SetString("CurrentCarName", value);
    }

    public static bool GetHasCar(string carName) => carName == StartingCar || Preferences.GetInt("HasCar" + carName, 0) == 1;

    public static void SetHasCar(string carName, bool hasCar)
    {
        SetBool("HasCar" + carName, hasCar);
        if (hasCar) ProfileHooks.Track("CarUnlock", "CarUnlock", carName);
        onBuyCar?.Invoke();
    }

    public static int GetCarAdCount(int carIndex) => Preferences.GetInt("CarAd" + carIndex.ToString(CultureInfo.InvariantCulture), 0);

    public static void SetCarAdCount(int carIndex, int count) => Preferences.SetInt("CarAd" + carIndex.ToString(CultureInfo.InvariantCulture), count);

    public static int CarAdMax(int carIndex) => Catalogue()?.cars[carIndex].isAdMax ?? 0;

    /// <summary>Copies ownership kept under the old numeric car keys to the name keys. Safe to repeat.</summary>
    public static void SetAllOldCar()
    {
        var data = Catalogue();
        if (data is null) return;
        foreach (var car in data.cars)
            if (Preferences.GetInt("HasCar" + car.carIndex.ToString(CultureInfo.InvariantCulture), 0) == 1)
                Preferences.SetInt("HasCar" + car.CarName, 1);
    }

    public static void SaveUpgrade(string carName, UpgradeData.UpgradePart part, int level)
    {
        if (!Enum.IsDefined(part)) return;
        Preferences.SetInt(part.ToString() + carName, level);
    }

    public static int LoadUpgrade(string carName, UpgradeData.UpgradePart part) =>
        Enum.IsDefined(part) ? Preferences.GetInt(part.ToString() + carName, 0) : 0;

    public static void SaveUpgradeTime(string key, bool active) => SetBool(key, active);

    public static bool LoadUpgradeTime(string key) => GetBool(key, false);

    // ---- car look ----

    static SerializableColor GetColor(string stem, string rSuffix, string gSuffix, string bSuffix, string carName, SerializableColor fallback) =>
        new(Preferences.GetFloat(stem + rSuffix + carName, fallback._r),
            Preferences.GetFloat(stem + gSuffix + carName, fallback._g),
            Preferences.GetFloat(stem + bSuffix + carName, fallback._b),
            1f);

    static void SetColor(string stem, string rSuffix, string gSuffix, string bSuffix, string carName, SerializableColor color)
    {
        Preferences.SetFloat(stem + rSuffix + carName, color._r);
        Preferences.SetFloat(stem + gSuffix + carName, color._g);
        Preferences.SetFloat(stem + bSuffix + carName, color._b);
    }

    // Most colours store R, G, B after the stem; mix colours put "Mix" after the channel, except the calliper's.
    static SerializableColor Rgb(string stem, string carName, SerializableColor fallback) => GetColor(stem, "R", "G", "B", carName, fallback);
    static SerializableColor RgbMix(string stem, string carName, SerializableColor fallback) => GetColor(stem, "RMix", "GMix", "BMix", carName, fallback);

    public static CarData GetCarData(string carName, CarData defaultCarData)
    {
        var d = defaultCarData;
        var stats = GetPlayerStats();
        var c = new CarData
        {
            playerName = stats.PlayerName,
            currentBanner = stats.banner,
            currentAvatar = stats.avatar,
            level = Level,
        };
        c.ExhaustSound1 = Preferences.GetFloat("Exhaust1" + carName, d.ExhaustSound1);
        c.ExhaustSound2 = Preferences.GetFloat("Exhaust2" + carName, d.ExhaustSound2);
        c.ExhaustSound3 = Preferences.GetFloat("Exhaust3" + carName, d.ExhaustSound3);
        c.CarBodyColor1 = Rgb("CarBodyColor1", carName, d.CarBodyColor1);
        c.CarBodyColor1Metalic = Preferences.GetFloat("CarBodyColor1Metalic" + carName, d.CarBodyColor1Metalic);
        c.CarBodyColor1Smoothness = Preferences.GetFloat("CarBodyColor1Smoothness" + carName, d.CarBodyColor1Smoothness);
        c.CarBodyColor2 = Rgb("CarBodyColor2", carName, d.CarBodyColor2);
        c.CarBodyColor2Metalic = Preferences.GetFloat("CarBodyColor2Metalic" + carName, d.CarBodyColor2Metalic);
        c.CarBodyColor2Smoothness = Preferences.GetFloat("CarBodyColor2Smoothness" + carName, d.CarBodyColor2Smoothness);
        c.CarBodyColor1Mix = RgbMix("CarBodyColor1", carName, d.CarBodyColor1Mix);
        c.CarBodyColor2Mix = RgbMix("CarBodyColor2", carName, d.CarBodyColor2Mix);
        c.HeadlightColor = Rgb("HeadlightColor", carName, d.HeadlightColor);
        c.GlassColor = Rgb("GlassColor", carName, d.GlassColor);
        c.GlassColorAlpha = Preferences.GetFloat("GlassColorMetalic" + carName, d.GlassColorAlpha);
        c.GlassColorSmoothness = Preferences.GetFloat("GlassColorSmoothness" + carName, d.GlassColorSmoothness);
        c.RimsIndex = Preferences.GetInt("RimsIndex" + carName, d.RimsIndex);
        c.TireIndex = Preferences.GetInt("TireIndex" + carName, d.TireIndex);
        c.RimSize = Preferences.GetFloat("RimSize" + carName, d.RimSize);
        c.RimColor = Rgb("RimColor", carName, d.RimColor);
        c.RimColorMix = RgbMix("RimColor", carName, d.RimColorMix);
        c.RimColorMetalic = Preferences.GetFloat("RimColorMetalic" + carName, d.RimColorMetalic);
        c.RimColorSmoothness = Preferences.GetFloat("RimColorSmoothness" + carName, d.RimColorSmoothness);
        c.SmokeColor = Rgb("SmokeColor", carName, d.SmokeColor);
        c.NeonColor = Rgb("NeonColor", carName, d.NeonColor);
        c.NeonColor._a = Preferences.GetFloat("NeonColorA" + carName, d.NeonColor._a);
        c.SuspensionHeight = Preferences.GetFloat("SuspensionHeight" + carName, d.SuspensionHeight);
        c.SuspensionWidth = Preferences.GetFloat("SuspensionWidht" + carName, d.SuspensionWidth);
        c.PlateText = Preferences.GetString("PlateText" + carName, "Tarvelonix");
        c.CaliperColor = Rgb("CaliperColor", carName, d.CaliperColor);
        c.CaliperColorMix = Rgb("CaliperColorMix", carName, d.CaliperColorMix);
        c.CaliperColorMetalic = Preferences.GetFloat("CaliperColorMetalic" + carName, d.CaliperColorMetalic);
        c.CaliperColorSmoothness = Preferences.GetFloat("CaliperColorSmoothness" + carName, d.CaliperColorSmoothness);
        c.HornIndex = Preferences.GetInt("HornIndex" + carName, d.HornIndex);
        c.MufflerIndex = Preferences.GetInt("MufflerIndex" + carName, d.MufflerIndex);
        c.SuperTurboIndex = Preferences.GetInt("SuperTurboIndex" + carName, d.SuperTurboIndex);
        c.CamberRatio = Preferences.GetFloat("CamberRatio" + carName, d.CamberRatio);
        c.decalTexture = Preferences.GetString("Decal1" + carName, "");
        c.decalTexture1 = Preferences.GetString("Decal2" + carName, "");
        return c;
    }

    public static void SetCarData(CarData carData, string carName)
    {
        var c = carData;
        Preferences.SetFloat("Exhaust1" + carName, c.ExhaustSound1);
        Preferences.SetFloat("Exhaust2" + carName, c.ExhaustSound2);
        Preferences.SetFloat("Exhaust3" + carName, c.ExhaustSound3);
        SetColor("CarBodyColor1", "R", "G", "B", carName, c.CarBodyColor1);
        Preferences.SetFloat("CarBodyColor1Metalic" + carName, c.CarBodyColor1Metalic);
        Preferences.SetFloat("CarBodyColor1Smoothness" + carName, c.CarBodyColor1Smoothness);
        SetColor("CarBodyColor2", "R", "G", "B", carName, c.CarBodyColor2);
        Preferences.SetFloat("CarBodyColor2Metalic" + carName, c.CarBodyColor2Metalic);
        Preferences.SetFloat("CarBodyColor2Smoothness" + carName, c.CarBodyColor2Smoothness);
        SetColor("CarBodyColor1", "RMix", "GMix", "BMix", carName, c.CarBodyColor1Mix);
        SetColor("CarBodyColor2", "RMix", "GMix", "BMix", carName, c.CarBodyColor2Mix);
        SetColor("HeadlightColor", "R", "G", "B", carName, c.HeadlightColor);
        SetColor("GlassColor", "R", "G", "B", carName, c.GlassColor);
        Preferences.SetFloat("GlassColorMetalic" + carName, c.GlassColorAlpha);
        Preferences.SetFloat("GlassColorSmoothness" + carName, c.GlassColorSmoothness);
        Preferences.SetInt("RimsIndex" + carName, c.RimsIndex);
        Preferences.SetInt("TireIndex" + carName, c.TireIndex);
        Preferences.SetFloat("RimSize" + carName, c.RimSize);
        SetColor("RimColor", "R", "G", "B", carName, c.RimColor);
        SetColor("RimColor", "RMix", "GMix", "BMix", carName, c.RimColorMix);
        Preferences.SetFloat("RimColorMetalic" + carName, c.RimColorMetalic);
        Preferences.SetFloat("RimColorSmoothness" + carName, c.RimColorSmoothness);
        SetColor("SmokeColor", "R", "G", "B", carName, c.SmokeColor);
        SetColor("NeonColor", "R", "G", "B", carName, c.NeonColor);
        Preferences.SetFloat("SuspensionHeight" + carName, c.SuspensionHeight);
        Preferences.SetFloat("SuspensionWidht" + carName, c.SuspensionWidth);
        // A look without a plate or name (a fresh record) leaves the stored ones alone.
        if (c.PlateText is not null) Preferences.SetString("PlateText" + carName, c.PlateText);
        SetColor("CaliperColor", "R", "G", "B", carName, c.CaliperColor);
        SetColor("CaliperColorMix", "R", "G", "B", carName, c.CaliperColorMix);
        Preferences.SetFloat("CaliperColorMetalic" + carName, c.CaliperColorMetalic);
        Preferences.SetFloat("CaliperColorSmoothness" + carName, c.CaliperColorSmoothness);
        Preferences.SetInt("HornIndex" + carName, c.HornIndex);
        Preferences.SetInt("MufflerIndex" + carName, c.MufflerIndex);
        Preferences.SetInt("SuperTurboIndex" + carName, c.SuperTurboIndex);
        Preferences.SetFloat("CamberRatio" + carName, c.CamberRatio);
        Preferences.SetString("Decal1" + carName, c.decalTexture ?? "");
        Preferences.SetString("Decal2" + carName, c.decalTexture1 ?? "");
        if (c.playerName is not null) Preferences.SetString("PlayerName", c.playerName);
    }

    // ---- player statistics ----

    public static PlayerStats GetPlayerStats() => new()
    {
        PlayerName = Preferences.GetString("PlayerName", "Player"),
        banner = Preferences.GetInt("Banner", 0),
        avatar = Preferences.GetInt("Avatar", 0),
        TotalMoney = Preferences.GetInt("TotalMoney", 0),
        TotalGold = Preferences.GetInt("TotalGold", 0),
        totalDriftDistance = Preferences.GetFloat("TotalDriftDistance", 0f),
        totalDriftScore = Preferences.GetFloat("TotalDriftScore", 0f),
        longestDriftDistance = Preferences.GetFloat("LongestDriftDistance", 0f),
        totalFlightTime = Preferences.GetFloat("TotalFlightTime", 0f),
        totalFlightScore = Preferences.GetFloat("TotalFlightScore", 0f),
        longestFlightTime = Preferences.GetFloat("LongestFlightTime", 0f),
        totalVehicle = Preferences.GetInt("TotalVehicle", 1),
        achievements = Preferences.GetInt("Achievements", 0),
        totalRaceWon = Preferences.GetInt("TotalRaceWon", 0),
        totalRaceLost = Preferences.GetInt("TotalRaceLost", 0),
        inGameTime = Preferences.GetInt("InGameTime", 0),
    };

    public static void SetPlayerStats(PlayerStats s)
    {
        Preferences.SetString("PlayerName", s.PlayerName ?? "Player");
        Preferences.SetInt("Banner", s.banner);
        Preferences.SetInt("Avatar", s.avatar);
        Preferences.SetInt("TotalMoney", s.TotalMoney);
        Preferences.SetInt("TotalGold", s.TotalGold);
        Preferences.SetFloat("TotalDriftDistance", s.totalDriftDistance);
        Preferences.SetFloat("TotalDriftScore", s.totalDriftScore);
        Preferences.SetFloat("LongestDriftDistance", s.longestDriftDistance);
        Preferences.SetFloat("TotalFlightTime", s.totalFlightTime);
        Preferences.SetFloat("TotalFlightScore", s.totalFlightScore);
        Preferences.SetFloat("LongestFlightTime", s.longestFlightTime);
        Preferences.SetInt("TotalVehicle", s.totalVehicle);
        Preferences.SetInt("Achievements", s.achievements);
        Preferences.SetInt("TotalRaceWon", s.totalRaceWon);
        Preferences.SetInt("TotalRaceLost", s.totalRaceLost);
        Preferences.SetInt("InGameTime", s.inGameTime);
        onChangePlayerData?.Invoke();
    }

    // ---- settings ----

    public static GameSetting GetGameSetting() => new()
    {
        controlSensivity = Preferences.GetFloat("ControlSensivity", 1f),
        controlType = GetEnum("ControlType", Enums.ControlType.Button),
        graphicQuality = GetEnum("GrapicQuality", Enums.GraphicQuality.Medium),
        speedType = GetEnum("SpeedType", Enums.SpeedType.KMH),
        gasType = GetEnum("GasType", Enums.GasType.Toggle),
        language = GetEnum("Language_New", SystemLanguage()),
        masterSoundVolume = Preferences.GetFloat("MasterSoundVolume", 100f),
        musicVolume = Preferences.GetFloat("MusicVolume", 100f),
        sfxVolume = Preferences.GetFloat("SfxVolume", 100f),
        voiceChatVolume = Preferences.GetFloat("VoiceChatVolume", 100f),
        bannerSize = Preferences.GetFloat("BannerSize", 1f),
        UIAlpha = Preferences.GetFloat("UIAlpha", 1f),
        targetFps = Preferences.GetInt("TargetFps", 30),
        mute = GetBool("Mute", false),
        mineBanner = GetBool("MineBanner", false),
        vibration = GetBool("Vibration", false),
    };

    public static void SetGameSetting(GameSetting s)
    {
        Preferences.SetFloat("ControlSensivity", s.controlSensivity);
        SetEnum("ControlType", s.controlType);
        SetEnum("GrapicQuality", s.graphicQuality);
        SetEnum("SpeedType", s.speedType);
        SetEnum("GasType", s.gasType);
        SetEnum("Language_New", s.language);
        Preferences.SetFloat("MasterSoundVolume", s.masterSoundVolume);
        Preferences.SetFloat("MusicVolume", s.musicVolume);
        Preferences.SetFloat("SfxVolume", s.sfxVolume);
        Preferences.SetFloat("VoiceChatVolume", s.voiceChatVolume);
        Preferences.SetFloat("BannerSize", s.bannerSize);
        Preferences.SetFloat("UIAlpha", s.UIAlpha);
        Preferences.SetInt("TargetFps", s.targetFps);
        SetBool("Mute", s.mute);
        SetBool("MineBanner", s.mineBanner);
        SetBool("Vibration", s.vibration);
        onChangeSetting?.Invoke(s.Copy());
    }

    /// <summary>The system language as the game knows it; anything else is English.</summary>
    public static Enums.Language SystemLanguage()
    {
        if (!OperatingSystem.IsWindows())
        {
            // LC_ALL overrides LANG, as the C library resolves it.
            var locale = Environment.GetEnvironmentVariable("LC_ALL");
            if (string.IsNullOrEmpty(locale)) locale = Environment.GetEnvironmentVariable("LANG");
            return LanguageFromLocale(locale);
        }
        return LanguageFromLocale(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>Maps a locale name such as "de_DE.UTF-8" or "pt-BR" to a language.</summary>
    public static Enums.Language LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return Enums.Language.En;
        int end = locale.IndexOfAny(new[] { '_', '-', '.', '@' });
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return code switch
        {
            "ar" => Enums.Language.Ar,
            "fr" => Enums.Language.Fr,
            "de" => Enums.Language.De,
            "it" => Enums.Language.It,
            "ja" => Enums.Language.Ja,
            "ko" => Enums.Language.Ko,
            "pt" => Enums.Language.Pt,
            "ru" => Enums.Language.Ru,
            "es" => Enums.Language.Es,
            "tr" => Enums.Language.Tr,
            _ => Enums.Language.En,
        };
    }

    // ---- inventory ----

    public static Inventory GetInventoryData()
    {
        var inv = new Inventory();
        var data = Catalogue();
        if (data is null) return inv;
        for (int p = 0; p < data.inventoryItems.Count; p++)
        {
            int n = Preferences.GetInt("IN" + p.ToString(CultureInfo.InvariantCulture), 0);
            if (n == 0) continue;
            var item = data.inventoryItems[p].Copy();
            item.id = p;
            inv.items.Add(new Inventory.Item { item = item, itemAmount = n });
        }
        return inv;
    }

    public static void SetInventoryData(Inventory inventory)
    {
        foreach (var entry in inventory.items)
            Preferences.SetInt("IN" + entry.item.id.ToString(CultureInfo.InvariantCulture), entry.itemAmount);
        onChangeInventory?.Invoke(inventory);
    }

    public static void InventoryAddItem(InventoryItem item, int addAmount)
    {
        var inv = GetInventoryData();
        var entry = inv.items.Find(e => e.item.id == item.id);
        if (entry is not null) entry.itemAmount += addAmount;
        else inv.items.Add(new Inventory.Item { item = item, itemAmount = addAmount });
        onAddInventoryItem?.Invoke(item, addAmount);
        SetInventoryData(inv);
    }

    /// <summary>Adds the catalogue item at <paramref name="itemIndex"/>.</summary>
    public static void InventoryAddItem(int itemIndex, int amount)
    {
        var data = Catalogue();
        if (data is null) return;
        InventoryAddItem(data.inventoryItems[itemIndex].Copy(), amount);
    }

    public static void InventoryRemoveItem(InventoryItem item, int amount)
    {
        var inv = GetInventoryData();
        var entry = inv.items.Find(e => e.item.id == item.id);
        if (entry is null) return;
        entry.itemAmount = Math.Max(0, entry.itemAmount - amount);
        SetInventoryData(inv);
    }

    // ---- missions ----

    static GameData.Mission Fresh(GameData.Mission m, int id) => new()
    {
        missionName = m.missionName,
        ID = id,
        missionStep = new List<int>(m.missionStep),
        giftTypeId = new List<int>(m.giftTypeId),
    };

    public static List<GameData.Mission> GetAllMission()
    {
        var list = new List<GameData.Mission>();
        var data = Catalogue();
        if (data is null) return list;
        foreach (var m in data.Missions)
        {
            var copy = Fresh(m, m.ID);
            copy.currentIndex = Preferences.GetInt(m.missionName + "CurrentIndex", 0);
            copy.currentStep = Preferences.GetInt(m.missionName + "CurrentStep", 0);
            copy.isGifted = Preferences.GetInt(m.missionName + "Gifted", 0);
            list.Add(copy);
        }
        return list;
    }

    public static void SetAllMission(List<GameData.Mission> missions)
    {
        foreach (var m in missions)
        {
            Preferences.SetInt(m.missionName + "CurrentIndex", m.currentIndex);
            Preferences.SetInt(m.missionName + "CurrentStep", m.currentStep);
            Preferences.SetInt(m.missionName + "Gifted", m.isGifted);
        }
        onChangeMission?.Invoke();
    }

    public const int DailySlots = 3;
    public const int WeeklySlots = 5;

    public static List<GameData.Mission> GetDailyMission() => GetSlots("Daily", DailySlots, d => d.MissionsDaily);

    public static List<GameData.Mission> GetWeeklyMission() => GetSlots("Weekly", WeeklySlots, d => d.MissionsWeekly);

    public static void SetDailyMission(List<GameData.Mission> missions) => SetSlots("Daily", missions);

    public static void SetWeeklyMission(List<GameData.Mission> missions) => SetSlots("Weekly", missions);

    static List<GameData.Mission> GetSlots(string period, int slots, Func<GameData, List<GameData.Mission>> pool)
    {
        var list = new List<GameData.Mission>();
        var data = Catalogue();
        if (data is null) return list;
        var missions = pool(data);
        for (int slot = 0; slot < slots; slot++)
        {
            string key = slot.ToString(CultureInfo.InvariantCulture) + period + "CurrentID";
            int k = Preferences.GetInt(key, 0);
            var m = Fresh(missions[k], k);
            m.currentStep = Preferences.GetInt(key + "Current", 0);
            m.isGifted = Preferences.GetInt(key + "gifted", 0);
            m.currentIndex = Preferences.GetInt(key + "index", 0);
            list.Add(m);
        }
        return list;
    }

    static void SetSlots(string period, List<GameData.Mission> missions)
    {
        for (int i = 0; i < missions.Count; i++)
        {
            string key = i.ToString(CultureInfo.InvariantCulture) + period + "CurrentID";
            var m = missions[i];
            Preferences.SetInt(key, m.ID);
            Preferences.SetInt(key + "Current", m.currentStep);
            Preferences.SetInt(key + "gifted", m.isGifted);
            Preferences.SetInt(key + "index", m.currentIndex);
        }
        onChangeMission?.Invoke();
    }
}
