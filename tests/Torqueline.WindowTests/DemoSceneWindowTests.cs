/*
 * Starts the real game on its demo scene at two window sizes and judges one screenshot by the
 * colour of chosen points. The points are written in 1920×1080 layout units and scaled to the
 * window, so both sizes share one set of numbers. Colours are checked as ranges and margins
 * between channels, not exact values, and the scratch folder goes even when a check fails.
 */
namespace Torqueline.WindowTests;

public class DemoSceneWindowTests
{
    static bool Orange((byte r, byte g, byte b) p) => p.r > 200 && p.g is > 70 and < 170 && p.b < 90;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_demo_scene_draws_the_3d_view_and_the_widgets_where_they_belong(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("tq-demo-").FullName;
        try
        {
            var shot = Path.Combine(dir, "demo.png");
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--scene", "demo", "--width", width.ToString(), "--height", height.ToString(),
                "--screenshot", shot, "--frames", "20", "--data-dir", dir);
            Assert.True(code == 0, output);
            var pic = GameProcess.Picture.Load(shot);
            Assert.Equal((width, height), (pic.Width, pic.Height));
            Assert.True(pic.Pixels.Distinct().Count() > 2000, "the screenshot is nearly blank");

            // Points of the 1920×1080 layout, scaled to the window.
            float k = width / 1920f;
            (byte r, byte g, byte b) At(float x, float y) => pic.At((int)(x * k), (int)(y * k));

            // At 1280 wide k is 2/3, so this point reads pixel (238, 170), the fractions cut off.
            var play = At(358, 256);
            Assert.True(Orange(play), $"play button {play}");
            var panel = At(100, 1010);
            Assert.True(panel.r < 60 && panel.g < 60 && panel.b < 80 && panel.b >= panel.r, $"settings panel {panel}");
            var xp = At(120, 952);
            // The lead of 40 over red and blue is what makes this green; a white or grey pixel
            // would pass the first test but not these.
            Assert.True(xp.g > 140 && xp.g > xp.r + 40 && xp.g > xp.b + 40, $"experience bar {xp}");
            // Same row as the point above, further right: it must be dark, so a bar filled this
            // far would fail.
            var track = At(580, 952);
            Assert.True(track.r < 40 && track.g < 40 && track.b < 50, $"experience track {track}");
            var sky = At(1150, 10);
            Assert.True(sky.b > sky.r && sky.b > 90, $"sky {sky}");
            // The white title text crosses the panel's top row.
            Assert.Contains(Enumerable.Range(90, 300).Select(x => At(x, 110)), p => p.r > 220 && p.g > 220 && p.b > 220);
            // Cyan neon under the car.
            Assert.Contains(Enumerable.Range(900, 500).SelectMany(x => new[] { At(x, 660), At(x, 680) }), p => p.b > 180 && p.g > 180 && p.r < 120);
        }
        finally { Directory.Delete(dir, true); }
    }
}
