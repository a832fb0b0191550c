/*
 * Checks what the loading page does at a start: choosing the graphics quality, asking for a name,
 * warning about a profile that cannot be saved, and loading the next scene. Each test writes
 * Preferences and DeviceInfo first, because Launch acts on them at once. FirstOpen decides the
 * path: without it the page stops at the name panel, and with 1 it goes straight on to loading.
 * Restart followed by Launch plays a new start of the program with the same preferences, while a
 * second Launch alone is a return to the page within one run.
 */
using System.Text.RegularExpressions;
using Torqueline.Engine.Content;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Game.Tests.Startup;

public class LoadingPageTests : StartupTest
{
    /// <summary>
    /// The rows sit on both sides of each limit. Under 3000 MB or under 4 processors gives Low;
    /// over 5500 MB together with at least 8 processors gives High; the rest is Medium. So 16000 MB
    /// with 7 processors is Medium, and with 3 it is Low.
    /// </summary>
    [Theory]
    [InlineData(4000, 8, Enums.GraphicQuality.Medium)]
    [InlineData(6000, 8, Enums.GraphicQuality.High)]
    [InlineData(6000, 6, Enums.GraphicQuality.Medium)]
    [InlineData(2000, 8, Enums.GraphicQuality.Low)]
    [InlineData(2999, 16, Enums.GraphicQuality.Low)]
    [InlineData(3000, 4, Enums.GraphicQuality.Medium)]
    [InlineData(16000, 3, Enums.GraphicQuality.Low)]
    [InlineData(5500, 8, Enums.GraphicQuality.Medium)]
    [InlineData(5501, 8, Enums.GraphicQuality.High)]
    [InlineData(16000, 7, Enums.GraphicQuality.Medium)]
    // Drawing on the processor: no higher than Medium.
    [InlineData(16000, 16, Enums.GraphicQuality.Medium, true)]
    [InlineData(4000, 8, Enums.GraphicQuality.Medium, true)]
    [InlineData(2000, 8, Enums.GraphicQuality.Low, true)]
    public void The_first_start_picks_the_quality_for_the_machine_asks_the_name_and_loads_nothing_yet(int memoryMb, int processors, Enums.GraphicQuality expected, bool software = false)
    {
        // A volume stored beforehand must survive, which shows that the first start writes the
        // quality without resetting the other settings.
        Preferences.SetFloat("SfxVolume", 40f);
        DeviceInfo.SystemMemoryMb = memoryMb;
        DeviceInfo.ProcessorCount = processors;
        DeviceInfo.SoftwareRenderer = software;
        Launch();

        var setting = Data.GetGameSetting();
        Assert.Equal(expected, setting.graphicQuality);
        Assert.Equal(40f, setting.sfxVolume);
        var page = Page!;
        Assert.True(page.namePanel!.ActiveSelf);
        Assert.All(page.otherPanel, o => Assert.False(o.ActiveSelf));
        // No load may begin while the name is still open, and sixty more frames must not start one
        // either.
        Assert.Null(page.Loading);
        Host.Steps(60, Frame);
        Assert.Equal("LoadingScene", ActiveScene);
    }

    [Fact]
    public void A_later_start_keeps_the_stored_quality_skips_the_name_and_shows_the_version()
    {
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString("GrapicQuality", "Low");
        // By the first-start rule this machine would get High, so reading Low below proves that
        // the stored choice was kept.
        DeviceInfo.SystemMemoryMb = 32000;
        DeviceInfo.ProcessorCount = 16;
        DeviceInfo.Version = "9.8.7";
        Launch();

        var page = Page!;
        Assert.Equal("9.8.7 (BETA)", page.testText!.text);
        Assert.False(page.namePanel!.ActiveSelf);
        Assert.NotNull(page.Loading);
        Assert.Equal(Enums.GraphicQuality.Low, Data.GetGameSetting().graphicQuality);
        Assert.True(RunUntilScene("MainManu"));
    }

    const string TooShort = "Name is too short", TooLong = "Name is too long";

    // Name typed, the refusal the field then shows (English), or null when the name is taken.
    public static TheoryData<string, string?> Names => new()
    {
        { "", TooShort },
        { "A", TooShort },
        { "AB", null },
        { "ABCDEFGHIJKL", null },
        { "ABCDEFGHIJKLM", TooLong },
        { "\U0001F600", null },                        // one character, two 16-bit units
        { string.Concat(Enumerable.Repeat("\U0001F600", 6)), null },
        { string.Concat(Enumerable.Repeat("\U0001F600", 7)), TooLong },
        { "Ğüşöçıİ", null },
    };

    /// <summary>
    /// Length counts 16-bit units, not visible characters. One emoji is 2 units and just long
    /// enough, six are 12 and still fit, seven are 14 and are refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_of_2_to_12_units_is_stored_and_opens_the_menu_and_any_other_is_refused_beside_the_field(string name, string? refusal)
    {
        // Money left from before tells the outcomes apart: an accepted name resets it to 0, a
        // refused one leaves the 500.
        Preferences.SetInt("TotalMoney", 500);
        Preferences.SetString("Language_New", "En");
        Launch();
        var page = Page!;
        page.inputField!.text = name;
        page.SetNameOk();
        // This holds for a refused name as well, so the next start will not ask again.
        Assert.Equal(1, Preferences.GetInt("FirstOpen", 0));

        if (refusal is not null)
        {
            // The reason shows under the field; the player's text stays there, editable, with the keys.
            Assert.Equal(refusal, page.nameError!.text);
            Assert.Equal(name, page.inputField.text);
            Assert.Same(page.inputField, Torqueline.Engine.UI.UiEventSystem.Current.Focused);
            Assert.True(page.namePanel!.ActiveSelf);
            Assert.False(Preferences.HasKey("PlayerName"));
            Assert.Equal(500, Preferences.GetInt("TotalMoney", 0));
            Host.Steps(60, Frame);
            Assert.Equal("LoadingScene", ActiveScene);
            return;
        }
        Assert.Equal(name, Preferences.GetString("PlayerName", ""));
        // The fallback of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, Preferences.GetInt("TotalMoney", -1));
        Assert.Equal(0, Preferences.GetInt("TotalVehicle", -1));
        Assert.False(page.namePanel!.ActiveSelf);
        Assert.All(page.otherPanel, o => Assert.True(o.ActiveSelf));
        Assert.True(RunUntilScene("MainManu"));
    }

    [Theory]
    [InlineData("Ru", "A", "Имя слишком короткое", "Введите имя", "ОК", "Игрок")]   // a Cyrillic "ОК"
    [InlineData("Ja", "ABCDEFGHIJKLM", "名前が長すぎます", "名前を入力", "OK", "プレイヤー")]
    [InlineData("Ar", "A", "الاسم قصير جدا", "أدخل اسمك", "حسنا", "لاعب")]
    public void The_name_page_speaks_the_stored_language(string language, string name, string refusal, string prompt, string ok, string placeholder)
    {
        // The language has to be stored before Launch, because the page's texts are read straight
        // after it.
        Preferences.SetString("Language_New", language);
        Launch();
        var page = Page!;
        var texts = page.namePanel!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(prompt, texts);
        Assert.Contains(ok, texts);
        Assert.Equal(placeholder, page.inputField!.placeholder);
        page.inputField.text = name;
        page.SetNameOk();
        Assert.Equal(refusal, page.nameError!.text);
    }

    [Theory]
    [InlineData("En", "The profile {0} is a folder, not a file.", "Play without saving")]
    [InlineData("De", "Das Profil {0} ist ein Ordner, keine Datei.", "Ohne Speichern spielen")]
    public void A_profile_that_cannot_be_saved_is_told_first_in_the_players_language_and_the_start_goes_on_after_it(string language, string message, string button)
    {
        using var dir = new Profile.ScratchFolder();
        var file = Path.Combine(dir.Path, DataFolder.ProfileFileName);
        // A folder with the profile's file name makes saving impossible, yet Open still returns a
        // store and the problem is left for the page to report.
        Directory.CreateDirectory(file);
        using var store = SqlitePreferenceStore.Open(dir.Path);
        Preferences.Store = store;
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString("Language_New", language);
        Launch();

        var page = Page!;
        Assert.True(page.profilePanel!.ActiveSelf);
        // Only the beginning is compared, so the message may go on after the sentence about the
        // folder.
        Assert.StartsWith(message.Replace("{0}", file), page.profileMessage!.text);
        Assert.Equal(button, page.profileContinueText!.text);
        Assert.True(page.profileQuit!.GameObject.ActiveSelf);
        Assert.All(page.otherPanel, o => Assert.False(o.ActiveSelf));
        Host.Steps(30, Frame);
        // Thirty frames pass and nothing loads: the start waits for ProfileContinue.
        Assert.Null(page.Loading);

        page.ProfileContinue();
        Assert.False(page.profilePanel.ActiveSelf);
        Assert.True(RunUntilScene("MainManu"));
        // Back on the loading page at the next scene change, the player is not asked again.
        Launch();
        Assert.False(Page!.profilePanel!.ActiveSelf);
        Assert.NotNull(Page.Loading);
        // Preferences must let go of this store before the method ends, because the using
        // declarations then dispose the store and after it the folder.
        Preferences.UseMemory();
    }

    [Fact]
    public void Return_in_the_name_field_confirms_like_the_button()
    {
        Launch();
        var page = Page!;
        page.inputField!.InsertText("Drifter");
        // SetNameOk is not called here; Submit alone has to lead to the stored name.
        page.inputField.Submit();
        Assert.Equal("Drifter", Preferences.GetString("PlayerName", ""));
    }

    [Fact]
    public void Quitting_on_a_refused_name_skips_the_question_at_the_next_start()
    {
        Launch();
        Page!.inputField!.text = "A";
        Page!.SetNameOk();
        // The refused attempt left FirstOpen at 1 but stored no PlayerName, so the new start skips
        // the panel and the stats fall back to "Player".
        Restart();
        Launch();

        Assert.False(Page!.namePanel!.ActiveSelf);
        Assert.True(RunUntilScene("MainManu"));
        Assert.Equal("Player", Data.GetPlayerStats().PlayerName);
    }

    /// <summary>
    /// Index 4 and 6 are playable maps. Index 1 is the loading scene itself, and 0 and 99 are no
    /// use as a target, so these three open the main menu.
    /// </summary>
    [Theory]
    [InlineData(4, "Terrain_Day")]
    [InlineData(6, "Sky_Drift")]
    [InlineData(1, "MainManu")]
    [InlineData(0, "MainManu")]
    [InlineData(99, "MainManu")]
    public void The_stored_scene_opens_once_and_a_restart_opens_the_main_menu(int stored, string expected)
    {
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetInt("SceneIndex", stored);
        Launch();
        // The key is back at 1 as soon as the page has launched, before the scene opens. That is
        // why the restart below finds no stored scene and goes to the menu.
        Assert.Equal(1, Preferences.GetInt("SceneIndex", -1));
        Assert.True(RunUntilScene(expected));

        Restart();
        Launch();
        Assert.True(RunUntilScene("MainManu"));
    }

    [Fact]
    public void The_progress_figure_is_a_percent_sign_and_a_rising_whole_number()
    {
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetInt("SceneIndex", 2);
        // A single frame leaves the load barely begun, so the tiny build budget set next can still
        // slow it down.
        Launch(frames: 1);
        // Let the scene build one step per frame so the figure has values in between.
        Host.World.Scenes.BuildBudgetPerFrame = TimeSpan.FromTicks(1);
        var seen = new List<string>();
        Host.Step(Frame);
        var page = Page!;
        Assert.True(page.LoadingText!.GameObject.ActiveSelf);
        // The limit of 200 samples ends the loop if loading hangs, and the scene check after it
        // then fails.
        while (ActiveScene == "LoadingScene" && seen.Count < 200)
        {
            seen.Add(page.LoadingText.text);
            Host.Step(Frame);
        }
        Assert.Equal("OnlineMap", ActiveScene);
        Assert.All(seen, s => Assert.Matches(new Regex("^%[0-9]{1,3}$"), s));
        var values = seen.Select(s => int.Parse(s[1..])).ToList();
        // Equal to its own sorted copy means the figure never falls; repeated values are allowed.
        Assert.Equal(values.OrderBy(v => v), values);
        // At least three different values are wanted, so a figure that jumps from start to end in
        // one go does not pass.
        Assert.True(values.Distinct().Count() >= 3, string.Join(" ", seen));
    }

    [Fact]
    public void The_screen_size_is_recorded_once()
    {
        Preferences.SetInt("FirstOpen", 1);
        DeviceInfo.ScreenWidth = 2560;
        DeviceInfo.ScreenHeight = 1440;
        Launch();
        Restart();
        // The second start sees another size, but ScreenSize is already 1, so the first 2560 by
        // 1440 must remain.
        DeviceInfo.ScreenWidth = 800;
        DeviceInfo.ScreenHeight = 600;
        Launch();

        Assert.Equal((1, 2560, 1440), (Preferences.GetInt("ScreenSize", 0), Preferences.GetInt("Width", 0), Preferences.GetInt("Height", 0)));
    }

    /// <summary>
    /// Ownership moves from a key ending in carIndex to one ending in CarName. FirstOpen1_43 guards
    /// the copy: at 0 it runs and the flag becomes 1, at 1 the old key is ignored.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Old_car_ownership_is_copied_to_the_name_keys_only_until_the_migration_has_run(int migrated, bool copied)
    {
        var car = Resources.Load<GameData>(GameData.ResourcePath)!.cars[3];
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetInt("FirstOpen1_43", migrated);
        Preferences.SetInt("HasCar" + car.carIndex, 1);
        Launch();

        Assert.Equal(copied, Preferences.GetInt("HasCar" + car.CarName, 0) == 1);
        Assert.Equal(1, Preferences.GetInt("FirstOpen1_43", 0));
    }
}
