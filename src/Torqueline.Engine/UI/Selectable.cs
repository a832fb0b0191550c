using System.Numerics;

namespace Torqueline.Engine.UI;

/// <summary>A widget the pointer can press: hover and press states, interactable flag, pointer callbacks.</summary>
public abstract class Selectable : Graphic
{
    public bool interactable = true;

    internal bool groupInteractable = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable => interactable && groupInteractable && IsActiveAndEnabled;

    /// <summary>Pointer positions are in canvas units.</summary>
    protected internal virtual void OnPointerDown(Vector2 point) { }
    protected internal virtual void OnPointerUp(Vector2 point) { }
    protected internal virtual void OnPointerClick(Vector2 point) { }
    protected internal virtual void OnDrag(Vector2 point, Vector2 delta) { }
    protected internal virtual void OnScroll(float amount) { }

    /// <summary>A click on the open popup of this widget.</summary>
    protected internal virtual void OnPopupClick(Vector2 point) { }
}
