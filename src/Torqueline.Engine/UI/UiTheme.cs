/*
 * Keeps the colours and corner radius that widgets share, in writable static fields, so an
 * assignment reaches whatever reads the field afterwards.
 */
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>The game's widget colours and proportions.</summary>
public static class UiTheme
{
    /// <summary>
    /// Also colours the level text on the car banners.
    /// </summary>
    public static ColorF Accent = ColorF.FromHex("#FF7A28");
    public static ColorF AccentDark = ColorF.FromHex("#D9480F");
    public static ColorF PanelTop = ColorF.FromHex("#232A3DF2");
    public static ColorF PanelBottom = ColorF.FromHex("#121623F2");
    public static ColorF ControlTop = ColorF.FromHex("#39425A");
    public static ColorF ControlBottom = ColorF.FromHex("#262C3E");
    public static ColorF Track = ColorF.FromHex("#0E111A");
    public static ColorF Border = ColorF.FromHex("#FFFFFF22");
    public static ColorF Text = ColorF.FromHex("#F2F5FF");
    public static ColorF TextDim = ColorF.FromHex("#9AA3BC");
    public static ColorF Shadow = ColorF.FromHex("#00000090");
    /// <summary>
    /// UiPainter caps it at half the shorter side, so a 20-pixel-high shape gets 10.
    /// </summary>
    public static float Radius = 14f;
}
