/*
 * Paints a full-screen gradient with the title centred across it, sized from the screen height on
 * each call.
 */
using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Scenes;

/// <summary>Shows the name of a scene whose content is not built yet.</summary>
public sealed class SceneTitle : Component, IOverlayDrawer
{
    public string title = "";

    public void DrawOverlay(ScreenInfo screen)
    {
        float s = screen.Height / 1080f;
        Raylib.DrawRectangleGradientV(0, 0, screen.Width, screen.Height, new Color(24, 30, 44, 255), new Color(8, 9, 14, 255));
        // Gives 72 at height 1080 and 48 at 720; below 180 the floor of 12 holds.
        int size = Math.Max(12, (int)(72 * s));
        var font = Raylib.GetFontDefault();
        // Measured with the same spacing as the drawing, or the centring would be off.
        var m = Raylib.MeasureTextEx(font, title, size, size / 10f);
        Raylib.DrawTextEx(font, title, new Vector2(screen.Width / 2f - m.X / 2, screen.Height * 0.45f), size, size / 10f, Color.RayWhite);
    }
}
