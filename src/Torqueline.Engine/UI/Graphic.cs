using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>A widget that draws in its <see cref="RectTransform"/> and can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public ColorF color = ColorF.White;
    /// <summary>Whether the pointer hits this widget (and stops there).</summary>
    public bool raycastTarget = true;

    RectTransform? rect;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal abstract void Draw(UiDrawContext ctx);

    /// <summary>A rectangle drawn above the whole canvas (an open drop-down list), in canvas units; null when none.</summary>
    protected internal virtual UiRect? PopupRect => null;

    protected internal virtual void DrawPopup(UiDrawContext ctx) { }
}
