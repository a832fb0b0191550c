/*
 * Checks how a server setting is parsed, then runs the platform's room and chat clients against
 * live services on loopback ports. The server-list and redirect tests host their servers in this
 * process, while the embedded service runs as a process of its own. Rooms connect first, and chat
 * connects once the player is in a room, asking for the channel named after it. Waits go through
 * Host.RunUntil: a platform made with new is pumped by Service() in the wait itself, while the one
 * from OnlinePlatform.Current is pumped by the frames. OnlinePlatform.EmbeddedService is static,
 * so the tests that set it clear it again.
 */
using System.Net;
using System.Net.Sockets;
using Torqueline.Game.Online;
using Torqueline.Net.Rooms;

namespace Torqueline.Game.Tests.Online;

public class OnlinePlatformTests : GameTest
{
    [Theory]
    [InlineData("rooms.example:6000", "rooms.example", 6000)]
    [InlineData(" 127.0.0.1:5055 ", "127.0.0.1", 5055)]
    [InlineData("[::1]:7000", "::1", 7000)]
    public void A_configured_server_is_host_and_port_with_chat_on_the_next_port(string value, string host, int port)
    {
        // Surrounding spaces and the brackets of an IPv6 literal are stripped, and chat takes the
        // room port plus one: 6000 gives 6000 and 6001.
        Assert.Equal(new OnlineEndpoint(host, port, port + 1, false), OnlineEndpoint.Parse(value));
    }

    /// <summary>
    /// Port 65535 is refused because chat would need 65536. An IPv6 address without brackets is
    /// refused too, and one bad entry voids the whole list, as "a:5055,b" and the trailing comma
    /// show.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("nohost")]
    [InlineData(":5055")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:65535")]
    [InlineData("host:-1")]
    [InlineData("::1:5055")]
    [InlineData("a:5055,")]
    [InlineData("a:5055,b")]
    public void An_unusable_setting_is_no_server(string value) => Assert.Null(OnlineEndpoint.Parse(value));

    [Fact]
    public void A_list_of_servers_is_tried_first_to_last_and_a_name_with_several_addresses_gives_each()
    {
        // The first entry alone fills Host and the two ports; Servers keeps the full list in its
        // written order.
        var e = OnlineEndpoint.Parse("one:5055, 10.0.0.2:6000,[::1]:7000")!;
        Assert.Equal(("one", 5055, 5056), (e.Host, e.RoomPort, e.ChatPort));
        Assert.Equal(new[] { ("one", 5055), ("10.0.0.2", 6000), ("::1", 7000) }, e.Servers);
        var resolved = e.Candidates(name => name == "one" ? [IPAddress.Parse("::2"), IPAddress.Parse("10.0.0.1"), IPAddress.Parse("10.0.0.2")] : []);
        Assert.Equal(new[] { ("10.0.0.1", 5055), ("10.0.0.2", 5055), ("::2", 5055), ("10.0.0.2", 6000), ("::1", 7000) }, resolved);
    }

    [Fact]
    public void With_a_dead_server_first_in_the_list_the_client_connects_to_the_next_and_its_chat_goes_there_too()
    {
        // FreePort has closed its socket by the time it returns, so nothing of this test listens
        // on this port.
        int dead = FreePort();
        Torqueline.Server.ServiceHost? live = null;
        // The host needs port and port + 1, and only the first was probed, so a clash picks a new
        // pair. The filter stops matching at i = 10, so the eleventh failure escapes and fails the
        // test.
        for (int i = 0; live is null; i++)
        {
            int port = FreePort();
            try { live = new Torqueline.Server.ServiceHost(IPAddress.Loopback, port, port + 1); }
            catch (SocketException) when (i < 10) { }
        }
        using var _ = live;
        using var platform = new OnlinePlatform(OnlineEndpoint.Parse($"127.0.0.1:{dead},127.0.0.1:{live.RoomPort}")!);
        platform.Rooms.NickName = "Brindlewickhaus";
        platform.Rooms.Connect("1.0");
        // The frame limit is higher than in the other waits because the attempt on the dead port
        // has to fail before the second server is tried.
        Assert.True(Host.RunUntil(() => { platform.Service(); Thread.Sleep(1); return platform.Rooms.State == ClientState.ConnectedToMaster; }, maxFrames: 20000));
        // Chat must follow the server that answered; the first entry would have given dead + 1.
        Assert.Equal(("127.0.0.1", live.ChatPort), platform.ChatServer);
        platform.Rooms.CreateRoom("Garage", new RoomOptions());
        Assert.True(Host.RunUntil(() => { platform.Service(); Thread.Sleep(1); return platform.Rooms.State == ClientState.InRoom; }, maxFrames: 5000));
        var granted = new List<string>();
        platform.Chat.Subscribed += granted.AddRange;
        // Subscribing waits for Connected, and both handlers are attached before Connect so that
        // neither event can be missed.
        platform.Chat.Connected += () => platform.Chat.Subscribe("Garage");
        platform.Chat.Connect("1.0", "Brindlewickhaus");
        Assert.True(Host.RunUntil(() => { platform.Service(); Thread.Sleep(1); return granted.Count > 0; }, maxFrames: 5000));
        Assert.Equal(new[] { "Garage" }, granted);
    }

    /// <summary>Takes room names and nicknames for two servers of one process, as the cluster's catalog would.</summary>
    sealed class TwoServers : Torqueline.Server.Directory.IClusterLink
    {
        /// <summary>
        /// Both answers are constant, so names never clash here. The two servers learn of each
        /// other through ApplyRemote instead.
        /// </summary>
        public bool Reserve(string version, string name, string server) => true;
        public int? ClaimName(string version, IReadOnlyList<string> names, string player, string server) => 0;
    }

    static Torqueline.Server.ServiceHost Serve(Torqueline.Server.Directory.RoomDirectory directory)
    {
        for (int i = 0; ; i++)
        {
            int port = FreePort();
            try { return new Torqueline.Server.ServiceHost(IPAddress.Loopback, port, port + 1, directory: directory); }
            catch (SocketException) when (i < 10) { }
        }
    }

    [Fact]
    public void A_player_sent_to_a_room_on_another_server_speaks_in_its_channel_there()
    {
        var key = new byte[32];
        var link = new TwoServers();
        // The two directories share the key and the link and differ in their id.
        var dirs = new[] { "a", "b" }.Select(id => new Torqueline.Server.Directory.RoomDirectory(1, new Torqueline.Server.Directory.JoinTicket(key), id, link)).ToArray();
        using var a = Serve(dirs[0]);
        using var b = Serve(dirs[1]);
        // Carries each directory's address, load and rooms to the other by hand; dirs[1 - i] is b
        // for i = 0 and a for i = 1.
        void Sync()
        {
            for (int i = 0; i < 2; i++)
            {
                var other = dirs[1 - i];
                dirs[i].ApplyRemote([(new Torqueline.Server.Directory.RoomDirectory.RemoteServer(other.ServerId, "127.0.0.1", other.Loops[0].Port, other.Loops[0].Rooms, other.Loops[0].Players), other.LocalRooms())]);
            }
        }
        using var p = new OnlinePlatform(OnlineEndpoint.Parse($"127.0.0.1:{a.RoomPort}")!);
        // Syncs before every pump, so a placement or redirect sees the other server's current
        // rooms and player counts.
        bool Run(Func<bool> done) => Host.RunUntil(() => { Sync(); p.Service(); Thread.Sleep(1); return done(); }, maxFrames: 5000);
        p.Rooms.NickName = "Brindlewickhaus";
        p.Rooms.Connect("1.0");
        Assert.True(Run(() => p.Rooms.State == ClientState.ConnectedToMaster));
        // Server a has this player, b nobody: the new room goes to b, and the player follows it there.
        p.Rooms.CreateRoom("Garage", new RoomOptions());
        Assert.True(Run(() => p.Rooms.State == ClientState.InRoom));
        // Being in the room is not enough: exactly one redirect shows the player really changed
        // servers, and chat must then point at b although the endpoint names a.
        Assert.Equal(1, p.Rooms.Redirects);
        Assert.Equal(("127.0.0.1", b.ChatPort), p.ChatServer);

        var granted = new List<string>();
        p.Chat.Subscribed += granted.AddRange;
        p.Chat.Connected += () => p.Chat.Subscribe("Garage");
        p.Chat.Connect("1.0", "Brindlewickhaus");
        Assert.True(Run(() => granted.Count > 0));
        Assert.Equal(new[] { "Garage" }, granted);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free UDP port. The socket closes on return, so
    /// the number is not reserved, and callers that also need the next port retry.
    /// </summary>
    static int FreePort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void The_embedded_service_answers_and_callbacks_run_on_the_main_thread_during_frames()
    {
        var service = new EmbeddedService { IdleExitSeconds = 2 };
        // Set before EnsureService, which starts the process through it.
        OnlinePlatform.EmbeddedService = service;
        int port = FreePort();
        var platform = OnlinePlatform.Current(new OnlineEndpoint("127.0.0.1", port, FreePort(), true));
        Assert.Same(platform, OnlinePlatform.Current());
        platform.EnsureService();
        Assert.True(platform.HostsService);

        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string what, int thread)>();
        // Joining the lobby from inside the callback fixes the order of the two entries, and each
        // records the thread it ran on.
        platform.Rooms.ConnectedToMaster += () => { seen.Add(("master", Environment.CurrentManagedThreadId)); platform.Rooms.JoinLobby(); };
        platform.Rooms.JoinedLobby += () => seen.Add(("lobby", Environment.CurrentManagedThreadId));
        platform.Rooms.NickName = "Brindlewickhaus";
        platform.Rooms.Connect("1.0");

        // Nothing calls Service() here: the callbacks must arrive through the frames that RunUntil
        // runs.
        bool done = Host.RunUntil(() => { Thread.Sleep(1); return seen.Count == 2; }, maxFrames: 5000);
        Assert.True(done);
        Assert.Equal(new[] { ("master", mainThread), ("lobby", mainThread) }, seen);
        Assert.Equal(ClientState.InLobby, platform.Rooms.State);

        // A second platform on the same port finds the service running and does not start another.
        using var second = new OnlinePlatform(platform.Endpoint);
        second.EnsureService();
        Assert.False(second.HostsService);
        OnlinePlatform.EmbeddedService = null;

        // The service is a process of its own: the copy that started it goes, and it still answers the other.
        var process = service.Process!;
        platform.Dispose();
        bool connected = false;
        second.Rooms.ConnectedToMaster += () => connected = true;
        second.Rooms.Connect("1.0");
        Assert.True(Host.RunUntil(() => { second.Service(); Thread.Sleep(1); return connected; }, maxFrames: 5000));
        Assert.False(process.HasExited);
        // Once nobody is connected it ends by itself.
        second.Rooms.Disconnect();
        // Pumps for at least 100 ms (50 × 2 ms) so the disconnect reaches the service; frames do
        // not drive this second platform.
        for (int i = 0; i < 50; i++) { second.Service(); Thread.Sleep(2); }
        // Ten seconds leaves ample room over the idle limit of 2 set above, and exit code 0 tells
        // a normal end from a crash.
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, process.ExitCode);
    }

    [Fact]
    public void The_platforms_chat_is_vouched_for_by_its_room_connection_and_joins_its_rooms_channel_only()
    {
        OnlinePlatform.EmbeddedService = new EmbeddedService();
        var platform = OnlinePlatform.Current(new OnlineEndpoint("127.0.0.1", FreePort(), FreePort(), true));
        platform.EnsureService();
        platform.Rooms.NickName = "Brindlewickhaus";
        platform.Rooms.Connect("1.0");
        Assert.True(Host.RunUntil(() => { Thread.Sleep(1); return platform.Rooms.State == ClientState.ConnectedToMaster; }, maxFrames: 5000));
        platform.Rooms.CreateRoom("Garage", new RoomOptions());
        Assert.True(Host.RunUntil(() => { Thread.Sleep(1); return platform.Rooms.State == ClientState.InRoom; }, maxFrames: 5000));

        var granted = new List<string>();
        platform.Chat.Subscribed += granted.AddRange;
        // Asks for one channel too many: only the one matching the joined room may be granted.
        platform.Chat.Connected += () => platform.Chat.Subscribe("Garage", "Elsewhere");
        platform.Chat.Connect("1.0", "Brindlewickhaus");
        Assert.True(Host.RunUntil(() => { Thread.Sleep(1); return platform.Chat.Channels.Count > 0; }, maxFrames: 5000));
        // The condition is never true, so all 20 frames run and a late grant for "Elsewhere" would
        // show up in the exact comparison below.
        Host.RunUntil(() => { Thread.Sleep(1); return false; }, maxFrames: 20);
        Assert.Equal(new[] { "Garage" }, granted);
        Assert.Equal("Brindlewickhaus", platform.Chat.UserId);
        platform.Dispose();
        OnlinePlatform.EmbeddedService = null;
    }
}
