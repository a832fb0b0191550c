using System.Text.RegularExpressions;

namespace Torqueline.Game.Tests.Repository;

/// <summary>
/// Play reads the player's bound actions, never a key, button or stick directly: outside the input
/// layer (vehicle/controls/bindings) a raw read would ignore the player's bindings.
/// </summary>
public partial class RawInputScanTests
{
    // Key, button and axis reads of the engine's input state.
    [GeneratedRegex(@"\.(?:GetKey|GetKeyDown|GetKeyUp|GetButton|GetButtonDown|GetButtonUp|GetAxis)\s*\(|\.AnyKeyDown\b|(?<!FillMethod)\.(?:Horizontal|Vertical)\b|(?<!ControlType)\.Tilt\b")]
    private static partial Regex RawRead();

    /// <summary>Folders of play: the car and its controls, the modes and HUD, menus, and the map scenes' HUD.</summary>
    static readonly string[] Scanned = { "src/Torqueline.Game/vehicle", "src/Torqueline.Game/modes", "src/Torqueline.Game/menu", "src/Torqueline.Content/Scenes/Map" };

    /// <summary>The input layer itself, and the Ctrl developer keys, which are no player control.</summary>
    static readonly string[] Allowed = { "src/Torqueline.Game/vehicle/controls/bindings/", "src/Torqueline.Game/modes/DeveloperKeys.cs" };

    internal static IEnumerable<int> RawReadLines(string source) =>
        source.Split('\n').Select((line, i) => (line, i)).Where(l => RawRead().IsMatch(l.line)).Select(l => l.i + 1);

    [Theory]
    [InlineData("if (input.GetKeyDown(Key.W)) gas = 1;", true)]
    [InlineData("var x = InputState.Current.GetAxis(GamepadAxis.LeftX);", true)]
    [InlineData("bool any = k.AnyKeyDown;", true)]
    [InlineData("float t = InputState.Current.Tilt;", true)]
    [InlineData("if (ActionInput.Down(k, InputAction.Camera)) ui.CameraStateButton();", false)]
    [InlineData("Enums.ControlType.Tilt => tiltSource(),", false)]
    [InlineData("b.shortcut = Key.Escape;", false)]
    [InlineData("fill.fillMethod = FillMethod.Horizontal;", false)]
    [InlineData("float h = input.Horizontal;", true)]
    public void The_scan_tells_a_raw_read_from_an_action(string line, bool raw) =>
        Assert.Equal(raw, RawReadLines(line).Any());

    [Fact]
    public void Outside_the_input_layer_play_reads_no_key_button_or_stick()
    {
        var root = RepositoryRoot.Path;
        var files = Scanned.SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .ToList();
        Assert.Contains("src/Torqueline.Game/vehicle/controls/DesktopControls.cs", files);
        var offenders = files.Where(f => !Allowed.Any(a => f.StartsWith(a, StringComparison.Ordinal)))
            .SelectMany(f => RawReadLines(File.ReadAllText(Path.Combine(root, f))).Select(n => $"{f}:{n}"))
            .ToList();
        Assert.Empty(offenders);
        // The layer is where the reads are: an empty scan would prove nothing.
        Assert.NotEmpty(RawReadLines(File.ReadAllText(Path.Combine(root, "src/Torqueline.Game/vehicle/controls/bindings/ActionInput.cs"))));
    }
}
