using Torqueline.Engine.Core;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>Redraws the statistics page when its fading page opens (the page object itself stays active).</summary>
internal sealed class StatisticsRefresh : Component
{
    public PanelAlpha? page;
    bool wasOpen;

    protected override void Update()
    {
        bool open = page?.Active ?? false;
        if (open && !wasOpen) GetComponent<PlayerStatus>()?.Redraw();
        wasOpen = open;
    }
}
