using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>A pressable button with click, pointer down, pointer up and drag events; children (labels, icons) draw on top.</summary>
public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();
    public readonly UiEvent onPointerDown = new();
    public readonly UiEvent onPointerUp = new();
    public readonly UiEvent<Vector2> onDrag = new();

    /// <summary>Raised after any button's click that has something to do (the menus' click sound listens).</summary>
    public static event Action<Button>? AnyClicked;

    static Button() => Core.StaticState.Register(() => AnyClicked = null);

    /// <summary>A key that clicks the button while it is on screen and interactable.</summary>
    public Input.Key? shortcut;

    public ColorF? topColor;
    public ColorF? bottomColor;
    public float cornerRadius = UiTheme.Radius;

    float pressAnim, hoverAnim;

    protected internal override void OnPointerDown(Vector2 point) => onPointerDown.Invoke();
    protected internal override void OnPointerUp(Vector2 point) => onPointerUp.Invoke();
    protected internal override void OnPointerClick(Vector2 point) => Clicked();
    protected internal override void OnDrag(Vector2 point, Vector2 delta) => onDrag.Invoke(delta);

    /// <summary>Presses and releases the button as a click would (keyboard bindings use it).</summary>
    public void Click()
    {
        if (IsInteractable) Clicked();
    }

    void Clicked()
    {
        onClick.Invoke();
        // Buttons held for their press (pedals, steering) have no click listeners and stay quiet.
        if (onClick.ListenerCount > 0) AnyClicked?.Invoke(this);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        pressAnim = MathEx01(pressAnim, IsPressed ? 1f : 0f, 0.35f);
        hoverAnim = MathEx01(hoverAnim, IsHovered ? 1f : 0f, 0.25f);
        var r = ctx.Screen;
        float shrink = pressAnim * 0.03f;
        r = new UiRect(r.X + r.Width * shrink, r.Y + r.Height * shrink, r.Width * (1 - 2 * shrink), r.Height * (1 - 2 * shrink));
        float radius = cornerRadius * ctx.Scale;
        var top = topColor ?? UiTheme.Accent;
        var bottom = bottomColor ?? UiTheme.AccentDark;
        if (!IsInteractable)
        {
            top = Grey(top); bottom = Grey(bottom);
        }
        else
        {
            top = ColorF.Lerp(top, ColorF.White, hoverAnim * 0.18f);
            top = ColorF.Lerp(top, bottom, pressAnim * 0.6f);
            bottom = ColorF.Lerp(bottom, ColorF.Black, pressAnim * 0.25f);
        }
        var tint = color;
        top = new ColorF(top.R * tint.R, top.G * tint.G, top.B * tint.B, top.A * tint.A);
        bottom = new ColorF(bottom.R * tint.R, bottom.G * tint.G, bottom.B * tint.B, bottom.A * tint.A);
        UiPainter.Shadow(new UiRect(r.X, r.Y + 6 * ctx.Scale * (1 - pressAnim), r.Width, r.Height), radius, 10 * ctx.Scale, UiTheme.Shadow, ctx.Alpha);
        UiPainter.Panel(r, radius, top, bottom, ctx.Alpha);
        // A glossy band on the upper half.
        UiPainter.Panel(new UiRect(r.X + 3 * ctx.Scale, r.Y + 2 * ctx.Scale, r.Width - 6 * ctx.Scale, r.Height * 0.45f), radius * 0.8f,
            new ColorF(1, 1, 1, 0.22f), new ColorF(1, 1, 1, 0.02f), ctx.Alpha);
        UiPainter.Border(r, radius, 1.5f * ctx.Scale, new ColorF(1, 1, 1, 0.18f + hoverAnim * 0.25f), ctx.Alpha);
    }

    static ColorF Grey(ColorF c)
    {
        float l = (c.R + c.G + c.B) / 3f * 0.6f + 0.1f;
        return new ColorF(l, l, l * 1.05f, c.A * 0.8f);
    }

    internal static float MathEx01(float current, float target, float rate) => current + (target - current) * rate;
}
