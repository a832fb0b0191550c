/*
 * Two runs of the real game on the drive test scene, both judged by pixel colours in a screenshot.
 * The first lets the game take the picture through --screenshot and --frames, and checks the touch
 * controls, the sky and the car. The second drives the game with an input script that presses
 * Escape and takes the picture itself. Each run has its own scratch folder, which also holds the
 * game's data.
 */
namespace Torqueline.WindowTests;

public class DriveTestWindowTests
{
    static bool Orange((byte r, byte g, byte b) p) => p.r > 200 && p.g is > 70 and < 170 && p.b < 90;

    [Fact]
    public void The_drive_test_pad_shows_the_starting_car_from_behind_with_the_driving_controls()
    {
        var dir = Directory.CreateTempSubdirectory("tq-drive-").FullName;
        try
        {
            var shot = Path.Combine(dir, "drive.png");
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--scene", "drivetest", "--width", "1280", "--height", "720",
                "--screenshot", shot, "--frames", "60", "--data-dir", dir);
            Assert.True(code == 0, output);
            var pic = GameProcess.Picture.Load(shot);
            Assert.True(pic.Pixels.Distinct().Count() > 2000, "the screenshot is nearly blank");
            float k = 1280f / 1920f;
            (byte r, byte g, byte b) At(float x, float y) => pic.At((int)(x * k), (int)(y * k));

            var gas = At(1795, 830);
            Assert.True(Orange(gas), $"gas button {gas}");
            var left = At(110, 900);
            Assert.True(Orange(left), $"left arrow {left}");
            var sky = At(960, 20);
            Assert.True(sky.b > sky.r && sky.b > 90, $"sky {sky}");
            // The red starting car sits in the middle of the view, its body on the painted centre line.
            var car = Enumerable.Range(850, 220).SelectMany(x => Enumerable.Range(560, 200).Select(y => At(x, y))).ToList();
            // The area is 220 × 200 = 44,000 layout points, but at a scale of 2/3 neighbouring
            // points often read the same pixel. The count is therefore of samples: 400 of them
            // stand for roughly 180 pixels.
            Assert.True(car.Count(p => p.r > 70 && p.r > p.g * 1.8f && p.r > p.b * 1.3f) > 400, "no red car body in the middle of the view");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Escape_on_the_keyboard_opens_the_pause_menu_over_the_pad()
    {
        var dir = Directory.CreateTempSubdirectory("tq-drive-").FullName;
        try
        {
            var shot = Path.Combine(dir, "pause.png");
            var script = Path.Combine(dir, "pause.txt");
            // The game gets 30 frames to come up before the key, and the menu 3 frames to appear
            // before the picture.
            File.WriteAllLines(script, new[] { "wait 30", "key Escape", "wait 3", "screenshot " + shot });
            // No --frames is passed, so the game has to exit on its own when the script is done;
            // otherwise Run kills it after 90 s and throws.
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--scene", "drivetest", "--width", "1920", "--height", "1080",
                "--script", script, "--data-dir", dir);
            Assert.True(code == 0, output);
            var pic = GameProcess.Picture.Load(shot);
            // The window is 1920×1080 here, so layout points are pixels and need no scaling.
            var button = pic.At(860, 594);
            Assert.True(Orange(button), $"continue button {button}");
            var panel = pic.At(700, 660);
            Assert.True(panel.r < 60 && panel.g < 60 && panel.b < 80 && panel.b >= panel.r, $"pause panel {panel}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
