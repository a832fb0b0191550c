/*
 * Checks how the settings screen loads, shows, applies and saves the GameSetting record. Stored
 * prepares a record, Screen builds the open screen and Close runs the closing animation, after
 * which the widget values have been saved. The raised list receives the record from each
 * Data.onChangeSetting event, so its length counts the saves. Records and preferences that a test
 * depends on must be stored before Screen is called, because the screen applies them as it starts.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using static Torqueline.Game.Profile.Enums;

namespace Torqueline.Game.Tests.Settings;

public class GameSettingManagerTests : GameTest
{
    readonly List<GameSetting> raised = new();

    public GameSettingManagerTests()
    {
        UiEventSystem.Current.ScreenSize = new Vector2(1920, 1080);
        Data.onChangeSetting += raised.Add;
    }

    /// <summary>
    /// Changes the fetched record and returns it without saving; callers pass it to
    /// Data.SetGameSetting to store it and raise the event.
    /// </summary>
    static GameSetting Stored(Action<GameSetting>? change = null)
    {
        var s = Data.GetGameSetting();
        change?.Invoke(s);
        return s;
    }

    (GameSettingManager manager, LocalizationManager loc) Screen()
    {
        // Set before the manager is added, so that it can start in the stored language.
        LocalizationManager.LanguageSource = () => Data.GetGameSetting().language;
        var loc = new GameObject("loc").AddComponent<LocalizationManager>();
        var m = SettingsScreen.Build();
        Host.Step();
        // Forgets events from the arranging steps, so a test counts only what the screen itself
        // saves.
        raised.Clear();
        return (m, loc);
    }

    void Close(GameSettingManager m)
    {
        // Closing is what triggers the save, and the second of frames lets the panel finish.
        m.panelAlpha!.PanelClose();
        Host.RunFor(1f);
    }

    /// <summary>
    /// Reflection covers each public field, so one added to the record later is compared without
    /// changing this test. The text form also compares by value where two records are different
    /// objects.
    /// </summary>
    static string Fields(GameSetting s) => string.Join("|", typeof(GameSetting).GetFields().Select(f => $"{f.Name}={f.GetValue(s)}"));

    [Fact]
    public void Closing_untouched_stores_the_same_record_and_raises_the_event_once()
    {
        // The choices differ from the defaults (Tilt, not Button; MPH, not KMH), so a widget that
        // failed to load its value would write back something else and show up in the comparison.
        Data.SetGameSetting(Stored(s =>
        {
            s.controlType = ControlType.Tilt; s.gasType = GasType.Slider; s.graphicQuality = GraphicQuality.Low;
            s.speedType = SpeedType.MPH; s.language = Language.De; s.controlSensivity = 1.7f; s.UIAlpha = 0.6f;
            s.masterSoundVolume = 80; s.musicVolume = 20; s.sfxVolume = 55; s.voiceChatVolume = 0; s.mute = true;
            s.targetFps = 75; s.bannerSize = 1.4f; s.mineBanner = true; s.vibration = true;
        }));
        var before = Fields(Data.GetGameSetting());
        var (m, _) = Screen();

        Host.Steps(5);
        Assert.Empty(raised);          // an open screen saves nothing
        Close(m);

        Assert.Single(raised);
        Assert.Equal(before, Fields(raised[0]));
        Assert.Equal(before, Fields(Data.GetGameSetting()));
    }

    [Fact]
    public void Widgets_show_the_record_and_saving_reads_each_of_them_back()
    {
        var (m, _) = Screen();
        m.controlTypeUI!.selector!.Next();
        m.gasTypeUI!.selector!.Next();
        m.speedTypeUI!.selector!.Next();
        m.controlSensitivityUI!.value = 2.5f;
        m.UIAlpha!.value = 0.3f;
        m.masterSoundVolumeUI!.value = 10;
        m.musicVolumeUI!.value = 20;
        m.sfxVolumeUI!.value = 30;
        m.voiceChatVolumeUI!.value = 40;
        m.bannerSizeUI!.value = 1.8f;
        m.muteToggleUI!.isOn = true;
        m.bannerOnOffUI!.isOn = true;
        m.vibrationOnOffUI!.isOn = true;
        Close(m);

        var s = Data.GetGameSetting();
        // Defaults are Button, Toggle and KMH; one step on from each (wrapping round for Button).
        Assert.Equal((ControlType.Tilt, GasType.Slider, SpeedType.MPH), (s.controlType, s.gasType, s.speedType));
        Assert.Equal((2.5f, 0.3f, 10f, 20f, 30f, 40f, 1.8f), (s.controlSensivity, s.UIAlpha, s.masterSoundVolume, s.musicVolume, s.sfxVolume, s.voiceChatVolume, s.bannerSize));
        Assert.Equal((true, true, true), (s.mute, s.mineBanner, s.vibration));

        // A record raised from elsewhere is shown in the widgets.
        Data.SetGameSetting(Stored(x => { x.speedType = SpeedType.KMH; x.musicVolume = 70; x.graphicQuality = GraphicQuality.High; }));
        // The screen is closed by now but still listens, so its widgets follow the event without
        // being reopened.
        Assert.Equal(70f, m.musicVolumeUI.value);
        // enumName holds the enum member's name, while the selector holds the text shown to the
        // player, hence "KMH" against "km/h".
        Assert.Equal("KMH", m.speedTypeUI.enumName[m.speedTypeUI.index]);
        Assert.Equal("km/h", m.speedTypeUI.selector.Current);
        Assert.Equal(nameof(GraphicQuality.High), m.graphicQualityUI!.enumName[m.graphicQualityUI.index]);
    }

    [Fact]
    public void A_language_change_calls_ChangeLanguage_once_before_the_record_is_stored()
    {
        Data.SetGameSetting(Stored(s => s.language = Language.En));
        var (m, loc) = Screen();
        var calls = new List<(Language language, Language storedThen)>();
        // Records the language in storage at the moment of the call; the pair (Ja, En) proves that
        // the switch comes before the save.
        LocalizationManager.onChangeLangue += l => calls.Add((l, Data.GetGameSetting().language));

        m.language!.selector!.Index = (int)Language.Ja;
        Close(m);

        Assert.Equal(new[] { (Language.Ja, Language.En) }, calls);
        Assert.Equal(Language.Ja, loc.currentLanguage);
        Assert.Equal(Language.Ja, Data.GetGameSetting().language);
        Assert.Single(raised);

        // Opening and closing again with the language unchanged does not switch it again.
        m.panelAlpha!.PanelOpen();
        Host.RunFor(1f);
        Close(m);
        Assert.Single(calls);
    }

    /// <summary>
    /// Low is the bottom step: it stays Low, yet the call still saves once.
    /// </summary>
    [Theory]
    [InlineData(GraphicQuality.High, GraphicQuality.Medium)]
    [InlineData(GraphicQuality.Medium, GraphicQuality.Low)]
    [InlineData(GraphicQuality.Low, GraphicQuality.Low)]
    public void DownSetting_lowers_quality_one_step_and_saves(GraphicQuality from, GraphicQuality to)
    {
        Data.SetGameSetting(Stored(s => s.graphicQuality = from));
        var (m, _) = Screen();
        // Saves at once, without the panel being closed.
        m.DownSetting();
        Assert.Single(raised);
        Assert.Equal(to, raised[0].graphicQuality);
        Assert.Equal(to, Data.GetGameSetting().graphicQuality);
        Assert.Equal(to.ToString(), m.graphicQualityUI!.enumName[m.graphicQualityUI.index]);
    }

    /// <summary>
    /// Truncation shows at 59.9, which becomes 59 where rounding would give 60.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 59)]
    [InlineData(30f, 30)]
    [InlineData(119.99f, 119)]
    public void The_frame_rate_slider_is_stored_truncated_and_becomes_the_target(float slider, int stored)
    {
        var (m, _) = Screen();
        m.fpsUI!.value = slider;
        Close(m);
        Assert.Equal(stored, Data.GetGameSetting().targetFps);
        Assert.Equal(stored, Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(GraphicQuality.High, 0, QualitySettings.High, 1080)]
    [InlineData(GraphicQuality.High, 900, QualitySettings.High, 900)]
    [InlineData(GraphicQuality.Medium, 0, QualitySettings.Medium, 720)]
    [InlineData(GraphicQuality.Low, 0, QualitySettings.Low, 500)]
    [InlineData(GraphicQuality.Low, 400, QualitySettings.Low, 400)]   // never above the stored height
    public void Quality_sets_the_renderer_level_and_target_height(GraphicQuality quality, int storedHeight, int level, int height)
    {
        // Zero in the test data means that no height is stored. Otherwise the stored height caps
        // the level's own: Low aims for 500 but gets 400 when 400 is stored, and High gets 900
        // instead of 1080.
        if (storedHeight > 0) Preferences.SetInt("Height", storedHeight);
        Data.SetGameSetting(Stored(s => s.graphicQuality = quality));
        Screen();
        Assert.Equal(level, QualitySettings.Current.Level);
        Assert.Equal(height, QualitySettings.Current.TargetHeight);
    }

    [Fact]
    public void SetResulation_keeps_the_stored_aspect_and_changes_no_preference()
    {
        Preferences.SetInt("Width", 2560);
        Preferences.SetInt("Height", 1440);
        // The width follows the stored aspect: 720 × 2560 / 1440 = 1280. A request for 2000 lines
        // exceeds the stored 1440, so the next call returns the stored size.
        Assert.Equal((1280, 720), GameSettingManager.SetResulation(720));
        Assert.Equal((2560, 1440), GameSettingManager.SetResulation(2000));
        Assert.Equal((2560, 1440), (Preferences.GetInt("Width", 0), Preferences.GetInt("Height", 0)));
    }

    [Fact]
    public void The_instance_follows_the_screen_and_stops_listening_when_destroyed()
    {
        var (m, _) = Screen();
        Assert.Same(m, GameSettingManager.Instance);
        EngineObject.Destroy(m.GameObject);
        // Destroy takes effect during the step, so the instance is checked only after it.
        Host.Step();
        Assert.Null(GameSettingManager.Instance);
        Data.SetGameSetting(Stored(s => s.musicVolume = 5));
        // The destroyed screen keeps its old record, which shows that it no longer receives the
        // event.
        Assert.NotEqual(5f, m.gameSetting.musicVolume);
    }

    [Fact]
    public void A_screen_built_closed_applies_the_stored_settings_and_saves_only_after_being_opened_and_closed()
    {
        Data.SetGameSetting(Stored(s => { s.graphicQuality = GraphicQuality.Low; s.targetFps = 45; }));
        // This test does not go through Screen, so it has to discard the event from its own
        // arranging here.
        raised.Clear();
        var m = SettingsScreen.Build(open: false);
        Host.Steps(3);
        Assert.False(m.IsOpen);
        // Quality and frame rate take effect although the panel has never been opened.
        Assert.Equal(QualitySettings.Low, QualitySettings.Current.Level);
        Assert.Equal(45, Time.TargetFrameRate);
        Assert.Empty(raised);

        m.panelAlpha!.PanelOpen();
        Host.RunFor(1f);
        Assert.True(m.IsOpen);
        // Opening alone must not save; the single event comes from the close that follows.
        Assert.Empty(raised);
        Close(m);
        Assert.Single(raised);
    }

    public override void Dispose()
    {
        // The event is static and would otherwise keep this list attached after the test. A new
        // delegate for the same list and method compares equal, so it removes the one added in the
        // constructor.
        Data.onChangeSetting -= raised.Add;
        base.Dispose();
    }
}
