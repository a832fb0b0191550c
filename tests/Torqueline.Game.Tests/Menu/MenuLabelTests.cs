/*
 * Checks that menu labels and buttons which are given a text function compose their text again
 * when the language changes, and when a translator first appears after they were built. Each test
 * sets the static language source, builds widgets on a canvas, and compares the shown text before
 * and after the change.
 */
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;
using static Torqueline.Game.Profile.Enums;

namespace Torqueline.Game.Tests.Menu;

public sealed class MenuLabelTests : GameTest
{
    /// <summary>
    /// Only the key, English and Japanese texts vary; the remaining columns hold bare language
    /// codes, so reading a wrong column shows up as text such as "fr".
    /// </summary>
    static LocaData Row(string key, string en, string ja) => new(key, en, "tr", "ru", ja, "fr", "pt", "es", "ko", "de", "ar", "it");

    [Fact]
    public void Titles_composed_of_table_texts_follow_a_language_change()
    {
        LocalizationManager.LanguageSource = () => Language.En;
        var manager = new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = new LocalizationData
        {
            locaDatas = { Row("Drift", "Drift", "ドリフト"), Row("Stage", "Stage", "ステージ") },
        });
        var canvas = UiBuilder.Canvas("Menu");
        var title = Label(canvas, () => T("Drift").ToUpperInvariant() + "  ·  " + T("Stage") + " 2", TopLeft, default, new(400, 40));
        var button = Btn(canvas, () => T("Stage"), TopLeft, default, new(200, 60), null);
        Assert.Equal("DRIFT  ·  Stage 2", title.text);

        manager.ChangeLanguage(Language.Ja);
        Assert.Equal("ドリフト  ·  ステージ 2", title.text);
        Assert.Equal("ステージ", button.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void A_title_built_before_the_translator_starts_is_composed_again_once_it_runs()
    {
        LocalizationManager.LanguageSource = () => Language.Ja;
        var canvas = UiBuilder.Canvas("Menu");
        var title = Label(canvas, () => T("Drift").ToUpperInvariant(), TopLeft, default, new(400, 40));
        // This test has added no manager yet, and T still yields "Drift". The key and the English
        // text are the same word, so the check does not tell which of them was used.
        Assert.Equal("DRIFT", title.text);
        new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = new LocalizationData { locaDatas = { Row("Drift", "Drift", "ドリフト") } });
        Host.Step();
        Assert.Equal("ドリフト", title.text);
    }
}
