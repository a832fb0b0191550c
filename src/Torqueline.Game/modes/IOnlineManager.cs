using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>What the car loader needs from the online manager: the room's mode, networked cars and leaving the service.</summary>
public interface IOnlineManager
{
    /// <summary>The current room's "gameType" property, or null outside a room.</summary>
    string? RoomGameType { get; }

    /// <summary>Creates this player's car at <paramref name="resourcePath"/> for everyone in the room; null when it cannot.</summary>
    GameObject? NewPlayer(string resourcePath, Vector3 position, Quaternion rotation);

    /// <summary>Creates a room from <paramref name="roomInfo"/> and joins it; false when the request cannot be sent.</summary>
    bool CreateRoom(RoomInfo roomInfo) => false;

    /// <summary>Closes the connection to the multiplayer service.</summary>
    void DisconnectServer();
}
