using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Menu;

/// <summary>
/// A selector for an enumerated setting: display keys shown through the translation table, the
/// parallel value names in <see cref="enumName"/>, the current <see cref="index"/> and the one it
/// starts on. The setting is read back by parsing the name at <see cref="index"/>.
/// </summary>
public sealed class SettingSelector : Component
{
    public HorizontalSelector? selector;
    /// <summary>Display items as table keys.</summary>
    public List<string> items = new();
    public List<string> enumName = new();
    public int index;
    public int defaultIndex;
    /// <summary>Off for items that read the same in every language (language names).</summary>
    public bool localize = true;

    bool subscribed;

    /// <summary>Builds a selector over every value of <typeparamref name="TEnum"/> with the given display keys (in the enumeration's order).</summary>
    public static SettingSelector For<TEnum>(HorizontalSelector widget, IReadOnlyList<string> displayKeys, bool localize = true) where TEnum : struct, Enum
    {
        var names = Enum.GetNames<TEnum>();
        if (names.Length != displayKeys.Count) throw new ArgumentException($"{typeof(TEnum).Name} has {names.Length} values, not {displayKeys.Count}");
        return widget.GameObject.AddComponent<SettingSelector>(s =>
        {
            s.selector = widget;
            s.items.AddRange(displayKeys);
            s.enumName.AddRange(names);
            s.localize = localize;
        });
    }

    protected override void Awake()
    {
        selector ??= GetComponent<HorizontalSelector>();
        selector?.onValueChanged.AddListener(OnPicked);
        LocalizationManager.onChangeLangue += OnLanguage;
        subscribed = true;
        Init();
    }

    protected override void OnDestroy()
    {
        selector?.onValueChanged.RemoveListener(OnPicked);
        if (subscribed) LocalizationManager.onChangeLangue -= OnLanguage;
        subscribed = false;
    }

    void OnPicked(int i) => index = i;

    void OnLanguage(Enums.Language _) => Init();

    /// <summary>Redraws the label for <see cref="index"/> in the current language.</summary>
    public void Init()
    {
        if (selector is null) return;
        var manager = LocalizationManager.Instance;
        selector.items.Clear();
        foreach (var key in items) selector.items.Add(localize && manager is not null ? manager.GetText(key) : key);
        selector.defaultIndex = defaultIndex;
        selector.Index = index;
    }

    /// <summary>Points both the current and the starting item at the value's name.</summary>
    public void Select<TEnum>(TEnum value) where TEnum : struct, Enum
    {
        int i = enumName.IndexOf(value.ToString());
        if (i < 0) return;
        index = defaultIndex = i;
    }

    /// <summary>The value named at <see cref="index"/>.</summary>
    public TEnum Value<TEnum>() where TEnum : struct, Enum => Enum.Parse<TEnum>(enumName[index]);
}
