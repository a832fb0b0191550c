/*
 * Checks that a batch on the static Preferences either commits as a whole or leaves the store as
 * it was, with AfterCommit callbacks held until the commit. Use puts a memory or SQLite store
 * behind Preferences, and Dispose closes it and puts a memory store back. With SQLite the file is
 * also closed and reopened, to show that the result reached the disk.
 */
using Torqueline.Engine.Storage;

namespace Torqueline.Engine.Tests;

/// <summary>
/// Preferences.Store is shared static state. xUnit does not run tests of one collection in
/// parallel, which keeps them from swapping the store under one another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PreferenceBatchTests : IDisposable
{
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };
    readonly TempFolder dir = new();

    IPreferenceStore Use(string kind)
    {
        IPreferenceStore s = kind == "sqlite" ? SqlitePreferenceStore.Open(dir.Path) : new MemoryPreferenceStore();
        Preferences.Store = s;
        return s;
    }

    public void Dispose()
    {
        // Close the store before deleting the folder that holds its file. A memory store then
        // takes its place, so Preferences is not left on a disposed one.
        Preferences.Store.Dispose();
        Preferences.UseMemory();
        dir.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_batch_reads_its_own_writes_and_announces_them_only_after_the_commit(string kind)
    {
        Use(kind).SetInt("Money", 1000);
        var seen = new List<string>();
        Preferences.Batch(() =>
        {
            Preferences.SetInt("Money", 700);
            // The callback reads HasCarX, which is set only later, in the inner batch; getting 1
            // proves that it runs after the whole change.
            Preferences.AfterCommit(() => seen.Add("money " + Preferences.GetInt("HasCarX")));
            Assert.Equal(700, Preferences.GetInt("Money"));
            // A batch inside joins the outer one: its announcements wait too.
            Preferences.Batch(() =>
            {
                Preferences.SetInt("HasCarX", 1);
                Preferences.AfterCommit(() => seen.Add("car"));
            });
            Assert.Empty(seen);
        });
        // In order, and each sees the whole change.
        Assert.Equal(new[] { "money 1", "car" }, seen);
        Assert.False(Preferences.InBatch);
        if (kind == "sqlite")
        {
            Preferences.Store.Dispose();
            using var again = SqlitePreferenceStore.Open(dir.Path);
            Assert.Equal((700, 1), (again.GetInt("Money"), again.GetInt("HasCarX")));
            Preferences.UseMemory();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_batch_that_throws_puts_every_value_back_and_announces_nothing(string kind)
    {
        var s = Use(kind);
        s.SetInt("Money", 1000);
        s.SetString("Name", "Ayla");
        s.SetInt("Gone", 5);
        bool announced = false;
        Assert.Throws<InvalidOperationException>(() => Preferences.Batch(() =>
        {
            Preferences.SetInt("Money", 700);
            // The second write must not become the value to go back to: Money returns to 1000, not
            // 700.
            Preferences.SetInt("Money", 400);
            Preferences.SetString("Name", "Other");
            Preferences.SetInt("New", 1);
            Preferences.DeleteKey("Gone");
            Preferences.AfterCommit(() => announced = true);
            throw new InvalidOperationException("mid-purchase");
        }));
        Assert.False(announced);
        Assert.Equal((1000, "Ayla", 5, false), (s.GetInt("Money"), s.GetString("Name"), s.GetInt("Gone"), s.HasKey("New")));
        // The next batch works as usual and announces only itself.
        Preferences.Batch(() => Preferences.SetInt("Money", 900));
        // Still false: the callback from the failed batch was dropped, not kept for the next
        // commit.
        Assert.False(announced);
        if (kind == "sqlite")
        {
            s.Dispose();
            using var again = SqlitePreferenceStore.Open(dir.Path);
            Assert.Equal((900, "Ayla", 5, false), (again.GetInt("Money"), again.GetString("Name"), again.GetInt("Gone"), again.HasKey("New")));
            Preferences.UseMemory();
        }
    }

    [Fact]
    public void A_batch_that_delete_all_rolls_back_restores_every_key()
    {
        var s = Use("sqlite");
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        Assert.Throws<InvalidOperationException>(() => Preferences.Batch(() =>
        {
            Preferences.DeleteAll();
            // Written after the delete, so undoing the batch must both drop c and bring a and b
            // back.
            Preferences.SetInt("c", 3);
            throw new InvalidOperationException();
        }));
        Assert.Equal(new[] { "a", "b" }, s.Keys);
        s.Dispose();
        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal(new[] { "a", "b" }, again.Keys);
        Preferences.UseMemory();
    }
}
