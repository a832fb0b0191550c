using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>
/// What the mode manager, the start points and the results screen ask of the in-game HUD. The
/// HUD's manager implements it; the mode code finds it among the scene's components.
/// </summary>
public interface IModeHud
{
    /// <summary>Shows the driving HUD's panel for <paramref name="modType"/> (free roam or an event).</summary>
    void SetEventPanel(Enums.ModType modType);

    /// <summary>An offline event reached its finish line: open the results screen.</summary>
    void ModFinish(bool freeOfflineEvent);

    /// <summary>Results collected: close them, then the next level or back to free roam.</summary>
    void ModNextLevel(bool freeOfflineEvent);

    /// <summary>Results declined: close them and restart the level.</summary>
    void ModRestart();

    /// <summary>Leave the map for the main menu.</summary>
    void MainMenuButton();

    /// <summary>Asks the player whether to start the event a start point offers.</summary>
    void OpenEventStartPanel(ModStartPoint startPoint);

    /// <summary>The event panel's time text; null hides it.</summary>
    void ShowEventTime(string? text);
}
