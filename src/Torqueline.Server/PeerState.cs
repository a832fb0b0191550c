using Torqueline.Server.Directory;
using Torqueline.Server.Rooms;

namespace Torqueline.Server;

/// <summary>A connected client of the room service.</summary>
sealed class PeerState(int id, string version, double now, PlayerIdentity identity) : GatedPeer(id, version, now)
{
    Room? room;

    /// <summary>The player behind this connection; a redirect hands it on to the connection at the room's host.</summary>
    public PlayerIdentity Identity { get; set; } = identity;
    public string Nickname => Identity.Nickname;
    public bool InLobby { get; set; }
    /// <summary>The room it is an active member of; the identity carries its name for the chat.</summary>
    public Room? Room
    {
        get => room;
        set { room = value; Identity.Room = value?.Name ?? ""; }
    }
    public int Actor { get; set; }
    /// <summary>What its chat client shows to be let into its room's channel.</summary>
    public string ChatTicket => Identity.ChatTicket;
    /// <summary>Disconnected.</summary>
    public bool Gone { get; set; }
    /// <summary>Where it connects from, for limits kept per address.</summary>
    public string Address { get; set; } = "";
    /// <summary>Came by a redirect: a room it creates is made here.</summary>
    public bool HandedOver { get; set; }
    /// <summary>When it last got the whole room list.</summary>
    public double LastFullList { get; set; }
}
