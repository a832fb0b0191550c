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

    /// <summary>Table keys of what the profile dialog says; "{0}" is the path concerned, "{1}" where a damaged file went.</summary>
    public const string ProfileLocked = "Another copy of the game is using your profile {0}. Quit, or play without saving?";
    public const string ProfileReadOnly = "Your progress cannot be saved: the folder {0} is read-only. You can play on; the game saves as soon as it can.";
    public const string ProfileDiskFull = "Your progress cannot be saved: the disk of the folder {0} is full. You can play on; the game saves as soon as there is room.";
    public const string ProfileFolderIsFile = "The profile folder {0} is a file, not a folder. Your progress cannot be saved.";
    public const string ProfileFileIsFolder = "The profile {0} is a folder, not a file. Your progress cannot be saved.";
    public const string ProfileCannotWrite = "Your progress cannot be saved: {0} cannot be written. You can play on; the game saves as soon as it can.";
    public const string ProfileRecovered = "Your profile {0} could not be read. It was moved to {1} and a new profile was started.";
    public const string PlayWithoutSaving = "Play without saving";
    public const string QuitGame = "Exit";

    /// <summary>The progress figure ("%" and a number).</summary>
    public Text? LoadingText;
    /// <summary>The version text.</summary>
    public Text? testText;
    public Text? dowloadNameText;
    public Text? dowloadStatusText;
    public InputField? inputField;
    /// <summary>Where a refused name is explained; without it the message replaces the field's text.</summary>
    public Text? nameError;
    public GameObject? namePanel;
    /// <summary>Objects hidden while the name is asked.</summary>
    public GameObject[] otherPanel = Array.Empty<GameObject>();
    public GameObject? connectionPanel;
    /// <summary>A bar that fills with the same progress as the figure.</summary>
    public Image? progressBar;
    /// <summary>The dialog that tells the player what is wrong with the profile, before anything else.</summary>
    public GameObject? profilePanel;
    public Text? profileMessage;
    /// <summary>Goes on: "OK", or "Play without saving" where nothing will be saved.</summary>
    public Button? profileContinue;
    public Text? profileContinueText;
    public Button? profileQuit;

    AsyncOperation? operation;
    // A problem is told once per run; the loading page comes back at every scene change.
    static StoreProblem told;

    static LoadingPage() => StaticState.Register(() => told = StoreProblem.None);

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

    /// <summary>The dialog's text for a store status, in the current language, or null when there is nothing to tell.</summary>
    public static string? ProfileNotice(StoreStatus status)
    {
        if (status.Problem == StoreProblem.None || (status.Saved && status.Problem != StoreProblem.Recovered)) return null;
        var key = status.Problem switch
        {
            StoreProblem.Locked => ProfileLocked,
            StoreProblem.ReadOnly => ProfileReadOnly,
            StoreProblem.DiskFull => ProfileDiskFull,
            StoreProblem.FolderIsFile => ProfileFolderIsFile,
            StoreProblem.FileIsFolder => ProfileFileIsFolder,
            StoreProblem.Recovered => ProfileRecovered,
            _ => ProfileCannotWrite,
        };
        return Localize.Text(key).Replace("{0}", status.Path).Replace("{1}", status.MovedTo ?? "");
    }

    /// <summary>True for the problems after which nothing is saved at all, so the player may rather quit.</summary>
    public static bool OffersQuit(StoreProblem problem) => problem is StoreProblem.Locked or StoreProblem.FolderIsFile or StoreProblem.FileIsFolder;

    /// <summary>Starts the page; the update check calls it when no update is pending.</summary>
    public void Init()
    {
        var status = Preferences.Status;
        if (status.Problem != told && ProfileNotice(status) is { } notice && profilePanel is not null)
        {
            told = status.Problem;
            Log.Info("Profile dialog: " + notice);
            if (profileMessage is not null) profileMessage.text = notice;
            bool quit = OffersQuit(status.Problem);
            if (profileContinueText is not null) profileContinueText.text = Localize.Text(quit ? PlayWithoutSaving : "OK");
            profileQuit?.GameObject.SetActive(quit);
            // Alone, the continue button sits in the middle; beside the quit button, to its left.
            if (profileContinue?.GameObject.GetComponent<RectTransform>() is { } at && profileQuit?.GameObject.GetComponent<RectTransform>() is { } quitAt)
                at.anchoredPosition = new System.Numerics.Vector2(quit ? -quitAt.anchoredPosition.X : 0, at.anchoredPosition.Y);
            foreach (var o in otherPanel) o?.SetActive(false);
            profilePanel.SetActive(true);
            return;
        }
        Begin();
    }

    /// <summary>The profile dialog's continue button: the start goes on with the profile as it is.</summary>
    public void ProfileContinue()
    {
        profilePanel?.SetActive(false);
        foreach (var o in otherPanel) o?.SetActive(true);
        Begin();
    }

    /// <summary>The profile dialog's quit button.</summary>
    public void ProfileQuit() => World.Current.Quit();

    void Begin()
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
            RefuseName(NameTooLong);
            return;
        }
        if (name.Length < MinNameLength)
        {
            RefuseName(NameTooShort);
            return;
        }
        Data.SetPlayerStats(new PlayerStats { PlayerName = name });
        namePanel?.SetActive(false);
        foreach (var o in otherPanel) o?.SetActive(true);
        LoadScene();
    }

    /// <summary>Says why the name was refused; the player's text stays in the field, which keeps the keys.</summary>
    void RefuseName(string key)
    {
        if (nameError is null)
        {
            if (inputField is not null) inputField.text = Localize.Text(key);
            return;
        }
        nameError.text = Localize.Text(key);
        if (inputField is not null && inputField.IsActiveAndEnabled) UiEventSystem.Current.Focus(inputField);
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
