/*
 * Turns the command line into typed settings for the hosts. Parse walks the arguments once, with
 * local helpers that take a switch's value from the next argument. It stops at the first bad
 * argument, setting the error text and returning the options read so far. Unknown double-dash
 * switches are not errors but go into Extra, where other code looks them up by name.
 */
using System.Globalization;

namespace Torqueline.Engine.Hosting;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string? Scene { get; set; }
    public string? ScreenshotPath { get; set; }

    /// <summary>A picture to write after this frame without ending the run (a script's <c>snap</c>); cleared once written.</summary>
    public string? SnapshotPath { get; set; }
    /// <summary>
    /// Stays 0 when not given; Parse raises it to 60 only for a screenshot run.
    /// </summary>
    public int Frames { get; set; }
    public string? DataDir { get; set; }
    public bool Help { get; set; }

    /// <summary>Options later parts of the game read (name → value, or "" for a bare switch).</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The defaults in this text repeat those set in the properties and in Parse, so they must be
    /// changed together.
    /// </summary>
    public const string Usage =
        "Usage: Torqueline [options]\n" +
        "  --width N, --height N     window size (default 1280x720)\n" +
        "  --fullscreen              start full screen\n" +
        "  --scene NAME|INDEX        open a scene directly\n" +
        "  --screenshot PATH         write a PNG after --frames N frames and exit\n" +
        "  --frames N                frames to render before the screenshot (default 60)\n" +
        "  --data-dir DIR            keep the profile in DIR\n" +
        "  --profile                 log each phase's cost per frame every 120 frames\n" +
        "  --msaa [0]                multisampling on (off with 0; default: on at High quality)\n" +
        "  --help                    show this text";

    /// <summary>Parses arguments; a malformed one gives an error text naming it.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                // Moves the loop's index past the value it takes. An argument starting with two
                // dashes is left as the next switch, while a single dash passes, so -5 is read as
                // a value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            int? NextInt(int min, int max)
            {
                var v = Next();
                // A missing value, a non-number and one outside the inclusive range all give null,
                // which callers turn into their error text.
                return v is not null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n : null;
            }
            switch (a)
            {
                case "--width":
                    if (NextInt(160, 16384) is { } w) o.Width = w; else { error = "--width needs a number from 160 to 16384"; return o; }
                    break;
                case "--height":
                    if (NextInt(120, 16384) is { } h) o.Height = h; else { error = "--height needs a number from 120 to 16384"; return o; }
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene":
                    o.Scene = Next();
                    if (o.Scene is null) { error = "--scene needs a scene name or index"; return o; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (o.ScreenshotPath is null) { error = "--screenshot needs a file path"; return o; }
                    break;
                case "--frames":
                    if (NextInt(1, 1_000_000) is { } f) o.Frames = f; else { error = "--frames needs a positive number"; return o; }
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (o.DataDir is null) { error = "--data-dir needs a folder"; return o; }
                    break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    // "--msaa 0" stores "0" under msaa, and "--profile" before another switch
                    // stores "". A plain word after a bare switch is taken as its value, and a
                    // repeated switch keeps the last one.
                    if (a.StartsWith("--", StringComparison.Ordinal)) o.Extra[a[2..]] = Next() ?? "";
                    else { error = $"Unexpected argument '{a}'"; return o; }
                    break;
            }
        }
        // Applied after the loop, so the order of --frames and --screenshot does not matter.
        if (o.ScreenshotPath is not null && o.Frames == 0) o.Frames = 60;
        return o;
    }
}
