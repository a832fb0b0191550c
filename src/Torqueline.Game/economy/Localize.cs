using Torqueline.Game.Menu;

namespace Torqueline.Game.Economy;

/// <summary>The current language's text for a key, or the key itself when no translator runs.</summary>
public static class Localize
{
    public static string Text(string key) => LocalizationManager.Instance?.GetText(key) ?? key;
}
