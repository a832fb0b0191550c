using Torqueline.Engine.Storage;
using Torqueline.Game.Menu.Controls;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.WindowTests;

/// <summary>The controls page played through the real game: a rebinding made in a map's settings drives the car, and lasts.</summary>
public class ControlsWindowTests
{
    // White digits of the speed readout in the middle of the tachometer (1920×1080 window): their
    // pixels and the width they span. The width tells one digit from two whatever the digits are
    // (a thin "11" has barely more pixels than a lone "0", but twice its width).
    static (int pixels, int width) SpeedDigits(GameProcess.Picture pic)
    {
        int n = 0, first = -1, last = -1;
        for (int x = 895; x < 1025; x++)
            for (int y = 935; y < 1000; y++)
            {
                var p = pic.At(x, y);
                if (p.r > 225 && p.g > 225 && p.b > 225)
                {
                    n++;
                    if (first < 0) first = x;
                    last = x;
                }
            }
        return (n, first < 0 ? 0 : last - first + 1);
    }

    [Fact]
    public void Gas_rebound_to_K_in_the_pause_menus_settings_drives_the_map_and_W_no_longer_does_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tq-controls-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var gasSlot = ControlsPageScreen.SlotCentre(InputAction.Gas, pad: false, index: 0);
            var driven = Path.Combine(dir, "driven.png");
            var (code, output) = Run(dir, data, "rebind.txt",
                // The HUD comes up with the car, 1.2 s after the map starts.
                "waitscene Drift_Day",
                "wait 300",
                "key Escape",            // pause menu
                "wait 30",
                "click 294 528",         // its Settings
                "wait 40",
                "click 416 939",         // Customize Controls, in the controls column
                "wait 20",
                $"click {(int)gasSlot.X} {(int)gasSlot.Y}", // the gas's first key
                "wait 5",
                "key K",
                "wait 5",
                "expect GAS: K",         // the page's status line
                "key Escape",            // back from the controls page
                "wait 20",
                "key Escape",            // close the settings
                "wait 40",
                "key Escape",            // continue
                "wait 30",
                "hold K 150",
                "wait 60",
                "screenshot " + driven);
            Assert.True(code == 0, output);
            Assert.Contains("controls: Gas bound to K", output);

            using (var store = SqlitePreferenceStore.Open(data))
            {
                var stored = ControlSettings.FromText(store.GetString(ControlBindings.PreferenceKey, ""));
                Assert.Equal(new[] { Engine.Input.Key.K, Engine.Input.Key.Up }, stored.For(InputAction.Gas).keys);
            }

            // A new start keeps the binding: the old key leaves the car standing.
            var standing = Path.Combine(dir, "standing.png");
            (code, output) = Run(dir, data, "old-key.txt", "waitscene Drift_Day", "wait 300", "hold W 150", "wait 60", "screenshot " + standing);
            Assert.True(code == 0, output);

            var moving = SpeedDigits(GameProcess.Picture.Load(driven));
            var still = SpeedDigits(GameProcess.Picture.Load(standing));
            Assert.True(still.pixels > 200, $"no speed readout where it should be ({still.pixels} white pixels)");
            // Two or three digits of speed against the single "0" of a car that did not move.
            Assert.True(moving.width > still.width * 1.5f, $"speed digits: driven {moving.width} px wide, standing {still.width}");
        }
        finally { Directory.Delete(dir, true); }
    }

    static (int code, string output) Run(string dir, string data, string name, params string[] lines)
    {
        var script = Path.Combine(dir, name);
        File.WriteAllLines(script, lines);
        return GameProcess.Run(TimeSpan.FromSeconds(180), "--scene", "Drift_Day", "--width", "1920", "--height", "1080", "--data-dir", data, "--script", script,
            // A fixed 1/60 s frame, so how far the car gets does not hang on the machine's load.
            "--screenshot", Path.Combine(Path.GetDirectoryName(script)!, "unused.png"), "--frames", "100000");
    }
}
