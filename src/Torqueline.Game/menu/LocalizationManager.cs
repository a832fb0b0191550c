using Torqueline.Game.Profile;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Menu;

/// <summary>The scene's translator: knows the current language and returns the text for a key.</summary>
public sealed class LocalizationManager : Component
{
    public const string NoKey = "No Key";
    public const string NoData = "No Data";

    /// <summary>Where a new manager takes its language from; the stored settings plug in here.</summary>
    public static Func<Enums.Language> LanguageSource { get; set; } = DefaultLanguageSource;

    public static LocalizationManager? Instance { get; private set; }

    /// <summary>Raised with the new language after <see cref="ChangeLanguage"/>.</summary>
    public static event Action<Enums.Language>? onChangeLangue;

    public LocalizationData? localizationData;
    public Enums.Language currentLanguage;

    static LocalizationManager()
    {
        // A tool scene's own manager goes with its scene; the persistent one (in no build-list scene) stays.
        StaticState.Register(ResetInstance, sceneScoped: true);
        StaticState.Register(ResetStatics);
    }

    // The stored setting, which itself defaults to the system language.
    static Enums.Language DefaultLanguageSource() => Data.GetGameSetting().language;

    static void ResetInstance()
    {
        if (Instance is { } m && m && m.GameObject.Scene is { BuildIndex: < 0 }) return;
        Instance = null;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        onChangeLangue = null;
        LanguageSource = DefaultLanguageSource;
    }

    protected override void Awake()
    {
        currentLanguage = LanguageSource();
        localizationData ??= LocalizationData.Load();
        RequireGlyphs(localizationData);
        if (Instance == null) Instance = this;
    }

    // Bakes every character the table can show, so a language change never draws a missing glyph.
    static void RequireGlyphs(LocalizationData? data)
    {
        if (data is null) return;
        foreach (var text in data.AllTexts()) FontLibrary.RequireText(TextShaping.Shape(text));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The current language's text for <paramref name="key"/>; "No Key" when no row has it.</summary>
    public string GetText(string key)
    {
        var rows = localizationData?.locaDatas;
        if (rows is not null)
            foreach (var row in rows)
            {
                if (!string.Equals(row.Key, key, StringComparison.Ordinal)) continue;
                var cell = row.Get(currentLanguage);
                return cell is null ? NoData : cell;
            }
        return NoKey;
    }

    /// <summary>Switches the language and tells every listener; storing the choice is the settings screen's job.</summary>
    public void ChangeLanguage(Enums.Language language)
    {
        currentLanguage = language;
        onChangeLangue?.Invoke(language);
    }
}
