using System.Globalization;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Modes.Hud;

/// <summary>Text helpers the HUD widgets share.</summary>
internal static class HudText
{
    /// <summary>The current language's text for a key; the key itself where no translator runs or the table lacks it.</summary>
    public static string Translate(string key)
    {
        var text = LocalizationManager.Instance?.GetText(key);
        return text is null || text == LocalizationManager.NoKey ? key : text;
    }

    /// <summary>Whole points; above the limit, thousands followed by "K".</summary>
    public static string Points(float value, float kLimit)
    {
        int n = (int)value;
        return value > kLimit ? (n / 1000).ToString(CultureInfo.InvariantCulture) + "K" : n.ToString(CultureInfo.InvariantCulture);
    }

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
