namespace Torqueline.Engine.Rendering;

/// <summary>A component that draws in screen space after the 3D view.</summary>
public interface IOverlayDrawer
{
    /// <summary>Lower orders draw first.</summary>
    int OverlayOrder => 0;

    void DrawOverlay(ScreenInfo screen);
}
