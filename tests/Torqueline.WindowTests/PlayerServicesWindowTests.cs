/*
 * Runs the real game as a child process on a temporary profile folder and checks the menu's reward
 * offers, its social missions and achievements, and the layout editor. A test writes a command
 * script with Script, hands it to Play, and then reads what the game left behind: preferences
 * through WithProfile, a link log, a saved layout or the console output. The runs within one test
 * share a folder, so their order matters: a later run starts from the profile that the earlier one
 * saved.
 */
using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>
/// The menu's player services in the real game: the reward prompt and the review dialog behind it,
/// a social button credited to its visit mission, and the achievement the claim unlocks.
/// </summary>
public class PlayerServicesWindowTests
{
    /// <summary>
    /// Puts the script beside the profile, so the test's cleanup removes both. A name used twice in
    /// one folder replaces the earlier script.
    /// </summary>
    static string Script(string dir, string name, params string[] lines)
    {
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>
    /// Allows the game 300 seconds and fails the test on a nonzero exit code, with the game's
    /// output as the failure message. The same output is returned for further checks.
    /// </summary>
    static string Play(string dir, string script, IReadOnlyDictionary<string, string>? environment = null, params string[] extra)
    {
        var args = new List<string> { "--data-dir", dir, "--script", script };
        args.AddRange(extra);
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(300), environment, args.ToArray());
        Assert.True(code == 0, output);
        return output;
    }

    /// <summary>
    /// Closes the store before returning, so this process no longer holds the profile when the next
    /// run of the game opens it. A callback that just writes or asserts returns 0, because T needs
    /// some value.
    /// </summary>
    static T WithProfile<T>(string dir, Func<SqlitePreferenceStore, T> use)
    {
        using var store = SqlitePreferenceStore.Open(dir);
        return use(store);
    }

    // TORQUELINE_SHOTS=FOLDER keeps the pictures of a run for a look.
    static void Keep(string shot)
    {
        // The folder must already exist, since File.Copy creates none. A picture of the same name
        // is overwritten.
        if (Environment.GetEnvironmentVariable("TORQUELINE_SHOTS") is { Length: > 0 } keep && File.Exists(shot))
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
    }

    /// <summary>
    /// Three runs take one profile through the offers: the first looks, the second accepts, the
    /// third sees what comes next.
    /// </summary>
    [Fact]
    public void A_level_two_player_is_offered_gold_for_a_review_and_accepting_opens_the_review_dialog()
    {
        var dir = Directory.CreateTempSubdirectory("tq-offer-").FullName;
        try
        {
            WithProfile(dir, s => { s.SetString("PlayerName", "Tester"); s.SetInt("Level", 2); s.SetInt("Gold", 50); return 0; });
            var offer = Path.Combine(dir, "offer.png");
            // No key is pressed in this run, so the offer stays unanswered and the counter checked
            // below moves by showing alone.
            Play(dir, Script(dir, "look", "wait 120", "expect Rate us and earn gold", "screenshot " + offer), extra: new[] { "--scene", "MainManu" });
            Keep(offer);
            Assert.True(File.Exists(offer));
            // The first offer was shown (and left open): the next visit offers the higher amount.
            Assert.Equal(1, WithProfile(dir, s => s.GetInt("Rewiew", -1)));

            var dialog = Path.Combine(dir, "review.png");
            Play(dir, Script(dir, "accept", "wait 120", "expect 100", "key Y", "wait 120", "expect How do you like the game so far?", "screenshot " + dialog),
                extra: new[] { "--scene", "MainManu" });
            Keep(dialog);
            // The 50 gold stored at the start plus the 100 offered make 150. The default of -1
            // tells a key that was never written from a stored zero.
            var (gold, counter) = WithProfile(dir, s => (s.GetInt("Gold", -1), s.GetInt("Rewiew", -1)));
            Assert.Equal((150, 2), (gold, counter));

            // Accepted: the next visit moves on to the first social channel.
            Play(dir, Script(dir, "next", "wait 120", "expect Follow us on Instagram", "key Escape", "wait 10", "quit"), extra: new[] { "--scene", "MainManu" });
            // Escape earns nothing: gold stays at 150, while the channel's own counter goes to 1.
            Assert.Equal((150, 1), WithProfile(dir, s => (s.GetInt("Gold", -1), s.GetInt("Instagram", -1))));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_social_button_records_its_visit_and_the_claimed_mission_unlocks_an_achievement_that_the_page_shows_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tq-social-").FullName;
        try
        {
            var links = Path.Combine(dir, "links.txt");
            // Names the file in which the game logs the links it opens, which lets the test
            // compare them afterwards.
            var recorder = new Dictionary<string, string> { ["TORQUELINE_LINK_LOG"] = links };
            var toast = Path.Combine(dir, "unlocked.png");
            Play(dir, Script(dir, "visit",
                "waitscene LoadingScene", "wait 5", "type Visitor", "key Return", "waitscene MainManu", "wait 60",
                // The achievements page's Instagram button, then the missions page scrolled to its end.
                "key A", "wait 30", "click 760 124", "wait 20",
                "key J", "wait 40", "scroll 340 387 -30", "wait 20",
                "expect 1/1",
                // The claim of the "Visit Instagram" row.
                "click 505 440", "wait 30", "expect Achievement unlocked", "screenshot " + toast), recorder);
            Keep(toast);
            // Comparing the whole file, not searching it, also fails the test if a link was opened
            // twice or a second one was opened.
            Assert.Equal(new[] { "https://www.instagram.com/torqueline.game/" }, File.ReadAllLines(links));
            WithProfile(dir, s =>
            {
                // The defaults of 0 differ from the expected values, so a missing key fails here.
                // The Discord check shows that the visit was credited to its own channel alone.
                Assert.Equal(1, s.GetInt("Visit InstagramCurrentIndex", 0));
                Assert.Equal(100f, s.GetFloat("Achievement.visit_instagram", 0f));
                Assert.True(s.HasKey("DateYearAchievementUnlocked.visit_instagram"));
                Assert.False(s.HasKey("DateYearAchievementUnlocked.visit_discord"));
                return 0;
            });

            var page = Path.Combine(dir, "achievements.png");
            // The name typed in the first run is stored by now, so this script waits for the menu
            // at once. The invariant culture keeps the expected date independent of the machine's
            // calendar.
            Play(dir, Script(dir, "restart", "waitscene MainManu", "wait 60", "key A", "wait 30",
                "expect ★  Visit Instagram", "expect " + DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
                "screenshot " + page), recorder);
            Keep(page);
            Assert.True(File.Exists(page));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_layout_made_in_the_editor_is_saved_listed_and_played()
    {
        var dir = Directory.CreateTempSubdirectory("tq-editor-").FullName;
        try
        {
            var editor = Path.Combine(dir, "editor.png");
            // Free drive, its Level Layouts button, then New Layout: the runway opens in the editor.
            string[] open = { "waitscene MainManu", "wait 60", "key F", "wait 30", "click 253 581", "wait 30", "key E", "waitscene Drift_Day 2400", "wait 120" };
            string[] build =
            {
                "key Alpha4", "wait 3", "key Alpha2", "wait 3", "key Up", "key Up", "key Up", "key Up",
                "key Alpha3", "wait 3", "key Right", "key Right", "key Right", "key Right", "key Right", "key Q", "key Q",
                "key Alpha2", "wait 3", "key Left", "key Left", "key Left", "key Left", "key Left", "key Left", "key Up", "key Up",
                // A click on the ground moves the selected cone there; a fourth cone goes again.
                "click 900 300", "wait 3", "key Alpha2", "wait 3", "key Delete", "wait 3",
                "expect Probes: 4",
            };
            // Needed in the first run alone: it names the new profile, and the second run then
            // starts at the menu.
            string[] name = { "waitscene LoadingScene", "wait 5", "type Editor", "key Return" };
            Play(dir, Script(dir, "look", name.Concat(open).Concat(build).Append("screenshot " + editor).ToArray()));
            Keep(editor);

            // The layout is built again from the start, because the first run ended without
            // pressing P to save it.
            var output = Play(dir, Script(dir, "save-and-play", open.Concat(build).Concat(new[]
            {
                "key P", "waitscene MainManu 2400", "wait 60",
                "key F", "wait 30", "click 253 581", "wait 30", "key M", "wait 30", "expect Level_01",
                "key Alpha1", "waitscene OnlineMap 2400", "wait 240", "quit",
            }).ToArray()));

            var saved = File.ReadAllText(Path.Combine(dir, "Level_01.txt"));
            // Records end with a semicolon and their fields are split by colons, the first being
            // the kind of piece. The four kinds match the four probes counted in the editor.
            var records = saved.Trim().Split(';', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(new[] { "Start", "Cone", "Ramp", "Cone" }, records.Select(r => r.Split(':')[0]));
            // Four presses of Up put the cone at z = 4, and five of Right put the ramp at x = 5.
            // The last four numbers are a quaternion, built from half the angle: a turn of -30
            // degrees about Y gives sin(-15°) = -0.26 and cos(-15°) = 0.97.
            Assert.Contains("Cone:(0.00, 0.00, 4.00):(0.00, 0.00, 0.00, 1.00):", saved);
            // Added where the cone stood, moved right and turned twice by -15 degrees.
            Assert.Contains("Ramp:(5.00, 0.00, 4.00):(0.00, -0.26, 0.00, 0.97):", saved);
            // The layout is kept twice, as the file and as the preference, and both must hold the
            // same text.
            Assert.Equal(saved, WithProfile(dir, s => s.GetString("OfflineLevel", "")));
            Assert.Contains("Layout built with 4 probes", output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
