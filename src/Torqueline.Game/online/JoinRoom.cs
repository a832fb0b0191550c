using Torqueline.Engine.Core;
using Torqueline.Game.Economy;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Online;

/// <summary>The join dialog: the room's details, a password field for locked rooms and the join button.</summary>
public sealed class JoinRoom : Component
{
    public static JoinRoom? Instance { get; private set; }

    public RoomInfo roomInfo = new();
    public Text? roomName, roomSize, gameType, mapType;
    public InputField? pass;
    /// <summary>The password field with its caption; shown only for locked rooms.</summary>
    public GameObject? passwordBox;
    public PanelAlpha? panelAlpha;
    public Button? joinButton;
    public string mapTypeString = "";
    public OnlineManager? onlineManager;
    /// <summary>Why the last join was refused, shown in the dialog.</summary>
    public Text? messageText;

    static JoinRoom() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static string MapText(Enums.MapType map) => map switch
    {
        Enums.MapType.City_Night => "Night City",
        Enums.MapType.Terrain_Day => "Terrain",
        Enums.MapType.City_Sky => "Sky",
        Enums.MapType.Runway => "Runway",
        Enums.MapType.Drift_Sky => "Drift Sky",
        _ => "",
    };

    public void Open(RoomInfo info)
    {
        roomInfo = RoomInfos.Copy(info);
        mapTypeString = MapText(info.mapType);
        if (roomName is not null) roomName.text = info.roomName ?? "";
        if (roomSize is not null) roomSize.text = $"{info.currentPlayer} / {info.maxPlayer}";
        if (gameType is not null) gameType.text = Localize.Text(ModText(info.gameType));
        if (messageText is not null) messageText.text = "";
        if (mapType is not null) mapType.text = Localize.Text(mapTypeString);
        if (pass is not null)
        {
            pass.text = "";
            (passwordBox ?? pass.GameObject).SetActive(info.isPassword);
        }
        if (joinButton is not null) joinButton.interactable = true;
        MenuUIManager.PanelOpen(panelAlpha);
    }

    /// <summary>Asks the service to join; it checks the password and refuses a wrong one.</summary>
    public void Join()
    {
        if (joinButton is not null) joinButton.interactable = false;
        var manager = onlineManager ?? OnlineManager.Instance;
        string password = roomInfo.isPassword ? pass?.text ?? "" : "";
        // A refused join comes back as a message on the list; the button is usable again for another try.
        if (manager is null || !manager.ConnectToRoom(roomInfo, password))
            if (joinButton is not null) joinButton.interactable = true;
    }

    public void Close() => MenuUIManager.PanelClose(panelAlpha);

    /// <summary>The service refused the join: the reason shows in the dialog and the button works again.</summary>
    public void Refused(string reason)
    {
        if (messageText is not null) messageText.text = Localize.Text(reason);
        if (joinButton is not null) joinButton.interactable = true;
        Log.Info($"join dialog: {reason}");
    }

    /// <summary>The table key that names a room's mode for the player.</summary>
    public static string ModText(Enums.ModType mode) => mode switch
    {
        Enums.ModType.FreeOnline or Enums.ModType.FreeOffline => "Free Drive",
        Enums.ModType.DriftOnline or Enums.ModType.DriftOffline => "Drift",
        Enums.ModType.RallyOnline or Enums.ModType.RallyOffline => "Rally",
        Enums.ModType.StuntOnline or Enums.ModType.StuntOffline => "Stunt",
        _ => mode.ToString(),
    };
}
