using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Menu;

/// <summary>
/// Keeps a screen whole from 4:3 to 21:9: a window narrower than 16:9 fits the reference width
/// (the screen grows taller), a wider one fits the reference height (it grows wider), so nothing
/// laid out for 1920 × 1080 is cut off.
/// </summary>
public sealed class CanvasExpand : Component
{
    public Canvas? canvas;

    protected override void Awake() => canvas ??= GetComponent<Canvas>();

    protected override void LateUpdate() => Apply(UiEventSystem.Current.ScreenSize);

    public void Apply(System.Numerics.Vector2 screen)
    {
        if (canvas is null || screen.X <= 0 || screen.Y <= 0) return;
        var reference = canvas.referenceResolution;
        canvas.matchWidthOrHeight = screen.X / screen.Y < reference.X / reference.Y ? 0f : 1f;
    }
}
