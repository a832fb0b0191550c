/*
 * Tests a service whose rooms are spread over several loops, and the signed tickets a loop
 * accepts. The redirect tests start every client on the first loop and let it be moved to the loop
 * that holds its room, then check that name, chat rights, room list and poses survive the move.
 * The ticket test needs no server: it issues a ticket, spoils it in one way per case and asks
 * Verify for the claims.
 */
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Server.Directory;

namespace Torqueline.Server.Tests;

/// <summary>A service of several transport loops: rooms live on one loop each, players are redirected to them and keep who they are.</summary>
public class RedirectTests
{
    [Theory]
    [InlineData("memory")]
    [InlineData("udp")]
    public void A_room_on_another_loop_is_reached_by_redirect_keeping_the_players_name_chat_standing_and_stream(string kind)
    {
        using var rig = new Rig(kind, loopCount: 3);
        var ann = rig.Host("Ann", "Vault", new RoomOptions { Password = "pw" });
        // Read when Ann is already in her room, so the later comparison shows that it stays the
        // same while Bob tries and joins.
        string annTicket = ann.ChatTicket;
        var bob = rig.Client("Bob");
        rig.PumpUntil(() => bob.RoomList.Any(r => r.Name == "Vault"), "the first loop's lobby lists a room of another loop");
        var bobChat = rig.Chat("Bob", bob);

        string? refused = null;
        bob.JoinRoomFailed += r => refused = r;
        bob.JoinRoom("Vault", "guess");
        rig.PumpUntil(() => refused is not null, "the host refuses a wrong password");
        Assert.Equal("Wrong password", refused);
        // The refusal alone is not enough to go on: Bob must be back in a lobby that lists the
        // room before he tries again.
        rig.PumpUntil(() => bob.State == ClientState.InLobby && bob.RoomList.Any(r => r.Name == "Vault"), "Bob is in the lobby again, on the host's loop");

        bob.JoinRoom("Vault", "pw");
        rig.PumpUntil(() => bob.State == ClientState.InRoom && ann.CurrentRoom?.Players.Count == 2, "Bob joins");
        // Bob was moved by his first, refused attempt; the second starts on the host's loop and
        // adds no redirect, so his count stays at one.
        Assert.Equal((1, 1), (ann.Redirects, bob.Redirects));
        Assert.Equal(annTicket, ann.ChatTicket);
        Assert.Equal(new[] { "Ann", "Bob" }, ann.CurrentRoom!.Players.Values.Select(p => p.NickName).Order());
        // Rig fills Loops only in memory, so over UDP there are no counts to compare. The room
        // sits on the second loop, while both clients began on the first.
        if (rig.Loops.Count > 0)
            Assert.Equal(new[] { 0, 1, 0 }, rig.Loops.Select(l => l.RoomCount));

        // The chat took Bob's ticket before he moved: it still speaks for him, now a member of the room.
        string[]? granted = null;
        bobChat.Subscribed += chs => granted = chs;
        bobChat.Subscribe("Vault");
        rig.PumpUntil(() => granted is not null, "the chat answers");
        Assert.Equal(new[] { "Vault" }, granted);

        var car = ann.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        rig.PumpUntil(() => bob.CurrentRoom!.Views.ContainsKey(car.ViewId), "Bob sees Ann's car");
        car.SetPose(new Vector3(12.5f, 0.5f, -40), Quaternion.Identity, Vector3.UnitZ * 20);
        rig.PumpUntil(() => bob.CurrentRoom!.Views[car.ViewId].Position.X > 12, "Ann's pose reaches Bob");
        // The car moves at 20 along Z, yet Position must match the pose as sent, not one carried
        // forward in time.
        Assert.Equal(new Vector3(12.5f, 0.5f, -40), bob.CurrentRoom!.Views[car.ViewId].Position, new Near(0.01f));
    }

    [Fact]
    public void New_rooms_spread_over_the_loops_and_names_stay_unique_across_them()
    {
        using var rig = new Rig("memory", loopCount: 3);
        var hosts = Enumerable.Range(0, 6).Select(i => rig.Host("Ann", "Room" + i)).ToList();
        // Six rooms over three loops must come out as two on each.
        Assert.Equal(new[] { 2, 2, 2 }, rig.Loops.Select(l => l.RoomCount));
        Assert.Equal(6, hosts.Select(h => h.LocalPlayer!.NickName).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Every host asked for "Ann" and sits alone in a room of its own, so a number as high as 3
        // shows that names are compared beyond one room.
        Assert.Contains("Ann (3)", hosts.Select(h => h.LocalPlayer!.NickName));

        var watcher = rig.Client("watcher");
        rig.PumpUntil(() => watcher.RoomList.Count == 6, "one lobby lists the rooms of every loop");
        string? why = null;
        watcher.CreateRoomFailed += r => why = r;
        watcher.CreateRoom("Room3", new RoomOptions());
        rig.PumpUntil(() => why is not null, "a name taken on another loop is refused");
        Assert.Equal("A room with this name exists", why);

        // The host is the only member of Room4, so its leaving closes the room.
        hosts[4].LeaveRoom();
        rig.PumpUntil(() => watcher.RoomList.Count == 5, "a room closed on its loop leaves every lobby");
        Assert.DoesNotContain(watcher.RoomList, r => r.Name == "Room4");
    }

    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal but would hash differently by value; one
        /// constant keeps equal items on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class JoinTicketTests
{
    static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    [Theory]
    [InlineData("valid", true)]
    [InlineData("other host", false)]
    [InlineData("expired", false)]
    [InlineData("other key", false)]
    [InlineData("changed name", false)]
    [InlineData("garbage", false)]
    public void A_host_takes_only_its_own_unexpired_tickets_signed_with_its_key(string tamper, bool taken)
    {
        var tickets = new JoinTicket(Key);
        string t = (tamper == "other key" ? new JoinTicket() : tickets).Issue("1.0", "ABCD", "Ann", "loop1", nowMs: 1000);
        if (tamper == "changed name")
        {
            // Re-encode the claims with another name but keep the signature.
            var body = System.Buffers.Text.Base64Url.DecodeFromChars(t.AsSpan(0, t.IndexOf('.')));
            // Both names have three letters, so the claims keep their layout and the signature is
            // what has to give the change away.
            var forged = System.Text.Encoding.UTF8.GetString(body).Replace("Ann", "Bob");
            t = System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(forged)) + t[t.IndexOf('.')..];
        }
        if (tamper == "garbage") t = "not.a-ticket";
        // The ticket is issued at 1000 ms. It must still pass at exactly 1000 + LifetimeMs and
        // fail one millisecond later.
        var claims = tickets.Verify(t, tamper == "other host" ? "loop2" : "loop1", tamper == "expired" ? 1000 + JoinTicket.LifetimeMs + 1 : 1000 + JoinTicket.LifetimeMs);
        Assert.Equal(taken, claims is not null);
        // The last claim is the expiry, the issue time plus the lifetime, not the issue time
        // itself.
        if (taken) Assert.Equal(new JoinTicket.Claims("1.0", "ABCD", "Ann", "loop1", 1000 + JoinTicket.LifetimeMs), claims);
    }
}
