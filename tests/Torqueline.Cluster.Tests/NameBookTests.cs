using Torqueline.Cluster;

namespace Torqueline.Cluster.Tests;

public class NameBookTests
{
    static readonly DateTime T0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_name_is_one_players_across_servers_until_it_leaves_or_its_server_goes()
    {
        var book = new NameBook();
        Assert.Equal(0, book.Claim("1.0", ["Ann"], "p1", "a", T0));
        // Claimed, not yet reported: another server's player gets the next free form, case aside.
        Assert.Equal(1, book.Claim("1.0", ["ann", "ann (2)"], "p2", "b", T0));
        // The same player moving to another server keeps it; another game version has its own names.
        Assert.Equal(0, book.Claim("1.0", ["Ann"], "p1", "b", T0));
        Assert.Equal(0, book.Claim("2.0", ["Ann"], "p9", "b", T0));

        book.Report("a", [new NameReport("1.0", "Ann", "p1")]);
        book.Report("b", [new NameReport("1.0", "ann (2)", "p2")]);
        Assert.Equal(-1, book.Claim("1.0", ["ANN", "Ann (2)"], "p3", "c", T0));

        // Ann leaves: a's next report drops her; the claim b made when she moved there runs out a while later.
        book.Report("a", []);
        book.Report("b", [new NameReport("1.0", "ann (2)", "p2")]);
        Assert.Equal(-1, book.Claim("1.0", ["Ann"], "p3", "c", T0));          // b's claim for p1 still holds a while
        Assert.Equal(0, book.Claim("1.0", ["Ann"], "p3", "c", T0 + NameBook.ClaimLifetime + TimeSpan.FromSeconds(1)));

        // Server b dies: its players' names are free at once.
        book.Drop("b");
        Assert.Equal(0, book.Claim("1.0", ["Ann (2)"], "p4", "a", T0 + TimeSpan.FromSeconds(12)));
    }

    [Fact]
    public void A_servers_own_players_are_its_to_keep_apart()
    {
        var book = new NameBook();
        book.Report("a", [new NameReport("1.0", "Bob", "p1")]);
        // Server a checks its own players itself (a player that just left may still be in its last report).
        Assert.Equal(0, book.Claim("1.0", ["Bob"], "p2", "a", T0));
        Assert.Equal(-1, book.Claim("1.0", ["Bob"], "p3", "b", T0));
    }
}
