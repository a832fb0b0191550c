using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Menu;

/// <summary>
/// Shows the current language's text for <see cref="key"/> as an input field's placeholder and
/// follows language changes, as <see cref="LocalizationText"/> does for labels.
/// </summary>
public sealed class LocalizationPlaceholder : Component
{
    const float RetrySeconds = 0.1f;
    const string Retry = "RetryPlaceholder";

    public string key = "";
    public InputField? field;

    bool subscribed;

    /// <summary>Gives <paramref name="field"/> a translated placeholder, shown at once when a manager exists.</summary>
    public static LocalizationPlaceholder Attach(InputField field, string key) =>
        field.GameObject.AddComponent<LocalizationPlaceholder>(p => { p.field = field; p.key = key; });

    protected override void Awake()
    {
        field ??= GetComponent<InputField>();
        LocalizationManager.onChangeLangue += OnChangeLanguage;
        subscribed = true;
        if (!Show()) InvokeRepeating(RetryTick, RetrySeconds, RetrySeconds, Retry);
    }

    protected override void OnDestroy()
    {
        if (subscribed) LocalizationManager.onChangeLangue -= OnChangeLanguage;
        subscribed = false;
        CancelInvoke();
    }

    void RetryTick()
    {
        if (Show()) CancelInvoke(Retry);
    }

    void OnChangeLanguage(Enums.Language language) => Show();

    bool Show()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null) return false;
        if (field is not null) field.placeholder = manager.GetText(key);
        return true;
    }
}
