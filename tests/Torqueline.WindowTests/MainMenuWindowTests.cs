using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.WindowTests;

/// <summary>
/// Plays the garage end to end in the real game: buys and selects a car, buys an engine stage and
/// takes it once its installation has ended, repaints the car and pays, then restarts the game and
/// reads everything back from the stored profile.
/// </summary>
public class MainMenuWindowTests
{
    const string Car = "WWPASSAT"; // 120000 money, 120 gold

    static string Script(string dir, string name, params string[] lines)
    {
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllLines(file, lines);
        return file;
    }

    static string Play(string dir, string script)
    {
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(120), "--scene", "MainManu", "--data-dir", dir, "--script", script);
        Assert.True(code == 0, output);
        return output;
    }

    static T WithProfile<T>(string dir, Func<SqlitePreferenceStore, T> read)
    {
        using var store = SqlitePreferenceStore.Open(dir);
        return read(store);
    }

    [Fact]
    public void A_car_an_upgrade_and_a_paint_job_survive_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tq-menu-").FullName;
        try
        {
            WithProfile(dir, s => { s.SetInt("Money", 200_000); s.SetInt("Gold", 500); s.SetString("PlayerName", "Tester"); return 0; });

            // Showroom: the second car, bought with money and selected; then the engine stage for gold.
            Play(dir, Script(dir, "buy",
                "wait 40", "key S", "wait 40", "key Right", "wait 40", "key M", "wait 10", "key Return", "wait 10",
                "screenshot " + Path.Combine(dir, "showroom.png")));
            Play(dir, Script(dir, "upgrade",
                "wait 40", "key G", "wait 40", "key U", "wait 40", "key H", "wait 20",
                "screenshot " + Path.Combine(dir, "installing.png")));
            var (money, gold, current, owned, installing) = WithProfile(dir, s =>
                (s.GetInt("Money", -1), s.GetInt("Gold", -1), s.GetString("CurrentCarName", ""), s.GetInt("HasCar" + Car, 0), s.GetInt("EngineTime", 0)));
            Assert.Equal((80_000, 440, Car, 1, 1), (money, gold, current, owned, installing));

            // The installation takes minutes of wall-clock time: move its stored end an hour back,
            // as if the clock had moved on while the game was closed.
            WithProfile(dir, s =>
            {
                Preferences.Store = s;
                Data.SetDate("EngineEndTime", DateTime.Now.AddHours(-1));
                Preferences.UseMemory();
                return 0;
            });

            // Take the stage, then paint body colour 1 (a point high on the colour square) and pay.
            Play(dir, Script(dir, "take-and-paint",
                "wait 40", "key G", "wait 40", "key U", "wait 40", "key T", "wait 10", "key Escape", "wait 40",
                "key G", "wait 40", "key C", "wait 60", "key Alpha1", "wait 30", "click 1030 135", "wait 20", "key Return", "wait 20",
                "key F", "wait 20", "key Y", "wait 40",
                "screenshot " + Path.Combine(dir, "painted.png")));

            // A fresh start of the game keeps it all.
            Play(dir, Script(dir, "restart", "wait 60", "screenshot " + Path.Combine(dir, "restart.png")));
            WithProfile(dir, s =>
            {
                Assert.Equal(Car, s.GetString("CurrentCarName", ""));
                Assert.Equal(1, s.GetInt("HasCar" + Car, 0));
                Assert.Equal(1, s.GetInt("Engine" + Car, 0));
                Assert.Equal(0, s.GetInt("EngineTime", 1));
                Assert.Equal(440, s.GetInt("Gold", -1));
                Assert.Equal(80_000 - 4000, s.GetInt("Money", -1)); // body colour 1 costs 4000
                Preferences.Store = s;
                var look = Data.GetCarData(Car, new CarData());
                Preferences.UseMemory();
                // The factory paint of this car is a dark blue; the square's top right is bright.
                var c = look.CarBodyColor1;
                Assert.True(MathF.Max(c._r, MathF.Max(c._g, c._b)) > 0.6f, $"stored body colour {c._r} {c._g} {c._b}");
                return 0;
            });
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_daily_bonus_page_claims_day_one_into_the_profile()
    {
        var dir = Directory.CreateTempSubdirectory("tq-daily-").FullName;
        try
        {
            WithProfile(dir, s => { s.SetString("PlayerName", "Tester"); return 0; });
            // Claim, then the offer to double it: its cancel unlocks after a countdown and claims plainly.
            Play(dir, Script(dir, "daily", "wait 40", "key B", "wait 40", "key Return", "wait 20", "key Return", "wait 20",
                "screenshot " + Path.Combine(dir, "offer.png")));
            Assert.Equal(1, WithProfile(dir, s => s.GetInt("CurrentRewardDay", 1)));
            Play(dir, Script(dir, "daily2", "wait 40", "key B", "wait 40", "key Return", "wait 200", "key Return", "wait 20", "screenshot " + Path.Combine(dir, "daily.png")));
            var catalogue = Torqueline.Engine.Content.Resources.Load<GameData>(GameData.ResourcePath)!;
            var first = catalogue.inventoryItems[catalogue.dailyBonusGiftId[0]];
            var (day, offered, items) = WithProfile(dir, s => (s.GetInt("CurrentRewardDay", 0), s.GetInt("DailyBonus", -1), s.GetInt("IN" + first.id, 0)));
            Assert.Equal((2, 0, 1), (day, offered, items));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Settings_opened_from_the_main_menu_switch_the_language()
    {
        var dir = Directory.CreateTempSubdirectory("tq-settings-").FullName;
        try
        {
            WithProfile(dir, s => { s.SetString("PlayerName", "Tester"); s.SetString("Language_New", "En"); return 0; });
            // K opens the settings; the language selector's right arrow steps En → Tr → Ru → Ja;
            // Escape closes and stores them; the main page is then drawn in Japanese.
            Play(dir, Script(dir, "language",
                "wait 40", "key K", "wait 30", "click 818 497", "wait 5", "click 818 497", "wait 5", "click 818 497", "wait 10",
                "key Escape", "wait 40", "screenshot " + Path.Combine(dir, "menu-ja.png")));
            Assert.Equal("Ja", WithProfile(dir, s => s.GetString("Language_New", "")));
            // The main page's title row is redrawn: a Japanese menu has no Latin "DRIFT" caption,
            // so the picture differs from the English one taken the same way.
            Play(dir, Script(dir, "english", "wait 40", "key K", "wait 30", "click 500 497", "wait 5", "click 500 497", "wait 5", "click 500 497", "wait 10",
                "key Escape", "wait 40", "screenshot " + Path.Combine(dir, "menu-en.png")));
            Assert.Equal("En", WithProfile(dir, s => s.GetString("Language_New", "")));
            var ja = GameProcess.Picture.Load(Path.Combine(dir, "menu-ja.png"));
            var en = GameProcess.Picture.Load(Path.Combine(dir, "menu-en.png"));
            int differing = 0;
            for (int y = 150; y < 210; y++)
                for (int x = 100; x < 800; x++)
                    if (ja.At(x, y) != en.At(x, y)) differing++;
            Assert.True(differing > 500, $"{differing} pixels of the caption row changed");
        }
        finally { Directory.Delete(dir, true); }
    }

    static int Differing(GameProcess.Picture a, GameProcess.Picture b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 30) n++;
            }
        return n;
    }

    [Fact]
    public void The_garage_turns_by_drag_and_a_part_marker_flies_the_camera_to_its_panel()
    {
        var dir = Directory.CreateTempSubdirectory("tq-garage-").FullName;
        try
        {
            WithProfile(dir, s => { s.SetString("PlayerName", "Tester"); return 0; });
            string[] open = { "wait 40", "key G", "wait 30", "key C", "wait 90" };
            Play(dir, Script(dir, "still", open.Append("wait 50").Append("screenshot " + Path.Combine(dir, "still.png")).ToArray()));
            // A drag on the empty floor, right of the car.
            Play(dir, Script(dir, "drag", open.Concat(new[] { "drag 1000 640 1180 650 20", "wait 29", "screenshot " + Path.Combine(dir, "drag.png") }).ToArray()));
            // The headlight marker sits over the car's front in the first view.
            Play(dir, Script(dir, "marker", open.Concat(new[] { "click 800 443", "wait 49", "screenshot " + Path.Combine(dir, "marker.png") }).ToArray()));
            var still = GameProcess.Picture.Load(Path.Combine(dir, "still.png"));
            var drag = GameProcess.Picture.Load(Path.Combine(dir, "drag.png"));
            var marker = GameProcess.Picture.Load(Path.Combine(dir, "marker.png"));

            // Without input the view holds still; a drag turns it, so the car is drawn elsewhere.
            int turned = Differing(still, drag, 250, 150, 900, 600);
            Assert.True(turned > 40_000, $"{turned} pixels of the car view changed after the drag");
            // The marker opened its panel (the right-hand card) and the camera came close to the part.
            int panel = Differing(still, marker, 880, 110, 1230, 480);
            Assert.True(panel > 60_000, $"{panel} pixels of the panel area changed");
            int view = Differing(still, marker, 250, 150, 850, 600);
            Assert.True(view > 60_000, $"{view} pixels of the car view changed after the marker");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_part_above_the_players_level_shows_its_padlock_level_and_does_not_open()
    {
        var dir = Directory.CreateTempSubdirectory("tq-locked-").FullName;
        try
        {
            WithProfile(dir, s => { s.SetString("PlayerName", "Tester"); return 0; });
            string[] open = { "wait 40", "key G", "wait 30", "key C", "wait 90" };
            // A level 1 player: the turbo sound opens at level 6; a click on its marker is refused.
            Play(dir, Script(dir, "still", open.Concat(new[] { "expect Unlocks at level 6", "wait 50", "screenshot " + Path.Combine(dir, "still.png") }).ToArray()));
            var output = Play(dir, Script(dir, "locked", open.Concat(new[] { "clicktext Unlocks at level 6", "wait 49", "expect Unlocks at level 6", "screenshot " + Path.Combine(dir, "locked.png") }).ToArray()));
            Assert.Contains("script: clicked 'Unlocks at level 6'", output);
            var still = GameProcess.Picture.Load(Path.Combine(dir, "still.png"));
            var locked = GameProcess.Picture.Load(Path.Combine(dir, "locked.png"));
            // No panel came up on the right and the camera stayed in its orbit (a part that opens changes
            // over 60 000 pixels of each; the pointer's hover is all that may differ here).
            int panel = Differing(still, locked, 880, 110, 1230, 480);
            int view = Differing(still, locked, 250, 150, 850, 600);
            Assert.True(panel < 6_000 && view < 6_000, $"after the locked marker {panel} pixels of the panel area and {view} of the view changed");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_fresh_profile_paints_a_decal_and_pays_for_its_new_paint()
    {
        var dir = Directory.CreateTempSubdirectory("tq-decal-").FullName;
        try
        {
            WithProfile(dir, s => { s.SetString("PlayerName", "Tester"); return 0; });
            // Body colour 1 from the colour square, then a basic decal stamped on the car's side,
            // then the checkout: the paint costs money, the decal nothing, and both are kept.
            Play(dir, Script(dir, "decal",
                "wait 40", "key G", "wait 30", "key C", "wait 90", "key Alpha1", "wait 30", "click 1030 300", "wait 20", "key Return", "wait 30",
                "key L", "wait 40", "click 640 420", "wait 10", "key Space", "wait 20", "key Return", "wait 30",
                "key F", "wait 20", "key Y", "wait 40", "screenshot " + Path.Combine(dir, "paid.png")));
            WithProfile(dir, s =>
            {
                Preferences.Store = s;
                var car = Data.CurrentCarName;
                var look = Data.GetCarData(car, new CarData());
                int money = Data.Money;
                Preferences.UseMemory();
                Assert.False(string.IsNullOrEmpty(look.decalTexture), "no decal layer was stored");
                Assert.Equal(50_000 - 4000, money);
                return 0;
            });
        }
        finally { Directory.Delete(dir, true); }
    }
}
