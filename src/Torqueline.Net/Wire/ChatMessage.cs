/*
 * Fixes the chat messages' wire codes; renumbering one breaks peers built with the old value.
 */
namespace Torqueline.Net.Wire;

/// <summary>First byte of every chat-service message.</summary>
public enum ChatMessage : byte
{
    Hello = 1,
    Subscribe = 2,
    Unsubscribe = 3,
    Publish = 4,
    SetStatus = 5,
    Ping = 6,
    Voice = 7,

    /// <summary>
    /// This group starts at 64, which leaves 8 to 63 unassigned.
    /// </summary>
    Connected = 64,
    Subscribed = 65,
    Unsubscribed = 66,
    Message = 67,
    StatusUpdate = 68,
    Pong = 69,
    VoiceFrame = 70,
}
