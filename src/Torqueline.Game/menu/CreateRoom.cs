using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Net.Wire;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Menu;

/// <summary>
/// The room creation screen: name, password, size, mode and map; pressing create hands the
/// filled record to the online manager.
/// </summary>
public sealed class CreateRoom : Component
{
    public const string DefaultRoomName = "Brindlewickhaus's Room";
    public const string NoNameKey = "Enter a room name";
    public const string OfflineKey = "Connect to internet !";

    public InputField? roomNameUI, roomPassUI;
    public Dropdown? roomSizeUI;
    public RoomInfo roomInfo = new();
    public PanelAlpha? panelAlpha;
    public Button? createButton;
    public ColorF selectedButtonColor = ColorF.FromHex("#FF7A28");
    public List<Image> modButtonBack = new(), mapButtonBack = new();
    public List<GameObject> allMaps = new(), freeDriveMaps = new(), stuntMaps = new(), driftMaps = new(), racingMaps = new();
    /// <summary>Where a refused choice is explained; empty while the form is fine.</summary>
    public Text? messageText;

    /// <summary>The manager rooms are created with; the car loader's online manager when not set.</summary>
    public IOnlineManager? onlineManager;

    IOnlineManager Manager => onlineManager ?? SceneCarLoader.OnlineManager;

    /// <summary>The menu's form, which a refused creation reports to.</summary>
    public static CreateRoom? Instance { get; private set; }

    static CreateRoom() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Open();

    /// <summary>The service refused the room: the form says why and can be sent again.</summary>
    public void Refused(string reason)
    {
        Message(reason);
        if (createButton is not null) createButton.interactable = true;
    }

    /// <summary>The first mode and map, highlighted.</summary>
    public void Open()
    {
        SelectedModButton(0);
        SelectedMapButton(0);
        roomInfo.gameType = Enums.ModType.FreeOnline;
        roomInfo.mapType = Enums.MapType.City_Night;
        SelectMap("FreeDrive");
        Message("");
        if (createButton is not null) createButton.interactable = true;
    }

    public void CancelButton() => MenuUIManager.PanelClose(panelAlpha);

    public void SelectedModButton(int index) => Highlight(modButtonBack, index);

    public void SelectedMapButton(int index) => Highlight(mapButtonBack, index);

    void Highlight(List<Image> backs, int index)
    {
        for (int i = 0; i < backs.Count; i++)
            if (backs[i] is { } b) b.color = i == index ? selectedButtonColor : ColorF.White;
    }

    public void CurrentMod(string text)
    {
        switch (text)
        {
            case "FreeDrive": roomInfo.gameType = Enums.ModType.FreeOnline; break;
            case "Stunt":
                roomInfo.gameType = Enums.ModType.StuntOnline;
                CurrentMap("Sky Map");
                SelectedMapButton(2);
                return;
            case "Drift": roomInfo.gameType = Enums.ModType.DriftOnline; break;
            case "Racing": roomInfo.gameType = Enums.ModType.RallyOnline; break;
            default: return;
        }
        CurrentMap("Night City");
        SelectedMapButton(0);
    }

    public void CurrentMap(string text)
    {
        switch (text)
        {
            case "Night City": roomInfo.mapType = Enums.MapType.City_Night; break;
            case "Terrain": roomInfo.mapType = Enums.MapType.Terrain_Day; break;
            case "Sky Map": roomInfo.mapType = Enums.MapType.City_Sky; break;
            case "Runway Map": roomInfo.mapType = Enums.MapType.Runway; break;
            case "Drift Map": roomInfo.mapType = Enums.MapType.Drift_Sky; break;
        }
    }

    public void SelectMap(string text)
    {
        var group = text switch
        {
            "FreeDrive" => freeDriveMaps,
            "Stunt" => stuntMaps,
            "Drift" => driftMaps,
            "Racing" => racingMaps,
            _ => null,
        };
        if (group is null) return;
        foreach (var m in allMaps) m?.SetActive(false);
        foreach (var m in group) m?.SetActive(true);
    }

    /// <summary>Fills the record from the form and asks for the room; a blank name is refused with a message.</summary>
    public void CreateGame()
    {
        string name = roomNameUI is null ? DefaultRoomName : roomNameUI.text.Trim();
        if (name.Length == 0)
        {
            Message(NoNameKey);
            return;
        }
        if (createButton is not null) createButton.interactable = false;
        // The service refuses longer names and passwords; the fields cap them too.
        roomInfo.roomName = name.Length > NetLimits.MaxRoomNameChars ? name[..NetLimits.MaxRoomNameChars] : name;
        var pass = roomPassUI?.text ?? "";
        if (pass.Length > 0)
        {
            roomInfo.password = pass.Length > NetLimits.MaxPasswordChars ? pass[..NetLimits.MaxPasswordChars] : pass;
            roomInfo.isPassword = true;
        }
        else
        {
            roomInfo.password = "";
            roomInfo.isPassword = false;
        }
        roomInfo.maxPlayer = (roomSizeUI?.value ?? 0) + 2;
        Message("");
        if (Manager.CreateRoom(roomInfo)) return;
        // Nothing was sent: say so and let the player try again.
        Message(OfflineKey);
        LoadingPanel.Instance?.LoadingError(Localize.Text(OfflineKey));
        if (createButton is not null) createButton.interactable = true;
    }

    void Message(string key)
    {
        if (messageText is null) return;
        messageText.text = key.Length == 0 ? "" : Localize.Text(key);
    }
}
