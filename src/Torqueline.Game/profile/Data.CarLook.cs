// A car's stored look: one key per value, suffixed with the car's name.
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    /// <summary>
    /// Each channel falls back on its own, so a colour with only its red stored takes green and
    /// blue from the fallback. Alpha is set to 1 and not read; a caller that needs another alpha
    /// must assign it afterwards.
    /// </summary>
    static SerializableColor GetColor(string stem, string rSuffix, string gSuffix, string bSuffix, string carName, SerializableColor fallback) =>
        new(Preferences.GetFloat(stem + rSuffix + carName, fallback._r),
            Preferences.GetFloat(stem + gSuffix + carName, fallback._g),
            Preferences.GetFloat(stem + bSuffix + carName, fallback._b),
            1f);

    /// <summary>
    /// Builds its keys in the same order as GetColor: stem, channel suffix, car name. A caller must
    /// pass the same stem and suffixes as the matching read, or the colour will come back as the
    /// default. Alpha is not stored.
    /// </summary>
    static void SetColor(string stem, string rSuffix, string gSuffix, string bSuffix, string carName, SerializableColor color)
    {
        Preferences.SetFloat(stem + rSuffix + carName, color._r);
        Preferences.SetFloat(stem + gSuffix + carName, color._g);
        Preferences.SetFloat(stem + bSuffix + carName, color._b);
    }

    // Most colours store R, G, B after the stem; mix colours put "Mix" after the channel, except the calliper's.
    static SerializableColor Rgb(string stem, string carName, SerializableColor fallback) => GetColor(stem, "R", "G", "B", carName, fallback);
    /// <summary>
    /// The key for red becomes stem, then "RMix", then the car name, for example "RimColorRMix"
    /// plus the name. The plain colour can thus share the stem without the two overwriting each
    /// other.
    /// </summary>
    static SerializableColor RgbMix(string stem, string carName, SerializableColor fallback) => GetColor(stem, "RMix", "GMix", "BMix", carName, fallback);

    /// <summary>
    /// Builds a new record from the stored keys of one car and takes a field from defaultCarData
    /// wherever its key is missing, so a partly stored look is a mix of both. The defaults must not
    /// be null, since their fields are read even when every key exists. Any key or suffix changed
    /// here has to change in SetCarData too.
    /// </summary>
    public static CarData GetCarData(string carName, CarData defaultCarData)
    {
        var d = defaultCarData;
        var stats = GetPlayerStats();
        // Name, banner, avatar and level belong to the player, not the car, so they come from keys
        // without a car name and are the same for every car.
        var c = new CarData
        {
            playerName = stats.PlayerName,
            currentBanner = stats.banner,
            currentAvatar = stats.avatar,
            level = Level,
        };
        // The exhaust keys are shorter than the field names. Renaming a key to match its field
        // would make values already stored unreachable.
        c.ExhaustSound1 = Preferences.GetFloat("Exhaust1" + carName, d.ExhaustSound1);
        c.ExhaustSound2 = Preferences.GetFloat("Exhaust2" + carName, d.ExhaustSound2);
        c.ExhaustSound3 = Preferences.GetFloat("Exhaust3" + carName, d.ExhaustSound3);
        c.CarBodyColor1 = Rgb("CarBodyColor1", carName, d.CarBodyColor1);
        c.CarBodyColor1Metalic = Preferences.GetFloat("CarBodyColor1Metalic" + carName, d.CarBodyColor1Metalic);
        c.CarBodyColor1Smoothness = Preferences.GetFloat("CarBodyColor1Smoothness" + carName, d.CarBodyColor1Smoothness);
        c.CarBodyColor2 = Rgb("CarBodyColor2", carName, d.CarBodyColor2);
        c.CarBodyColor2Metalic = Preferences.GetFloat("CarBodyColor2Metalic" + carName, d.CarBodyColor2Metalic);
        c.CarBodyColor2Smoothness = Preferences.GetFloat("CarBodyColor2Smoothness" + carName, d.CarBodyColor2Smoothness);
        // Uses the stem of the main body colour; only the "Mix" in the channel suffix separates
        // the two sets of keys.
        c.CarBodyColor1Mix = RgbMix("CarBodyColor1", carName, d.CarBodyColor1Mix);
        c.CarBodyColor2Mix = RgbMix("CarBodyColor2", carName, d.CarBodyColor2Mix);
        c.HeadlightColor = Rgb("HeadlightColor", carName, d.HeadlightColor);
        c.GlassColor = Rgb("GlassColor", carName, d.GlassColor);
        // The glass alpha lives under a key that says "Metalic". SetCarData writes the same key,
        // so the pair must be renamed together or not at all.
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
        // Rgb has just returned the colour with alpha 1, so this line must stay after it; the
        // other way round, the alpha read here would be overwritten.
        c.NeonColor._a = Preferences.GetFloat("NeonColorA" + carName, d.NeonColor._a);
        c.SuspensionHeight = Preferences.GetFloat("SuspensionHeight" + carName, d.SuspensionHeight);
        // The key is spelt "Widht" in both the read and the write. Correcting one side alone would
        // make the stored width fall back to the default.
        c.SuspensionWidth = Preferences.GetFloat("SuspensionWidht" + carName, d.SuspensionWidth);
        // The plate falls back to a fixed text and the two decals below to an empty string;
        // defaultCarData is not consulted for these three.
        c.PlateText = Preferences.GetString("PlateText" + carName, "Tarvelonix");
        c.CaliperColor = Rgb("CaliperColor", carName, d.CaliperColor);
        // The calliper's mix colour has "Mix" in the stem, giving "CaliperColorMixR" plus the car
        // name. RgbMix would look for "CaliperColorRMix" and miss the stored value, so plain Rgb
        // is needed.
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

    /// <summary>
    /// Writes the look of one car under the keys that GetCarData reads. Numbers and colours are
    /// stored whatever they hold, so an unset number in the record replaces the stored one with 0.
    /// Start from GetCarData, change what is needed and pass the whole record back. Banner, avatar
    /// and level are not written here; SetPlayerStats and Level store those.
    /// </summary>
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
        // Passes the mix suffixes by hand, as there is no writing counterpart to RgbMix. They must
        // match the ones RgbMix uses.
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
        // Plain suffixes are right here because the stem already ends in "Mix", as in the read.
        SetColor("CaliperColorMix", "R", "G", "B", carName, c.CaliperColorMix);
        Preferences.SetFloat("CaliperColorMetalic" + carName, c.CaliperColorMetalic);
        Preferences.SetFloat("CaliperColorSmoothness" + carName, c.CaliperColorSmoothness);
        Preferences.SetInt("HornIndex" + carName, c.HornIndex);
        Preferences.SetInt("MufflerIndex" + carName, c.MufflerIndex);
        Preferences.SetInt("SuperTurboIndex" + carName, c.SuperTurboIndex);
        Preferences.SetFloat("CamberRatio" + carName, c.CamberRatio);
        // A null decal is stored as an empty string, which clears an earlier decal. This differs
        // from the plate and the name, where null keeps what is stored.
        Preferences.SetString("Decal1" + carName, c.decalTexture ?? "");
        Preferences.SetString("Decal2" + carName, c.decalTexture1 ?? "");
        // The name key carries no car name, so storing any car's look with a name set renames the
        // player everywhere.
        if (c.playerName is not null) Preferences.SetString("PlayerName", c.playerName);
    }
}
