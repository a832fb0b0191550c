/*
 * Starts the real game on its HUD test scene in the drift variant and checks the gas pedal, gear
 * badge and tachometer ring by colour in one screenshot. Points are 1920×1080 layout units scaled
 * by 2/3. The ring is sampled at 40 points on a half circle of radius 87, from the top round the
 * right side, and one near-white point is enough, so the needle's exact position does not matter.
 */
namespace Torqueline.WindowTests;

public class HudTestSceneWindowTests
{
    [Fact]
    public void The_hud_test_scene_draws_the_driving_hud_over_the_drift_pad()
    {
        var dir = Directory.CreateTempSubdirectory("tq-hud-").FullName;
        try
        {
            var shot = Path.Combine(dir, "hud.png");
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(240), "--scene", "hudtest", "--hud-shot", "drift", "--width", "1280", "--height", "720",
                "--screenshot", shot, "--frames", "60", "--data-dir", dir);
            Assert.True(code == 0, output);
            var pic = GameProcess.Picture.Load(shot);
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            Assert.True(pic.Pixels.Distinct().Count() > 2000, "the screenshot is nearly blank");

            // Points of the 1920×1080 layout, scaled to the window.
            const float k = 1280f / 1920f;
            (byte r, byte g, byte b) At(float x, float y) => pic.At((int)(x * k), (int)(y * k));
            var gas = At(1802, 930);
            Assert.True(gas.g > 80 && gas.g > gas.r + 30 && gas.g > gas.b + 20, $"gas pedal {gas}");
            // Scaled by 2/3 and cut to whole numbers, this reads pixel (648, 691).
            var gear = At(973, 1037);   // beside the gear figure
            Assert.True(gear.r > 180 && gear.g is > 60 and < 170 && gear.b < 90, $"gear badge {gear}");
            // The tachometer's white needle ring is lit somewhere on its right half.
            Assert.Contains(Enumerable.Range(0, 40).Select(i => At(960 + 87 * MathF.Sin(i / 40f * MathF.PI), 974 - 87 * MathF.Cos(i / 40f * MathF.PI))),
                p => p.r > 220 && p.g > 220 && p.b > 220);
        }
        finally { Directory.Delete(dir, true); }
    }
}
