using Torqueline.Cluster;

namespace Torqueline.Cluster.Tests;

public class CatalogBookTests
{
    static readonly DateTime T0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    static readonly HashSet<string> NoneDead = new();

    static RoomReport Room(string name, int players = 4) => new() { Version = "1.0", Name = name, Players = players, MaxPlayers = 8, IsOpen = true, IsVisible = true, Listed = [1, 2] };

    static ServerReport Full(string id, int players, params RoomReport[] rooms) =>
        new() { Id = id, Host = "127.0.0.1", Port = 5000, Silo = "silo-" + id, Players = players, Rooms = [.. rooms], Names = [] };

    static ServerReport Beat(string id, int players) => new() { Id = id, Host = "127.0.0.1", Port = 5000, Silo = "silo-" + id, Players = players };

    static string Listed(CatalogView view) =>
        string.Join(" ", view.Servers!.Select(s => s.Id + ":" + s.Players + "[" + string.Join(",", s.Rooms.Select(r => r.Name)) + "]"));

    [Fact]
    public void An_unchanged_catalog_answers_without_a_list_and_any_change_moves_its_version()
    {
        var book = new CatalogBook();
        var a = book.Exchange(Full("a", 8, Room("A1")), long.MinValue, T0, NoneDead);
        var b = book.Exchange(Full("b", 16, Room("B1"), Room("B2")), a.Version, T0, NoneDead);
        Assert.NotEqual(a.Version, b.Version);
        Assert.Equal("a:8[A1] b:16[B1,B2]", Listed(b));

        // Heartbeats with nothing new: no list for a server that has the version, the rooms kept from before.
        var quiet = book.Exchange(Beat("a", 8), b.Version, T0.AddSeconds(1), NoneDead);
        Assert.Equal((b.Version, false), (quiet.Version, quiet.Resend));
        Assert.Null(quiet.Servers);
        Assert.Null(book.Exchange(Beat("b", 16), b.Version, T0.AddSeconds(1), NoneDead).Servers);
        // A server still at an older version gets the whole list.
        Assert.Equal("a:8[A1] b:16[B1,B2]", Listed(book.Exchange(Beat("a", 8), a.Version, T0.AddSeconds(1), NoneDead)));

        // A player more on b (placement goes by load), then b's rooms changing: each moves the version.
        var more = book.Exchange(Beat("b", 17), b.Version, T0.AddSeconds(2), NoneDead);
        Assert.Equal("a:8[A1] b:17[B1,B2]", Listed(more));
        var fewer = book.Exchange(Full("b", 17, Room("B2", 5)), more.Version, T0.AddSeconds(2), NoneDead);
        Assert.Equal("a:8[A1] b:17[B2]", Listed(fewer));
        Assert.Equal(5, fewer.Servers![1].Rooms[0].Players);
    }

    [Theory]
    [InlineData(false)]   // b stops reporting
    [InlineData(true)]    // b's silo is declared dead while its last report is fresh
    public void A_server_that_goes_leaves_the_list_and_frees_its_names(bool siloDeclaredDead)
    {
        var book = new CatalogBook();
        book.Exchange(Full("a", 1, Room("A1")), long.MinValue, T0, NoneDead);
        var report = Full("b", 1, Room("B1"));
        report.Names = [new NameReport("1.0", "Ann", "p1")];
        var seen = book.Exchange(report, long.MinValue, T0, NoneDead);
        Assert.Equal(-1, book.ClaimName("1.0", ["Ann"], "p2", "a", T0, NoneDead));

        var at = siloDeclaredDead ? T0.AddSeconds(1) : T0 + CatalogBook.ReportLifetime + TimeSpan.FromSeconds(1);
        var dead = siloDeclaredDead ? new HashSet<string> { "silo-b" } : NoneDead;
        book.Exchange(Beat("a", 1), seen.Version, at.AddSeconds(-1), NoneDead);
        var after = book.Exchange(Beat("a", 1), seen.Version, at, dead);
        Assert.Equal("a:1[A1]", Listed(after));
        Assert.Equal(0, book.ClaimName("1.0", ["Ann"], "p2", "a", at, dead));
        // Its room name is free for another server.
        Assert.True(book.Reserve("1.0", "B1", "a", at, dead));
    }

    [Fact]
    public void A_catalog_that_lost_its_state_asks_a_quiet_server_for_its_rooms_again()
    {
        var old = new CatalogBook();
        var seen = old.Exchange(Full("a", 3, Room("A1")), long.MinValue, T0, NoneDead);

        // Placed anew after its silo died: a heartbeat is not enough to list the server.
        var fresh = new CatalogBook();
        var asked = fresh.Exchange(Beat("a", 3), seen.Version, T0.AddSeconds(1), NoneDead);
        Assert.True(asked.Resend);
        var filled = fresh.Exchange(Full("a", 3, Room("A1")), seen.Version, T0.AddSeconds(1), NoneDead);
        Assert.False(filled.Resend);
        Assert.Equal("a:3[A1]", Listed(filled));
        Assert.False(fresh.Reserve("1.0", "A1", "b", T0.AddSeconds(1), NoneDead));
    }
}
