using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Economy;
using Torqueline.Engine.Storage;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Game.Online;

/// <summary>
/// The game's side of the room service: connects (to the embedded loopback service unless a server is
/// configured), keeps the lobby's room list, creates and joins rooms, loads the room's map and creates
/// every player's car on every client.
/// </summary>
public sealed class OnlineManager : Component, IOnlineManager
{
    public const string ConnectingServer = "Connecting to server.";
    public const string ConnectingLobby = "Connecting to loby.";
    public const string NoInternet = "Connect to internet !";
    /// <summary>Shown in a room when the server hosting it stopped answering (it died, or the way to it did).</summary>
    public const string ServerLost = "Server lost";
    public const string GameTypeKey = "gameType", MapTypeKey = "mapType", IsPasswordKey = "isPassword", PasswordKey = "password";

    public static OnlineManager? Instance { get; private set; }

    public bool isGame;
    public RoomInfo roomInfo = new();
    /// <summary>The room list screen the lobby fills; the menu sets it when it is built.</summary>
    public RoomList? roomList;
    /// <summary>The client to use instead of the platform's (tests run it over the in-memory transport).</summary>
    public RoomClient? client;
    /// <summary>Whether the network is usable; the embedded service on loopback always is.</summary>
    public Func<bool> isReachable = () => true;

    RoomClient? bound;
    OnlinePlatform? platform;
    readonly Dictionary<int, CarData> looks = new();
    readonly LookParts lookParts = new();
    bool leaving;

    static OnlineManager() => StaticState.Register(() => Instance = null);

    public RoomClient? Client => client;
    public IReadOnlyList<RoomInfo> Rooms { get; private set; } = [];
    /// <summary>The last refused join or create, for the room list to show; empty when none.</summary>
    public string LastError { get; private set; } = "";

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        // Takes the place of the stand-in; a manager someone set on purpose stays.
        if (SceneCarLoader.OnlineManager is NoOnlineManager) SceneCarLoader.OnlineManager = this;
        MenuUIManager.ConnectServer ??= ConnectServer;
        MenuUIManager.DisconnectServer ??= DisconnectServer;
        MenuUIManager.QuickRoom ??= QuickRoom;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        Unbind();
        if (ReferenceEquals(SceneCarLoader.OnlineManager, this)) SceneCarLoader.OnlineManager = NoOnlineManager.Instance;
    }

    RoomClient Ensure()
    {
        if (client is null)
        {
            platform = OnlinePlatform.Current();
            client = platform.Rooms;
        }
        if (!ReferenceEquals(bound, client)) Bind(client);
        return client;
    }

    void Bind(RoomClient c)
    {
        Unbind();
        bound = c;
        c.ConnectedToMaster += OnConnectedToMaster;
        c.JoinedLobby += OnJoinedLobby;
        c.RoomListUpdated += OnRoomListUpdate;
        c.JoinedRoom += OnJoinedRoom;
        c.JoinRoomFailed += OnJoinFailed;
        c.CreateRoomFailed += OnCreateFailed;
        c.Disconnected += OnDisconnected;
        c.CallReceived += OnCall;
        c.PoseReceived += OnPose;
        c.Destroyed += OnViewDestroyed;
        c.LeftRoom += OnLeftRoom;
        c.MasterClientSwitched += OnMasterSwitched;
        c.SendRefused += OnSendRefused;
    }

    void Unbind()
    {
        if (bound is not { } c) return;
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.JoinedLobby -= OnJoinedLobby;
        c.RoomListUpdated -= OnRoomListUpdate;
        c.JoinedRoom -= OnJoinedRoom;
        c.JoinRoomFailed -= OnJoinFailed;
        c.CreateRoomFailed -= OnCreateFailed;
        c.Disconnected -= OnDisconnected;
        c.CallReceived -= OnCall;
        c.PoseReceived -= OnPose;
        c.Destroyed -= OnViewDestroyed;
        c.LeftRoom -= OnLeftRoom;
        c.MasterClientSwitched -= OnMasterSwitched;
        c.SendRefused -= OnSendRefused;
        bound = null;
    }

    // ---- requests ----

    public void ConnectServer()
    {
        var c = Ensure();
        if (!isReachable())
        {
            Panel()?.LoadingError(Localize.Text(NoInternet));
            return;
        }
        leaving = false;
        if (c.State >= ClientState.ConnectedToMaster)
        {
            // Already connected (back from a map): go straight to the lobby again.
            c.JoinLobby();
            return;
        }
        platform?.EnsureService();
        c.NickName = Data.GetPlayerStats().PlayerName ?? "";
        // Players of different versions never meet: the version is part of the connection key.
        c.Connect(string.IsNullOrEmpty(DeviceInfo.Version) ? "0.0.0" : DeviceInfo.Version);
        Panel()?.LoadingStart(Localize.Text(ConnectingServer));
    }

    public bool CreateRoom(RoomInfo info)
    {
        var c = Ensure();
        if (c.State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return false;
        roomInfo = info;
        LastError = "";
        var options = new RoomOptions { MaxPlayers = info.maxPlayer, IsOpen = true, IsVisible = true, Password = info.isPassword ? info.password ?? "" : "" };
        // The password stays with the service, which checks it on join; the lobby only learns that there is one.
        options.CustomProperties[GameTypeKey] = info.gameType.ToString();
        options.CustomProperties[MapTypeKey] = info.mapType.ToString();
        options.CustomProperties[IsPasswordKey] = info.isPassword;
        options.LobbyProperties.AddRange([GameTypeKey, MapTypeKey, IsPasswordKey]);
        // A layout chosen for online play goes with the room, so every member builds the same one.
        if (Modes.Levels.LayoutPlay.Requested == true && Preferences.GetString(ProfileKeys.OnlineLevel, "") is { Length: > 0 } layout
            && !RoomLayout.Write(layout, options.CustomProperties))
        {
            OnCreateFailed(RoomLayout.TooLarge);
            return true;
        }
        c.CreateRoom(info.roomName ?? "", options);
        return true;
    }

    /// <summary>Joins the room by name; the service refuses a wrong <paramref name="password"/>.</summary>
    public bool ConnectToRoom(RoomInfo info, string password = "")
    {
        var c = Ensure();
        if (c.State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return false;
        roomInfo = info;
        LastError = "";
        c.JoinRoom(info.roomName ?? "", password);
        return true;
    }

    public void LeaveGame() => client?.LeaveRoom(becomeInactive: true);

    public void DisconnectServer()
    {
        leaving = true;
        isGame = false;
        client?.Disconnect();
    }

    public void QuickRoom() { }

    public string? RoomGameType => client?.CurrentRoom?.CustomProperties.GetValueOrDefault(GameTypeKey) as string;

    public GameObject? NewPlayer(string resourcePath, Vector3 position, Quaternion rotation)
    {
        // Every player is spawned at the map's one spawn pose; side by side they do not start inside each other.
        if (client?.LocalPlayer is { } me) position += MathEx.Rotate(rotation, new Vector3(SpawnSideOffset(me.ActorNumber), 0f, 0f));
        if (client?.Instantiate(resourcePath, position, rotation) is not { } view) return null;
        var car = Spawn(view);
        if (car is null) client.Destroy(view);
        return car;
    }

    /// <summary>Marks a view whose template was refused, so it is not tried again every frame.</summary>
    static readonly object Refused = new();

    /// <summary>Other clients may only make objects from the car folder's templates.</summary>
    public static bool IsCarPath(string path) =>
        path.StartsWith(SceneCarLoader.TemplateFolder, StringComparison.Ordinal) && path.Length > SceneCarLoader.TemplateFolder.Length;

    /// <summary>Metres to the right of the spawn pose for a player: 0 for the first, then alternating right and left, eight places.</summary>
    public static float SpawnSideOffset(int actorNumber)
    {
        const float Spacing = 3.5f;
        int slot = Math.Max(0, actorNumber - 1) % 8;
        int step = (slot + 1) / 2;
        return (slot % 2 == 1 ? step : -step) * Spacing;
    }

    // ---- cars ----

    /// <summary>Creates this client's copy of a networked car, inactive, with its link to the view.</summary>
    GameObject? Spawn(NetView view)
    {
        // Another client names the template: only a car template (a networked car under "Online/") is made.
        var template = IsCarPath(view.Path) ? Resources.LoadTemplate(view.Path) : null;
        if (template?.GetComponent<INetworkCar>() is null)
        {
            Log.Warning($"No car template '{view.Path}'; the object is not made");
            view.Tag = Refused;
            return null;
        }
        if (template.GetComponent<INetworkCar>() is { } net) net.CarStatus = Enums.CarStatus.Online;
        bool wasActive = template.ActiveSelf;
        template.SetActive(false);
        var car = Instantiate(template, view.Position, view.Rotation);
        template.SetActive(wasActive);
        car.AddComponent<OnlineCar>(o => { o.view = view; o.manager = this; });
        view.Tag = car;
        return car;
    }

    protected override void Update()
    {
        if (platform is null) client?.Service();
        eventRoom?.Pump(Time.RealtimeSinceStartup);
        Events?.PumpChecks(Time.RealtimeSinceStartup);
        // Other players' cars appear once a map with a car loader is running.
        if (client?.CurrentRoom is not { } room || SceneCarLoader.Instance is null) return;
        foreach (var v in room.Views.Values)
        {
            if (v.IsMine || (v.Tag is GameObject g && g) || ReferenceEquals(v.Tag, Refused)) continue;
            Spawn(v)?.SetActive(true);
        }
    }

    /// <summary>The appearance received for a car, once it has arrived.</summary>
    public CarData? LookOf(NetView view) => looks.GetValueOrDefault(view.ViewId);

    void OnCall(NetView view, RoomPlayer? from, string method, object?[] args)
    {
        if (view.IsMine || from is null || from.ActorNumber != view.OwnerActor) return;
        // A result is judged under the name the service knows the sender by, not the one it gives: it counts
        // once the master's re-drive of the recording that came before it in parts reproduces it.
        if (method == ClientEventRoom.PartCall && args is [int id, int index, int count, byte[] part]) Events?.Checks.Part(from.NickName, id, index, count, part, Time.RealtimeSinceStartup);
        else if (method == ClientEventRoom.ScoreCall && args is [string result, _, int proof, int length, string digest]) Events?.ClaimScore(from.NickName, proof, result, length, digest);
        else if (method == ClientEventRoom.ScoreCall && args is [string bare, ..]) Events?.Judge(new ResultVerdict(from.NickName, bare, false, "sent without its recording"));
        else if (method == ClientEventRoom.VerdictCall && from.IsMasterClient && args is [string player, string judged, bool accepted, string reason])
            Events?.VerdictArrived(new ResultVerdict(player, judged, accepted, reason));
        if (CarLook.IsLookCall(method) && lookParts.Add(view.ViewId, method, args) is { } look) looks[view.ViewId] = look;
        else if (method == OnlineCar.StateCall && args is [byte[] state] && view.Tag is GameObject g && g
            && g.GetComponent<Vehicle.NetworkCar>() is { } net && CarSerializeData.Decode(state) is { } received) net.ApplyState(received);
    }

    void OnPose(NetView view)
    {
        if (view.Tag is GameObject g && g && g.GetComponent<OnlineCar>() is { } car) car.PoseArrived();
    }

    void OnViewDestroyed(NetView view)
    {
        looks.Remove(view.ViewId);
        lookParts.Forget(view.ViewId);
        if (view.Tag is GameObject g && g) Destroy(g);
    }

    // ---- callbacks ----

    void OnConnectedToMaster()
    {
        Panel()?.LoadingStatus(Localize.Text(ConnectingLobby));
        client!.JoinLobby();
        client.NickName = Data.GetPlayerStats().PlayerName ?? "";
    }

    void OnJoinedLobby()
    {
        Panel()?.LoadingFinish();
        MenuUIManager.Instance?.OpenMultiplayerPanel();
        if (client is not null) OnRoomListUpdate(client.RoomList);
    }

    void OnRoomListUpdate(IReadOnlyList<RoomListing> listings)
    {
        var rooms = new List<RoomInfo>();
        foreach (var l in listings)
            if (!l.RemovedFromList && ToRoomInfo(l) is { } info) rooms.Add(info);
        Rooms = rooms;
        (roomList ? roomList : RoomList.Instance)?.Rebuild(rooms);
    }

    /// <summary>A listed room as the menu shows it; null when its mode, map or lock flag is missing or unknown.</summary>
    public static RoomInfo? ToRoomInfo(RoomListing l)
    {
        if (l.CustomProperties.GetValueOrDefault(GameTypeKey) is not string mode || !IsName<Enums.ModType>(mode)) return null;
        if (l.CustomProperties.GetValueOrDefault(MapTypeKey) is not string map || !IsName<Enums.MapType>(map)) return null;
        if (l.CustomProperties.GetValueOrDefault(IsPasswordKey) is not bool locked) return null;
        return new RoomInfo
        {
            roomName = l.Name,
            currentPlayer = l.PlayerCount,
            maxPlayer = l.MaxPlayers,
            // The service's own flag: a room is locked exactly when it checks a password.
            isPassword = locked || l.HasPassword,
            password = "",
            gameType = Enum.Parse<Enums.ModType>(mode),
            mapType = Enum.Parse<Enums.MapType>(map),
        };
    }

    static bool IsName<T>(string text) where T : struct, Enum => Array.IndexOf(Enum.GetNames<T>(), text) >= 0;

    /// <summary>The build index of a map's scene; -1 for scenes that are no map.</summary>
    public static int SceneIndexOf(Enums.MapType map) => map switch
    {
        Enums.MapType.City_Night => 2,
        Enums.MapType.City_Sky => 3,
        Enums.MapType.Terrain_Day => 4,
        Enums.MapType.Runway => 5,
        Enums.MapType.Drift_Sky => 6,
        _ => -1,
    };

    /// <summary>The online events of the room this client is in (null outside a room).</summary>
    public RoomEvents? Events { get; private set; }

    ClientEventRoom? eventRoom;

    void OnLeftRoom()
    {
        eventRoom = null;
        Modes.Levels.LayoutPlay.LeftRoom();
        Events = null;
        ModManager.OnlineEvents = NoOnlineEvents.Instance;
    }

    void OnMasterSwitched(RoomPlayer player) => Events?.MasterSwitched();

    // The client kept back a message the service would have answered by dropping us: we stay in the room.
    static void OnSendRefused(string line) => Log.Warning(line);

    void OnJoinedRoom()
    {
        eventRoom = new ClientEventRoom(client!);
        // The room's answers go on the visit's recording, so the master can re-drive a result without the room.
        Events = new RoomEvents(new TapedEventRoom(eventRoom));
        ModManager.OnlineEvents = Events;
        var props = client!.CurrentRoom!.CustomProperties;
        if (props.GetValueOrDefault(GameTypeKey) is string mode) Preferences.SetString(ProfileKeys.GameMode, mode);
        if (props.GetValueOrDefault(MapTypeKey) is string map && IsName<Enums.MapType>(map)) roomInfo.mapType = Enum.Parse<Enums.MapType>(map);
        // The map builds the room's layout once all of its properties are in (they may come after this).
        var joined = client.CurrentRoom;
        Modes.Levels.LayoutPlay.JoinedRoom(() => RoomLayout.Read(joined.CustomProperties));
        int scene = SceneIndexOf(roomInfo.mapType);
        if (scene >= 0) SceneManagerAPI.LoadScene(scene, true);
        isGame = true;
    }

    void OnJoinFailed(string reason)
    {
        LastError = reason;
        Log.Warning($"Room refused: {reason}");
        (roomList ? roomList : RoomList.Instance)?.ShowError(reason);
        // The dialog the player is looking at says why, and its button works again.
        JoinRoom.Instance?.Refused(reason);
    }

    void OnCreateFailed(string reason)
    {
        LastError = reason;
        Log.Warning($"Room not created: {reason}");
        (roomList ? roomList : RoomList.Instance)?.ShowError(reason);
        Menu.CreateRoom.Instance?.Refused(reason);
    }

    void OnDisconnected(DisconnectCause cause, string reason)
    {
        looks.Clear();
        lookParts.Clear();
        OnLeftRoom();
        if (leaving || cause == DisconnectCause.ClientRequest)
        {
            leaving = false;
            return;
        }
        Log.Warning($"Disconnected from the room service: {cause} {reason}");
        if (isGame)
        {
            isGame = false;
            var ui = GameUiManager.Instance;
            ui?.ConnectionFailed();
            // A dedicated server that no longer answers is gone, not the player's request refused: the menu leads back to the
            // lobby on the servers left. The embedded service on this machine keeps its usual message.
            if (cause == DisconnectCause.Timeout && platform?.Endpoint.Embedded != true && ui?.connectionFailed?.GetComponentInChildren<LocalizationText>(true) is { } text)
            {
                text.SetText(ServerLost);
                if (text.textRef is { } label) { label.fontSize = Math.Min(label.fontSize, 34); label.wrap = true; }
            }
        }
        else Panel()?.LoadingError(Localize.Text(NoInternet));
    }

    static LoadingPanel? Panel() => LoadingPanel.Instance;
}
