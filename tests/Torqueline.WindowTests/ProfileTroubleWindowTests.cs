using System.Diagnostics;
using Torqueline.Engine.Storage;
using Torqueline.Tests.Shared;

namespace Torqueline.WindowTests;

/// <summary>
/// Starts the real game on a profile folder that is held by another process, read-only, full,
/// damaged or of the wrong kind. Each time the loading page tells the player what is wrong, names
/// the path, and the game goes on to the menu (or the name panel of a new profile) within seconds,
/// leaving the files as they were.
/// </summary>
public class ProfileTroubleWindowTests
{
    const string Profile = DataFolder.ProfileFileName;
    // The old start-up waited 30 s on a held profile before it even opened the window.
    static readonly TimeSpan Quick = TimeSpan.FromSeconds(25);

    static void Prepare(string folder)
    {
        using var s = SqlitePreferenceStore.Open(folder);
        s.SetInt("FirstOpen", 1);
        s.SetInt("FirstOpen1_43", 1);
        s.SetInt("Money", 12345);
        s.SetString("PlayerName", "Tester");
    }

    static string Script(string dir, params string[] lines)
    {
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>Runs the game until the dialog shows <paramref name="message"/>, presses its first button and waits for what follows.</summary>
    static void PlayThrough(string scripts, string dataDir, string message, bool hasProfile)
    {
        var script = Script(scripts,
            "waittext 900 " + message,
            "wait 5",
            "key Return",
            hasProfile ? "waitscene MainManu 1800" : "waittext 900 Enter your name",
            "quit");
        var watch = Stopwatch.StartNew();
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", dataDir, "--script", script);
        Assert.True(code == 0, output);
        Assert.Contains("script: saw text '" + message + "'", output);
        Assert.True(watch.Elapsed < Quick, $"the game took {watch.Elapsed.TotalSeconds:F1} s\n{output}");
    }

    static string[] Names(string folder) => Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_profile_held_by_another_copy_is_named_and_the_game_plays_without_saving_it()
    {
        var dir = Directory.CreateTempSubdirectory("tq-held-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Prepare(data);
            var file = Path.Combine(data, Profile);
            // Nothing in this process may open the file while the holder has it: closing any
            // descriptor of it would drop the holder's lock.
            using (var holder = SqlitePreferenceStore.Open(data))
            {
                PlayThrough(dir, data, "Another copy of the game is using your profile " + file, hasProfile: false);
                Assert.Equal(12345, holder.GetInt("Money"));
                holder.SetInt("Level", 4);
                Assert.True(holder.Status.Saved);
            }
            Assert.DoesNotContain(Names(data), n => n.Contains("corrupt", StringComparison.Ordinal));
            using var after = SqlitePreferenceStore.Open(data);
            // The game's own start-up writes (screen size, name asked) never reached the file.
            Assert.Equal((12345, 4, "Tester", 0), (after.GetInt("Money"), after.GetInt("Level"), after.GetString("PlayerName"), after.GetInt("ScreenSize")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("folder-is-file")]
    [InlineData("file-is-folder")]
    [InlineData("damaged")]
    public void A_path_of_the_wrong_kind_or_a_damaged_file_is_named_in_the_window(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("tq-path-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var file = Path.Combine(data, Profile);
            var garbage = new byte[8192];
            new Random(5).NextBytes(garbage);
            string message;
            switch (kind)
            {
                case "folder-is-file":
                    File.WriteAllText(data, "a file where the folder should be");
                    message = $"The profile folder {data} is a file, not a folder.";
                    break;
                case "file-is-folder":
                    Directory.CreateDirectory(Path.Combine(file, "inside"));
                    message = $"The profile {file} is a folder, not a file.";
                    break;
                default:
                    Directory.CreateDirectory(data);
                    File.WriteAllBytes(file, garbage);
                    message = $"Your profile {file} could not be read. It was moved to {file}.corrupt-";
                    break;
            }
            PlayThrough(dir, data, message, hasProfile: false);
            switch (kind)
            {
                case "folder-is-file":
                    Assert.Equal("a file where the folder should be", File.ReadAllText(data));
                    break;
                case "file-is-folder":
                    Assert.Equal(new[] { "inside" }, Names(file));
                    break;
                default:
                    var aside = Directory.GetFiles(data, Profile + ".corrupt-*").Single(f => !f.EndsWith("-wal", StringComparison.Ordinal));
                    Assert.Equal(garbage, File.ReadAllBytes(aside));
                    break;
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [MountTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_read_only_disk_the_game_says_so_and_plays_on(bool withProfile)
    {
        var dir = Directory.CreateTempSubdirectory("tq-ro-").FullName;
        using var disk = new TmpfsMount(1024);
        try
        {
            if (withProfile) Prepare(disk.Path);
            var file = Path.Combine(disk.Path, Profile);
            var before = withProfile ? File.ReadAllBytes(file) : null;
            disk.ReadOnly(true);
            var message = $"the folder {disk.Path} is read-only";

            if (withProfile)
            {
                // The dialog as the player sees it.
                var shot = Path.Combine(dir, "profile-read-only.png");
                var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", disk.Path, "--script",
                    Script(dir, "waittext 900 " + message, "wait 5", "screenshot " + shot));
                Assert.True(code == 0, output);
                var pic = GameProcess.Picture.Load(shot);
                // The dialog's buttons are the accent orange, below its text.
                Assert.True(pic.At(640, 640) is { r: > 200, g: > 60 and < 150, b: < 80 }, $"no button where the dialog's OK sits: {pic.At(640, 640)}");
            }
            PlayThrough(dir, disk.Path, message, withProfile);
            if (withProfile) Assert.Equal(before, File.ReadAllBytes(file));
            else Assert.False(File.Exists(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [MountTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_full_disk_the_game_says_so_and_plays_on(bool withProfile)
    {
        var dir = Directory.CreateTempSubdirectory("tq-full-").FullName;
        using var disk = new TmpfsMount(256);
        try
        {
            if (withProfile) Prepare(disk.Path);
            var file = Path.Combine(disk.Path, Profile);
            var before = withProfile ? File.ReadAllBytes(file) : null;
            disk.Fill();
            PlayThrough(dir, disk.Path, $"the disk of the folder {disk.Path} is full", withProfile);
            if (withProfile) Assert.Equal(before, File.ReadAllBytes(file));
            // No profile is made on a full disk, and none is taken for damaged.
            Assert.Equal(withProfile, File.Exists(file));
            Assert.DoesNotContain(Names(disk.Path), n => n.Contains("corrupt", StringComparison.Ordinal) || n.StartsWith(Profile + "-", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
