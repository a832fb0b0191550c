/*
 * Checks how the localization manager looks up a key, picks its language, claims the static
 * instance and announces language changes. Each test builds a small table in memory and hands it
 * to a manager through the component's set-up callback. The language source, the instance and the
 * change event are static, so managers made in one test share them.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Menu;
using static Torqueline.Game.Profile.Enums;

namespace Torqueline.Game.Tests.Localization;

public class LocalizationManagerTests : GameTest
{
    /// <summary>
    /// Most cells carry a language prefix, so a lookup that reads the wrong column gives a visibly
    /// different text.
    /// </summary>
    static LocaData Row(string key, string en, string ja = "") =>
        new(key, en, "tr:" + key, "ru:" + key, ja, "fr:" + key, "pt:" + key, "es:" + key, "ko:" + key, "de:" + key, "ar:" + key, "it:" + key);

    /// <summary>
    /// "Start" appears twice to show that the earlier row wins, and "Blank" has an empty Japanese
    /// cell, which must not be taken for a missing key.
    /// </summary>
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

    /// <summary>
    /// A row has eleven cells, numbered 0 to 10 by language, so 11 and -1 fall just outside on
    /// either side. That gives "No Data", while an unknown key gives "No Key".
    /// </summary>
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

        // Destroying the later manager must not clear the instance, which belongs to the first.
        // The step lets the destruction take effect before the check.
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

        // After removal the second change must not reach the list, so it still holds the single
        // Japanese entry although the text has switched to English.
        LocalizationManager.onChangeLangue -= listener;
        m.ChangeLanguage(Language.En);
        Assert.Equal(new[] { Language.Ja }, heard);
        Assert.Equal("Start", m.GetText("Start"));
    }

    [Fact]
    public void Without_a_table_every_key_is_missing()
    {
        var m = Manager(null!);
        // Cleared again on the live component, so the lookup runs without a table whatever
        // happened during creation.
        m.localizationData = null;
        Assert.Equal("No Key", m.GetText("Start"));
    }
}
