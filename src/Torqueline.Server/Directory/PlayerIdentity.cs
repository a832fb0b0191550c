namespace Torqueline.Server.Directory;

/// <summary>
/// A player as the whole service knows it, whichever transport loop its connection is on: its name, its chat
/// ticket and the room it is in. A redirect moves the connection; the identity stays, so the name stays taken
/// and the chat keeps vouching for it. Read from other threads (the chat's), so its fields are volatile.
/// </summary>
public sealed class PlayerIdentity(string version, string chatTicket)
{
    volatile string nickname = "", room = "";
    volatile bool gone;
    volatile object? owner;

    public string Version { get; } = version;
    public string ChatTicket { get; } = chatTicket;
    public string Nickname { get => nickname; internal set => nickname = value; }
    /// <summary>The room it is an active member of; empty when none.</summary>
    public string Room { get => room; internal set => room = value; }
    /// <summary>Left the service: a chat session it vouched for speaks for nobody now.</summary>
    public bool Gone { get => gone; internal set => gone = value; }
    /// <summary>The connection speaking for it now.</summary>
    internal object? Owner { get => owner; set => owner = value; }
    /// <summary>Until when (milliseconds of <see cref="Environment.TickCount64"/>) a redirect keeps it for its next connection.</summary>
    internal long HandoverUntil;
}
