using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>Plays the real game from a fresh profile: the name, the menu's free drive page, a map, back, another map; then starts it again.</summary>
public class StartToMapWindowTests
{
    [Fact]
    public void A_new_player_names_themselves_drives_to_a_map_and_the_next_start_opens_the_menu()
    {
        var dir = Directory.CreateTempSubdirectory("tq-e2e-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var mapShot = Path.Combine(dir, "map.png");
            var (code, output) = RunScript(dir, data, "first.txt",
                "waitscene LoadingScene",
                "wait 5",
                "type Tësterß",
                "key Return",
                "waitscene MainManu",
                "wait 30",
                "key F",
                "wait 30",
                "key Alpha3",
                "waitscene Drift_Day",
                "wait 90",
                "key Backspace",
                "waitscene MainManu",
                "wait 30",
                "key F",
                "wait 30",
                "key Alpha1",
                "waitscene OnlineMap",
                // The HUD comes up with the car, 1.2 s after the map starts; frames alone are not time on a fast display.
                "wait 240",
                "screenshot " + mapShot);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(mapShot), output);

            var pic = GameProcess.Picture.Load(mapShot);
            Assert.True(pic.Pixels.Distinct().Count() > 50, "the map screenshot is nearly blank");
            // The map's back button sits at the top left, under the level bar, in the accent orange.
            var back = pic.At(247, 115);
            Assert.True(back.r > 200 && back.g is > 60 and < 150 && back.b < 80, $"back button {back}");

            using (var store = SqlitePreferenceStore.Open(data))
            {
                Assert.Equal(1, store.GetInt("FirstOpen", 0));
                Assert.Equal("Tësterß", store.GetString("PlayerName", ""));
                Assert.Equal(1, store.GetInt("SceneIndex", -1));
                Assert.Equal(0, store.GetInt("isOnline", -1));
                Assert.Equal("FreeOffline", store.GetString("GameMode", ""));
                Assert.Equal(1, store.GetInt("ScreenSize", 0));
                Assert.True(store.GetInt("Width", 0) > 0 && store.GetInt("Height", 0) > 0);
            }

            // A restart after leaving a map opens the main menu and does not ask the name again.
            var menuShot = Path.Combine(dir, "menu.png");
            (code, output) = RunScript(dir, data, "second.txt", "waitscene MainManu 600", "wait 5", "screenshot " + menuShot);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(menuShot), output);
        }
        finally { Directory.Delete(dir, true); }
    }

    static (int code, string output) RunScript(string dir, string data, string name, params string[] lines)
    {
        var script = Path.Combine(dir, name);
        File.WriteAllLines(script, lines);
        return GameProcess.Run(TimeSpan.FromSeconds(300), "--data-dir", data, "--script", script);
    }
}
