/*
 * Saves settings and player stats through Data and reads them back, looking both at the returned
 * objects and at the raw values in Preferences. The settings tests cover the defaults, the stored
 * text of each enumeration and the copy handed to listeners. The stats test also counts the events
 * a save raises. Locale mapping is tested by itself through LanguageFromLocale, since the default
 * language depends on the machine.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public sealed class SettingsAndStatsTests : ProfileTest
{
    [Fact]
    public void A_fresh_profile_has_the_default_settings()
    {
        var s = Data.GetGameSetting();
        Assert.Equal((1f, Enums.ControlType.Button, Enums.GraphicQuality.Medium, Enums.SpeedType.KMH, Enums.GasType.Toggle),
            (s.controlSensivity, s.controlType, s.graphicQuality, s.speedType, s.gasType));
        Assert.Equal((100f, 100f, 100f, 100f), (s.masterSoundVolume, s.musicVolume, s.sfxVolume, s.voiceChatVolume));
        Assert.Equal((1f, 1f, 30), (s.bannerSize, s.UIAlpha, s.targetFps));
        Assert.Equal((false, false, false), (s.mute, s.mineBanner, s.vibration));
        // The expected language is asked from the system too, so the test holds whatever locale it
        // runs under.
        Assert.Equal(Data.SystemLanguage(), s.language);
    }

    public static TheoryData<Enums.ControlType, Enums.GraphicQuality, Enums.SpeedType, Enums.GasType, Enums.Language> EveryStoredMember()
    {
        var data = new TheoryData<Enums.ControlType, Enums.GraphicQuality, Enums.SpeedType, Enums.GasType, Enums.Language>();
        // One row per language; the shorter enumerations cycle so each of their members appears too.
        var languages = Enum.GetValues<Enums.Language>();
        // The remainders assume members numbered from 0 without gaps. Row 4, for example, takes
        // control and quality 1 (4 % 3) and speed and gas 0 (4 % 2).
        for (int i = 0; i < languages.Length; i++)
            data.Add((Enums.ControlType)(i % 3), (Enums.GraphicQuality)(i % 3), (Enums.SpeedType)(i % 2), (Enums.GasType)(i % 2), languages[i]);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStoredMember))]
    public void Settings_store_their_enumerations_by_name_and_read_back_the_same_member(
        Enums.ControlType control, Enums.GraphicQuality quality, Enums.SpeedType speed, Enums.GasType gas, Enums.Language language)
    {
        var s = Data.GetGameSetting();
        (s.controlType, s.graphicQuality, s.speedType, s.gasType, s.language) = (control, quality, speed, gas, language);
        s.mute = true;
        s.targetFps = 60;
        Data.SetGameSetting(s);

        // These keys must match what SetGameSetting writes, letter for letter. Storing names
        // rather than numbers means a renamed member no longer matches values already saved.
        Assert.Equal(control.ToString(), Preferences.GetString("ControlType"));
        Assert.Equal(quality.ToString(), Preferences.GetString("GrapicQuality"));
        Assert.Equal(speed.ToString(), Preferences.GetString("SpeedType"));
        Assert.Equal(gas.ToString(), Preferences.GetString("GasType"));
        Assert.Equal(language.ToString(), Preferences.GetString("Language_New"));
        var back = Data.GetGameSetting();
        Assert.Equal((control, quality, speed, gas, language, true, 60), (back.controlType, back.graphicQuality, back.speedType, back.gasType, back.language, back.mute, back.targetFps));
        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(1, Preferences.GetInt("Mute", -1));
    }

    [Fact]
    public void Listeners_get_a_copy_of_the_stored_settings()
    {
        GameSetting? seen = null;
        Data.onChangeSetting += s => seen = s;
        var s = Data.GetGameSetting();
        s.musicVolume = 40;
        Data.SetGameSetting(s);

        Assert.NotNull(seen);
        Assert.NotSame(s, seen);
        Assert.Equal(40f, seen.musicVolume);
        // Changing the listener's object to 5 must leave the stored 40 alone, so one listener
        // can't alter the settings for others.
        seen.musicVolume = 5;
        Assert.Equal(40f, Data.GetGameSetting().musicVolume);
    }

    /// <summary>
    /// Only the language part decides: region, encoding and modifier are ignored, and both _ and -
    /// end it, so fr_CA@euro gives Fr and es-MX gives Es. A language without a row of its own such
    /// as nl, the C and POSIX locales, an empty string and null all fall back to En.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", Enums.Language.De)]
    [InlineData("pt_BR.UTF-8", Enums.Language.Pt)]
    [InlineData("tr_TR", Enums.Language.Tr)]
    [InlineData("ja_JP.eucJP", Enums.Language.Ja)]
    [InlineData("ar", Enums.Language.Ar)]
    [InlineData("es-MX", Enums.Language.Es)]
    [InlineData("ko_KR.UTF-8", Enums.Language.Ko)]
    [InlineData("ru_RU.UTF-8", Enums.Language.Ru)]
    [InlineData("fr_CA@euro", Enums.Language.Fr)]
    [InlineData("it_IT", Enums.Language.It)]
    [InlineData("nl_NL.UTF-8", Enums.Language.En)]
    [InlineData("C.UTF-8", Enums.Language.En)]
    [InlineData("POSIX", Enums.Language.En)]
    [InlineData("", Enums.Language.En)]
    [InlineData(null, Enums.Language.En)]
    public void System_locales_map_to_a_game_language(string? locale, Enums.Language expected) =>
        Assert.Equal(expected, Data.LanguageFromLocale(locale));

    [Fact]
    public void Player_stats_round_trip_and_notify()
    {
        var fresh = Data.GetPlayerStats();
        Assert.Equal(("Player", 1, 0), (fresh.PlayerName, fresh.totalVehicle, fresh.inGameTime));

        var log = RecordEvents();
        // Each of the sixteen fields gets a value of its own, different from the others, so two
        // fields saved under each other's key would show up in the comparison below.
        var s = new PlayerStats
        {
            PlayerName = "Mira", banner = 2, avatar = 3, TotalMoney = 4, TotalGold = 5, totalDriftDistance = 6.5f,
            totalDriftScore = 7.5f, longestDriftDistance = 8.5f, totalFlightTime = 9.5f, longestFlightTime = 10.5f,
            totalFlightScore = 11.5f, totalVehicle = 12, achievements = 13, totalRaceWon = 14, totalRaceLost = 15, inGameTime = 16,
        };
        Data.SetPlayerStats(s);
        var back = Data.GetPlayerStats();
        foreach (var f in typeof(PlayerStats).GetFields())
            Assert.True(Equals(f.GetValue(s), f.GetValue(back)), f.Name);
        // The log was started before the save and covers the read as well, so the save raises one
        // event and reading back adds none.
        Assert.Equal(new[] { "data" }, log);
        // A new field makes this count fail, a reminder to give it a value above; left at its
        // default, it could pass without being stored at all.
        Assert.Equal(16, typeof(PlayerStats).GetFields().Length);
    }
}
