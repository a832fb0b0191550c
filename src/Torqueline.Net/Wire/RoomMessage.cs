namespace Torqueline.Net.Wire;

/// <summary>First byte of every room-service message. Client requests below 64, server notices from 64.</summary>
public enum RoomMessage : byte
{
    JoinLobby = 1,
    SetNickname = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    LeaveRoom = 5,
    SetRoomProperties = 6,
    SetPlayerProperties = 7,
    SetMaster = 8,
    Instantiate = 9,
    Destroy = 10,
    Call = 11,
    Pose = 12,
    Ping = 13,
    /// <summary>A state record that replaces the last one of its object and method; only its changed bytes travel.</summary>
    State = 14,
    /// <summary>The first word on a connection a redirect opened: the ticket the redirect carried.</summary>
    Handover = 15,

    Welcome = 64,
    LobbyJoined = 65,
    RoomList = 66,
    JoinedRoom = 67,
    JoinFailed = 68,
    PlayerEntered = 69,
    PlayerLeft = 70,
    MasterSwitched = 71,
    RoomProperties = 72,
    PlayerProperties = 73,
    Instantiated = 74,
    Destroyed = 75,
    CallRelayed = 76,
    PoseRelayed = 77,
    Pong = 78,
    LeftRoom = 79,
    /// <summary>The ticket a chat client shows so the chat service knows which room-service player it is.</summary>
    ChatTicket = 80,
    StateRelayed = 81,
    /// <summary>The room asked for lives on another transport loop or server: its address and a short-lived signed ticket.</summary>
    Redirect = 82,
}
