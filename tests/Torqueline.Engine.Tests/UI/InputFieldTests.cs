using System.Numerics;
using Torqueline.Engine.Input;
using Torqueline.Engine.Text;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.UI;

public class InputFieldTests : EngineTest
{
    readonly UiFixture ui;
    readonly InputField field;

    public InputFieldTests()
    {
        ui = new UiFixture();
        var canvas = UiBuilder.Canvas("c");
        field = UiBuilder.Widget<InputField>(canvas, "name", Vector2.Zero, Vector2.Zero, new Vector2(400, 60));
    }

    [Fact]
    public void A_click_focuses_typing_edits_at_the_caret_and_return_submits()
    {
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);

        ui.Type("ignored");
        Assert.Equal("", field.text);
        ui.Click(100, 30);
        Assert.True(field.IsFocused);
        ui.Type("Drift");
        ui.Press(Key.Left);
        ui.Press(Key.Left);
        ui.Type("é");
        ui.Press(Key.Backspace);
        ui.Press(Key.Backspace);
        ui.Press(Key.Delete);
        Assert.Equal("Drt", field.text);
        ui.Press(Key.End);
        ui.Type("!");
        ui.Press(Key.Return);
        Assert.Equal(new[] { "Drt!" }, submitted);
        Assert.Equal(new[] { "Drt!" }, ended);
        Assert.False(field.IsFocused);
        Assert.Null(ui.Ui.Focused);
    }

    [Theory]
    // Typed text, limit in 16-bit units, expected text.
    [InlineData("Привет мир", 0, "Привет мир")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("ab😀c", 3, "abc")]     // the emoji needs two units and would pass the limit; "c" still fits
    [InlineData("a😀b", 4, "a😀b")]
    [InlineData("日本語한국어عربي", 5, "日本語한국")]
    [InlineData("a\u0007b\tc", 0, "abc")] // control characters are not typed
    [InlineData("a\u0085b\u009Bc\u007F", 0, "abc")]      // nor C1 controls or DEL
    [InlineData("\u202EnaJ\u200Bx\uFEFFy\u2028z", 0, "naJxyz")] // nor direction overrides, zero-width marks, the byte-order mark or line separators
    [InlineData("Zoë\u0301 אבג", 0, "Zoë\u0301 אבג")]        // combining marks and right-to-left letters are text
    public void Any_character_can_be_typed_up_to_the_limit_without_splitting_it(string typed, int limit, string expected)
    {
        field.characterLimit = limit;
        ui.Click(100, 30);
        ui.Type(typed);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Surrogate_pairs_are_erased_and_stepped_over_whole()
    {
        field.text = "a😀b";
        field.CaretPosition = 3;
        field.Backspace();
        Assert.Equal("ab", field.text);
        field.text = "😀😀";
        field.CaretPosition = 4;
        field.MoveCaret(-1);
        Assert.Equal(2, field.CaretPosition);
        field.CaretPosition = 1; // inside a pair: snaps before it
        Assert.Equal(0, field.CaretPosition);
        field.DeleteForward();
        Assert.Equal("😀", field.text);
    }

    [Fact]
    public void Setting_text_in_code_respects_the_limit_and_clicking_elsewhere_ends_editing()
    {
        field.characterLimit = 5;
        field.text = "😀😀😀";
        Assert.Equal("😀😀", field.text);
        var ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        ui.Click(100, 30);
        ui.Click(900, 900);
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }

    // Every character ten units wide, so offsets count glyphs.
    static float TenEach(string s) => s.Length * 10f;

    [Theory]
    // Logical text, caret, offset of the caret from the left end of the drawn text.
    [InlineData("Drift", 0, 0f)]
    [InlineData("Drift", 2, 20f)]
    [InlineData("بيت", 0, 30f)]             // right to left: the start is the right end
    [InlineData("بيت", 1, 20f)]
    [InlineData("بيت", 3, 0f)]
    [InlineData("سلام", 1, 20f)]            // lam-alef is one glyph: between its letters the caret sits in its middle
    [InlineData("سلام", 2, 15f)]
    [InlineData("سلام", 3, 10f)]
    [InlineData("سلام", 4, 0f)]
    [InlineData("مرحبا Car", 5, 40f)]       // after the Arabic word, left of it
    [InlineData("مرحبا Car", 7, 10f)]       // inside the Latin word, which reads left to right
    [InlineData("مرحبا Car", 9, 30f)]
    [InlineData("ب😀", 3, 0f)]              // after the emoji, before its first half
    public void The_caret_stays_on_the_logical_text_while_the_shaped_text_is_drawn(string text, int caret, float offset)
    {
        field.text = text;
        field.CaretPosition = caret;
        var line = ArabicShaper.ShapeLine(field.text);
        Assert.Equal(offset, InputField.CaretOffset(line, field.CaretPosition, TenEach));
    }

    [Fact]
    public void Typing_Arabic_edits_the_logical_string()
    {
        TextShaping.LineShaper = ArabicShaper.ShapeLine;
        ui.Click(100, 30);
        ui.Type("سام");
        ui.Press(Key.Left);                       // already at the left end: stays
        ui.Press(Key.Right);                      // one letter back, between alef and meem
        ui.Type("ل");
        Assert.Equal("سالم", field.text);
        // The caret follows the typed lam, left of it on screen.
        var line = ArabicShaper.ShapeLine(field.text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal(10f, InputField.CaretOffset(line, field.CaretPosition, TenEach));
    }

    [Theory]
    // Text, caret, arrow presses (L or R), caret after them.
    [InlineData("Drift", 2, "LL", 0)]
    [InlineData("Drift", 2, "RRRR", 5)]
    [InlineData("بيت", 0, "L", 1)]                 // right to left: Left goes forward in the text
    [InlineData("بيت", 3, "RR", 1)]
    [InlineData("بيت", 3, "L", 3)]
    [InlineData("مرحبا Car", 5, "L", 6)]           // from the Arabic word onto the Latin one
    [InlineData("مرحبا Car", 6, "LL", 7)]          // through "Car" leftwards: back in the text
    [InlineData("مرحبا Car", 7, "RR", 9)]
    [InlineData("ب😀", 1, "L", 3)]                 // an emoji is stepped over whole
    public void Arrow_keys_move_the_caret_the_way_they_point_on_screen(string text, int caret, string presses, int expected)
    {
        TextShaping.LineShaper = ArabicShaper.ShapeLine;
        field.text = text;
        field.CaretPosition = caret;
        foreach (var p in presses) field.MoveCaretOnScreen(p == 'L' ? -1 : 1);
        Assert.Equal(expected, field.CaretPosition);
    }

    public override void Dispose()
    {
        TextShaping.LineShaper = null!;
        base.Dispose();
    }
}
