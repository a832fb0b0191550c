/*
 * Puts a SQLite preference store in front of a disk that fails in a known way and follows it until
 * the disk works again. Tests that open a store on a read-only or full disk share one path: break
 * access, open and check Status, change values in memory, compare the disk with its earlier state,
 * restore access and make one more change. That last change triggers the save, and a final reopen
 * shows that the pending values reached the file.
 */
using Torqueline.Engine.Storage;
using Torqueline.Tests.Shared;

namespace Torqueline.Engine.Tests;

/// <summary>
/// What the store does when the disk does not play along: a held file, a path of the wrong kind,
/// a read-only or full disk. It never throws, never moves a sound file aside, keeps the player's
/// changes in memory and saves them once the disk lets it.
/// </summary>
public class ProfileStoreFailureTests
{
    /// <summary>
    /// Writes a known profile and closes the store, so nothing holds the file when a test goes on
    /// to break access to it.
    /// </summary>
    static void Profile(string folder, int money)
    {
        using var s = SqlitePreferenceStore.Open(folder);
        s.SetInt("Money", money);
        s.SetString("PlayerName", "Ayla");
        Assert.True(s.Status.Saved);
    }

    /// <summary>
    /// Lists files and folders alike, by name only, in ordinal order so that comparisons do not
    /// depend on the culture.
    /// </summary>
    static string[] Files(string folder) => Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_profile_held_by_another_process_is_neither_waited_on_long_nor_moved_aside()
    {
        using var dir = new TempFolder();
        Profile(dir.Path, 1234);
        var file = Path.Combine(dir.Path, DataFolder.ProfileFileName);
        // This store plays the other process: it stays open, which keeps the file locked for the
        // second one.
        using var holder = SqlitePreferenceStore.Open(dir.Path);

        var started = DateTime.UtcNow;
        using var second = SqlitePreferenceStore.Open(dir.Path, lockWait: TimeSpan.Zero);
        // A lock wait of zero should give up at once; ten seconds leaves room for a slow machine.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10), "opening waited on the lock");
        Assert.Equal((StoreProblem.Locked, file, false), (second.Status.Problem, second.Status.Path, second.Status.Saved));
        Assert.Null(second.MovedAsidePath);
        second.SetInt("Money", 1);
        Assert.Equal(1, second.GetInt("Money")); // plays on in memory
        second.Dispose();

        // SQLite can keep a -wal file beside the profile while the holder is open, so that name is
        // left out. Any other extra entry, such as a moved-aside copy, fails the check.
        Assert.Equal(new[] { DataFolder.ProfileFileName }, Files(dir.Path).Where(f => !f.EndsWith("-wal", StringComparison.Ordinal)));
        holder.SetInt("Level", 3);
        Assert.True(holder.Status.Saved);
        holder.Dispose();
        using var after = SqlitePreferenceStore.Open(dir.Path);
        // Money is 1234 and not 1: the change made in the second store stayed in its memory.
        Assert.Equal((1234, 3), (after.GetInt("Money"), after.GetInt("Level")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_path_of_the_wrong_kind_is_named_and_left_as_it_was(bool folderIsFile)
    {
        using var dir = new TempFolder();
        // Either a file sits where the data folder should be, or a folder sits where the profile
        // file should be.
        var folder = folderIsFile ? Path.Combine(dir.Path, "data") : dir.Path;
        var file = Path.Combine(folder, DataFolder.ProfileFileName);
        if (folderIsFile) File.WriteAllText(folder, "not a folder");
        else Directory.CreateDirectory(Path.Combine(file, "inside"));

        using (var s = SqlitePreferenceStore.Open(folder))
        {
            var (problem, path) = folderIsFile ? (StoreProblem.FolderIsFile, folder) : (StoreProblem.FileIsFolder, file);
            Assert.Equal((problem, path, false), (s.Status.Problem, s.Status.Path, s.Status.Saved));
            Assert.Contains(path, SqlitePreferenceStore.Describe(s.Status, s.FilePath));
            s.SetInt("Money", 5);
            Assert.Equal(5, s.GetInt("Money"));
        }
        if (folderIsFile) Assert.Equal("not a folder", File.ReadAllText(folder));
        else Assert.Equal(new[] { "inside" }, Files(file));
        // One entry only, so nothing was created or moved aside next to it.
        Assert.Equal(new[] { folderIsFile ? "data" : DataFolder.ProfileFileName }, Files(dir.Path));
    }

    [MountTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_read_only_disk_the_profile_is_read_kept_in_memory_and_saved_when_the_disk_is_writable_again(bool withProfile)
    {
        using var disk = new TmpfsMount(1024);
        if (withProfile) Profile(disk.Path, 777);
        var file = Path.Combine(disk.Path, DataFolder.ProfileFileName);
        var before = withProfile ? File.ReadAllBytes(file) : null;
        disk.ReadOnly(true);

        using (var s = SqlitePreferenceStore.Open(disk.Path))
        {
            Assert.Equal((StoreProblem.ReadOnly, disk.Path, false), (s.Status.Problem, s.Status.Path, s.Status.Saved));
            Assert.Equal(withProfile ? (777, "Ayla") : (0, ""), (s.GetInt("Money"), s.GetString("PlayerName")));
            // The committed batch takes effect in memory though it cannot reach the disk, so
            // EndBatch returns normally while Saved stays false.
            s.BeginBatch();
            s.SetInt("Money", 500);
            s.SetInt("HasCarX", 1);
            s.EndBatch(commit: true);
            Assert.False(s.Status.Saved);
            if (withProfile) Assert.Equal(before, File.ReadAllBytes(file));
            else Assert.False(File.Exists(file));

            disk.ReadOnly(false);
            s.SetInt("Level", 2); // the next change saves everything pending
            Assert.True(s.Status.Saved, s.Status.Detail);
        }
        using var again = SqlitePreferenceStore.Open(disk.Path);
        // 500 and 1 come from the batch made while the disk was read-only, 2 from the change that
        // triggered the save.
        Assert.Equal((500, 1, 2), (again.GetInt("Money"), again.GetInt("HasCarX"), again.GetInt("Level")));
        Assert.Equal(withProfile ? "Ayla" : "", again.GetString("PlayerName"));
    }

    [PermissionFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_the_player_may_not_write_gives_the_same_read_only_play()
    {
        using var dir = new TempFolder();
        Profile(dir.Path, 777);
        var file = Path.Combine(dir.Path, DataFolder.ProfileFileName);
        var before = File.ReadAllBytes(file);
        // Execute stays set because a folder without it cannot be entered, and the profile could
        // not be read. Without write, no file can be created or renamed in the folder.
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        File.SetUnixFileMode(dir.Path, readOnly);
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        try
        {
            using var s = SqlitePreferenceStore.Open(dir.Path);
            Assert.Equal((StoreProblem.ReadOnly, dir.Path, false), (s.Status.Problem, s.Status.Path, s.Status.Saved));
            Assert.Equal(777, s.GetInt("Money"));
            s.SetInt("Money", 500);
            Assert.Equal(500, s.GetInt("Money"));
            Assert.Equal(before, File.ReadAllBytes(file));
            // Both need write permission again: SQLite creates its journal files beside the
            // database as well as writing the database itself.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            s.SetInt("Level", 2);
            Assert.True(s.Status.Saved, s.Status.Detail);
        }
        finally
        {
            // Repeated for the case where a check above failed; without write permission on the
            // folder its contents could not be deleted.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        using var again = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal((500, 2), (again.GetInt("Money"), again.GetInt("Level")));
    }

    [MountTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_full_disk_the_profile_stays_as_it_was_and_is_saved_once_there_is_room(bool withProfile)
    {
        using var disk = new TmpfsMount(256);
        if (withProfile) Profile(disk.Path, 777);
        var file = Path.Combine(disk.Path, DataFolder.ProfileFileName);
        var before = withProfile ? File.ReadAllBytes(file) : null;
        // Fill leaves a file named filler, which is why that name is expected below when there is
        // no profile.
        disk.Fill();

        using (var s = SqlitePreferenceStore.Open(disk.Path))
        {
            // The full disk is already noticed on opening, before any value is set.
            Assert.Equal((StoreProblem.DiskFull, disk.Path, false), (s.Status.Problem, s.Status.Path, s.Status.Saved));
            Assert.Equal(withProfile ? 777 : 0, s.GetInt("Money"));
            s.SetInt("Money", 500);
            Assert.False(s.Status.Saved);
            Assert.Null(s.MovedAsidePath);
            if (withProfile) Assert.Equal(before, File.ReadAllBytes(file));
            else Assert.Equal(new[] { "filler" }, Files(disk.Path));

            disk.Free();
            s.SetInt("Level", 2);
            Assert.True(s.Status.Saved, s.Status.Detail);
        }
        // A failed save must not be taken for a damaged profile, so no entry with corrupt in its
        // name may appear.
        Assert.DoesNotContain(Files(disk.Path), f => f.Contains("corrupt", StringComparison.Ordinal));
        using var again = SqlitePreferenceStore.Open(disk.Path);
        Assert.Equal((500, 2), (again.GetInt("Money"), again.GetInt("Level")));
    }

    [MountFact]
    public void A_disk_that_fills_up_during_play_keeps_the_changes_and_saves_them_with_the_next_one_after_room_is_made()
    {
        using var disk = new TmpfsMount(256);
        using var s = SqlitePreferenceStore.Open(disk.Path);
        s.SetInt("Money", 1);
        Assert.True(s.Status.Saved);
        // The store is already open and has saved once, so the failure comes on a later write, not
        // on opening.
        disk.Fill();
        // Enough text to need new pages.
        for (int i = 0; i < 20; i++) s.SetString("k" + i, new string('x', 4000));
        Assert.Equal((StoreProblem.DiskFull, false), (s.Status.Problem, s.Status.Saved));
        Assert.Equal(4000, s.GetString("k19").Length);
        disk.Free();
        s.SetInt("Money", 2);
        Assert.True(s.Status.Saved);
        // The file must be closed before it is reopened. The using declaration disposes s once
        // more at the end, so the store has to accept a second Dispose.
        s.Dispose();
        using var again = SqlitePreferenceStore.Open(disk.Path);
        Assert.Equal((2, 4000), (again.GetInt("Money"), again.GetString("k19").Length));
    }
}
