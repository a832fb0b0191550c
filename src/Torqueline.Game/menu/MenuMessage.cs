using Torqueline.Game.Economy;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Menu;

/// <summary>Short notices of the menu: why a purchase was refused, what a claim gave.</summary>
public static class MenuMessage
{
    /// <summary>The last notice shown, for tests and logs.</summary>
    public static string? Last { get; private set; }

    static MenuMessage() => Torqueline.Engine.Core.StaticState.Register(() => Last = null);

    public static void Show(string titleKey, string text)
    {
        Last = text;
        ToastPanel.Show(Localize.Text(titleKey), text);
    }

    /// <summary>A refusal: the reason is a table key, shown in the player's language.</summary>
    public static void Refuse(string titleKey, string reasonKey) => Show(titleKey, Localize.Text(reasonKey));
}
