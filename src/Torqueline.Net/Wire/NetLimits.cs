namespace Torqueline.Net.Wire;

/// <summary>Size and rate limits both ends enforce. The server treats any breach as a malformed message.</summary>
public static class NetLimits
{
    public const int MaxMessageBytes = 8192;
    public const int MaxNicknameChars = 32;
    public const int MaxRoomNameChars = 64;
    public const int MaxPasswordChars = 64;
    public const int MaxVersionChars = 32;
    public const int MaxPropertyKeyChars = 32;
    public const int MaxPropertyStringChars = 256;
    public const int MaxPropertyBytes = 1024;
    public const int MaxPropertiesPerTable = 64;
    /// <summary>All of a room's properties together (keys and values as sent), so JoinedRoom stays small.</summary>
    public const int MaxRoomPropertyBytes = 16 * 1024;
    /// <summary>All of one player's properties together.</summary>
    public const int MaxPlayerPropertyBytes = 4 * 1024;
    /// <summary>Keys the master alone writes ("level", "Gtime", "Score" + nickname) have their own share of a room's table,
    /// so the other members cannot crowd the event's scores and countdown out.</summary>
    public const int MaxMasterProperties = MaxPlayersPerRoom + 8;
    public const int MaxMasterPropertyBytes = 8 * 1024;
    /// <summary>A room's keys listed in the lobby, and their size together: the lobby's list is sent to everyone in it.</summary>
    public const int MaxListedProperties = 8;
    public const int MaxListedPropertyBytes = 256;
    public const int MaxMethodNameChars = 64;
    public const int MaxPathChars = 128;
    public const int MaxCallArguments = 16;
    public const int MaxCallArgumentBytes = 6144;
    public const int MaxPlayersPerRoom = 32;
    public const int MaxObjectsPerPlayer = 32;
    public const int MaxBufferedCallsPerRoom = 512;
    /// <summary>Stored calls are replayed to every late joiner: their bytes are bounded per player and per room.</summary>
    public const int MaxBufferedBytesPerPlayer = 16 * 1024;
    public const int MaxBufferedBytesPerRoom = 128 * 1024;
    /// <summary>The largest message a server sends; clients accept up to this.</summary>
    public const int MaxServerMessageBytes = 256 * 1024;
    /// <summary>A room-list message carries at most this much; a longer list goes out in several.</summary>
    public const int MaxRoomListMessageBytes = 8 * 1024;
    public const int MaxListedRooms = 200;
    public const int MaxChatChannelChars = 64;
    public const int MaxChatLineChars = 256;
    public const int MaxChatChannelsPerClient = 8;
    public const int MaxStatusMessageChars = 64;
    /// <summary>The largest packet the voice codec makes.</summary>
    public const int MaxVoiceFrameBytes = 1276;
    /// <summary>A redirect's host name and its signed ticket.</summary>
    public const int MaxHostChars = 255;
    public const int MaxTicketChars = 512;

    /// <summary>Per-peer budget: messages and bytes per second, with a one-second burst.</summary>
    public const int MessagesPerSecond = 300;
    public const int BytesPerSecond = 96 * 1024;
}
