namespace Torqueline.Server.Rooms;

/// <summary>One player slot of a room. Inactive slots keep their number and objects until they expire.</summary>
sealed class RoomMember(int actor, string nickname, string rejoinToken)
{
    public int Actor { get; } = actor;
    public string Nickname { get; set; } = nickname;
    public string RejoinToken { get; } = rejoinToken;
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public PeerState? Peer { get; set; }
    public bool Inactive => Peer is null;
    public double InactiveSince { get; set; }
}
