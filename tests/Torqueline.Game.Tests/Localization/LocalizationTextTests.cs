/*
 * Checks the components that keep a label or an input field's placeholder in step with the current
 * language. A widget is given a key, asks the manager for its text, and is redrawn when the
 * manager announces a new language; if no manager exists yet, it keeps retrying. The type decides
 * whether it shows the translation, the translation plus a suffix, or its authored text. Most
 * tests build a manager and some widgets, change the language, and compare texts or redraw counts.
 */
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using static Torqueline.Game.Profile.Enums;

namespace Torqueline.Game.Tests.Localization;

public class LocalizationTextTests : GameTest
{
    /// <summary>
    /// Only the English, Japanese and Russian cells differ from row to row, so the tests switch
    /// between those languages.
    /// </summary>
    static LocaData Row(string key, string en, string ja) =>
        new(key, en, "tr", "ru:" + key, ja, "fr", "pt", "es", "ko", "de", "ar", "it");

    static LocalizationData Table() => new()
    {
        locaDatas = { Row("Gold", "Gold", "ゴールド"), Row("Level", "Level", "レベル"), Row("Start", "Start", "スタート") },
    };

    /// <summary>
    /// The language source is set before the component is added, because a new manager takes its
    /// starting language from it.
    /// </summary>
    LocalizationManager Manager(Language language = Language.En)
    {
        LocalizationManager.LanguageSource = () => language;
        return new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = Table());
    }

    /// <summary>
    /// The visible text is written before the localization is attached, so finding "authored"
    /// afterwards proves that nothing overwrote it.
    /// </summary>
    static (Text text, LocalizationText loc) Widget(string key, LocalizationType type, string shown = "authored", string suffix = "")
    {
        var text = new GameObject("w").AddComponent<Text>();
        text.text = shown;
        return (text, LocalizationText.Attach(text, key, type, suffix));
    }

    [Theory]
    [InlineData(LocalizationType.Static, "", "Gold")]
    [InlineData(LocalizationType.Dynamic, ": 40", "Gold: 40")]
    [InlineData(LocalizationType.Null, ": 40", "authored")]
    public void A_new_text_shows_its_key_by_type(LocalizationType type, string suffix, string expected)
    {
        Manager();
        var (text, _) = Widget("Gold", type, suffix: suffix);
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void A_language_change_redraws_every_live_text_once_and_keeps_the_suffix()
    {
        var manager = Manager();
        var (stat, statLoc) = Widget("Start", LocalizationType.Static);
        var (dyn, dynLoc) = Widget("Level", LocalizationType.Dynamic);
        // This sets the suffix, not the whole label. The leading space belongs to it, so the
        // Japanese result is "レベル" plus " 12".
        dynLoc.Text = " 12";
        var (nul, nulLoc) = Widget("Gold", LocalizationType.Null);
        var (gone, goneLoc) = Widget("Gold", LocalizationType.Static);
        EngineObject.Destroy(gone.GameObject);
        Host.Step();
        // A widget under a hidden panel still follows the language, so it is right when shown.
        var (hidden, hiddenLoc) = Widget("Gold", LocalizationType.Static);
        hidden.GameObject.SetActive(false);
        // Taken after set-up, since creating the widgets may already have drawn them; only the
        // differences from here on count.
        var before = new[] { statLoc.Redraws, dynLoc.Redraws, nulLoc.Redraws, hiddenLoc.Redraws };

        manager.ChangeLanguage(Language.Ja);

        // Each difference is the count after minus the count before: one redraw for the static,
        // dynamic and hidden texts, none for the Null type.
        Assert.Equal(new[] { 1, 1, 0, 1 }, new[] { statLoc.Redraws, dynLoc.Redraws, nulLoc.Redraws, hiddenLoc.Redraws }.Zip(before, (a, b) => a - b));
        Assert.Equal("スタート", stat.text);
        Assert.Equal("レベル 12", dyn.text);
        Assert.Equal("authored", nul.text);
        Assert.Equal("ゴールド", hidden.text);
        // The destroyed label keeps its last English text, which shows that the change did not
        // write to it.
        Assert.Equal("Gold", gone.text);
    }

    [Fact]
    public void SetText_writes_every_type_and_a_later_language_change_uses_the_new_key()
    {
        var manager = Manager();
        var (nul, nulLoc) = Widget("Gold", LocalizationType.Null);
        // The Null type ignores its key on creation and on a language change, but an explicit call
        // still writes the translation. That is why it reads "Start" below and not "ru:Start".
        nulLoc.SetText("Start");
        Assert.Equal("Start", nul.text);

        var (stat, statLoc) = Widget("Gold", LocalizationType.Static);
        statLoc.SetText("Level");
        manager.ChangeLanguage(Language.Ru);
        Assert.Equal("ru:Level", stat.text);
        Assert.Equal("Start", nul.text);

        // An unknown key is shown as the failure words instead of leaving the old text in place.
        statLoc.SetText("Nope");
        Assert.Equal("No Key", stat.text);
    }

    [Fact]
    public void Texts_made_before_the_manager_retry_every_tenth_of_a_second_until_it_exists()
    {
        var (stat, _) = Widget("Gold", LocalizationType.Static);
        var (nul, nulLoc) = Widget("Gold", LocalizationType.Null);
        nulLoc.SetText("Start");
        // Long enough for about three retries. With no manager the labels must keep their authored
        // text, not show "No Key".
        Host.RunFor(0.35f);
        Assert.Equal("authored", stat.text);
        Assert.Equal("authored", nul.text);

        Manager(Language.Ja);
        // Slightly longer than one retry interval, so a single further attempt has to be enough.
        // The key given to SetText before the manager existed must be used as well.
        Host.RunFor(0.12f);
        Assert.Equal("ゴールド", stat.text);
        Assert.Equal("スタート", nul.text);

        // Found once, it stops asking: a later manual text stays.
        stat.text = "manual";
        Host.RunFor(0.5f);
        Assert.Equal("manual", stat.text);
    }

    [Fact]
    public void A_destroyed_text_leaves_the_language_event()
    {
        var manager = Manager();
        var (text, loc) = Widget("Gold", LocalizationType.Static);
        EngineObject.Destroy(text.GameObject);
        Host.Step();
        // The component object can still be read after its destruction, so an unchanged count
        // shows that it no longer hears the event.
        int redraws = loc.Redraws;
        manager.ChangeLanguage(Language.Ja);
        Assert.Equal(redraws, loc.Redraws);
    }

    [Fact]
    public void Loading_the_manager_bakes_every_character_of_the_table()
    {
        var table = Table();
        table.locaDatas.Add(Row("Rare", "Rare", "鰻丼"));
        // Checked before the manager exists, so the later true can only come from loading this
        // table. The characters must therefore be ones that nothing else has asked for.
        Assert.False(FontLibrary.IsRequired('鰻'));
        LocalizationManager.LanguageSource = () => Language.En;
        new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = table);
        Assert.True(FontLibrary.IsRequired('鰻'));
        Assert.True(FontLibrary.IsRequired('丼'));
    }

    [Fact]
    public void Authoring_adds_edits_and_finds_rows_by_the_components_key()
    {
        var text = new GameObject("w").AddComponent<Text>();
        text.text = "A text nobody wrote yet";
        var loc = text.GameObject.AddComponent<LocalizationText>(l => l.localizationType = LocalizationType.Null);
        Assert.False(loc.GetKeyFound());          // no table yet
        // The clean-up runs even when an assertion in the helper fails; otherwise the added rows
        // would stay in the shared table for later tests.
        try { Author(loc); }
        finally { Resources.ResetCaches(); }      // Reset wrote into the cached shipped table
    }

    /// <summary>
    /// Walks through the authoring calls in order, and the order matters: Reset appends a row whose
    /// key and English cell are the label's text, EditKey then fills that row, and AddKey puts
    /// another right after it. A row index past the end gives null, and a key without a row gives
    /// -1.
    /// </summary>
    static void Author(LocalizationText loc)
    {
        loc.Reset();
        var data = loc.localizationData!;
        int index = loc.GetKey();
        Assert.Equal(data.locaDatas.Count - 1, index);
        Assert.Equal(("A text nobody wrote yet", "A text nobody wrote yet"), (data.locaDatas[index].Key, data.locaDatas[index].En));
        loc.Reset();                               // a second time adds nothing
        Assert.Equal(index, data.locaDatas.Count - 1);

        loc.EditKey(loc.key, "en", "tr", "ru", "ja", "fr", "pt", "es", "ko", "de", "ar", "it", index);
        Assert.Equal("ja", loc.GetLocalData(index)!.Ja);
        loc.AddKey("Other", "en", "tr", "ru", "ja", "fr", "pt", "es", "ko", "de", "ar", "it");
        Assert.Equal("Other", loc.GetLocalData(index + 1)!.Key);
        Assert.Null(loc.GetLocalData(index + 2));
        loc.key = "Missing";
        Assert.Equal(-1, loc.GetKey());
    }

    [Fact]
    public void A_placeholder_waits_for_the_manager_and_follows_the_language()
    {
        var field = new GameObject("f").AddComponent<InputField>();
        field.placeholder = "authored";
        LocalizationPlaceholder.Attach(field, "Start");
        // Three steps of 0.05 s span more than one retry interval, so the placeholder has had a
        // chance to ask and found no manager.
        Host.Steps(3, 0.05f);
        Assert.Equal("authored", field.placeholder);

        var manager = Manager();
        Host.Steps(3, 0.05f);
        Assert.Equal("Start", field.placeholder);
        manager.ChangeLanguage(Language.Ja);
        Assert.Equal("スタート", field.placeholder);
        // The translation goes to the placeholder alone; the field's own content must stay empty,
        // or it would count as typed input.
        Assert.Equal("", field.text);
    }
}
