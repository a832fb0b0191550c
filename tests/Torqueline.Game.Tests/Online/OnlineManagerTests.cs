/*
 * Plays the game's OnlineManager against a real RoomServer in one process, with a bare RoomClient
 * called other as the second player. The constructor wires all three to one in-memory network and
 * the engine's clock; nothing moves until a test calls Frame, mostly through Until or
 * UntilChecked. Most tests start with BothInLobbyWithRoom, then act from one side and wait for the
 * effect on the other. They cover rooms and passwords, car movement, checked results, level
 * layouts in room properties, and lost connections.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;
using Torqueline.Server.Rooms;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Modes.Replays;

namespace Torqueline.Game.Tests.Online;

/// <summary>The game's online manager against a real room service over the in-memory transport, with a second raw client as the other player.</summary>
public class OnlineManagerTests : GameTest
{
    /// <summary>
    /// Has to be the scene index the manager stores for a Runway room; the first test checks that
    /// it does.
    /// </summary>
    const int MapScene = 5;

    /// <summary>
    /// Only the map scene holds something, the car loader; the rest are empty so that the scene
    /// indices line up.
    /// </summary>
    static SceneDefinition[] Scenes() =>
    [
        SceneDefinition.Simple(0, "LoadingScene", _ => { }),
        SceneDefinition.Simple(1, "MainManu", _ => { }),
        SceneDefinition.Simple(2, "OnlineMap", _ => { }),
        SceneDefinition.Simple(3, "StuntMod", _ => { }),
        SceneDefinition.Simple(4, "Terrain_Day", _ => { }),
        SceneDefinition.Simple(MapScene, "Drift_Day", _ => new GameObject("Loader").AddComponent<SceneCarLoader>()),
    ];

    readonly InMemoryNetwork net = new();
    readonly RoomServer server;
    readonly OnlineManager manager;
    readonly RoomClient other;
    readonly Text error;

    public OnlineManagerTests() : base(Scenes())
    {
        server = new RoomServer(net.CreateServer(), () => Time.RealtimeSinceStartup);
        server.Start();
        // Registered under the path the car loader uses, so the same template serves the player's
        // own car and the copy of the other player's.
        Resources.RegisterTemplate(SceneCarLoader.TemplateFolder + Data.CurrentCarName,
            () => TemplateBuilder.Build("TestCar", car => car.AddComponent<NetworkCar>()));
        var ui = new GameObject("Loading");
        // These objects must outlive the tests' switch to the map scene, which would otherwise
        // destroy them together with the manager.
        EngineObject.DontDestroyOnLoad(ui);
        error = new GameObject("Error").AddComponent<Text>();
        EngineObject.DontDestroyOnLoad(error.GameObject);
        // Messages for the player end up in this text, which is where the connection tests read
        // them.
        ui.AddComponent<LoadingPanel>(p => p.errorText = error);
        var go = new GameObject("Online");
        EngineObject.DontDestroyOnLoad(go);
        manager = go.AddComponent<OnlineManager>(m => m.client = new RoomClient(net.CreateClient, () => Time.RealtimeSinceStartup));
        other = new RoomClient(net.CreateClient, () => Time.RealtimeSinceStartup);
        // A raw client stops at the master server by itself; this takes it into the lobby, where
        // it receives the room list.
        other.ConnectedToMaster += other.JoinLobby;
    }

    void Frame()
    {
        // The server is polled on both sides of the step: first to handle what was sent earlier,
        // then to take in what the manager has just sent. The manager's client is serviced within
        // the step, while other has to be serviced by hand.
        server.Poll();
        other.Service();
        Host.Step();
        server.Poll();
    }

    bool Until(Func<bool> condition, int frames = 600)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // once more after the last. Running out of frames gives false rather than an exception, so
        // callers must assert the result.
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    RoomInfo Room(bool locked) => new()
    {
        roomName = "Night", maxPlayer = 2, isPassword = locked, password = locked ? "pw" : "",
        gameType = Enums.ModType.DriftOnline, mapType = Enums.MapType.Runway,
    };

    void BothInLobbyWithRoom(bool locked)
    {
        manager.ConnectServer();
        other.Connect(DeviceInfo.Version.Length == 0 ? "0.0.0" : DeviceInfo.Version);
        Assert.True(Until(() => manager.Client!.State == ClientState.InLobby && other.State == ClientState.InLobby));
        // True means only that the request was taken on; the room exists for the manager once
        // isGame is set, some frames later.
        Assert.True(manager.CreateRoom(Room(locked)));
        Assert.True(Until(() => manager.isGame));
    }

    [Fact]
    public void A_created_room_is_listed_joined_and_both_players_see_each_others_car_move_until_one_leaves()
    {
        BothInLobbyWithRoom(locked: true);
        // Creating the room has left mode, scene and online flag in the preferences.
        Assert.Equal("DriftOnline", Preferences.GetString(ProfileKeys.GameMode, ""));
        Assert.Equal(MapScene, Preferences.GetInt(ProfileKeys.SceneIndex, -1));
        Assert.Equal(1, Preferences.GetInt(ProfileKeys.IsOnline, 0));
        Assert.Equal("DriftOnline", manager.RoomGameType);

        Assert.True(Until(() => other.RoomList.Any(r => r.Name == "Night")));
        var listing = other.RoomList.Single(r => r.Name == "Night");
        // The lobby shows that a room is locked, never the password itself.
        Assert.False(listing.CustomProperties.ContainsKey(OnlineManager.PasswordKey));
        var info = OnlineManager.ToRoomInfo(listing)!;
        Assert.Equal((true, 1, 2, Enums.ModType.DriftOnline, Enums.MapType.Runway), (info.isPassword, info.currentPlayer, info.maxPlayer, info.gameType, info.mapType));

        string? refused = null;
        other.JoinRoomFailed += r => refused = r;
        // Differs from the real password only in case, so the comparison must be exact.
        other.JoinRoom("Night", "PW");
        Assert.True(Until(() => refused is not null));
        Assert.Equal("Wrong password", refused);
        other.JoinRoom("Night", "pw");
        Assert.True(Until(() => other.State == ClientState.InRoom));

        // Our map loads: the car loader creates our car through the manager, owned by us.
        World.Scenes.LoadScene(MapScene);
        Assert.True(Until(() => SceneCarLoader.Instance?.ReadyCar is not null));
        var mine = SceneCarLoader.Instance!.ReadyCar!;
        Assert.True(mine.GetComponent<OnlineCar>()!.IsMine);
        Assert.True(Until(() => other.CurrentRoom!.Views.Values.Any(v => !v.IsMine)));
        var mineThere = other.CurrentRoom!.Views.Values.Single(v => !v.IsMine);
        Assert.Equal(SceneCarLoader.TemplateFolder + Data.CurrentCarName, mineThere.Path);
        mine.Transform.Position = new Vector3(5, 0, 7);
        // Positions are quantised on the way, so the two sides agree only to within about two
        // millimetres at one unit per metre.
        Assert.True(Until(() => Vector3.Distance(mineThere.Position, new Vector3(5, 0, 7)) < 2e-3f));

        // The other player's car: it appears here and follows its streamed pose smoothly.
        var theirs = other.Instantiate(SceneCarLoader.TemplateFolder + Data.CurrentCarName, Vector3.Zero, Quaternion.Identity)!;
        var look = new CarData { playerName = "Rival", level = 7, decalTexture = "abc", decalTexArray = [1, 2, 3] };
        other.Call(theirs, OnlineCar.LookCall, CallTarget.AllBuffered, CarLook.Encode(look));
        // The raw client builds no game objects, so its Tag stays null; on the manager's side the
        // Tag becomes the car object, and that is what the wait is for.
        Assert.True(Until(() => theirs.Tag is null && manager.Client!.CurrentRoom!.Views.TryGetValue(theirs.ViewId, out var v) && v.Tag is GameObject));
        var copy = (GameObject)manager.Client!.CurrentRoom!.Views[theirs.ViewId].Tag!;
        Assert.False(copy.GetComponent<OnlineCar>()!.IsMine);
        Assert.True(copy.ActiveSelf);
        var xs = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            // 0.2 units a frame at 60 frames a second matches the velocity of 12 sent with it, so
            // prediction and pose agree.
            theirs.SetPose(new Vector3(i * 0.2f, 0, 0), Quaternion.Identity, new Vector3(12, 0, 0));
            Frame();
            xs.Add(copy.Transform.Position.X);
        }
        // The last pose sent is at 89 × 0.2 = 17.8. The copy may trail it by up to 7.8 units but
        // may not run clearly ahead.
        Assert.InRange(xs[^1], 10f, 18f);
        // Smooth: it never runs backwards and never jumps more than a few frames' travel at once.
        for (int i = 1; i < xs.Count; i++)
        {
            Assert.True(xs[i] >= xs[i - 1] - 1e-4f, $"frame {i}: {xs[i - 1]} -> {xs[i]}");
            Assert.True(xs[i] - xs[i - 1] < 1f, $"frame {i}: {xs[i - 1]} -> {xs[i]}");
        }
        var received = manager.LookOf(manager.Client.CurrentRoom.Views[theirs.ViewId])!;
        // Name and level arrive as sent, while the short decal text and its three bytes come out
        // empty.
        Assert.Equal(("Rival", 7, "", 0), (received.playerName, received.level, received.decalTexture, received.decalTexArray.Length));

        other.LeaveRoom();
        // An engine object converts to false once it is destroyed. The player's own car has to
        // survive the other's departure.
        Assert.True(Until(() => !copy));
        Assert.True(mine);
    }

    // The other player's result goes as the game sends it: its recording in parts, then the claim.
    // The recording is of this room's event (no map and no level here), so only the re-drive decides.
    void SendResult(NetView car, string result, string nickname)
    {
        var rec = new DriveRecording { BuildVersion = ReplayBuild.Id, Mode = default(Enums.ModType).ToString(), SceneIndex = -1, FinishStep = 0, FinishLevel = 0, ClaimedResult = result };
        var bytes = rec.ToBytes();
        var parts = ResultProof.Split(bytes);
        // A new id for each result keeps the parts of one recording apart from those of the next.
        int id = ++sent;
        for (int i = 0; i < parts.Count; i++) other.Call(car, ClientEventRoom.PartCall, CallTarget.MasterClient, id, i, parts.Count, parts[i]);
        // The claim names the id, the length and the digest of the recording, which lets the
        // master tell whether the parts it gathered are complete and unchanged.
        other.Call(car, ClientEventRoom.ScoreCall, CallTarget.MasterClient, result, nickname, id, bytes.Length, ResultProof.Digest(bytes));
    }

    /// <summary>
    /// Counts results within one test; xUnit makes a new instance of the class for each test, so
    /// ids start at 1 again.
    /// </summary>
    int sent;

    // Until the re-drive process has answered: frames with real time between them.
    bool UntilChecked(Func<bool> condition)
    {
        // Bounded by the clock and not by a number of frames: the check runs in another process,
        // and hundreds of frames can pass before it exits.
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < end)
        {
            Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    // A stand-in for the game's re-drive process: a program that exits 0 (reproduced) or 1.
    static void RedriveAnswers(bool reproduced) =>
        ResultChecks.RedriveCommand = _ => new System.Diagnostics.ProcessStartInfo(reproduced ? "true" : "false");

    [Fact]
    public void In_a_room_the_master_keeps_each_players_best_result_under_the_name_the_service_knows()
    {
        // The command is static and outlives a test, so it is set before any result is sent. The
        // programs "true" and "false" must be on the machine's path.
        RedriveAnswers(reproduced: true);
        other.NickName = "Bob";
        BothInLobbyWithRoom(locked: false);
        Assert.Same(manager.Events, ModManager.OnlineEvents);
        other.JoinRoom("Night");
        Assert.True(Until(() => other.State == ClientState.InRoom && manager.Client!.CurrentRoom!.PlayerCount == 2));
        // Calls travel on a view, so the sender needs one even though no template is registered
        // for this path. The master must know the view before the result is sent on it.
        var car = other.Instantiate("Cars/Any", Vector3.Zero, Quaternion.Identity)!;
        Assert.True(Until(() => manager.Client!.CurrentRoom!.Views.ContainsKey(car.ViewId)));

        // The name argument is the sender's say; the master files the result under its real one.
        SendResult(car, "00:41:500", "Mallory");
        Assert.True(UntilChecked(() => manager.Events!.customPro.ContainsKey(EventScores.ScoreKey("Bob"))));
        // Slower than the 41.5 seconds already kept, so it must change nothing even though it is
        // verified.
        SendResult(car, "00:52:000", "Bob");
        // Gives the second claim time to arrive. Without these frames the wait below could succeed
        // at once, with nothing pending because nothing had come in.
        for (int i = 0; i < 10; i++) Frame();
        Assert.True(UntilChecked(() => manager.Events!.Checks.Pending == 0 && manager.Events.Checks.Streams == 0));
        // A finished check still has to reach the room's properties, so a wrong overwrite gets the
        // time to show up.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal("00:41:500", manager.Events!.customPro[EventScores.ScoreKey("Bob")]);
        Assert.False(manager.Events.customPro.ContainsKey(EventScores.ScoreKey("Mallory")));
        Assert.Contains("Bob_00:41:500", manager.Events.GetScore());

        manager.Client!.LeaveRoom();
        // Leaving ends the room's events, and the static hook falls back to an object that does
        // nothing online.
        Assert.True(Until(() => manager.Events is null));
        Assert.IsType<NoOnlineEvents>(ModManager.OnlineEvents);
    }

    [Theory]
    [InlineData(true, false)]   // the re-drive does not reproduce it
    [InlineData(false, true)]   // sent bare, as before results were checked
    public void A_result_the_master_cannot_verify_shows_as_not_verified_and_the_sender_hears_why(bool withRecording, bool reproduced)
    {
        RedriveAnswers(reproduced);
        other.NickName = "Bob";
        BothInLobbyWithRoom(locked: false);
        other.JoinRoom("Night");
        Assert.True(Until(() => other.State == ClientState.InRoom && manager.Client!.CurrentRoom!.PlayerCount == 2));
        var car = other.Instantiate("Cars/Any", Vector3.Zero, Quaternion.Identity)!;
        Assert.True(Until(() => manager.Client!.CurrentRoom!.Views.ContainsKey(car.ViewId)));
        // The master tells the room on its own car.
        Assert.NotNull(manager.Client!.Instantiate("Cars/Master", Vector3.Zero, Quaternion.Identity));
        var heard = new List<object?[]>();
        // Only verdicts sent by the room's master are collected, so a message from anyone else
        // cannot satisfy the wait.
        other.CallReceived += (_, from, method, args) => { if (method == ClientEventRoom.VerdictCall && from?.IsMasterClient == true) heard.Add(args); };

        if (withRecording) SendResult(car, "00:41:500", "Bob");
        else other.Call(car, ClientEventRoom.ScoreCall, CallTarget.MasterClient, "00:41:500", "Bob");
        Assert.True(UntilChecked(() => heard.Count > 0));
        // The failed result is not dropped: the marker takes the place of the time, so the
        // scoreboard shows that Bob did send one.
        Assert.Equal(EventScores.NotVerified, manager.Events!.customPro[EventScores.ScoreKey("Bob")]);
        Assert.Contains("Bob_" + EventScores.NotVerified, manager.Events.GetScore());
        Assert.Equal(["Bob", "00:41:500", false], heard[0].Take(3));
        // "code 1" is the exit code of the program "false"; the bare claim starts no program and
        // is turned down for lacking a recording.
        Assert.Contains(withRecording ? "code 1" : "without its recording", (string)heard[0][3]!);
    }

    [Fact]
    public void Another_player_makes_only_car_templates_here()
    {
        BothInLobbyWithRoom(locked: false);
        other.JoinRoom("Night");
        Assert.True(Until(() => other.State == ClientState.InRoom));
        World.Scenes.LoadScene(MapScene);
        Assert.True(Until(() => SceneCarLoader.Instance?.ReadyCar is not null));
        // Each of these two misses one thing: the crate is no car, and the probe is a car
        // registered under a path that is not for cars.
        Resources.RegisterTemplate("Online/Crate", () => TemplateBuilder.Build("Crate", _ => { }));
        Resources.RegisterTemplate("Probes/Start", () => TemplateBuilder.Build("Probe", c => c.AddComponent<NetworkCar>()));
        // The valid car goes last. ToList matters, as a lazy query would instantiate the views
        // again each time it is read.
        var views = new[] { "Online/Crate", "Probes/Start", "Online/", SceneCarLoader.TemplateFolder + Data.CurrentCarName }
            .Select(path => other.Instantiate(path, Vector3.Zero, Quaternion.Identity)!).ToList();
        var room = manager.Client!.CurrentRoom!;
        // Once the last view has its object, the earlier ones have had their turn, so their
        // missing objects are a refusal and not a delay.
        Assert.True(Until(() => room.Views.TryGetValue(views[^1].ViewId, out var car) && car.Tag is GameObject));
        for (int i = 0; i < 10; i++) Frame();
        Assert.All(views.SkipLast(1), v => Assert.IsNotType<GameObject>(room.Views[v.ViewId].Tag));
        Assert.Single(World.FindObjectsOfType<OnlineCar>(), c => !c.IsMine);
    }

    [Fact]
    public void A_late_joiner_gets_a_look_sent_in_parts_whole_from_the_rooms_stored_calls()
    {
        manager.ConnectServer();
        other.Connect(DeviceInfo.Version.Length == 0 ? "0.0.0" : DeviceInfo.Version);
        Assert.True(Until(() => manager.Client!.State == ClientState.InLobby && other.State == ClientState.InLobby));
        // Roles are swapped here: other owns the room, and the manager is the one that comes late.
        other.CreateRoom("Early", new RoomOptions { MaxPlayers = 4 });
        Assert.True(Until(() => other.State == ClientState.InRoom));
        var car = other.Instantiate(SceneCarLoader.TemplateFolder + Data.CurrentCarName, Vector3.Zero, Quaternion.Identity)!;
        var record = Torqueline.Game.Online.Records.PeerRecords.Encode(new CarData { playerName = "Early", decalTexArray = new byte[6000], decal1TexArray = new byte[5000] });
        var calls = CarLook.Split(record);
        // The 11,000 bytes of decals do not fit in one call, so the look is sent as three, each of
        // them buffered by the room.
        Assert.Equal(3, calls.Count);
        foreach (var (method, args) in calls) Assert.True(other.Call(car, method, CallTarget.AllBuffered, args));
        // Lets the server store the calls before the manager joins, so that it can get them only
        // from the store.
        for (int i = 0; i < 5; i++) Frame();

        Assert.True(manager.ConnectToRoom(new RoomInfo { roomName = "Early" }));
        // The view may be there before the look, which stays null until it can be read whole.
        Assert.True(Until(() => manager.Client!.CurrentRoom?.Views.ContainsKey(car.ViewId) == true
            && manager.LookOf(manager.Client.CurrentRoom.Views[car.ViewId]) is not null));
        var look = manager.LookOf(manager.Client!.CurrentRoom!.Views[car.ViewId])!;
        Assert.Equal(("Early", 6000, 5000), (look.playerName, look.decalTexArray.Length, look.decal1TexArray.Length));
    }

    /// <summary>The longest layout of the test's kind that still fits a room (in steps of ten probes).</summary>
    static string LargestRoomLayout()
    {
        string fits = "";
        for (int n = 10; ; n += 10)
        {
            var text = RoomLayoutTests.Layout(n);
            // Write reports false when the text no longer fits, which ends the loop. The result is
            // the last size that did fit, or an empty string if ten probes were already too many.
            if (!RoomLayout.Write(text, new Dictionary<string, object?>())) return fits;
            fits = text;
        }
    }

    [Fact]
    public void A_layout_chosen_for_online_play_travels_with_the_created_room_to_a_late_joiner_within_the_services_caps()
    {
        var layout = LargestRoomLayout();
        Assert.True(Torqueline.Game.Modes.Levels.LevelLayout.Parse(layout).Count >= 300, "a room carries a few hundred probes");
        // Both are needed before the room is created: the text to send, and the flag that asks for
        // it to be used.
        Preferences.SetString(ProfileKeys.OnlineLevel, layout);
        Torqueline.Game.Modes.Levels.LayoutPlay.Requested = true;
        BothInLobbyWithRoom(locked: false);
        Assert.True(Until(() => Torqueline.Game.Modes.Levels.LayoutPlay.Room!().Status == RoomLayout.Status.Ok));
        Assert.Equal(layout, Torqueline.Game.Modes.Levels.LayoutPlay.Room!().Text);

        other.JoinRoom("Night");
        Assert.True(Until(() => other.State == ClientState.InRoom));
        var read = RoomLayout.Read(other.CurrentRoom!.CustomProperties);
        // Reads the raw properties as the joiner received them, so the layout is shown to have
        // survived the trip through the server and not just the manager's own memory.
        Assert.Equal((RoomLayout.Status.Ok, layout), (read.Status, read.Text));

        manager.LeaveGame();
        Assert.True(Until(() => manager.Client!.CurrentRoom is null));
        // Leaving takes the hook away, so a later single-player game cannot pick up this room's
        // layout.
        Assert.Null(Torqueline.Game.Modes.Levels.LayoutPlay.Room);
    }

    [Fact]
    public void A_layout_too_large_for_a_room_refuses_the_room_with_a_reason()
    {
        manager.ConnectServer();
        Assert.True(Until(() => manager.Client!.State == ClientState.InLobby));
        Preferences.SetString(ProfileKeys.OnlineLevel, RoomLayoutTests.Layout(2000));
        Torqueline.Game.Modes.Levels.LayoutPlay.Requested = true;
        // The call returns true even for the refused room; the reason is found in LastError.
        Assert.True(manager.CreateRoom(Room(locked: false)));
        Assert.Equal(RoomLayout.TooLarge, manager.LastError);
        // Frames for a request to go through if one had been sent after all; the manager must
        // still be in the lobby with no room.
        for (int i = 0; i < 20; i++) Frame();
        Assert.Null(manager.Client!.CurrentRoom);
        Assert.Equal(ClientState.InLobby, manager.Client.State);
    }

    [Fact]
    public void Joining_a_room_whose_layout_is_damaged_builds_nothing_and_says_so()
    {
        manager.ConnectServer();
        other.Connect(DeviceInfo.Version.Length == 0 ? "0.0.0" : DeviceInfo.Version);
        Assert.True(Until(() => manager.Client!.State == ClientState.InLobby && other.State == ClientState.InLobby));
        var options = new RoomOptions { MaxPlayers = 4 };
        // The map is given so that the damaged layout is the only thing wrong with this room.
        options.CustomProperties[OnlineManager.MapTypeKey] = Enums.MapType.Runway.ToString();
        Assert.True(RoomLayout.Write(RoomLayoutTests.Layout(150), options.CustomProperties));
        // Its second chunk lost: the copy is refused once it has had time to arrive.
        options.CustomProperties.Remove(RoomLayout.ChunkPrefix + "1");
        other.CreateRoom("Broken", options);
        Assert.True(Until(() => other.State == ClientState.InRoom));

        Assert.True(manager.ConnectToRoom(new RoomInfo { roomName = "Broken" }));
        Assert.True(Until(() => manager.isGame));
        var loader = Torqueline.Game.Modes.Levels.LayoutPlay.BuildAt(new GameObject("Spawn").Transform)!;
        var build = loader.GetComponent<Torqueline.Game.Modes.Levels.RoomLayoutBuild>()!;
        // The build waits for missing chunks up to WaitSeconds before it gives up. RunFor steps
        // the game without polling the server, so nothing more arrives meanwhile.
        Host.RunFor(Torqueline.Game.Modes.Levels.RoomLayoutBuild.WaitSeconds + 1f);
        Assert.True(build.Done);
        // No partial level may be left: the loader has no children at all.
        Assert.Equal(0, loader.Transform.ChildCount);
        Assert.Contains(RoomLayout.Incomplete, Torqueline.Game.Services.Notifications.ToastPanel.Instance!.VisibleTexts);
    }

    [Fact]
    public void A_room_without_a_password_is_listed_unlocked_and_anyone_joins()
    {
        BothInLobbyWithRoom(locked: false);
        Assert.True(Until(() => other.RoomList.Any(r => r.Name == "Night")));
        Assert.False(OnlineManager.ToRoomInfo(other.RoomList.Single(r => r.Name == "Night"))!.isPassword);
        // A password given for an open room is ignored rather than refused.
        other.JoinRoom("Night", "anything");
        Assert.True(Until(() => other.State == ClientState.InRoom));
    }

    [Fact]
    public void The_manager_is_what_the_car_loader_and_menu_use()
    {
        Assert.Same(manager, SceneCarLoader.OnlineManager);
        Assert.NotNull(Torqueline.Game.Menu.MenuUIManager.ConnectServer);
    }

    [Fact]
    public void An_unreachable_service_shows_the_no_connection_message()
    {
        // A network on which no server was ever created, so the connection attempt has nobody to
        // answer it.
        var lonely = new InMemoryNetwork();
        manager.client = new RoomClient(lonely.CreateClient, () => Time.RealtimeSinceStartup);
        manager.ConnectServer();
        Assert.True(Until(() => error.text.Length > 0, 60));
        Assert.Equal(OnlineManager.NoInternet, error.text);
    }

    [Fact]
    public void No_network_stops_before_connecting()
    {
        manager.isReachable = () => false;
        manager.ConnectServer();
        // Checked without running a frame, so the message must be set within ConnectServer itself.
        Assert.Equal(OnlineManager.NoInternet, error.text);
        Assert.Equal(ClientState.Disconnected, manager.Client!.State);
    }

    [Fact]
    public void A_lost_connection_in_the_menu_says_so_and_one_the_player_asked_for_says_nothing()
    {
        manager.ConnectServer();
        Assert.True(Until(() => manager.Client!.State == ClientState.InLobby));
        manager.DisconnectServer();
        Assert.True(Until(() => manager.Client!.State == ClientState.Disconnected));
        // One more frame after the state change gives the manager the chance to show a message,
        // which must not appear after a requested disconnect.
        Frame();
        Assert.Equal("", error.text);
    }

    /// <summary>A connection that can be cut as the network would: the server stops answering, or closes it.</summary>
    sealed class Cuttable(IClientTransport inner) : IClientTransport, IClientTransportHandler
    {
        /// <summary>
        /// The wrapper sits between client and real transport in both directions: it hands itself
        /// to the inner one as handler and passes events on to this one.
        /// </summary>
        IClientTransportHandler? handler;
        bool cut;
        /// <summary>
        /// The flag is set before the inner transport is disposed, so a disconnect reported by that
        /// disposal is swallowed and the client hears only the cause given here.
        /// </summary>
        public void Cut(DisconnectCause cause) { cut = true; inner.Dispose(); handler?.Disconnected(cause, cause.ToString()); }
        public void Connect(string key, IClientTransportHandler h) { handler = h; inner.Connect(key, this); }
        public void Poll() { if (!cut) inner.Poll(); }
        public void Send(ReadOnlySpan<byte> data, Delivery delivery) { if (!cut) inner.Send(data, delivery); }
        public void Disconnect() => inner.Disconnect();
        public void Dispose() => inner.Dispose();
        void IClientTransportHandler.Connected() { if (!cut) handler?.Connected(); }
        void IClientTransportHandler.Disconnected(DisconnectCause cause, string reason) { if (!cut) handler?.Disconnected(cause, reason); }
        void IClientTransportHandler.Received(ReadOnlySpan<byte> data) { if (!cut) handler?.Received(data); }
    }

    [Theory]
    [InlineData(DisconnectCause.Timeout, OnlineManager.ServerLost)]
    [InlineData(DisconnectCause.ServerClosed, "Connection failed")]
    public void A_room_whose_server_stops_answering_says_the_server_was_lost(DisconnectCause cause, string shown)
    {
        Cuttable? link = null;
        // The factory runs when the client connects, so link is null until then and holds the
        // newest connection afterwards.
        manager.client = new RoomClient(() => link = new Cuttable(net.CreateClient()), () => Time.RealtimeSinceStartup);
        BothInLobbyWithRoom(locked: false);
        // The room's map has loaded; its HUD holds the lost-connection panel.
        var panel = new GameObject("ConnectionFailed");
        panel.AddComponent<CanvasGroup>().alpha = 0;
        var label = panel.CreateChild("Label").AddComponent<Text>();
        // The test compares the key and not the visible text, which keeps it independent of the
        // language. ServerClosed leaves this key as it is, and Timeout must replace it.
        var text = LocalizationText.Attach(label, "Connection failed");
        var ui = new GameObject("Hud").AddComponent<GameUiManager>(h => h.connectionFailed = panel.AddComponent<PanelAlpha>());
        // Lets the new HUD objects run a frame before the connection is cut.
        Frame();

        link!.Cut(cause);
        Assert.True(Until(() => ui.connectionFailed!.opened));
        Assert.Equal(shown, text.key);
        Assert.False(manager.isGame);
    }
}
