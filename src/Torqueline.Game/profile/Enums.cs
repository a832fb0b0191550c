/*
 * Defines the value sets that the profile's settings, items and rooms share, with no logic of its
 * own. Data writes a setting's member name and parses it back case-sensitively, so text that no
 * longer matches a member silently turns into that setting's default. The first member of each
 * enumeration is 0, which is what an unassigned field holds.
 */
namespace Torqueline.Game.Profile;

/// <summary>
/// Every shared enumeration. Stored and sent by member name, so the names (misspellings included)
/// are part of the saved format and must not change.
/// </summary>
public static class Enums
{
    public enum LocalizationType { Static, Dynamic, Null }

    public enum Agreement { Agree, Cancel }

    public enum ItemQuality { Standart, Epic, Legendary }

    public enum InventoryItemType { ExpBoost, MoneyBoost, BronzeBox, SilverBox, GoldBox, AddExp, AddMoney, AddGold, CarCard, DecalCard, Avatar, Banner }

    public enum MapType { City_Night, Terrain_Day, City_Sky, MainMenu, Runway, Drift_Sky, LoadingScene }

    public enum ModType { FreeOffline, FreeOnline, StuntOffline, StuntOnline, DriftOffline, DriftOnline, RallyOffline, RallyOnline, GarageCustomize, GarageShowroom }

    public enum CustomizePart { BodyColor1, BodyColor2, RimColor, GlassColor, RimType, TireType, CaliperColor, FrontLightColor, SmokeColor, PlateText, HornSound, ExhaustSound, NeonColor, TurboSuperSound, MufflerSound, CarPaint, BannerImage, AvatarImage }

    public enum CarStatus { Online, Offline, Garage }

    /// <summary>
    /// A member added here also needs an arm in LanguageFromLocale, or the system locale cannot
    /// select it.
    /// </summary>
    public enum Language { En, Tr, Ru, Ja, Fr, Pt, Es, Ko, De, Ar, It }

    public enum GasType { Toggle, Slider }

    public enum SpeedType { KMH, MPH }

    /// <summary>
    /// High is the zero value, yet GetGameSetting falls back to Medium.
    /// </summary>
    public enum GraphicQuality { High, Medium, Low }

    public enum ControlType { Tilt, SteeringWheel, Button }

    public enum LevelDataType { Single, Custom }

    public enum EngineState { Normal, Drift, Racing }

    public enum CameraState { Hood, Front, Wheel, Drift, Racing, Fps, FreeCam }

    public enum GearState { Oto, Manuel, Park }

    public enum LightState { LowBeam, HighBeam, LightOff }

    public enum MessageType { playerMessage, info }
}
