using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Menu;

/// <summary>
/// The settings screen: keeps a working copy of the settings, shows it in the widgets, applies the
/// graphics quality and frame-rate target itself, and stores the record when the screen closes.
/// </summary>
public sealed class GameSettingManager : Component
{
    /// <summary>Target screen heights of the Medium and Low quality levels.</summary>
    public const int MediumHeight = 720, LowHeight = 500;

    static GameSettingManager? instance;
    static GameSettingManager() => StaticState.Register(() => instance = null);

    public static GameSettingManager? Instance => instance;

    public PanelAlpha? panelAlpha;
    public GameSetting gameSetting = new();

    public Slider? controlSensitivityUI;
    public Slider? UIAlpha;
    public Slider? masterSoundVolumeUI;
    public Slider? musicVolumeUI;
    public Slider? sfxVolumeUI;
    public Slider? voiceChatVolumeUI;
    public Slider? fpsUI;
    public Slider? bannerSizeUI;

    public SettingSelector? controlTypeUI;
    public SettingSelector? gasTypeUI;
    public SettingSelector? graphicQualityUI;
    public SettingSelector? speedTypeUI;
    public SettingSelector? language;

    public Toggle? muteToggleUI;
    public Toggle? bannerOnOffUI;
    public Toggle? vibrationOnOffUI;

    /// <summary>Whether the screen was open in the previous frame.</summary>
    public bool lastBool;

    bool subscribed;

    /// <summary>Whether the screen is open: its fade group takes input exactly then.</summary>
    public bool IsOpen => panelAlpha?.canvasGroup?.blocksRaycasts ?? false;

    protected override void Awake()
    {
        LoadSetting();
        instance = this;
        Data.onChangeSetting += OnChangeSetting;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Data.onChangeSetting -= OnChangeSetting;
        subscribed = false;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        bool open = IsOpen;
        if (open != lastBool && !open) SaveSetting();
        lastBool = open;
    }

    void OnChangeSetting(GameSetting setting)
    {
        gameSetting = setting.Copy();
        LoadSetting(gameSetting);
    }

    /// <summary>Reads the stored settings, applies and shows them.</summary>
    public void LoadSetting()
    {
        gameSetting = Data.GetGameSetting();
        LoadSetting(gameSetting);
    }

    /// <summary>Applies and shows a given record.</summary>
    public void LoadSetting(GameSetting setting)
    {
        ApplyQuality(setting.graphicQuality);
        ApplyFrameRate(setting.targetFps);
        Show(setting);
    }

    /// <summary>Reads the widgets, applies and stores them (which raises the profile's settings event).</summary>
    public void SaveSetting()
    {
        if (language is not null)
        {
            var chosen = language.Value<Enums.Language>();
            if (chosen != gameSetting.language) LocalizationManager.Instance?.ChangeLanguage(chosen);
        }

        var s = gameSetting;
        if (controlSensitivityUI is not null) s.controlSensivity = controlSensitivityUI.value;
        if (controlTypeUI is not null) s.controlType = controlTypeUI.Value<Enums.ControlType>();
        if (gasTypeUI is not null) s.gasType = gasTypeUI.Value<Enums.GasType>();
        if (language is not null) s.language = language.Value<Enums.Language>();
        if (graphicQualityUI is not null) s.graphicQuality = graphicQualityUI.Value<Enums.GraphicQuality>();
        if (speedTypeUI is not null) s.speedType = speedTypeUI.Value<Enums.SpeedType>();
        if (masterSoundVolumeUI is not null) s.masterSoundVolume = masterSoundVolumeUI.value;
        if (musicVolumeUI is not null) s.musicVolume = musicVolumeUI.value;
        if (sfxVolumeUI is not null) s.sfxVolume = sfxVolumeUI.value;
        if (voiceChatVolumeUI is not null) s.voiceChatVolume = voiceChatVolumeUI.value;
        if (muteToggleUI is not null) s.mute = muteToggleUI.isOn;
        if (bannerOnOffUI is not null) s.mineBanner = bannerOnOffUI.isOn;
        if (bannerSizeUI is not null) s.bannerSize = bannerSizeUI.value;
        if (UIAlpha is not null) s.UIAlpha = UIAlpha.value;
        if (vibrationOnOffUI is not null) s.vibration = vibrationOnOffUI.isOn;
        if (fpsUI is not null) s.targetFps = (int)fpsUI.value;

        ApplyQuality(s.graphicQuality);
        ApplyFrameRate(s.targetFps);
        Data.SetGameSetting(s);
    }

    /// <summary>Lowers the graphics quality one step (Low stays Low) and saves; the answer to a low-memory report.</summary>
    public void DownSetting()
    {
        var lower = gameSetting.graphicQuality switch
        {
            Enums.GraphicQuality.High => Enums.GraphicQuality.Medium,
            _ => Enums.GraphicQuality.Low,
        };
        if (graphicQualityUI is not null)
        {
            graphicQualityUI.Select(lower);
            graphicQualityUI.Init();
        }
        else gameSetting.graphicQuality = lower;
        SaveSetting();
    }

    /// <summary>
    /// The resolution a quality level aims for: the stored "Width" and "Height" (default the
    /// screen's) brought down to <paramref name="targetHeight"/> at the same aspect. The window is
    /// left as it is; the height is handed to the renderer's quality settings.
    /// </summary>
    public static (int width, int height) SetResulation(int targetHeight)
    {
        var screen = UiEventSystem.Current.ScreenSize;
        int width = Preferences.GetInt("Width", (int)screen.X);
        int height = Preferences.GetInt("Height", (int)screen.Y);
        if (width <= 0 || height <= 0) return (width, height);
        int h = targetHeight > 0 ? Math.Min(targetHeight, height) : height;
        int w = (int)MathF.Round(width * (h / (float)height));
        QualitySettings.Current.TargetHeight = h;
        return (w, h);
    }

    /// <summary>
    /// Whether the window is multisampled at this quality: only at High, where smoothing edges is
    /// worth four times the pixel work. The window takes it when it opens, so a change shows on the
    /// next start.
    /// </summary>
    public static bool Multisampled(Enums.GraphicQuality quality) => quality == Enums.GraphicQuality.High;

    /// <summary>The renderer level and target height of a quality setting.</summary>
    public static (int level, int height) QualityTarget(Enums.GraphicQuality quality) => quality switch
    {
        Enums.GraphicQuality.High => (QualitySettings.High, Preferences.GetInt("Height", (int)UiEventSystem.Current.ScreenSize.Y)),
        Enums.GraphicQuality.Medium => (QualitySettings.Medium, MediumHeight),
        _ => (QualitySettings.Low, LowHeight),
    };

    static void ApplyQuality(Enums.GraphicQuality quality)
    {
        var (level, height) = QualityTarget(quality);
        QualitySettings.Current.SetQualityLevel(level);
        SetResulation(height);
    }

    static void ApplyFrameRate(int fps) => Time.TargetFrameRate = fps;

    void Show(GameSetting s)
    {
        controlSensitivityUI?.SetValueWithoutNotify(s.controlSensivity);
        UIAlpha?.SetValueWithoutNotify(s.UIAlpha);
        masterSoundVolumeUI?.SetValueWithoutNotify(s.masterSoundVolume);
        musicVolumeUI?.SetValueWithoutNotify(s.musicVolume);
        sfxVolumeUI?.SetValueWithoutNotify(s.sfxVolume);
        voiceChatVolumeUI?.SetValueWithoutNotify(s.voiceChatVolume);
        fpsUI?.SetValueWithoutNotify(s.targetFps);
        bannerSizeUI?.SetValueWithoutNotify(s.bannerSize);

        ShowSelector(controlTypeUI, s.controlType);
        ShowSelector(gasTypeUI, s.gasType);
        ShowSelector(graphicQualityUI, s.graphicQuality);
        // Redrawn as well, so the label never shows a unit other than the stored one.
        ShowSelector(speedTypeUI, s.speedType);
        ShowSelector(language, s.language);

        muteToggleUI?.SetIsOnWithoutNotify(s.mute);
        bannerOnOffUI?.SetIsOnWithoutNotify(s.mineBanner);
        vibrationOnOffUI?.SetIsOnWithoutNotify(s.vibration);
    }

    static void ShowSelector<TEnum>(SettingSelector? selector, TEnum value) where TEnum : struct, Enum
    {
        if (selector is null) return;
        selector.Select(value);
        selector.Init();
    }
}
