using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>The night city at Low quality in the real game: the lamps' real lights are stripped, their pools still light the road.</summary>
public class NightCityWindowTests
{
    static (double r, double g, double b) Mean(GameProcess.Picture pic, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = pic.At(x, y);
                r += p.r; g += p.g; b += p.b; n++;
            }
        return (r / n, g / n, b / n);
    }

    [Fact]
    public void At_low_quality_the_lamps_lose_their_lights_but_still_light_the_road()
    {
        var dir = Directory.CreateTempSubdirectory("tq-night-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            using (var store = SqlitePreferenceStore.Open(data))
            {
                store.SetInt("FirstOpen", 1);
                store.SetString("PlayerName", "Lamplighter");
                store.SetInt("TutorialSeen", 1);
                store.SetInt("Optimization", 1);
                store.SetString("GrapicQuality", "Low");
            }
            var shot = Path.Combine(dir, "night.png");
            var script = Path.Combine(dir, "night.txt");
            File.WriteAllLines(script, new[] { "wait 120", "hold W 150", "wait 150", "screenshot " + shot });
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(300), "--data-dir", data, "--scene", "2", "--width", "1280", "--height", "720",
                "--script", script, "--screenshot", Path.Combine(dir, "unused.png"), "--frames", "100000");
            Assert.True(code == 0, output);
            Assert.Matches(@"Street lights at Low: 0 lit, \d+ off", output);

            // The car drives up the avenue from the spawn, lamps over the kerb on its right: the
            // pool under the nearest one is warm; the far side of the road, between lamps, stays dark.
            var pic = GameProcess.Picture.Load(shot);
            var pool = Mean(pic, 780, 330, 1000, 460);
            var dark = Mean(pic, 150, 330, 420, 460);
            Assert.True(pool.r > 45 && pool.r - pool.b > 12, $"road under the lamp {pool}");
            Assert.True(dark.r < pool.r / 2, $"road between lamps {dark}, under one {pool}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
