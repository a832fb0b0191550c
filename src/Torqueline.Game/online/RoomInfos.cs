/*
 * Fills one room row from a RoomInfo and keeps its own copy for the join button. RoomList creates
 * the row and calls Open; ConnectRoom later hands the stored copy to the join dialog, so Open must
 * run first. Copy names its fields by hand, so a field added to RoomInfo is dropped unless it is
 * added there too.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Economy;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online;

/// <summary>One entry of the room list: name, players, mode and map, a lock for rooms with a password.</summary>
public sealed class RoomInfos : Component
{
    public Text? roomNameText, playerNumber, description;
    public Image? roomImage;
    public GameObject? lockImage;
    public Texture? city, sky, runway, driftSky, terrain;
    public RoomInfo roomInfo = new();
    /// <summary>
    /// Untranslated map name; Open localizes it only when building the description.
    /// </summary>
    public string mapTypeString = "";

    public void Open(RoomInfo info)
    {
        lockImage?.SetActive(info.isPassword);
        (Texture? picture, string? text) = info.mapType switch
        {
            Enums.MapType.City_Night => (city, "Night City"),
            Enums.MapType.Terrain_Day => (terrain, "Terain"),
            Enums.MapType.City_Sky => (sky, "Sky"),
            Enums.MapType.Runway => (runway, "Runway"),
            Enums.MapType.Drift_Sky => (driftSky, "Drift Sky"),
            _ => (null, null),
        };
        // An unlisted map type gives null here, so a reused row keeps its previous map name and
        // picture.
        if (text is not null)
        {
            mapTypeString = text;
            if (roomImage is not null && picture is not null) roomImage.sprite = picture;
        }
        // Copied so that later changes to the caller's object don't alter what ConnectRoom passes
        // on.
        roomInfo = Copy(info);
        if (roomNameText is not null) roomNameText.text = info.roomName ?? "";
        if (playerNumber is not null) playerNumber.text = $"{info.currentPlayer}/{info.maxPlayer}";
        if (description is not null) description.text = Localize.Text("Game Type") + ": " + Localize.Text(JoinRoom.ModText(info.gameType)) + "\n" + Localize.Text("Map") + ": " + Localize.Text(mapTypeString);
    }

    public static RoomInfo Copy(RoomInfo r) => new()
    {
        roomName = r.roomName, maxPlayer = r.maxPlayer, currentPlayer = r.currentPlayer, isPassword = r.isPassword,
        password = r.password, gameType = r.gameType, mapType = r.mapType,
    };

    /// <summary>The entry's button: opens the join dialog for this room.</summary>
    public void ConnectRoom() => JoinRoom.Instance?.Open(roomInfo);
}
