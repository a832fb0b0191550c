/*
 * Checks the memory and SQLite preference stores, recovery from a damaged profile, and the choice
 * of data folder. Tests of shared behaviour run once for each kind through Open. Tests about
 * durability close or kill the first owner of a SQLite file and open it again to see what the disk
 * holds. Each TempFolder is declared ahead of the stores in it, so it is deleted after they are
 * disposed.
 */
using System.Diagnostics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;

namespace Torqueline.Engine.Tests;

/// <summary>
/// Makes a new, uniquely named folder under the system temp path and deletes it with its contents
/// on Dispose. An IOException there is swallowed, so a delete that fails that way does not fail the
/// test.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("tq-prefs-").FullName;
    public string Path { get; }
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class PreferenceStoreTests
{
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    static IPreferenceStore Open(string kind, TempFolder dir) => kind == "sqlite" ? SqlitePreferenceStore.Open(dir.Path) : new MemoryPreferenceStore();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_read_back_by_kind_with_defaults_for_missing_or_other_kinds(string kind)
    {
        using var dir = new TempFolder();
        using var s = Open(kind, dir);
        Assert.Equal(7, s.GetInt("missing", 7));
        Assert.Equal("d", s.GetString("missing", "d"));
        Assert.False(s.HasKey("missing"));

        s.SetInt("Money", -2_147_483_648);
        s.SetFloat("Volume", 0.1f);
        s.SetString("Name", "");
        Assert.Equal(int.MinValue, s.GetInt("Money"));
        Assert.Equal(5, s.GetInt("Volume", 5));        // a float key read as int gives the default
        Assert.Equal("x", s.GetString("Money", "x"));
        Assert.True(s.HasKey("Name"));
        Assert.Equal("", s.GetString("Name", "fallback"));

        // Writing a string replaces the int under the same key, so the int read falls back to its
        // default.
        s.SetString("Money", "now text");
        Assert.Equal(3, s.GetInt("Money", 3));
        s.DeleteKey("Money");
        Assert.False(s.HasKey("Money"));
        s.DeleteAll();
        Assert.Empty(s.Keys);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Floats_keep_their_exact_bits_and_any_unicode_survives_reopening(string kind)
    {
        using var dir = new TempFolder();
        // Compared by bit pattern below, because == finds -0 equal to 0 and NaN unequal to itself.
        float[] floats = { 0.1f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.NegativeInfinity, 1f / 3f };
        // Each text serves as both key and value, so quotes, the nul character and 100,000
        // characters must pass through both.
        string[] texts = { "Şöför ğüı", "Дрифт", "ドリフト", "드리프트", "انجراف", "😀 emoji \u0000 nul", new string('x', 100_000), "'; DROP TABLE prefs; --" };
        using (var s = Open(kind, dir))
        {
            for (int i = 0; i < floats.Length; i++) s.SetFloat("f" + i, floats[i]);
            for (int i = 0; i < texts.Length; i++) s.SetString(texts[i], texts[i]);
            // A memory store has nothing to reopen, so it is checked before it is disposed.
            if (kind == "memory") Check(s);
        }
        if (kind == "sqlite")
        {
            using var again = Open(kind, dir);
            Check(again);
        }

        void Check(IPreferenceStore s)
        {
            for (int i = 0; i < floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(s.GetFloat("f" + i)));
            foreach (var t in texts) Assert.Equal(t, s.GetString(t));
        }
    }

    [Fact]
    public void Writes_acknowledged_before_a_kill_survive_it()
    {
        using var dir = new TempFolder();
        var tool = Path.Combine(AppContext.BaseDirectory, "Torqueline.TestTools.dll");
        const int n = 200;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { tool, "prefs-writer", dir.Path, n.ToString() }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        int acked = -1;
        // Kill it partway: right after a random acknowledgement, while it is still writing.
        int killAfter = new Random().Next(n / 4, n / 2);
        string? line;
        // ReadLine gives null when the child's output ends, so a writer that quits early leaves
        // the loop and fails the check on acked below. killAfter is 50 to 99, since Next excludes
        // its upper bound.
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith("ack ")) continue;
            acked = int.Parse(line[4..]);
            if (acked >= killAfter) break;
        }
        child.Kill(entireProcessTree: true); // SIGKILL: no clean-up runs
        child.WaitForExit();
        Assert.True(acked >= killAfter, "the writer stopped early");

        using var store = SqlitePreferenceStore.Open(dir.Path);
        Assert.Null(store.RecoveryMessage);
        // Only acknowledged entries are checked; later ones may or may not be there. The default
        // of -1 tells a missing key from k0, whose value is 0.
        for (int i = 0; i <= acked; i++)
        {
            Assert.Equal(i * 7, store.GetInt("k" + i, -1));
            Assert.Equal("välue-" + i + "-ключ", store.GetString("s" + i));
        }
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_with_a_message_naming_it_and_a_fresh_profile_starts()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, DataFolder.ProfileFileName);
        var garbage = new byte[8192];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(file, garbage);

        var errors = new List<string>();
        // The sink stays in a variable because RemoveSink must get the same delegate; the finally
        // block keeps it from collecting errors of later tests.
        Action<Log.Level, string> sink = (l, m) => { if (l == Log.Level.Error) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            using var store = SqlitePreferenceStore.Open(dir.Path);
            Assert.NotNull(store.RecoveryMessage);
            Assert.Contains(file, store.RecoveryMessage);
            Assert.Contains(store.RecoveryMessage, errors);
            Assert.True(File.Exists(store.MovedAsidePath));
            Assert.Equal(garbage, File.ReadAllBytes(store.MovedAsidePath!)); // kept as it was
            Assert.Empty(store.Keys);
            store.SetInt("Level", 2);
        }
        finally { Log.RemoveSink(sink); }

        // The first store was disposed on leaving the try block, so this one reads what was saved
        // and must find nothing to recover.
        using var reopened = SqlitePreferenceStore.Open(dir.Path);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(2, reopened.GetInt("Level"));
    }

    [Theory]
    [InlineData("/explicit", null, null, "/explicit")]
    [InlineData(null, "/env-dir", "/xdg", "/env-dir")]
    [InlineData(null, null, "/xdg", "/xdg/torqueline")]
    public void The_data_folder_prefers_the_command_line_then_the_environment(string? explicitDir, string? env, string? xdg, string expected)
    {
        // The expected paths are Unix ones; on Windows the cases pass without checking.
        if (OperatingSystem.IsWindows()) return;
        var oldEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Null removes a variable, so the next source in line counts. Variables belong to the
            // whole process, which is why the old values go back in the finally block.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(expected, DataFolder.Resolve(explicitDir));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
