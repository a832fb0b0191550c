/*
 * Runs the game through GameProcess and judges it from outside, by exit code, printed output, the
 * profile file left on disk and single pixels of a screenshot.
 */
namespace Torqueline.WindowTests;

public class LoadingSceneWindowTests
{
    [Fact]
    public void A_fresh_profile_opens_the_loading_page_with_the_name_panel()
    {
        var dir = Directory.CreateTempSubdirectory("tq-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "loading.png");
            // No --scene is passed and the data folder is empty, so the game picks its own first
            // page for a profile without a stored name.
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--screenshot", shot, "--frames", "30", "--data-dir", dir);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(Path.Combine(dir, "profile.db")), output);

            var pic = GameProcess.Picture.Load(shot);
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            // Counts distinct colours: a frame of one flat colour gives 1 and fails here, before
            // the single-pixel checks.
            Assert.True(pic.Pixels.Distinct().Count() > 50, "the screenshot is nearly blank");
            // The title is drawn in near-white across the upper middle.
            Assert.Contains(Enumerable.Range(400, 480).Select(x => pic.At(x, 250)), p => p.r > 220 && p.g > 220 && p.b > 220);
            // The name panel's OK button is the accent orange; the page around the panel is dark.
            var ok = pic.At(600, 600);
            // Ranges leave room for shading: (240, 120, 30) passes, while white fails on green and
            // blue.
            Assert.True(ok.r > 200 && ok.g is > 60 and < 150 && ok.b < 80, $"OK button {ok}");
            var page = pic.At(100, 500);
            Assert.True(page.r < 40 && page.g < 40 && page.b < 50, $"page {page}");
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
