/*
 * Checks the translation table that ships with the game rather than a made-up one, so a failure
 * here usually means that the data needs an edit. Each test loads the table afresh and looks for
 * one kind of defect: empty cells, repeated keys, missing rows, characters left out of the
 * codepoint list, or Arabic that does not shape fully.
 */
using Torqueline.Game.Profile;
using Torqueline.Engine.Content;
using Torqueline.Engine.Text;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Tests.Localization;

public class LocalizationTableTests : GameTest
{
    /// <summary>
    /// The caches are dropped first because a loaded table is shared and can be edited in memory;
    /// without this, rows added by another test could show up here.
    /// </summary>
    static LocalizationData Shipped()
    {
        Resources.ResetCaches();
        var data = LocalizationData.Load();
        Assert.NotNull(data);
        return data;
    }

    [Fact]
    public void Every_row_of_the_shipped_table_has_a_key_and_all_eleven_cells()
    {
        var data = Shipped();
        Assert.NotEmpty(data.locaDatas);
        // A cell's position in the row is its language number, so each gap is reported as
        // key/language, such as "Gold/Ja".
        var gaps = data.locaDatas
            .SelectMany(r => r.Cells().Select((cell, i) => (r.Key, column: (Enums.Language)i, cell)))
            .Where(c => string.IsNullOrWhiteSpace(c.Key) || string.IsNullOrWhiteSpace(c.cell))
            .Select(c => $"{c.Key}/{c.column}")
            .ToList();
        Assert.Empty(gaps);
    }

    [Fact]
    public void Keys_are_unique_so_no_row_is_hidden_behind_an_earlier_one()
    {
        var dups = Shipped().AllKeys().GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(dups);
    }

    /// <summary>
    /// Keys match by exact text, so odd spellings and the leading space in " Joined" are part of
    /// the key. Tidying one in the table alone would make the game show "No Key".
    /// </summary>
    [Theory]
    [InlineData("Connect to internet !")]
    [InlineData("Name is to long")]
    [InlineData("Watch Add")]
    [InlineData("Sport+ Mode")]
    [InlineData("Hood Cam")]
    [InlineData("Terain")]
    [InlineData("Thanks you !")]
    [InlineData("Unloked Level 5")]
    [InlineData(" Joined")]
    public void Texts_the_game_asks_for_have_rows(string key) => Assert.Contains(key, Shipped().AllKeys());

    [Fact]
    public void The_codepoint_list_covers_every_script_of_the_table()
    {
        var points = Shipped().AllCodepoints();
        Assert.Contains((int)'ş', points);   // Turkish
        Assert.Contains((int)'Я', points);   // Cyrillic
        Assert.Contains((int)'ス', points);   // kana
        Assert.Contains((int)'설', points);   // hangul
        Assert.Contains((int)'ع', points);   // Arabic
        // The list must be in ascending order.
        Assert.Equal(points.OrderBy(p => p), points);
    }

    /// <summary>
    /// The two ranges hold the plain Arabic letters and the marks. The gap between them, U+0660 to
    /// U+066F, leaves Arabic digits allowed, since they do not join.
    /// </summary>
    [Fact]
    public void Every_Arabic_text_shapes_into_presentation_forms_without_vowel_marks()
    {
        // A letter left in its plain code point would be drawn unjoined, and vowel marks would be
        // drawn as glyphs of their own beside the letter, since glyphs are placed one after another.
        var unshaped = Shipped().locaDatas
            .Select(r => r.Ar)
            .Where(ar => ArabicShaper.Shape(ar).Any(c => c is >= '\u0620' and <= '\u065F' or >= '\u0670' and <= '\u06D3'))
            .ToList();
        Assert.Empty(unshaped);
    }
}
