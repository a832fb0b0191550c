/*
 * Runs the localization command in-process and checks its exit code, its error text and the files
 * it leaves. Each test builds a three-row table in a temporary folder, passes that path through
 * the arguments, then reads the files back from disk. Export and import share one table, so the
 * first test is a round trip: keys go out in chunks, an answer comes in, and the table is
 * rewritten.
 */
using Torqueline.Game.Menu;

namespace Torqueline.Game.Tests.Localization;

public class LocalizationCommandTests : GameTest
{
    readonly string dir = Directory.CreateTempSubdirectory("loc-cmd").FullName;
    readonly StringWriter output = new(), error = new();

    /// <summary>
    /// Only the key and the English cell are set, so Korean text found in the table later must come
    /// from the import.
    /// </summary>
    string TableFile()
    {
        var data = new LocalizationData();
        foreach (var k in new[] { "Start", "Gold", "Back" }) data.locaDatas.Add(new LocaData { Key = k, En = k });
        var path = Path.Combine(dir, "table.json");
        File.WriteAllText(path, data.ToJson());
        return path;
    }

    int Run(params string[] args) => LocalizationCommand.Run(args, output, error);

    public override void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Export_writes_one_file_per_chunk_and_import_writes_the_table_back()
    {
        var table = TableFile();
        // With a limit of 11, "Start\n" (6) and "Gold\n" (5) exactly fill the first file, and
        // "Back\n" opens the second.
        Assert.Equal(0, Run("--loc-export", Path.Combine(dir, "keys.txt"), "--loc-max", "11", "--loc-table", table));
        Assert.Equal("Start\nGold\n", File.ReadAllText(Path.Combine(dir, "keys-1.txt")));
        Assert.Equal("Back\n", File.ReadAllText(Path.Combine(dir, "keys-2.txt")));

        var answer = Path.Combine(dir, "ko.txt");
        // The answer carries no keys: its three lines match the rows by position.
        File.WriteAllText(answer, "{\"symbol\":\"ko\",\"text\":\"시작\\n골드\\n뒤로\\n\"}");
        Assert.Equal(0, Run("--loc-import", answer, "--loc-table", table));
        var back = System.Text.Json.JsonSerializer.Deserialize<LocalizationData>(File.ReadAllText(table), Engine.Content.Resources.JsonOptions)!;
        Assert.Equal(new[] { "시작", "골드", "뒤로" }, back.locaDatas.Select(r => r.Ko));
        Assert.Equal(new[] { "Start", "Gold", "Back" }, back.locaDatas.Select(r => r.En));
    }

    [Theory]
    [InlineData(64, "--loc-export")]                                   // no file named
    [InlineData(64, "--loc-export", "a.txt", "--loc-import", "b.txt")] // both at once
    [InlineData(64, "--loc-export", "a.txt", "--loc-max", "0")]
    [InlineData(66, "--loc-import", "missing-answer.txt")]
    [InlineData(66, "--loc-export", "a.txt", "--loc-table", "missing-table.json")]
    public void Bad_arguments_fail_with_a_message_and_touch_nothing(int code, params string[] args)
    {
        var table = TableFile();
        var before = File.ReadAllText(table);
        // A case that names its own table keeps it; the others get the valid one, so only the
        // argument under test is wrong.
        var full = args.Any(a => a == "--loc-table") ? args : args.Concat(new[] { "--loc-table", table }).ToArray();
        Assert.Equal(code, Run(full.Select(a => a.EndsWith(".txt") || a.StartsWith("missing") ? Path.Combine(dir, a) : a).ToArray()));
        Assert.NotEqual("", error.ToString());
        Assert.Equal(before, File.ReadAllText(table));
        Assert.False(File.Exists(Path.Combine(dir, "a.txt")));
    }
}
