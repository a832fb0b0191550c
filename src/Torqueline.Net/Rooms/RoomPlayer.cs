namespace Torqueline.Net.Rooms;

/// <summary>A player of the current room, numbered by the server in join order.</summary>
public sealed class RoomPlayer(int actorNumber, string nickName, bool isLocal)
{
    public int ActorNumber { get; } = actorNumber;
    public string NickName { get; internal set; } = nickName;
    public bool IsLocal { get; } = isLocal;
    public bool IsInactive { get; internal set; }
    public bool IsMasterClient { get; internal set; }
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);
}
