using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Menu;

/// <summary>
/// The page tabs of the settings screen: one page shows at a time and its tab is lit. Tab (the
/// key) steps to the next page, so every page is reachable without the pointer.
/// </summary>
public sealed class SettingsTabs : Component
{
    public readonly List<(Button tab, GameObject page)> pages = new();

    public int Current { get; private set; }

    public ColorF lit = UiTheme.Accent, litBottom = UiTheme.AccentDark, unlit = UiTheme.ControlTop, unlitBottom = UiTheme.ControlBottom;

    protected override void Start() => Select(Current);

    public void Add(Button tab, GameObject page)
    {
        int index = pages.Count;
        pages.Add((tab, page));
        tab.onClick.AddListener(() => Select(index));
        Select(Current);
    }

    public void Next() => Select(pages.Count == 0 ? 0 : (Current + 1) % pages.Count);

    public void Select(int index)
    {
        if (index < 0 || index >= pages.Count) return;
        Current = index;
        for (int i = 0; i < pages.Count; i++)
        {
            var (tab, page) = pages[i];
            page.SetActive(i == index);
            tab.topColor = i == index ? lit : unlit;
            tab.bottomColor = i == index ? litBottom : unlitBottom;
        }
    }
}
