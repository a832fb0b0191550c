using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Menu;

/// <summary>
/// Shows the current language's text for <see cref="key"/> on its text widget, optionally followed
/// by a runtime suffix, and redraws itself when the language changes.
/// </summary>
public sealed class LocalizationText : Component
{
    const float RetrySeconds = 0.1f;
    const string RetryInit = "RetryInit";
    const string RetrySetText = "RetrySetText";

    public string key = "";
    public Enums.LocalizationType localizationType = Enums.LocalizationType.Static;
    public Text? textRef;
    /// <summary>The translated part last shown.</summary>
    public string textFrag = "";
    /// <summary>The runtime suffix.</summary>
    public string textt = "";
    public LocalizationData? localizationData;

    bool subscribed;

    /// <summary>How many times this component wrote its widget.</summary>
    public int Redraws { get; private set; }

    /// <summary>Adds a localized text to a widget and shows it at once when a manager exists.</summary>
    public static LocalizationText Attach(Text widget, string key, Enums.LocalizationType type = Enums.LocalizationType.Static, string suffix = "")
    {
        return widget.GameObject.AddComponent<LocalizationText>(lt =>
        {
            lt.textRef = widget;
            lt.key = key;
            lt.localizationType = type;
            lt.textt = suffix;
        });
    }

    /// <summary>The runtime suffix; setting it shows the translated part followed by it.</summary>
    public string Text
    {
        get => textt;
        set
        {
            textt = value ?? "";
            Show(textFrag + textt);
        }
    }

    protected override void Awake()
    {
        textRef ??= GetComponent<Text>();
        LocalizationManager.onChangeLangue += OnChangeLanguage;
        subscribed = true;
        // Widgets draw from the shared font chain, which the manager bakes the table's texts into,
        // so there is no per-widget font to hand out.
        if (localizationType != Enums.LocalizationType.Null) Init();
    }

    protected override void OnDestroy()
    {
        if (subscribed) LocalizationManager.onChangeLangue -= OnChangeLanguage;
        subscribed = false;
        CancelInvoke();
    }

    /// <summary>Shows the key's text for the type; retries every 0.1 s while no manager exists.</summary>
    public void Init()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null)
        {
            if (!IsInvoking(RetryInit)) InvokeRepeating(RetryInitTick, RetrySeconds, RetrySeconds, RetryInit);
            return;
        }
        CancelInvoke(RetryInit);
        Refresh(manager);
    }

    /// <summary>Changes the key and shows its text, whatever the type.</summary>
    public void SetText(string key)
    {
        this.key = key ?? "";
        CancelInvoke(RetrySetText);
        var manager = LocalizationManager.Instance;
        if (manager is null)
        {
            InvokeRepeating(RetrySetTextTick, RetrySeconds, RetrySeconds, RetrySetText);
            return;
        }
        ShowKey(manager);
    }

    void RetryInitTick()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null) return;
        CancelInvoke(RetryInit);
        Refresh(manager);
    }

    void RetrySetTextTick()
    {
        var manager = LocalizationManager.Instance;
        if (manager is null) return;
        CancelInvoke(RetrySetText);
        ShowKey(manager);
    }

    void ShowKey(LocalizationManager manager)
    {
        textFrag = manager.GetText(key);
        Show(textFrag);
    }

    void OnChangeLanguage(Enums.Language language)
    {
        var manager = LocalizationManager.Instance;
        if (manager is not null) Refresh(manager);
    }

    void Refresh(LocalizationManager manager)
    {
        localizationData ??= manager.localizationData;
        textFrag = manager.GetText(key);
        switch (localizationType)
        {
            case Enums.LocalizationType.Static: Show(textFrag); break;
            case Enums.LocalizationType.Dynamic: Show(textFrag + textt); break;
        }
    }

    void Show(string value)
    {
        if (textRef is null) return;
        textRef.text = value;
        Redraws++;
    }

    // ---- authoring ----

    /// <summary>Takes the widget's current text as the key and adds a row for it when the table has none.</summary>
    public void Reset()
    {
        localizationData = LocalizationData.Load();
        textRef = GetComponent<Text>();
        key = textRef?.text ?? "";
        if (localizationData is not null && !GetKeyFound())
            localizationData.locaDatas.Add(new LocaData { Key = key, En = key });
    }

    public void AddKey(string key, string en, string tr, string ru, string ja, string fr, string pt, string es, string ko, string de, string ar, string it) =>
        localizationData?.locaDatas.Add(Row(key, en, tr, ru, ja, fr, pt, es, ko, de, ar, it));

    public void EditKey(string key, string en, string tr, string ru, string ja, string fr, string pt, string es, string ko, string de, string ar, string it, int index)
    {
        if (localizationData is null || index < 0 || index >= localizationData.locaDatas.Count) return;
        localizationData.locaDatas[index] = Row(key, en, tr, ru, ja, fr, pt, es, ko, de, ar, it);
    }

    /// <summary>Index of the first row with this component's key, or −1.</summary>
    public int GetKey() => localizationData?.locaDatas.FindIndex(r => string.Equals(r.Key, key, StringComparison.Ordinal)) ?? -1;

    public bool GetKeyFound() => localizationData is not null && GetKey() >= 0;

    public LocaData? GetLocalData(int index) =>
        localizationData is not null && index >= 0 && index < localizationData.locaDatas.Count ? localizationData.locaDatas[index] : null;

    static LocaData Row(string key, string en, string tr, string ru, string ja, string fr, string pt, string es, string ko, string de, string ar, string it) =>
        new() { Key = key, En = en, Tr = tr, Ru = ru, Ja = ja, Fr = fr, Pt = pt, Es = es, Ko = ko, De = de, Ar = ar, It = it };
}
