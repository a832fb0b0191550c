namespace Torqueline.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels.</summary>
public readonly record struct ScreenInfo(int Width, int Height);
