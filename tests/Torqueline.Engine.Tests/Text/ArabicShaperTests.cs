/*
 * Tests the conversion of Arabic text from reading order into the glyph order drawn from left to
 * right. Join picks the contextual letter forms, Shape also reorders whole text, and ShapeLine
 * adds a map from each character to its glyph. The word table fixes single words by code point,
 * and later tests build on it through Drawn to check mixed text. The last test covers wrapping,
 * which has to happen before shaping.
 */
using Torqueline.Engine.Text;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.Text;

public class ArabicShaperTests
{
    /// <summary>
    /// Builds a string from UTF-16 code units, so the expected forms do not depend on how an editor
    /// displays Arabic. The cast to char limits it to values up to 0xFFFF.
    /// </summary>
    static string U(params int[] codes) => string.Concat(codes.Select(c => (char)c));

    /// <summary>
    /// The drawn column is the joined one reversed letter by letter. In the last row the mark
    /// 0x064E still follows its own letter after the reversal, so it is not a plain reversal of
    /// characters.
    /// </summary>
    public static TheoryData<string, string, string> Words => new()
    {
        // word, joined forms in logical order, what is drawn left to right
        { "بيت", U(0xFE91, 0xFEF4, 0xFE96), U(0xFE96, 0xFEF4, 0xFE91) },                          // initial, medial, final
        { "محمد", U(0xFEE3, 0xFEA4, 0xFEE4, 0xFEAA), U(0xFEAA, 0xFEE4, 0xFEA4, 0xFEE3) },
        { "دار", U(0xFEA9, 0xFE8D, 0xFEAD), U(0xFEAD, 0xFE8D, 0xFEA9) },                          // right-joining letters stay apart
        { "سلام", U(0xFEB3, 0xFEFC, 0xFEE1), U(0xFEE1, 0xFEFC, 0xFEB3) },                        // final lam-alef
        { "لا", U(0xFEFB), U(0xFEFB) },                                                          // isolated lam-alef
        { "لأن", U(0xFEF7, 0xFEE5), U(0xFEE5, 0xFEF7) },                                         // lam-alef with hamza; alef ends the join
        { "عربي", U(0xFECB, 0xFEAE, 0xFE91, 0xFEF2), U(0xFEF2, 0xFE91, 0xFEAE, 0xFECB) },
        { "ء", U(0xFE80), U(0xFE80) },
        { "بَب", U(0xFE91, 0x064E, 0xFE90), U(0xFE90, 0xFE91, 0x064E) },                        // a mark neither breaks the join nor leaves its letter
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Known_words_take_their_forms_and_read_right_to_left(string word, string joined, string drawn)
    {
        Assert.Equal(joined, ArabicShaper.Join(word));
        Assert.Equal(drawn, ArabicShaper.Shape(word));
    }

    /// <summary>
    /// Gives the drawn form of a purely Arabic piece, so that the expectations below spell out only
    /// where the pieces, digits and spaces go.
    /// </summary>
    static string Drawn(string arabic) => ArabicShaper.Shape(arabic);

    [Fact]
    public void Numbers_and_Latin_words_keep_their_order_inside_Arabic_lines()
    {
        Assert.Equal("5 " + Drawn("المستوى"), ArabicShaper.Shape("المستوى 5"));
        Assert.Equal("12:30 " + Drawn("الوقت"), ArabicShaper.Shape("الوقت 12:30"));
        Assert.Equal("1,000 " + Drawn("نقاط"), ArabicShaper.Shape("نقاط 1,000"));
        // The Latin word and the number after it move to the left as one unit and keep their inner
        // order.
        Assert.Equal("Torqueline 2 " + Drawn("مرحبا"), ArabicShaper.Shape("مرحبا Torqueline 2"));
        // With Arabic on both sides, the last word is drawn first and the number stays in the
        // middle with its digits unreversed.
        Assert.Equal(Drawn("نقاط") + " 250 " + Drawn("لديك"), ArabicShaper.Shape("لديك 250 نقاط"));
        Assert.Equal("50% " + Drawn("خصم"), ArabicShaper.Shape("خصم 50%"));
    }

    [Fact]
    public void Arabic_inside_a_Latin_line_is_reversed_in_place()
    {
        // The line opens with a Latin letter, so it runs left to right and the exclamation mark
        // stays at the right end.
        Assert.Equal("Hi " + Drawn("مرحبا") + "!", ArabicShaper.Shape("Hi مرحبا!"));
        // A number after Arabic belongs to the Arabic run, keeping its own digit order.
        Assert.Equal("Level 5 " + Drawn("المستوى"), ArabicShaper.Shape("Level المستوى 5"));
    }

    [Fact]
    public void Brackets_mirror_in_right_to_left_text_and_lines_are_ordered_one_by_one()
    {
        // The opening bracket is drawn at the right end, where it must be mirrored to still
        // enclose the word. The result therefore looks like an ordinary bracketed word.
        Assert.Equal("(" + Drawn("عربي") + ")", ArabicShaper.Shape("(عربي)"));
        Assert.Equal(Drawn("بيت") + "\n" + Drawn("دار"), ArabicShaper.Shape("بيت\nدار"));
    }

    /// <summary>
    /// Compares references, not just contents: text with no Arabic must be returned as the very
    /// same string.
    /// </summary>
    [Theory]
    [InlineData("Connect to the internet!")]
    [InlineData("Настройки")]
    [InlineData("設定 (1/2)")]
    [InlineData("레벨 5")]
    [InlineData("")]
    public void Text_without_Arabic_comes_back_untouched(string text) => Assert.Same(text, ArabicShaper.Shape(text));

    [Theory]
    [InlineData("بيت")]
    [InlineData("سلام عليكم")]
    [InlineData("مرحبا Torqueline 2")]
    [InlineData("Hi مرحبا!")]
    [InlineData("لديك 250 نقاط")]
    [InlineData("(عربي) 50%")]
    [InlineData("بَب")]
    public void A_shaped_line_draws_like_a_label_and_places_every_glyph(string line)
    {
        var shaped = ArabicShaper.ShapeLine(line);
        Assert.Equal(ArabicShaper.Shape(line), shaped.Visual);
        // The map has one entry per logical character, even where a ligature makes the drawn text
        // shorter.
        Assert.Equal(line.Length, shaped.VisualIndex.Length);
        // Every drawn glyph shows some logical character, and no index points outside the line.
        Assert.Equal(Enumerable.Range(0, shaped.Visual.Length), shaped.VisualIndex.Distinct().Order());
        // Of these lines, only the one starting with H runs left to right. The line that opens
        // with a bracket still counts as right to left, so the neutral bracket does not decide.
        Assert.True(shaped.BaseRightToLeft == (line[0] != 'H'));
    }

    [Fact]
    public void A_shaped_line_maps_ligatures_and_keeps_surrogate_pairs_whole()
    {
        var peace = ArabicShaper.ShapeLine("سلام");   // seen, lam-alef, meem: three glyphs
        // Seen is read first and drawn last, at 2. Lam and alef share the single glyph at 1, and
        // meem is at 0.
        Assert.Equal(new[] { 2, 1, 1, 0 }, peace.VisualIndex);
        Assert.All(peace.RightToLeft, Assert.True);

        var smile = ArabicShaper.ShapeLine("ب😀");
        Assert.Equal("😀" + ArabicShaper.Shape("ب"), smile.Visual);
        // The emoji takes two code units, drawn at 0 and 1 in their original order, because
        // swapping them would leave invalid UTF-16. The letter moves to 2.
        Assert.Equal(new[] { 2, 0, 1 }, smile.VisualIndex);

        var latin = ArabicShaper.ShapeLine("Drift");
        Assert.Equal("Drift", latin.Visual);
        Assert.False(latin.BaseRightToLeft);
    }

    [Fact]
    public void A_wrapped_paragraph_breaks_in_reading_order_before_it_is_shaped()
    {
        // Three words, two to a line: the first two words read on the top line, right to left.
        var lines = TextShaping.WrapShaped("بيت دار سلام", 75f, s => s.Length * 10f, ArabicShaper.Shape);
        // At 10 per character the first two words measure 70 and fit in 75, while all three need
        // 120. Shaping first would put the last word at the front, and the top line would then
        // hold the wrong words.
        Assert.Equal(new[] { Drawn("بيت دار"), Drawn("سلام") }, lines);
        Assert.Equal(new[] { "Go to", "the map" }, TextShaping.WrapShaped("Go to the map", 75f, s => s.Length * 10f, ArabicShaper.Shape));
    }
}
