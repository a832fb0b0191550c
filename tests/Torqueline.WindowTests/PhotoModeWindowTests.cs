/*
 * Runs the game once on a seeded free-roam profile, with a script that opens photo mode, moves and
 * turns the camera, changes the look and saves. The pictures folder is redirected into the test's
 * temporary directory, and the test then reads the saved file back to check its name, size and
 * content.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.WindowTests;

/// <summary>Free roam on the runway: the Photo button's key (F12) opens photo mode, the camera moves, a look is chosen and Return saves a picture into the pictures folder.</summary>
[Collection("Engine statics")]
public class PhotoModeWindowTests
{
    [Fact]
    public void Photo_mode_saves_the_window_picture_into_the_pictures_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tq-photo-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var pictures = Path.Combine(dir, "Pictures");
            // The block closes the store before the game starts on the same folder.
            using (var store = SqlitePreferenceStore.Open(data))
            {
                store.SetInt("FirstOpen", 1);
                store.SetString("PlayerName", "Snapper");
                store.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.FreeOffline));
                store.SetInt(ProfileKeys.Optimization, 1);
            }
            var shot = Path.Combine(dir, "after.png");
            var script = Path.Combine(dir, "photo.txt");
            // The last waittext holds the script until the game reports the save, so the closing
            // screenshot shows that message and the photo is already asked for.
            File.WriteAllLines(script, new[]
            {
                "waitscene Drift_Day", "wait 240", "waittext 200 Photo", "snap " + Path.Combine(dir, "hud.png"), "key F12", "waittext 200 PHOTO MODE",
                // Sideways, a turn by dragging, two looks on, then save.
                "hold D 20", "wait 25", "drag 640 300 560 300 20", "key K", "key K", "key Return", "waittext 200 Saved Torqueline-Drift_Day-", "screenshot " + shot,
            });
            // Keeps the photo out of the user's own pictures and leaves only this run's files for
            // the search below.
            var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures };
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(240), env, "--data-dir", data, "--scene", "Drift_Day", "--script", script);
            Assert.True(code == 0, output);
            // Fails on no photo as well as on two; the test never creates the folder, so the game
            // has to.
            var photo = Assert.Single(Directory.GetFiles(pictures, "Torqueline-Drift_Day-*.png"));
            var pic = GameProcess.Picture.Load(photo);
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            // A plain fill would give only a handful of distinct values.
            Assert.True(pic.Pixels.Distinct().Count() > 200, "the photo is nearly blank");
            var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SHOTS");
            // Reached only when the checks above have passed; the copies outlive the temporary
            // directory.
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(photo, Path.Combine(keep, "photo.png"), overwrite: true);
                File.Copy(shot, Path.Combine(keep, "photo-ui.png"), overwrite: true);
                File.Copy(Path.Combine(dir, "hud.png"), Path.Combine(keep, "photo-hud.png"), overwrite: true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
