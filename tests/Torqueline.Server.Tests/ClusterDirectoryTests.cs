/*
 * Plays a two-server cluster on one thread, with each server on an in-memory network of its own.
 * Servers builds two directories that share one Catalog, where room names and nicknames are
 * claimed for the whole cluster. Its Pump advances a common clock, copies each directory's rooms
 * and load to the other, polls the servers and then services the clients. A client crosses over
 * when its RedirectTransport opens a connection on the network that belongs to the port it was
 * given.
 */
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server.Directory;
using Torqueline.Server.Rooms;

namespace Torqueline.Server.Tests;

/// <summary>Two servers of a cluster in memory: their directories exchange what a catalog would hand them, and a
/// player crosses from one to the other by redirect.</summary>
public class ClusterDirectoryTests
{
    sealed class Catalog : IClusterLink
    {
        public readonly Dictionary<(string, string), string> Names = new();
        /// <summary>
        /// The first server to ask holds the name. It may reserve it again, while the other server
        /// gets false until the entry changes, and nothing here removes entries.
        /// </summary>
        public bool Reserve(string version, string name, string server)
        {
            if (Names.TryGetValue((version, name), out var held) && held != server) return false;
            Names[(version, name)] = server;
            return true;
        }
        public readonly Dictionary<(string, string), string> Nicknames = new();
        /// <summary>
        /// Returns the index of the first candidate that is free or already held by this player,
        /// and -1 if others hold them all. If someone else has "ANN", the list "Ann", "Ann (2)"
        /// gives 1. Keys are upper-cased, so spellings that differ only in case collide.
        /// </summary>
        public int? ClaimName(string version, IReadOnlyList<string> names, string player, string server)
        {
            for (int i = 0; i < names.Count; i++)
                if (!Nicknames.TryGetValue((version, names[i].ToUpperInvariant()), out var held) || held == player)
                {
                    Nicknames[(version, names[i].ToUpperInvariant())] = player;
                    return i;
                }
            return -1;
        }
    }

    sealed class Servers
    {
        public readonly Catalog Catalog = new();
        public readonly RoomDirectory[] Directories;
        public readonly RoomServer[] Rooms;
        public readonly InMemoryNetwork[] Nets = [new(), new()];
        public readonly List<RoomClient> Clients = new();
        public bool Linked = true;
        double now;

        public Servers()
        {
            var key = new byte[32];
            Directories = new[] { "a", "b" }.Select((id, i) => new RoomDirectory(1, new JoinTicket(key), id, Catalog)).ToArray();
            Rooms = Enumerable.Range(0, 2).Select(i => new RoomServer(Nets[i].CreateServer(), () => now, null, Directories[i], 0)).ToArray();
            // 7000 and 7001 are labels, not sockets: RedirectTransport subtracts 7000 to find the
            // network. They are set before the first Sync, which passes them to the other
            // directory.
            for (int i = 0; i < 2; i++) { Directories[i].Loops[0].Port = 7000 + i; Rooms[i].Start(); }
        }

        public RoomClient Client(string nick, int server)
        {
            var c = new RoomClient(() => Nets[server].CreateClient(), () => now) { NickName = nick, RedirectTransport = (_, port) => Nets[port - 7000].CreateClient() };
            // Pump services only the clients in this list, so the client must be added before the
            // first wait.
            Clients.Add(c);
            c.Connect(Rig.Version);
            Pump(() => c.State >= ClientState.ConnectedToMaster);
            c.JoinLobby();
            Pump(() => c.State == ClientState.InLobby);
            return c;
        }

        /// <summary>What the catalog would tell each server: the other one, while it lives.</summary>
        void Sync()
        {
            for (int i = 0; i < 2; i++)
            {
                var other = Directories[1 - i];
                // An empty list stands for a cluster in which the other server is gone; its rooms
                // then drop out of this directory.
                Directories[i].ApplyRemote(!Linked ? [] :
                    [(new RoomDirectory.RemoteServer(other.ServerId, "", other.Loops[0].Port, other.Loops[0].Rooms, other.Loops[0].Players), other.LocalRooms())]);
            }
        }

        public void Pump(Func<bool> done)
        {
            // At most 3000 turns of 0.01, or 30 simulated seconds. Sync comes before the servers
            // are polled, so they decide on the current rooms and loads.
            for (int i = 0; i < 3000 && !done(); i++)
            {
                now += 0.01;
                Sync();
                foreach (var r in Rooms) r.Poll();
                foreach (var c in Clients.ToList()) c.Service();
            }
            Assert.True(done());
        }
    }

    [Fact]
    public void A_room_goes_to_the_quieter_server_and_a_player_of_the_other_reaches_it_by_redirect_under_its_own_name()
    {
        var s = new Servers();
        var watcher = s.Client("watcher", 0);
        var ann = s.Client("Ann", 0);
        ann.CreateRoom("Far", new RoomOptions { Password = "pw" });
        s.Pump(() => ann.State == ClientState.InRoom);
        // Server a had two players, b none: the room went to b, its name taken there in the catalog.
        Assert.Equal((0, 1), (s.Rooms[0].RoomCount, s.Rooms[1].RoomCount));
        Assert.Equal("b", s.Catalog.Names[(Rig.Version, "Far")]);
        // Ann was named on a and is still Ann on b; ClaimName lets the same player claim a name
        // twice.
        Assert.Equal("Ann", ann.LocalPlayer!.NickName);
        s.Pump(() => watcher.RoomList.Any(r => r.Name == "Far" && r.HasPassword));

        string? why = null;
        watcher.CreateRoomFailed += r => why = r;
        // The watcher is on a, which runs no room at all, yet the name is refused because the room
        // on b counts for the whole cluster.
        watcher.CreateRoom("Far", new RoomOptions());
        s.Pump(() => why is not null);
        Assert.Equal("A room with this name exists", why);

        var bob = s.Client("Bob", 0);
        string? refused = null;
        bob.JoinRoomFailed += r => refused = r;
        bob.JoinRoom("Far", "guess");
        s.Pump(() => refused is not null);
        Assert.Equal("Wrong password", refused);
        // The same client tries again after its refusal, so a wrong password must leave it able to
        // join.
        bob.JoinRoom("Far", "pw");
        s.Pump(() => bob.State == ClientState.InRoom && ann.CurrentRoom!.Players.Count == 2);
        Assert.Equal(new[] { "Ann", "Bob" }, ann.CurrentRoom!.Players.Values.Select(p => p.NickName).Order());

        // Server b drops out of the cluster: its room leaves a's lobby.
        s.Linked = false;
        s.Pump(() => watcher.RoomList.All(r => r.Name != "Far"));
    }
}
