using Torqueline.Server.Rooms;

namespace Torqueline.Server;

/// <summary>A connected client of the room service.</summary>
sealed class PeerState(int id, string version, double now) : GatedPeer(id, version, now)
{
    public string Nickname { get; set; } = "";
    public bool InLobby { get; set; }
    public Room? Room { get; set; }
    public int Actor { get; set; }
    /// <summary>What its chat client shows to be let into its room's channel.</summary>
    public string ChatTicket { get; set; } = "";
    /// <summary>Disconnected: a chat session it vouched for speaks for nobody now.</summary>
    public bool Gone { get; set; }
    /// <summary>Where it connects from, for limits kept per address.</summary>
    public string Address { get; set; } = "";
    /// <summary>When it last got the whole room list.</summary>
    public double LastFullList { get; set; }
}
