namespace Torqueline.Game.Profile;

/// <summary>A room as the room list shows it and as room creation asks for it.</summary>
[Serializable]
public class RoomInfo
{
    public string? roomName;
    public int maxPlayer;
    public int currentPlayer;
    public bool isPassword;
    public string? password;
    public Enums.ModType gameType;
    public Enums.MapType mapType;
}
