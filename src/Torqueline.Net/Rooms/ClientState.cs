/*
 * Declaration order matters: RoomClient compares states with < and >=.
 */
namespace Torqueline.Net.Rooms;

public enum ClientState { Disconnected, Connecting, ConnectedToMaster, InLobby, Joining, InRoom }
