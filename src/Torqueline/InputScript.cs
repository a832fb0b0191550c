using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Input;
using Torqueline.Engine.Scenes;

namespace Torqueline;

/// <summary>
/// Plays a scripted session through the input layer, one command after another, for end-to-end
/// runs (<c>--script FILE</c>). Commands, one a line ("#" starts a comment):
/// <c>wait FRAMES</c>, <c>waitscene NAME [FRAMES]</c>, <c>waittext FRAMES TEXT</c> (until a shown text contains TEXT),
/// <c>waitfile PATH [FRAMES]</c> (until the file exists: another process says it may go on), <c>type TEXT</c>, <c>key NAME</c>,
/// <c>hold NAME FRAMES</c> (keeps a key down while the next commands run), <c>release NAME</c> (lets a held key up early), <c>click X Y</c> (window pixels),
/// <c>scroll X Y STEPS</c> (the mouse wheel over a point; negative steps scroll down),
/// <c>button NAME</c> (a gamepad button pressed for one frame), <c>axis NAME VALUE FRAMES</c> (a gamepad
/// stick or trigger held at VALUE while the next commands run; both report a gamepad connected),
/// <c>drag X1 Y1 X2 Y2 FRAMES</c> (presses at the first point, moves to the second over the frames, releases),
/// <c>screenshot PATH</c> (writes this frame and ends the run), <c>snap PATH</c> (writes this frame and goes
/// on), <c>expect TEXT</c> (fails the run unless a text on screen shows TEXT; scrolled out of its list counts as
/// off screen), <c>listtext TEXT</c> (prints every text on screen that holds TEXT), <c>clicktext TEXT</c> (clicks the middle of
/// the first text on screen that holds TEXT; fails the run when there is none), <c>mark TEXT</c> (logs TEXT with the
/// sound mix's sample count, so a recording of the output can be lined up with the script), <c>cars</c> (prints each car: its
/// own or a remote player's, its horn asked for and sounding, its front wheels' steer angle), <c>quit</c>.
/// </summary>
public sealed class InputScript
{
    public const int DefaultSceneWaitFrames = 1800;

    readonly List<string[]> commands;
    readonly LaunchOptions options;
    int next;
    int waitFrames;
    int phase;
    Vector2 clickAt;
    readonly List<(Key key, int frames)> held = new();
    readonly List<(GamepadAxis axis, float value, int frames)> heldAxes = new();

    InputScript(List<string[]> commands, LaunchOptions options)
    {
        this.commands = commands;
        this.options = options;
    }

    /// <summary>True when a wait ran out; the run then ends with an error.</summary>
    public bool Failed { get; private set; }

    public bool Finished => next >= commands.Count;

    /// <summary>Reads a script; a line that is no command gives an error text naming it.</summary>
    public static InputScript? Parse(IEnumerable<string> lines, LaunchOptions options, out string? error)
    {
        error = null;
        var list = new List<string[]>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOf(' ');
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            bool ok = verb switch
            {
                "wait" => args.Length == 1 && IsCount(args[0]),
                "waitscene" or "waitfile" => args.Length == 1 || (args.Length == 2 && IsCount(args[1])),
                "waittext" => args.Length >= 2 && IsCount(args[0]),
                "type" => rest.Length > 0,
                "key" => args.Length == 1 && Enum.TryParse<Key>(args[0], ignoreCase: true, out _),
                "hold" => args.Length == 2 && Enum.TryParse<Key>(args[0], ignoreCase: true, out _) && IsCount(args[1]),
                "release" => args.Length == 1 && Enum.TryParse<Key>(args[0], ignoreCase: true, out _),
                "button" => args.Length == 1 && Enum.TryParse<GamepadButton>(args[0], ignoreCase: true, out _),
                "axis" => args.Length == 3 && Enum.TryParse<GamepadAxis>(args[0], ignoreCase: true, out _)
                    && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _) && IsCount(args[2]),
                "click" => args.Length == 2 && IsCount(args[0]) && IsCount(args[1]),
                "drag" => args.Length == 5 && args.All(IsCount) && Count(args[4]) > 0,
                "scroll" => args.Length == 3 && IsCount(args[0]) && IsCount(args[1]) && int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
                "screenshot" or "snap" => rest.Length > 0,
                "quit" or "cars" => args.Length == 0,
                "expect" or "mark" or "listtext" or "clicktext" => rest.Length > 0,
                _ => false,
            };
            if (!ok)
            {
                error = $"Script line {n}: cannot read '{line}'";
                return null;
            }
            list.Add(verb switch
            {
                "type" or "screenshot" or "expect" or "listtext" or "clicktext" or "snap" or "mark" => new[] { verb, rest },
                "waittext" => new[] { verb, args[0], rest[(rest.IndexOf(' ') + 1)..].Trim() },
                _ => new[] { verb }.Concat(args).ToArray(),
            });
        }
        return new InputScript(list, options);
    }

    static bool IsCount(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    static int Count(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>Adds this frame's scripted input to what the devices reported.</summary>
    public void Feed(InputFrame frame)
    {
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var (key, frames) = held[i];
            if (frames <= 0) { held.RemoveAt(i); continue; }
            frame.Keys.Add(key);
            held[i] = (key, frames - 1);
        }
        for (int i = heldAxes.Count - 1; i >= 0; i--)
        {
            var (axis, value, frames) = heldAxes[i];
            if (frames <= 0) { heldAxes.RemoveAt(i); continue; }
            frame.GamepadConnected = true;
            frame.Axes[(int)axis] = value;
            heldAxes[i] = (axis, value, frames - 1);
        }
        while (next < commands.Count)
        {
            var c = commands[next];
            switch (c[0])
            {
                case "wait":
                    if (phase == 0) { waitFrames = Count(c[1]); phase = 1; }
                    if (waitFrames-- > 0) return;
                    break;
                case "waitscene":
                    if (phase == 0) { waitFrames = c.Length > 2 ? Count(c[2]) : DefaultSceneWaitFrames; phase = 1; }
                    if (SceneManager.GetActiveScene().Name == c[1]) break;
                    if (waitFrames-- > 0) return;
                    Log.Error($"script: scene '{c[1]}' did not open");
                    Failed = true;
                    World.Current.Quit();
                    next = commands.Count;
                    return;
                case "waittext":
                    if (phase == 0) { waitFrames = Count(c[1]); phase = 1; }
                    if (OnScreen(c[2]))
                    {
                        Log.Info($"script: saw text '{c[2]}'");
                        break;
                    }
                    if (waitFrames-- > 0) return;
                    Log.Error($"script: no text '{c[2]}' was shown");
                    Failed = true;
                    World.Current.Quit();
                    next = commands.Count;
                    return;
                case "waitfile":
                    if (phase == 0) { waitFrames = c.Length > 2 ? Count(c[2]) : DefaultSceneWaitFrames; phase = 1; }
                    if (File.Exists(c[1])) break;
                    if (waitFrames-- > 0) return;
                    Log.Error($"script: file '{c[1]}' did not appear");
                    Failed = true;
                    World.Current.Quit();
                    next = commands.Count;
                    return;
                case "type":
                    foreach (var r in c[1].EnumerateRunes()) frame.Typed.Add(r.Value);
                    Log.Info($"script: typed '{c[1]}'");
                    Advance();
                    return;
                case "key":
                    // Held for one frame, released the next.
                    if (phase == 0)
                    {
                        frame.Keys.Add(Enum.Parse<Key>(c[1], ignoreCase: true));
                        phase = 1;
                        return;
                    }
                    Log.Info($"script: pressed {c[1]}");
                    Advance();
                    return;
                case "hold":
                    held.Add((Enum.Parse<Key>(c[1], ignoreCase: true), Count(c[2])));
                    frame.Keys.Add(held[^1].key);
                    held[^1] = (held[^1].key, held[^1].frames - 1);
                    Log.Info($"script: holding {c[1]} for {c[2]} frames");
                    Advance();
                    continue;
                case "release":
                {
                    var key = Enum.Parse<Key>(c[1], ignoreCase: true);
                    held.RemoveAll(h => h.key == key);
                    frame.Keys.Remove(key);
                    Log.Info($"script: released {c[1]}");
                    Advance();
                    continue;
                }
                case "button":
                    if (phase == 0)
                    {
                        frame.GamepadConnected = true;
                        frame.Buttons.Add(Enum.Parse<GamepadButton>(c[1], ignoreCase: true));
                        phase = 1;
                        return;
                    }
                    frame.GamepadConnected = true;
                    Log.Info($"script: pressed gamepad {c[1]}");
                    Advance();
                    return;
                case "axis":
                    heldAxes.Add((Enum.Parse<GamepadAxis>(c[1], ignoreCase: true), float.Parse(c[2], NumberStyles.Float, CultureInfo.InvariantCulture), Count(c[3])));
                    frame.GamepadConnected = true;
                    frame.Axes[(int)heldAxes[^1].axis] = heldAxes[^1].value;
                    heldAxes[^1] = (heldAxes[^1].axis, heldAxes[^1].value, heldAxes[^1].frames - 1);
                    Log.Info($"script: holding gamepad {c[1]} at {c[2]} for {c[3]} frames");
                    Advance();
                    continue;
                case "click":
                    frame.MousePosition = new Vector2(Count(c[1]), Count(c[2]));
                    if (phase == 0)
                    {
                        frame.MouseButtons[0] = true;
                        phase = 1;
                        return;
                    }
                    frame.MouseButtons[0] = false;
                    Log.Info($"script: clicked {c[1]},{c[2]}");
                    Advance();
                    return;
                case "clicktext":
                    if (phase == 0)
                    {
                        if (ShownAt(c[1]) is not { } at)
                        {
                            Log.Error($"script: '{c[1]}' is not on screen to click");
                            Failed = true;
                            World.Current.Quit();
                            next = commands.Count;
                            return;
                        }
                        clickAt = at;
                        frame.MousePosition = at;
                        frame.MouseButtons[0] = true;
                        phase = 1;
                        return;
                    }
                    frame.MousePosition = clickAt;
                    frame.MouseButtons[0] = false;
                    Log.Info($"script: clicked '{c[1]}' at {(int)clickAt.X},{(int)clickAt.Y}");
                    Advance();
                    return;
                case "drag":
                {
                    // phase 0: press at the start; 1..n: move; n + 1: release at the end.
                    var from = new Vector2(Count(c[1]), Count(c[2]));
                    var to = new Vector2(Count(c[3]), Count(c[4]));
                    int n = Count(c[5]);
                    float t = Math.Min(phase, n) / (float)n;
                    frame.MousePosition = Vector2.Lerp(from, to, t);
                    frame.MouseButtons[0] = phase <= n;
                    if (phase++ <= n) return;
                    Log.Info($"script: dragged {c[1]},{c[2]} to {c[3]},{c[4]}");
                    Advance();
                    return;
                }
                case "scroll":
                    frame.MousePosition = new Vector2(Count(c[1]), Count(c[2]));
                    frame.Wheel = int.Parse(c[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                    Log.Info($"script: scrolled {c[3]} at {c[1]},{c[2]}");
                    Advance();
                    return;
                case "screenshot":
                    // The host writes the picture after this frame and ends the run.
                    options.ScreenshotPath = c[1];
                    options.Frames = 0;
                    Advance();
                    return;
                case "snap":
                    options.SnapshotPath = c[1];
                    Advance();
                    return;
                case "mark":
                    // The sample the next mixed sound starts at; a device plays it some buffers later.
                    var audio = Engine.Audio.AudioService.TryCurrent;
                    Log.Info($"script: mark {c[1]} at sound sample {audio?.MixedSamples ?? -1} of {audio?.SampleRate ?? 0} Hz");
                    break;
                case "quit":
                    World.Current.Quit();
                    Advance();
                    return;
                case "expect":
                    if (!OnScreen(c[1]))
                    {
                        Log.Error($"script: '{c[1]}' is not on screen");
                        Failed = true;
                        World.Current.Quit();
                        next = commands.Count;
                        return;
                    }
                    Log.Info($"script: sees '{c[1]}'");
                    break;
                case "cars":
                    foreach (var car in World.Current.FindObjectsOfType<Game.Vehicle.NetworkCar>())
                    {
                        var sound = car.GetComponentInChildren<Game.Vehicle.Sound.CarSound>();
                        float steer = car.GetComponentsInChildren<Engine.Physics.WheelCollider>().Select(w => MathF.Abs(w.SteerAngle)).DefaultIfEmpty(0f).Max();
                        Log.Info(string.Create(CultureInfo.InvariantCulture,
                            $"script: car {car.Name} {(car.Owned ? "own" : "remote")} horn {(sound?.Horn == true ? "on" : "off")} sounding {(sound?.hornSound?.IsPlaying == true ? "yes" : "no")} steer {steer:0.0}"));
                    }
                    break;
                case "listtext":
                    foreach (var t in Shown(c[1])) Log.Info($"script: shows '{t}'");
                    break;
            }
            Advance();
        }
    }

    /// <summary>Whether a shown text widget holds <paramref name="text"/>.</summary>
    static bool OnScreen(string text) => Shown(text).Any();

    /// <summary>
    /// The texts of the shown text widgets that hold <paramref name="text"/>: a widget inside a
    /// faded-out group, scrolled out of a list's view or off the canvas counts as hidden.
    /// </summary>
    static IEnumerable<string> Shown(string text)
    {
        foreach (var t in World.Current.FindObjectsOfType<Engine.UI.Text>())
        {
            if (t.IsActiveAndEnabled && t.text.Contains(text, StringComparison.Ordinal) && Shown(t) && InView(t)) yield return t.text;
        }
    }

    /// <summary>False inside a faded-out group.</summary>
    static bool Shown(Engine.UI.Text t)
    {
        for (var tr = t.Transform; tr is not null; tr = tr.Parent)
            if (tr.GameObject.GetComponent<Engine.UI.CanvasGroup>() is { Enabled: true } g && g.alpha <= 0.01f) return false;
        return true;
    }

    /// <summary>The window point at the middle of the first shown text holding <paramref name="text"/>.</summary>
    static Vector2? ShownAt(string text)
    {
        foreach (var t in World.Current.FindObjectsOfType<Engine.UI.Text>())
        {
            if (!t.IsActiveAndEnabled || !t.text.Contains(text, StringComparison.Ordinal) || !Shown(t) || !InView(t)) continue;
            var rt = t.RectTransform;
            return Engine.UI.Canvas.Bounds(rt.Rect, rt.ToCanvas).Center * (t.GetComponentInParent<Engine.UI.Canvas>()?.ScaleFactor ?? 1f);
        }
        return null;
    }

    static bool InView(Engine.UI.Text t)
    {
        var rt = t.RectTransform;
        var centre = Engine.UI.Canvas.Bounds(rt.Rect, rt.ToCanvas).Center;
        for (var tr = t.Transform.Parent; tr is not null; tr = tr.Parent)
        {
            if (tr.GameObject.GetComponent<Engine.UI.ScrollRect>() is { Enabled: true } view && view.RectTransform is { } vr
                && !Engine.UI.Canvas.Bounds(vr.Rect, vr.ToCanvas).Contains(centre)) return false;
            if (tr.GameObject.GetComponent<Engine.UI.Canvas>() is { } canvas && !canvas.CanvasRect.Contains(centre)) return false;
        }
        return true;
    }

    void Advance()
    {
        next++;
        phase = 0;
    }
}
