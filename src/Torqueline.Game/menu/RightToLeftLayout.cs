using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Menu;

/// <summary>
/// Mirrors a screen left to right while the language reads right to left: every widget below
/// this object swaps sides and texts swap their left and right alignment. Mirroring twice
/// restores the authored layout, so the screen follows language changes both ways.
/// </summary>
public sealed class RightToLeftLayout : Component
{
    bool mirrored;
    bool subscribed;

    public bool Mirrored => mirrored;

    public static bool IsRightToLeft(Enums.Language language) => language == Enums.Language.Ar;

    protected override void Awake()
    {
        LocalizationManager.onChangeLangue += OnLanguage;
        subscribed = true;
    }

    protected override void Start()
    {
        var language = LocalizationManager.Instance?.currentLanguage ?? Data.GetGameSetting().language;
        Apply(IsRightToLeft(language));
    }

    protected override void OnDestroy()
    {
        if (subscribed) LocalizationManager.onChangeLangue -= OnLanguage;
        subscribed = false;
    }

    void OnLanguage(Enums.Language language) => Apply(IsRightToLeft(language));

    /// <summary>Mirrors or restores the layout; nothing happens when it is already so.</summary>
    public void Apply(bool rightToLeft)
    {
        if (rightToLeft == mirrored) return;
        mirrored = rightToLeft;
        foreach (var rect in GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            if (ReferenceEquals(rect.GameObject, GameObject)) continue;
            float min = rect.anchorMin.X;
            rect.anchorMin = rect.anchorMin with { X = 1f - rect.anchorMax.X };
            rect.anchorMax = rect.anchorMax with { X = 1f - min };
            rect.pivot = rect.pivot with { X = 1f - rect.pivot.X };
            rect.anchoredPosition = rect.anchoredPosition with { X = -rect.anchoredPosition.X };
        }
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
            text.alignment = Flip(text.alignment);
    }

    static TextAnchor Flip(TextAnchor a) => ((int)a % 3) switch
    {
        0 => a + 2,
        2 => a - 2,
        _ => a,
    };
}
