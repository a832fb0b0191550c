namespace Torqueline.WindowTests;

public class LoadingSceneWindowTests
{
    [Fact]
    public void The_game_opens_a_window_shows_the_loading_page_and_keeps_its_profile()
    {
        var dir = Directory.CreateTempSubdirectory("tq-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "loading.png");
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--screenshot", shot, "--frames", "30", "--data-dir", dir);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(Path.Combine(dir, "profile.db")), output);

            var pic = GameProcess.Picture.Load(shot);
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            Assert.True(pic.Pixels.Distinct().Count() > 50, "the screenshot is nearly blank");

            // The progress bar: its filled part is the accent orange, its track is dark.
            int barY = (int)(720 * 0.72f) + 3;
            var filled = pic.At(640 - 200, barY);
            Assert.True(filled.r > 200 && filled.g is > 80 and < 170 && filled.b < 90, $"bar start {filled}");
            var track = pic.At(640 + 200, barY);
            Assert.True(track.r < 80 && track.g < 80 && track.b < 90, $"bar end {track}");
            // The title is drawn in near-white across the upper middle.
            Assert.Contains(Enumerable.Range(380, 520).Select(x => pic.At(x, 300)), p => p.r > 220 && p.g > 220 && p.b > 220);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_bad_switch_is_refused_with_a_message()
    {
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--scene", "Nowhere", "--data-dir", Path.GetTempPath());
        Assert.Equal(64, code);
        Assert.Contains("No scene 'Nowhere'", output);
    }
}
