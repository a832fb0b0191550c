using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>The online half of the mode manager: shared countdown, room level and score submission.</summary>
public interface IOnlineEvents
{
    bool Available { get; }
    /// <summary>The car is the local player's own in a room.</summary>
    bool IsMine(GameObject car);
    /// <summary>Starts an online event once the car is ready.</summary>
    void StartEvent(ModManager manager);
    /// <summary>The level the room plays for <paramref name="modType"/>.</summary>
    int RoomLevelIndex(Enums.ModType modType, int fallback);
    void StartCountdown(ModManager manager, Enums.ModType modType, int seconds);
    void SubmitDriftPoints(int points);
    void SubmitTime(string time);
    /// <summary>The map is closing: a master hands its role on.</summary>
    void Shutdown() { }
}
