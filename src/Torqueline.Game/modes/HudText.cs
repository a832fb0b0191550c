using System.Globalization;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Modes;

/// <summary>Text helpers the HUD widgets share.</summary>
internal static class HudText
{
    /// <summary>The current language's text for a key; the key itself where no translator runs.</summary>
    public static string Translate(string key) => LocalizationManager.Instance?.GetText(key) ?? key;

    /// <summary>Whole points; above the limit, thousands followed by "K".</summary>
    public static string Points(float value, float kLimit)
    {
        int n = (int)value;
        return value > kLimit ? (n / 1000).ToString(CultureInfo.InvariantCulture) + "K" : n.ToString(CultureInfo.InvariantCulture);
    }

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
