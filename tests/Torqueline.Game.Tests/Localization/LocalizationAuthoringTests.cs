/*
 * Covers the export and import of LocalizationData for translators. WriteData joins the keys into
 * newline-separated chunks, and ReadData splits the answers and stores each language by row
 * position. Since no key travels with a translation, the order of rows must stay the same between
 * export and import. A log sink, attached for the life of each test, lets the tests check what
 * both methods report.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Tests.Localization;

public class LocalizationAuthoringTests : GameTest
{
    readonly List<string> logged = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added.
    /// </summary>
    readonly Action<Log.Level, string> sink;

    public LocalizationAuthoringTests()
    {
        sink = (_, m) => { lock (logged) logged.Add(m); };
        Log.AddSink(sink);
    }

    public override void Dispose()
    {
        Log.RemoveSink(sink);
        base.Dispose();
    }

    /// <summary>
    /// Builds rows in the order given, with the English text equal to the key. That order decides
    /// which row a translation lands in.
    /// </summary>
    static LocalizationData Table(params string[] keys)
    {
        var data = new LocalizationData();
        foreach (var k in keys) data.locaDatas.Add(new LocaData { Key = k, En = k });
        return data;
    }

    /// <summary>
    /// With a limit of 10, "abc" and "de" cost 4 + 3 = 7 and "fgh" would make 11, so it opens a new
    /// chunk; a limit of 11 fits all three. A key longer than the limit gets a chunk to itself, and
    /// an empty table still yields one empty chunk.
    /// </summary>
    public static TheoryData<int, string[], string[]> Chunks => new()
    {
        // Each key costs its length plus one newline.
        { 10, new[] { "abc", "de", "fgh" }, new[] { "abc\nde\n", "fgh\n" } },
        { 12, new[] { "abc", "de", "fgh" }, new[] { "abc\nde\nfgh\n" } },
        { 11, new[] { "abc", "de", "fgh" }, new[] { "abc\nde\nfgh\n" } },
        { 5, new[] { "ab", "waytoolongkey", "cd" }, new[] { "ab\n", "waytoolongkey\n", "cd\n" } },
        { 5, new[] { "waytoolongkey", "ab" }, new[] { "waytoolongkey\n", "ab\n" } },
        { 5, new string[0], new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(Chunks))]
    public void WriteData_splits_the_keys_into_chunks_of_at_most_MaxCharacter(int max, string[] keys, string[] expected)
    {
        var data = Table(keys);
        data.MaxCharacter = max;
        data.WriteData();
        Assert.Equal(expected, data.writeData);
        Assert.Contains("KeyWrite = " + keys.Length, logged);
    }

    // What a translation service hands back: quoted key/value pairs, one block per language.
    static string Answer(string code, string block) =>
        "{\"symbol\":\"" + code + "\",\"text\":\"" + block + "\",\"name\":\"x\"}";

    [Fact]
    public void ReadData_stores_each_language_by_position_and_logs_columns_it_does_not_import()
    {
        var data = Table("Start", "Gold", "Back");
        // In these verbatim strings \n is a backslash and an n, the escaped form in which ReadData
        // receives line breaks.
        data.readData = new[]
        {
            Answer("ja", @"スタート\nゴールド\n戻る\n"),
            Answer("de", @"Start\nGold\n"),
            Answer("tr", @"Başla\n"),
        };
        data.ReadData();

        Assert.Equal(new[] { "スタート", "ゴールド", "戻る" }, data.locaDatas.Select(r => r.Ja));
        // The answer has two lines for three rows, so the last row stays empty.
        Assert.Equal(new[] { "Start", "Gold", "" }, data.locaDatas.Select(r => r.De));
        Assert.All(data.locaDatas, r => Assert.Equal("", r.Tr));
        Assert.Contains("KeyEklenemedi Dill =trKey =Başla", logged);
        // The index starts again at 0 for each language, and entries of a language that is not
        // imported are counted too.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 0 }, data.languageData.Select(e => e.index));
    }

    [Fact]
    public void ReadData_counts_positions_across_chunks_and_skips_rows_beyond_the_table()
    {
        var data = Table("a", "b");
        // The second chunk goes on at position 1, so B lands in row 1. C gets position 2, which
        // has no row, yet it still counts among the three languageData entries.
        data.readData = new[] { Answer("fr", @"A\n"), Answer("fr", @"B\nC\n") };
        data.ReadData();
        Assert.Equal(new[] { "A", "B" }, data.locaDatas.Select(r => r.Fr));
        Assert.Equal(3, data.languageData.Count);
    }

    [Fact]
    public void A_colon_in_a_translation_shifts_later_rows()
    {
        var data = Table("a", "b", "c");
        data.readData = new[] { Answer("es", @"Nivel: 1\nB\n") };
        data.ReadData();
        // The colon splits "Nivel: 1" into two entries, which pushes B from the second row to the
        // third.
        Assert.Equal(new[] { "Nivel", " 1", "B" }, data.locaDatas.Select(r => r.Es));
    }

    [Fact]
    public void Export_then_import_by_position_round_trips_every_row()
    {
        var data = Table("One", "Two", "Three", "Four");
        // "One" and "Two" cost 8 together, and "Three" and "Four" each need a new chunk, so the
        // import has to count across three chunks.
        data.MaxCharacter = 9;
        data.WriteData();
        Assert.True(data.writeData.Count > 1);
        // Upper case tells the imported text from the exported keys, and real newlines are turned
        // back into the escaped form.
        data.readData = data.writeData.Select(chunk => Answer("ru", chunk.ToUpperInvariant().Replace("\n", @"\n"))).ToArray();
        data.ReadData();
        Assert.Equal(new[] { "ONE", "TWO", "THREE", "FOUR" }, data.locaDatas.Select(r => r.Ru));
    }
}
