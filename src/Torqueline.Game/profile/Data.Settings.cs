// The game settings, and the language picked from the system locale.
using System.Globalization;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    /// <summary>
    /// Builds a new object from the store on each call, so changing the result stores nothing until
    /// it goes through SetGameSetting. The keys must match the ones written there, "GrapicQuality"
    /// included. GetEnum also returns the default given here when the stored text is not a defined
    /// member.
    /// </summary>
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
        // Saving any setting stores the language too, so from then on the stored choice wins over
        // SystemLanguage.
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
        // Raise may hold the announcement until an open batch commits. Copying now keeps later
        // changes to s out of what subscribers receive; they all share this one copy.
        var copy = s.Copy();
        Raise(() => onChangeSetting?.Invoke(copy));
    }

    /// <summary>The system language as the game knows it; anything else is English.</summary>
    public static Enums.Language SystemLanguage()
    {
        if (!OperatingSystem.IsWindows())
        {
            // LC_ALL overrides LANG, as the C library resolves it.
            var locale = Environment.GetEnvironmentVariable("LC_ALL");
            // An empty LC_ALL counts as unset. With neither variable set, null goes on and becomes
            // English.
            if (string.IsNullOrEmpty(locale)) locale = Environment.GetEnvironmentVariable("LANG");
            return LanguageFromLocale(locale);
        }
        return LanguageFromLocale(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>Maps a locale name such as "de_DE.UTF-8" or "pt-BR" to a language.</summary>
    public static Enums.Language LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return Enums.Language.En;
        // Cuts at whichever separator comes first: "de_DE.UTF-8" gives end 2 and "de", while plain
        // "fr" gives -1 and is used whole.
        int end = locale.IndexOfAny(new[] { '_', '-', '.', '@' });
        // Invariant lowering keeps "IT" matching "it" under a Turkish culture, whose own rule
        // would produce a dotless i.
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        // The arms compare the bare language code, so "C.UTF-8" becomes "c" and falls through to
        // English.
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
}
