using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// The bottom bar is over most pages, and a page may use one of its letters for itself (L for
/// the free drive page's layouts, B for the built-in list): while such a page shows, the bar's
/// button gives up that key, so the page's own action runs.
/// </summary>
internal sealed class BottomBarKeys : Component
{
    public readonly List<(Button button, Key key)> bar = new();
    int frame;

    protected override void LateUpdate()
    {
        if (frame++ % 5 != 0 || bar.Count == 0) return;
        var taken = new HashSet<Key>();
        var mine = bar.Select(b => b.button).ToHashSet();
        foreach (var b in World.Current.FindObjectsOfType<Button>())
            if (!mine.Contains(b) && b.shortcut is { } k && b.IsInteractable && Shown(b)) taken.Add(k);
        foreach (var (button, key) in bar) button.shortcut = taken.Contains(key) ? null : key;
    }

    static bool Shown(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && (g.alpha <= 0.01f || !g.interactable)) return false;
        return true;
    }
}
