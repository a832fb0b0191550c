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
            frames.Add((string.Concat(f.Typed.Select(char.ConvertFromUtf32)), f.Keys.Contains(Key.Return)));
        }

        Assert.Equal(new[] { ("", false), ("", false), ("Añ😀", false), ("", true), ("", false), ("", false) }, frames);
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

        Assert.Equal(new[] { (true, false), (true, true), (true, false), (false, false), (false, false), (false, false) }, frames);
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
        Assert.Equal(new[] { (100f, true), (150f, true), (200f, true), (250f, true), (300f, true), (300f, false) }, frames);
    }
}
