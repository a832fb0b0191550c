using Torqueline.Engine.Core;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>Runs a small redraw each frame while its page object is active (the inventory's empty note).</summary>
internal sealed class MainMenuEconomyRefresh : Component
{
    public Action? action;

    protected override void Update() => action?.Invoke();
}
