/*
 * Holds a position and size and derives edges, hit tests and changed copies from them, leaving the
 * value itself as it was.
 */
using System.Numerics;

namespace Torqueline.Engine.UI;

/// <summary>An axis-aligned rectangle; UI space has its origin at the top-left and Y pointing down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// The right and bottom edges are outside, so a point shared by two touching rectangles hits
    /// just one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public UiRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    /// <summary>
    /// Rectangles that don't overlap give a size of 0, not a negative one.
    /// </summary>
    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public UiRect Inset(float d) => new(X + d, Y + d, MathF.Max(0, Width - 2 * d), MathF.Max(0, Height - 2 * d));

    public Raylib_cs.Rectangle ToRaylib() => new(X, Y, Width, Height);
}
