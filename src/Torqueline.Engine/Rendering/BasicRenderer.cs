/*
 * Wipes the window, then lets the world's overlay drawers paint over it, handing them one screen
 * size read beforehand.
 */
using Raylib_cs;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>Clears the window and draws every live overlay component in order.</summary>
public sealed class BasicRenderer : IFrameRenderer
{
    public Color ClearColor { get; set; } = new(12, 14, 20, 255);

    public void Render(World world)
    {
        Raylib.ClearBackground(ClearColor);
        var screen = new ScreenInfo(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var drawers = world.FindObjectsOfType<IOverlayDrawer>();
        // Lower orders draw first and end up underneath; the sort is unstable, so ties may swap.
        drawers.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
        foreach (var d in drawers) d.DrawOverlay(screen);
    }
}
