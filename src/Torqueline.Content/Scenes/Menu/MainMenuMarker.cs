using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using P = Torqueline.Game.Profile.Enums.CustomizePart;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// The look and key of one part marker once the car has told it its part: number keys in marker
/// order, L for decals; a locked part is dimmed and shows its padlock.
/// </summary>
internal sealed class MainMenuMarker : Component
{
    public CarCustomizeIndicator? indicator;
    public Button? button;
    public Image? dot;
    CanvasGroup? group;

    /// <summary>A marker whose part faces away from the camera hides, so only what the player sees can be picked.</summary>
    protected override void Update()
    {
        if (indicator?.target is not { } point || indicator.cameraPos is not { } view || Camera.Main is not { } cam) return;
        group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var side = view.Position - point.Position;
        var toCamera = cam.Transform.Position - point.Position;
        bool facing = System.Numerics.Vector3.Dot(side, toCamera) > 0f;
        group.alpha = facing ? 1f : 0f;
        group.interactable = group.blocksRaycasts = facing;
        // A hidden marker keeps its key: the camera then flies round to the part.
        if (!facing && button?.shortcut is { } key && InputState.Current.GetKeyDown(key) && UiEventSystem.Current.Focused is null && button.interactable && PageShown()) button.onClick.Invoke();
    }

    bool PageShown()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && (g.alpha <= 0.01f || !g.interactable)) return false;
        return true;
    }

    protected override void Start()
    {
        if (indicator is null || button is null) return;
        int i = Array.IndexOf(MainMenuPartPoints.Order, indicator.customizePart);
        button.shortcut = indicator.customizePart == P.CarPaint ? Key.L : i is >= 0 and < 9 ? Key.Alpha1 + i : null;
        if (!indicator.Locked) return;
        button.topColor = ColorF.FromHex("#2A2D36D0");
        button.bottomColor = ColorF.FromHex("#1A1C22D0");
        if (dot is not null) { dot.color = ColorF.White; dot.cornerRadius = 0; }
        if (indicator.text is { } t) t.color = UiTheme.TextDim;
    }
}
