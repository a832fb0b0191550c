/*
 * Pins down how InputScript reads its commands and plays them out. Parse turns the lines into a
 * script, or returns null with an error; after that one Feed call fills one InputFrame, so the
 * tests call it in a loop and compare the frames with a list written out by hand. The first class
 * needs no world. The second builds a canvas in a headless world, because expect and clicktext
 * look for labels on screen.
 */
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Input;

namespace Torqueline.WindowTests;

public class InputScriptTests
{
    [Theory]
    [InlineData("wait x", 1)]
    [InlineData("key NotAKey", 1)]
    [InlineData("click 10", 1)]
    [InlineData("# comment\n\njump 3", 3)]
    [InlineData("type", 1)]
    [InlineData("wait 3\nquit now", 2)]
    [InlineData("hold W", 1)]
    [InlineData("drag 1 2 3 4", 1)]
    [InlineData("drag 1 2 3 4 0", 1)]
    public void A_line_that_is_no_command_is_refused_with_its_number(string script, int line)
    {
        Assert.Null(InputScript.Parse(script.Split('\n'), new LaunchOptions(), out var error));
        Assert.StartsWith($"Script line {line}:", error);
    }

    [Fact]
    public void Commands_feed_typed_text_and_one_frame_key_presses_in_order()
    {
        var options = new LaunchOptions();
        var script = InputScript.Parse(new[] { "wait 2", "type Añ😀", "key Return", "screenshot out.png" }, options, out var error)!;
        Assert.Null(error);
        var frames = new List<(string typed, bool enter)>();
        for (int i = 0; i < 6; i++)
        {
            var f = new InputFrame();
            script.Feed(f);
            // Typed holds whole code points, so the emoji is one entry, which ConvertFromUtf32
            // turns back into its two UTF-16 units.
            frames.Add((string.Concat(f.Typed.Select(char.ConvertFromUtf32)), f.Keys.Contains(Key.Return)));
        }

        // Frames 0 and 1 are the wait, frame 2 carries the whole text at once, frame 3 the Return
        // key, and by frame 4 the key is up again.
        Assert.Equal(new[] { ("", false), ("", false), ("Añ😀", false), ("", true), ("", false), ("", false) }, frames);
        // The screenshot command shows up in the options handed to Parse, not in the input frames.
        Assert.Equal(("out.png", 0), (options.ScreenshotPath, options.Frames));
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_held_key_stays_down_for_its_frames_while_later_commands_run()
    {
        var script = InputScript.Parse(new[] { "hold W 3", "wait 1", "key D", "wait 3" }, new LaunchOptions(), out _)!;
        var frames = new List<(bool w, bool d)>();
        for (int i = 0; i < 6; i++)
        {
            var f = new InputFrame();
            script.Feed(f);
            frames.Add((f.Keys.Contains(Key.W), f.Keys.Contains(Key.D)));
        }

        // A hold takes no frame of its own: W is down in frames 0 to 2 while the wait uses frame 0
        // and D is pressed in frame 1. W comes up in frame 3 without a release.
        Assert.Equal(new[] { (true, false), (true, true), (true, false), (false, false), (false, false), (false, false) }, frames);
    }

    [Fact]
    public void A_released_key_comes_up_before_its_hold_runs_out()
    {
        var script = InputScript.Parse(new[] { "hold W 100", "wait 2", "release W", "wait 2" }, new LaunchOptions(), out var error)!;
        Assert.Null(error);
        var down = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            var f = new InputFrame();
            script.Feed(f);
            down.Add(f.Keys.Contains(Key.W));
        }
        // The two waited frames have W down; the release acts in frame 2, 98 frames before the
        // hold would have ended.
        Assert.Equal(new[] { true, true, false, false, false }, down);
    }

    [Fact]
    public void A_drag_presses_moves_evenly_and_releases_at_its_end()
    {
        var script = InputScript.Parse(new[] { "drag 100 50 300 50 4", "quit" }, new LaunchOptions(), out var error)!;
        Assert.Null(error);
        var frames = new List<(float x, bool down)>();
        for (int i = 0; i < 6; i++)
        {
            var f = new InputFrame();
            script.Feed(f);
            frames.Add((f.MousePosition.X, f.MouseButtons[0]));
        }
        // Four moves cover 200 pixels, 50 a frame, so there are five positions with the button
        // down, both ends included. The button comes up one frame later at the end point.
        Assert.Equal(new[] { (100f, true), (150f, true), (200f, true), (250f, true), (300f, true), (300f, false) }, frames);
    }
}

/// <summary>What the script counts as a text on screen: not one scrolled out of its list's view.</summary>
// It runs a world, as the ghost tests do: one at a time.
[Collection("Engine statics")]
public sealed class InputScriptTextTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a test starts with a fresh world and Dispose
    /// ends it.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_text_scrolled_out_of_its_list_is_not_on_screen_and_clicktext_presses_the_one_in_view()
    {
        var canvas = Engine.UI.UiBuilder.Canvas("c");
        var view = Engine.UI.UiBuilder.Widget<Engine.UI.ScrollRect>(canvas, "View", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(400, 200));
        Engine.UI.UiBuilder.Label(view, "Room 01", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0, 20), new System.Numerics.Vector2(300, 40));
        // The view is 200 tall and this label starts 500 down, so it lies wholly outside, while
        // the first one spans 20 to 60 and is in view.
        Engine.UI.UiBuilder.Label(view, "Room 09", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0, 500), new System.Numerics.Vector2(300, 40));
        Engine.UI.UiEventSystem.Current.ScreenSize = new System.Numerics.Vector2(1920, 1080);
        Engine.UI.UiEventSystem.Current.Raycast(System.Numerics.Vector2.Zero);

        // A passed expect uses up no frame: the press already comes in frame 0 and the release in
        // frame 1.
        var shown = InputScript.Parse(new[] { "expect Room 01", "clicktext Room 01", "quit" }, new LaunchOptions(), out _)!;
        var presses = new List<(System.Numerics.Vector2 at, bool down)>();
        for (int i = 0; i < 3; i++)
        {
            var f = new InputFrame();
            shown.Feed(f);
            presses.Add((f.MousePosition, f.MouseButtons[0]));
        }
        Assert.False(shown.Failed);
        // The label's middle: the view's corner (100, 100) + (150, 40), pressed then released there.
        Assert.Equal(new[] { (new System.Numerics.Vector2(250, 140), true), (new System.Numerics.Vector2(250, 140), false) }, presses.Take(2));

        var hidden = InputScript.Parse(new[] { "expect Room 09" }, new LaunchOptions(), out _)!;
        // One frame is enough, as expect does not wait for a text to appear: it fails the script
        // at once.
        hidden.Feed(new InputFrame());
        Assert.True(hidden.Failed);
    }
}
