using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Customization;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Customization.Setters;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>When the tuning page opens, shows the current car's stance (spring length, track offset, camber of its first wheel).</summary>
internal sealed class MainMenuStanceRefresh : Component
{
    public PanelAlpha? page;
    public SetSuspansion? stance;
    bool wasOpen;

    protected override void Update()
    {
        bool open = page?.Active ?? false;
        if (open && !wasOpen) Refresh();
        wasOpen = open;
    }

    public void Refresh()
    {
        var car = MainMenuManager.Instance?.CurrentCar ?? Resources.LoadTemplate(SceneCarLoader.TemplateFolder + Data.CurrentCarName);
        if (stance is null || car?.GetComponent<Wheels>()?.wheels.FirstOrDefault() is not { } w) return;
        stance.Height = w.SpringLength;
        stance.Width = MathF.Abs(w.Transform.LocalPosition.X);
        stance.Camber = w.Camber;
        // The sliders are read-only here, so show the values beside them too.
        foreach (var s in new[] { stance.height, stance.width, stance.camber })
            if (s is not null) s.onValueChanged.Invoke(s.value);
    }
}
