using Torqueline.Server.Rooms;

namespace Torqueline.Server;

/// <summary>A connected client of the room service.</summary>
sealed class PeerState(int id, string version, double now) : GatedPeer(id, version, now)
{
    public string Nickname { get; set; } = "";
    public bool InLobby { get; set; }
    public Room? Room { get; set; }
    public int Actor { get; set; }
}
