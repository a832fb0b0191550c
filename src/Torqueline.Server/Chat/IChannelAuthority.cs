namespace Torqueline.Server.Chat;

/// <summary>
/// The room service's word on who is who, so the chat lets only a room's members into its channel. A chat
/// client shows the ticket its room client was given; the chat keeps the handle that ticket stands for.
/// </summary>
public interface IChannelAuthority
{
    /// <summary>The room-service player a ticket stands for (an opaque handle) and its nickname; null for an unknown ticket or another game version.</summary>
    object? Redeem(string version, string ticket, out string nickname);

    /// <summary>Whether the player behind <paramref name="member"/> is still connected and an active member of the room named <paramref name="room"/>.</summary>
    bool InRoom(object member, string room);
}
