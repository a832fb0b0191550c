/*
 * Exercises content loading from a folder and template registry, and the parsing of command-line
 * switches. The resource tests write real files into a temporary folder and point the static
 * Resources.Root at it, so the constructor and Dispose bracket each test with a cleared cache.
 * Results are then compared by reference to show that repeated loads share one object. The launch
 * option tests need none of that state and work on plain argument arrays.
 */
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;

namespace Torqueline.Engine.Tests;

public class ResourcesTests : EngineTest
{
    readonly TempFolder dir = new();

    public ResourcesTests()
    {
        // Resources is static and outlives a test instance, so entries left by an earlier test
        // must go before the new root is used.
        Resources.Clear();
        Resources.Root = dir.Path;
    }

    public override void Dispose()
    {
        Resources.Clear();
        Resources.Root = null!;
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The JSON keys match these public field names, and the enum is filled from its name,
    /// "Friday".
    /// </summary>
    [Serializable]
    public sealed class Catalogue
    {
        public string title = "";
        public List<int> prices = new();
        public DayOfWeek day;
    }

    [Fact]
    public void Catalogues_load_from_json_once_and_missing_or_broken_ones_give_null()
    {
        File.WriteAllText(Path.Combine(dir.Path, "GameData.json"), """{ "title": "Cars", "prices": [100, 250], "day": "Friday" }""");
        File.WriteAllText(Path.Combine(dir.Path, "Broken.json"), "{ not json");
        var c = Resources.Load<Catalogue>("GameData");
        Assert.NotNull(c);
        Assert.Equal("Cars", c.title);
        Assert.Equal(new[] { 100, 250 }, c.prices);
        Assert.Equal(DayOfWeek.Friday, c.day);
        // The same reference shows that the second load came from the cache and did not parse the
        // file again.
        Assert.Same(c, Resources.Load<Catalogue>("GameData"));
        Assert.Null(Resources.Load<Catalogue>("Nope"));
        Assert.Null(Resources.Load<Catalogue>("Broken"));
        Assert.Null(Resources.LoadText("../outside"));
    }

    [Fact]
    public void Templates_load_by_path_and_by_folder_and_are_built_once()
    {
        int builds = 0;
        // Counts real builds, so the test can tell a cached template from one that was rebuilt.
        GameObject Car(string name) { builds++; return TemplateBuilder.Build(name, _ => { }); }
        Resources.RegisterTemplate("Online/WWGOLF", () => Car("WWGOLF"));
        Resources.RegisterTemplate("Online/Brz", () => Car("Brz"));
        Resources.RegisterTemplate("Probes/Start", () => Car("Start"));

        var golf = Resources.LoadTemplate("Online/WWGOLF");
        Assert.NotNull(golf);
        Assert.True(golf.IsTemplate);
        Assert.Same(golf, Resources.LoadTemplate("Online/WWGOLF"));
        Assert.Null(Resources.LoadTemplate("Online/Missing"));
        Assert.Equal(new[] { "Online/Brz", "Online/WWGOLF" }, Resources.LoadAllTemplates("Online").Select(t => t.path));
        // One build is for the golf, reused by the folder load, and one for the Brz. The Start
        // template lies outside the folder and is not built, so registering alone builds nothing.
        Assert.Equal(2, builds);

        var live = EngineObject.Instantiate(golf);
        Assert.False(live.IsTemplate);
        Assert.Equal("WWGOLF(Clone)", live.Name);
    }
}

public class LaunchOptionsTests
{
    [Fact]
    public void Switches_parse_and_bad_values_are_named()
    {
        var o = LaunchOptions.Parse(new[] { "--width", "1920", "--height", "1080", "--scene", "MainManu", "--screenshot", "a.png", "--data-dir", "d", "--online" }, out var error);
        Assert.Null(error);
        // No frame count was passed, so 60 is the default.
        Assert.Equal((1920, 1080, "MainManu", "a.png", 60, "d"), (o.Width, o.Height, o.Scene, o.ScreenshotPath, o.Frames, o.DataDir));
        // A switch without a dedicated property lands in Extra, keyed without its dashes, and is
        // not an error.
        Assert.True(o.Extra.ContainsKey("online"));

        LaunchOptions.Parse(new[] { "--width", "wide" }, out error);
        Assert.Contains("--width", error);
        LaunchOptions.Parse(new[] { "--scene" }, out error);
        Assert.Contains("--scene", error);
        LaunchOptions.Parse(new[] { "stray" }, out error);
        Assert.Contains("stray", error);
    }
}
