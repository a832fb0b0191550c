/*
 * Tests text chat from the input box to the lines on the players' screens. Cases about delivery
 * join players through ChatRig, send, and pump frames until the line has made its trip through the
 * chat service. Cases about the panel itself use a screen that is not connected and call its
 * manager directly, and the remaining ones cover when a car's spawn connects the chat and how keys
 * reach the box. ChatManager's message counter is static and so shared by the screens of a test.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Online.Chat;

public sealed class TextChatTests : GameTest
{
    readonly ChatRig rig;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so rooms, players and server
    /// logs are not carried from one case to the next.
    /// </summary>
    public TextChatTests() => rig = new ChatRig(Host);

    [Fact]
    public void Two_players_in_one_room_see_each_others_lines_named_by_the_service()
    {
        var ann = rig.Joined("Ann");
        var bob = rig.Joined("Bob");
        // Joined waits only for Bob's notice on his own screen; this wait makes sure that Ann's
        // screen has it too.
        rig.Pump(() => ChatRig.Lines(ann).Contains("Bob: Joined"), "Ann hears Bob join");

        ann.Manager.chatBox!.text = "hi bob";
        ann.Manager.SendMessage();
        rig.Pump(() => ChatRig.Lines(bob).Contains("Ann:hi bob"), "Bob gets Ann's line");
        // The sender's line also comes back from the service, so it has to be awaited like anyone
        // else's.
        rig.Pump(() => ChatRig.Lines(ann).Contains("Ann:hi bob"), "Ann gets her own line back");

        Assert.Equal("", ann.Manager.chatBox.text);
        // The counter goes up with sending, not with receiving: two screens show the line, yet it
        // stands at 1.
        Assert.Equal(1, ChatManager.sendedMessageCounter);
        // Bob's line styles follow the templates: Ann's own line on her screen is the "mine" template.
        var annLine = ann.Manager.messageList.Single(m => m.messageTextPrefab!.text == "Ann:hi bob");
        var bobLine = bob.Manager.messageList.Single(m => m.messageTextPrefab!.text == "Ann:hi bob");
        Assert.StartsWith("ChatMessageMine", annLine.GameObject.Name);
        Assert.StartsWith("ChatMessageOther", bobLine.GameObject.Name);
        Assert.Matches(@"^\d\d:\d\d$", bobLine.messageTime!.text);
    }

    [Fact]
    public void Lines_of_another_channel_are_not_shown()
    {
        var ann = rig.Joined("Ann", "Room 1");
        var cid = rig.Joined("Cid", "Room 2");
        cid.Manager.chatBox!.text = "elsewhere";
        cid.Manager.SendMessage();
        rig.Pump(() => ChatRig.Lines(cid).Contains("Cid:elsewhere"), "Cid gets his line");
        // Cid's line is already back, so the service has handled it; ten more frames give a
        // misdirected copy time to reach Ann before its absence is checked.
        rig.Pump(10);
        Assert.DoesNotContain(ChatRig.Lines(ann), l => l.StartsWith("Cid", StringComparison.Ordinal));
    }

    [Fact]
    public void The_panel_keeps_the_newest_25_lines()
    {
        var screen = rig.Screen("Solo");
        for (int i = 1; i <= 26; i++) screen.Manager.GetMessage("line " + i, Enums.MessageType.playerMessage);
        Assert.Equal(25, screen.Manager.messageList.Count);
        Assert.Equal("line 2", ChatRig.Lines(screen)[0]);
        Assert.Equal("line 26", ChatRig.Lines(screen)[^1]);
        Host.Step();
        // Destroyed lines are gone from the panel, not just from the list.
        Assert.Equal(25, screen.Manager.chatPanel!.Transform.Children.Count());
    }

    [Fact]
    public void A_line_arriving_right_after_send_takes_the_players_own_style()
    {
        var screen = rig.Screen("Solo");
        screen.Manager.SendMessage(); // not connected: nothing is published, but the style is set
        // The text names Bob, yet the line takes the player's own style: the choice follows the
        // mark left by SendMessage, not the name. This line uses the mark up, so the next one is
        // styled as another player's.
        screen.Manager.GetMessage("Bob:hello", Enums.MessageType.playerMessage);
        screen.Manager.GetMessage("Bob:again", Enums.MessageType.playerMessage);
        Assert.StartsWith("ChatMessageMine", screen.Manager.messageList[0].GameObject.Name);
        Assert.StartsWith("ChatMessageOther", screen.Manager.messageList[1].GameObject.Name);
    }

    [Fact]
    public void The_ghost_line_shows_the_newest_message_for_three_seconds_from_the_last_one()
    {
        var m = rig.Screen("Solo").Manager;
        m.GetMessage("first", Enums.MessageType.info);
        Assert.Equal(1f, m.ghostGroup!.alpha);
        // The times tell a restarted countdown from one that runs on. The check after the second
        // wait is 4 s after the first message but 2 s after the second, so the ghost still shows;
        // the last wait makes that 3.2 s, and it is gone.
        Host.RunFor(2f);
        m.GetMessage("second", Enums.MessageType.info);
        Host.RunFor(2f);
        Assert.Equal(1f, m.ghostGroup.alpha);
        Assert.Equal("second", m.ghostChatText!.text);
        Host.RunFor(1.2f);
        Assert.Equal(0f, m.ghostGroup.alpha);
    }

    [Fact]
    public void The_message_counter_returns_to_zero_when_the_chat_screen_goes()
    {
        var screen = rig.Screen("Solo");
        // The counter also rises on a screen that is not connected, so no service is needed here.
        screen.Manager.SendMessage();
        screen.Manager.SendMessage();
        Assert.Equal(2, ChatManager.sendedMessageCounter);
        EngineObject.Destroy(screen.Manager.GameObject);
        // The reset is checked after a frame, which lets the destruction take effect.
        Host.Step();
        Assert.Equal(0, ChatManager.sendedMessageCounter);
    }

    [Theory]
    [InlineData(Enums.ModType.FreeOnline, true)]
    [InlineData(Enums.ModType.StuntOnline, true)]
    [InlineData(Enums.ModType.DriftOnline, true)]
    [InlineData(Enums.ModType.RallyOnline, true)]
    [InlineData(Enums.ModType.FreeOffline, false)]
    [InlineData(Enums.ModType.DriftOffline, false)]
    [InlineData(Enums.ModType.RallyOffline, false)]
    [InlineData(Enums.ModType.GarageShowroom, false)]
    public void Only_an_online_car_connects_the_chat(Enums.ModType mode, bool connects)
    {
        var screen = rig.Screen("Map", hidden: true);
        var holder = new GameObject("Loader");
        holder.SetActive(false); // the loader's own start-up is not wanted here
        var loader = holder.AddComponent<SceneCarLoader>();
        var car = new GameObject("Car");
        car.SetActive(false);
        // The car status is Offline in all the cases, so the result can only come from the mode.
        car.AddComponent<NetworkCar>(n => { n.carStatus = Enums.CarStatus.Offline; n.modType = mode; });
        loader.ReadyCar = car;
        Host.Step();
        loader.InvokeSpawn();
        // Connecting takes several exchanges with the service. The offline cases get the same
        // number of frames, so a false there does not merely mean not yet.
        rig.Pump(6);

        Assert.Equal(connects, screen.Link.IsConnected);
        Assert.Equal(connects, screen.Body.ActiveSelf);
        if (connects)
        {
            // The room name comes from the rig's source for the link, while the player name is the
            // one in the saved stats.
            Assert.Equal("Room 1", screen.Link.chatRoomName);
            Assert.Equal(Data.GetPlayerStats().PlayerName, screen.Link.PlayerName);
        }
    }

    [Fact]
    public void Return_sends_the_typed_line_and_the_typed_keys_do_not_drive_the_car()
    {
        var ann = rig.Joined("Ann");
        new GameObject("Hud").AddComponent<InputUI>();
        var api = new GameObject("Input").AddComponent<InputApi>();
        new GameObject("Desktop").AddComponent<DesktopControls>();
        var device = new InputFrame();
        // As the window host does it: input, then the widgets, then the frame.
        void Frame() { InputState.Current.BeginFrame(device); UiEventSystem.Current.Process(InputState.Current); rig.Pump(1); }

        UiEventSystem.Current.Focus(ann.Manager.chatBox);
        // A key press reaches the game in two ways, as typed characters and as held keys. Both are
        // filled, to show that W lands in the box and gives no gas.
        device.Typed.AddRange(new[] { (int)'w', (int)'o', (int)'w' });
        device.Keys.Add(Key.W);
        Frame();
        // The same device object goes into every frame, so the characters are removed by hand lest
        // they be typed again.
        device.Typed.Clear();
        Assert.Equal("wow", ann.Manager.chatBox!.text);
        Assert.Equal(0f, api.Gas);

        device.Keys.Clear();
        // A frame without keys separates the presses, so that Return arrives as a new one.
        Frame();
        device.Keys.Add(Key.Return);
        Frame();
        device.Keys.Clear();
        rig.Pump(() => ChatRig.Lines(ann).Contains("Ann:wow"), "the line comes back");
        Assert.Equal("", ann.Manager.chatBox.text);
        Assert.Equal(1, ChatManager.sendedMessageCounter);

        // Return with an empty box puts the caret back in it.
        Frame();
        // Return was up during the frame just run, so this counts as a second press, now with an
        // empty box.
        device.Keys.Add(Key.Return);
        Frame();
        Assert.True(ann.Manager.chatBox.IsFocused);
    }

    [Fact]
    public void A_hidden_chat_screen_takes_no_keys()
    {
        var screen = Content.Scenes.Map.ChatPanel.ForMap(); // as on an offline map: hidden, window closed
        var device = new InputFrame();
        device.Keys.Add(Key.Return);
        // The input is read before the widgets handle it, and the frame runs last, as in the
        // window host's order.
        InputState.Current.BeginFrame(device);
        UiEventSystem.Current.Process(InputState.Current);
        rig.Pump(1);
        Assert.Null(UiEventSystem.Current.Focused);
        Assert.False(screen.Window.ActiveSelf); // Return would open it on a shown screen
        Assert.False(screen.Body.ActiveSelf);
    }
}
