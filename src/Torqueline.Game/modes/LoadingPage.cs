using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Game.Modes;

/// <summary>
/// The loading scene's page. On the first start it asks for the player's name and picks a graphics
/// quality for the machine; every time it loads the scene the profile names under "SceneIndex" in
/// the background and shows the progress.
/// </summary>
public sealed class LoadingPage : Component
{
    public const string BetaSuffix = " (BETA)";
    /// <summary>Table keys of the refusals; the field shows their text in the current language.</summary>
    public const string NameTooLong = "Name is to long";
    public const string NameTooShort = "Name is to short";
    /// <summary>Name limits in 16-bit text units, both inclusive.</summary>
    public const int MinNameLength = 2, MaxNameLength = 12;

    /// <summary>The progress figure ("%" and a number).</summary>
    public Text? LoadingText;
    /// <summary>The version text.</summary>
    public Text? testText;
    public Text? dowloadNameText;
    public Text? dowloadStatusText;
    public InputField? inputField;
    public GameObject? namePanel;
    /// <summary>Objects hidden while the name is asked.</summary>
    public GameObject[] otherPanel = Array.Empty<GameObject>();
    public GameObject? connectionPanel;
    /// <summary>A bar that fills with the same progress as the figure.</summary>
    public Image? progressBar;

    AsyncOperation? operation;

    /// <summary>The background load once it has begun.</summary>
    public AsyncOperation? Loading => operation;

    /// <summary>Low below 3000 MB or 4 processors, else Medium up to 5500 MB or 7 processors, else High.</summary>
    public static Enums.GraphicQuality ChooseQuality(int memoryMb, int processorCount)
    {
        if (memoryMb < 3000 || processorCount < 4) return Enums.GraphicQuality.Low;
        if (memoryMb < 5501 || processorCount <= 7) return Enums.GraphicQuality.Medium;
        return Enums.GraphicQuality.High;
    }

    /// <summary>
    /// The first start's quality: the device's choice, but no higher than Medium when the window
    /// draws on the processor, where High's per-pixel lamps, glow and multisampling cost three to
    /// four times as much and the calibration would only catch it below 20 frames per second.
    /// </summary>
    public static Enums.GraphicQuality FirstQuality(int memoryMb, int processorCount, bool softwareRenderer)
    {
        var q = ChooseQuality(memoryMb, processorCount);
        return softwareRenderer && q == Enums.GraphicQuality.High ? Enums.GraphicQuality.Medium : q;
    }

    /// <summary>Starts the page; the update check calls it when no update is pending.</summary>
    public void Init()
    {
        if (Preferences.GetInt(ProfileKeys.ScreenSize, 0) == 0)
        {
            Preferences.SetInt(ProfileKeys.Width, DeviceInfo.ScreenWidth);
            Preferences.SetInt(ProfileKeys.Height, DeviceInfo.ScreenHeight);
            Preferences.SetInt(ProfileKeys.ScreenSize, 1);
        }
        AchievementsApi.Instance?.InitAchievements();

        // Scene builds already share the frame with drawing, and a desktop does not sleep while a
        // window is shown, so neither needs a setting here.
        LoadingText?.GameObject.SetActive(false);
        if (testText is not null) testText.text = DeviceInfo.Version + BetaSuffix;

        if (Preferences.GetInt(ProfileKeys.FirstOpen, 0) != 0) LoadScene();
        else
        {
            var setting = Data.GetGameSetting();
            setting.graphicQuality = FirstQuality(DeviceInfo.SystemMemoryMb, DeviceInfo.ProcessorCount, DeviceInfo.SoftwareRenderer);
            Data.SetGameSetting(setting);
            foreach (var o in otherPanel) o?.SetActive(false);
            namePanel?.SetActive(true);
            if (inputField is not null && inputField.IsActiveAndEnabled) UiEventSystem.Current.Focus(inputField);
        }

        if (Preferences.GetInt(ProfileKeys.OwnershipMigrated, 0) == 0)
        {
            Data.SetAllOldCar();
            Preferences.SetInt(ProfileKeys.OwnershipMigrated, 1);
        }
    }

    /// <summary>The name panel's confirm button.</summary>
    public void SetNameOk()
    {
        // Set before the check: a player who quits on a refused name is not asked again.
        Preferences.SetInt(ProfileKeys.FirstOpen, 1);
        var name = inputField?.text ?? "";
        if (name.Length > MaxNameLength)
        {
            if (inputField is not null) inputField.text = Localize.Text(NameTooLong);
            return;
        }
        if (name.Length < MinNameLength)
        {
            if (inputField is not null) inputField.text = Localize.Text(NameTooShort);
            return;
        }
        Data.SetPlayerStats(new PlayerStats { PlayerName = name });
        namePanel?.SetActive(false);
        foreach (var o in otherPanel) o?.SetActive(true);
        LoadScene();
    }

    public void ConnnectionFailed() => World.Current.Quit();

    /// <summary>Loads the scene "SceneIndex" names in the background and resets it, so the next start opens the main menu.</summary>
    public void LoadScene()
    {
        LoadingText?.GameObject.SetActive(true);
        int index = Preferences.GetInt(ProfileKeys.SceneIndex, SceneManagerAPI.MainMenuIndex);
        Preferences.SetInt(ProfileKeys.SceneIndex, SceneManagerAPI.MainMenuIndex);
        // Loading this scene again, or one that does not exist, would leave the player here for good.
        if (index <= SceneManagerAPI.LoadingSceneIndex || index >= SceneManager.SceneCountInBuildSettings)
        {
            Log.Warning($"Stored scene index {index} is no scene to open; opening the main menu");
            index = SceneManagerAPI.MainMenuIndex;
        }
        operation = SceneManager.LoadSceneAsync(index);
        ShowProgress();
    }

    protected override void Update()
    {
        if (operation is { IsDone: false }) ShowProgress();
    }

    void ShowProgress()
    {
        float p = operation?.Progress ?? 0f;
        if (LoadingText is not null) LoadingText.text = "%" + ((int)(p * 100f + 0.1f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (progressBar is not null) progressBar.fillAmount = p;
    }
}
