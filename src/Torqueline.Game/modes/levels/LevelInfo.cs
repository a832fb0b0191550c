using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Levels;

/// <summary>One layout of the menu's list: its name and text; its buttons choose it for offline or online play.</summary>
public sealed class LevelInfo : Component
{
    public string levelName = "";
    public string levelData = "";

    /// <summary>Raised after a row stored its layout: the layout text and whether it was for online play.</summary>
    public static event Action<LevelInfo, bool>? onChoose;

    static LevelInfo() => StaticState.Register(() => onChoose = null);

    public void OnClickOffline()
    {
        Preferences.SetString(ProfileKeys.OfflineLevel, levelData);
        onChoose?.Invoke(this, false);
    }

    public void OnClickOnline()
    {
        Preferences.SetString(ProfileKeys.OnlineLevel, levelData);
        onChoose?.Invoke(this, true);
    }
}
