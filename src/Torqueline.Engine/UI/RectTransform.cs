using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.UI;

/// <summary>
/// Placement of a widget inside its parent's rectangle. Anchors are fractions of the parent
/// (0,0 top-left, 1,1 bottom-right); with both anchors equal, <see cref="sizeDelta"/> is the size
/// and <see cref="anchoredPosition"/> moves the pivot from the anchor point; stretched anchors
/// add <see cref="sizeDelta"/> to the anchored span. Units are reference-canvas pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Extra offset and scale about the pivot, driven by animators.</summary>
    public Vector2 animationOffset;
    public float animationScale = 1f;

    /// <summary>The rectangle from the last layout, in canvas units.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>From <see cref="Rect"/>'s frame into canvas units: identity unless this widget or a parent is turned.</summary>
    public Matrix3x2 ToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>A point of <see cref="Rect"/>'s frame in canvas units (the centre by default), turns included.</summary>
    public Vector2 CanvasPoint(Vector2? local = null) => Vector2.Transform(local ?? Rect.Center, ToCanvas);

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Places this rectangle inside <paramref name="parent"/>.</summary>
    public UiRect Compute(UiRect parent)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ax1 = parent.X + anchorMax.X * parent.Width;
        float ay0 = parent.Y + anchorMin.Y * parent.Height, ay1 = parent.Y + anchorMax.Y * parent.Height;
        var size = new Vector2(ax1 - ax0 + sizeDelta.X, ay1 - ay0 + sizeDelta.Y);
        var pivotAt = new Vector2(ax0 + (ax1 - ax0) * pivot.X, ay0 + (ay1 - ay0) * pivot.Y) + anchoredPosition + animationOffset;
        size *= animationScale;
        return new UiRect(pivotAt.X - pivot.X * size.X, pivotAt.Y - pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Fills the parent, inset by <paramref name="margin"/> on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * margin);
        return this;
    }

    /// <summary>Anchors at a point of the parent (0..1 each way) with a fixed size, pivot on the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }
}
