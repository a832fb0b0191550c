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
    public const int MaxMethodNameChars = 64;
    public const int MaxPathChars = 128;
    public const int MaxCallArguments = 16;
    public const int MaxCallArgumentBytes = 6144;
    public const int MaxPlayersPerRoom = 32;
    public const int MaxObjectsPerPlayer = 32;
    public const int MaxBufferedCallsPerRoom = 512;
    public const int MaxListedRooms = 200;
    public const int MaxChatChannelChars = 64;
    public const int MaxChatLineChars = 256;
    public const int MaxChatChannelsPerClient = 8;
    public const int MaxStatusMessageChars = 64;
    /// <summary>The largest packet the voice codec makes.</summary>
    public const int MaxVoiceFrameBytes = 1276;

    /// <summary>Per-peer budget: messages and bytes per second, with a one-second burst.</summary>
    public const int MessagesPerSecond = 300;
    public const int BytesPerSecond = 96 * 1024;
}
