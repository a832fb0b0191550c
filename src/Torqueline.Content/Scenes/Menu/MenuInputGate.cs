using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// Takes the menu's input away while the settings screen is over it, so Escape and the page keys
/// reach the settings and not the page underneath.
/// </summary>
internal sealed class MenuInputGate : Component
{
    public CanvasGroup? group;
    public MenuUIManager? ui;

    protected override void Update()
    {
        if (group is null || ui is null) return;
        bool free = !ui.SettingsOpen;
        group.interactable = group.blocksRaycasts = free;
    }
}
