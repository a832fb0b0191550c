using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>The map HUD played through scripts in the real game: the full map follows the car; an event's clock, restart and the pause menu.</summary>
public class MapHudWindowTests
{
    static (int code, string output) Play(string dir, string data, params string[] lines)
    {
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllLines(script, lines);
        // A screenshot run steps 1/60 s a frame, so how far the car gets does not hang on the machine's speed.
        return GameProcess.Run(TimeSpan.FromSeconds(240), "--data-dir", data, "--scene", "5", "--width", "1280", "--height", "720", "--script", script,
            "--screenshot", Path.Combine(dir, "unused.png"), "--frames", "100000");
    }

    /// <summary>The centre of the near-white pixels of <paramref name="a"/> inside the box that <paramref name="b"/> does not have there.</summary>
    static (double x, double y, int n) OnlyIn(GameProcess.Picture a, GameProcess.Picture b, int x0, int y0, int x1, int y1)
    {
        static bool White((byte r, byte g, byte b) p) => p.r > 235 && p.g > 235 && p.b > 235;
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (White(a.At(x, y)) && !White(b.At(x, y))) { sx += x; sy += y; n++; }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    [Fact]
    public void The_players_marker_moves_over_the_full_map_as_the_car_drives()
    {
        var dir = Directory.CreateTempSubdirectory("tq-map-").FullName;
        try
        {
            string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
            var (code, output) = Play(dir, Path.Combine(dir, "data"),
                "waitscene Drift_Day",
                "wait 240",
                "key Tab",
                "wait 20",
                "snap " + before,
                "key Tab",
                "hold W 420",
                "wait 420",
                "key Tab",
                "wait 20",
                "screenshot " + after);
            Assert.True(code == 0, output);
            var a = GameProcess.Picture.Load(before);
            var b = GameProcess.Picture.Load(after);
            // The full map's view, in window pixels.
            var was = OnlyIn(a, b, 160, 110, 1120, 660);
            var now = OnlyIn(b, a, 160, 110, 1120, 660);
            Assert.True(was.n is > 20 and < 600 && now.n is > 20 and < 600, $"marker pixels {was} {now}");
            double moved = Math.Sqrt((was.x - now.x) * (was.x - now.x) + (was.y - now.y) * (was.y - now.y));
            Assert.True(moved > 15, $"the marker moved {moved:0.0} px: {was} → {now}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_event_shows_its_running_time_and_restart_and_the_pause_menus_restart_closes_the_menu()
    {
        var dir = Directory.CreateTempSubdirectory("tq-event-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            using (var store = SqlitePreferenceStore.Open(data)) store.SetString("GameMode", "DriftOffline");
            string[] shots = ["t1", "t2", "menu", "after"];
            string Shot(string n) => Path.Combine(dir, n + ".png");
            var (code, output) = Play(dir, data,
                "waitscene Drift_Day",
                "wait 300",
                "snap " + Shot("t1"),
                "wait 90",
                "snap " + Shot("t2"),
                "key Escape",
                "wait 60",
                "snap " + Shot("menu"),
                // The pause menu's third item, Restart, at (294, 648) of the 1920×1080 layout.
                "click 196 432",
                "wait 60",
                "screenshot " + Shot("after"));
            Assert.True(code == 0, output);
            var p = shots.ToDictionary(s => s, s => GameProcess.Picture.Load(Shot(s)));
            const float k = 1280f / 1920f;
            (byte r, byte g, byte b) At(GameProcess.Picture pic, float x, float y) => pic.At((int)(x * k), (int)(y * k));
            int Lit(GameProcess.Picture pic, float x0, float y0, float x1, float y1)
            {
                int n = 0;
                for (float y = y0; y < y1; y += 1.5f)
                    for (float x = x0; x < x1; x += 1.5f)
                        if (At(pic, x, y) is { r: > 220, g: > 220, b: > 220 }) n++;
                return n;
            }
            // The event clock above the road: its white digits change as the attempt runs.
            int changed = 0;
            for (float y = 272; y < 318; y += 1.5f)
                for (float x = 800; x < 1120; x += 1.5f)
                    if (At(p["t1"], x, y) != At(p["t2"], x, y)) changed++;
            Assert.True(Lit(p["t1"], 800, 272, 1120, 318) > 40, "no event clock");
            Assert.True(changed > 20, $"the event clock stood still ({changed} pixels changed)");
            // The restart button's white label under the flip button.
            Assert.True(Lit(p["t1"], 40, 282, 210, 326) > 20, "no restart button");
            // The pause menu hides the pedals; its restart brings the driving HUD back.
            static bool Green((byte r, byte g, byte b) c) => c.g > 80 && c.g > c.r + 30 && c.g > c.b + 20;
            Assert.True(Green(At(p["t1"], 1802, 930)), "gas pedal while driving");
            Assert.False(Green(At(p["menu"], 1802, 930)), "the pause menu did not open");
            Assert.True(Green(At(p["after"], 1802, 930)), "the pause menu stayed open after Restart");
            Assert.Contains("script: clicked 196,432", output);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_pause_menu_leaves_the_car_in_view_and_its_side_card_flips_from_the_map_to_the_keys()
    {
        var dir = Directory.CreateTempSubdirectory("tq-pause-").FullName;
        try
        {
            string before = Path.Combine(dir, "before.png"), paused = Path.Combine(dir, "paused.png");
            var (code, output) = Play(dir, Path.Combine(dir, "data"),
                "waitscene Drift_Day",
                "wait 240",
                "snap " + before,
                "key Escape",
                "wait 40",
                "snap " + paused,
                // The side card's next-page button, top right of the card.
                "click 1223 153",
                "wait 10",
                "expect Steer Left",
                "expect Pause / Back",
                "quit");
            Assert.True(code == 0, output);
            var a = GameProcess.Picture.Load(before);
            var b = GameProcess.Picture.Load(paused);
            // Over the car the paused frame is the driving frame under the menu's dim and nothing else.
            double error = 0;
            int n = 0;
            for (int y = 360; y < 500; y += 2)
                for (int x = 560; x < 720; x += 2)
                {
                    var (p, q) = (a.At(x, y), b.At(x, y));
                    const double keep = 1 - 176 / 255.0;
                    error += Math.Abs(p.r * keep + 5 * (1 - keep) - q.r) + Math.Abs(p.g * keep + 7 * (1 - keep) - q.g) + Math.Abs(p.b * keep + 13 * (1 - keep) - q.b);
                    n += 3;
                }
            Assert.True(error / n < 12, $"the car is covered under the pause menu (mean difference {error / n:0.0})");
        }
        finally { Directory.Delete(dir, true); }
    }
}
