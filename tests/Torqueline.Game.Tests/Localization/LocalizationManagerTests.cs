using Torqueline.Engine.Core;
using Torqueline.Game.Menu;
using static Torqueline.Game.Enums;

namespace Torqueline.Game.Tests.Localization;

public class LocalizationManagerTests : GameTest
{
    static LocaData Row(string key, string en, string ja = "") =>
        new(key, en, "tr:" + key, "ru:" + key, ja, "fr:" + key, "pt:" + key, "es:" + key, "ko:" + key, "de:" + key, "ar:" + key, "it:" + key);

    static LocalizationData Table() => new()
    {
        locaDatas =
        {
            Row("Start", "Start", "スタート"),
            Row("Gold", "Gold"),
            Row("Start", "second start row"),
            Row("Blank", "Blank", ""),
        },
    };

    LocalizationManager Manager(LocalizationData table) =>
        new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = table);

    [Theory]
    [InlineData(Language.En, "Start", "Start")]
    [InlineData(Language.Ja, "Start", "スタート")]
    [InlineData(Language.It, "Gold", "it:Gold")]
    [InlineData(Language.Ar, "Gold", "ar:Gold")]
    [InlineData(Language.En, "start", "No Key")]      // keys are case-sensitive
    [InlineData(Language.De, "Missing", "No Key")]
    [InlineData(Language.Ja, "Blank", "")]            // empty cell comes back as it is
    [InlineData((Language)11, "Gold", "No Data")]
    [InlineData((Language)(-1), "Gold", "No Data")]
    public void GetText_returns_the_first_rows_cell_or_the_failure_words(Language language, string key, string expected)
    {
        var m = Manager(Table());
        m.currentLanguage = language;
        Assert.Equal(expected, m.GetText(key));
    }

    [Fact]
    public void A_new_manager_takes_its_language_from_the_source_and_the_first_live_one_stays_instance()
    {
        LocalizationManager.LanguageSource = () => Language.Ru;
        var first = Manager(Table());
        var second = Manager(Table());
        Assert.Equal(Language.Ru, first.currentLanguage);
        Assert.Same(first, LocalizationManager.Instance);

        EngineObject.Destroy(second.GameObject);
        Host.Step();
        Assert.Same(first, LocalizationManager.Instance);
        EngineObject.Destroy(first.GameObject);
        Host.Step();
        Assert.Null(LocalizationManager.Instance);
    }

    [Fact]
    public void ChangeLanguage_switches_texts_and_tells_each_listener_once()
    {
        var m = Manager(Table());
        var heard = new List<Language>();
        Action<Language> listener = heard.Add;
        LocalizationManager.onChangeLangue += listener;

        m.ChangeLanguage(Language.Ja);
        Assert.Equal("スタート", m.GetText("Start"));
        Assert.Equal(new[] { Language.Ja }, heard);

        LocalizationManager.onChangeLangue -= listener;
        m.ChangeLanguage(Language.En);
        Assert.Equal(new[] { Language.Ja }, heard);
        Assert.Equal("Start", m.GetText("Start"));
    }

    [Fact]
    public void Without_a_table_every_key_is_missing()
    {
        var m = Manager(null!);
        m.localizationData = null;
        Assert.Equal("No Key", m.GetText("Start"));
    }

    [Theory]
    [InlineData("tr_TR.UTF-8", Language.Tr)]
    [InlineData("ru_RU", Language.Ru)]
    [InlineData("ja_JP.UTF-8", Language.Ja)]
    [InlineData("pt_BR.UTF-8", Language.Pt)]
    [InlineData("ar_EG.UTF-8", Language.Ar)]
    [InlineData("de_AT@euro", Language.De)]
    [InlineData("ko_KR.UTF-8", Language.Ko)]
    [InlineData("nl_NL.UTF-8", Language.En)]
    [InlineData("C", Language.En)]
    [InlineData("", Language.En)]
    public void System_locales_map_to_their_language_and_anything_else_to_English(string locale, Language expected) =>
        Assert.Equal(expected, LocalizationLanguages.FromLocale(locale));

    [Fact]
    public void LC_ALL_wins_over_LANG()
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "fr_FR.UTF-8", ["LANG"] = "es_ES.UTF-8" };
        Assert.Equal(Language.Fr, LocalizationLanguages.FromEnvironment(n => env.GetValueOrDefault(n)));
        env["LC_ALL"] = "";
        Assert.Equal(Language.Es, LocalizationLanguages.FromEnvironment(n => env.GetValueOrDefault(n)));
    }
}
