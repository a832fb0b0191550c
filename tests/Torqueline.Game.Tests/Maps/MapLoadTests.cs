/*
 * Checks how maps load: that a background load reports gradual progress, and that the stored
 * graphics quality reaches a map both at load and after a later change. The progress test steps
 * the host by hand and records what the operation reports. The quality test writes the setting
 * through StoreQuality, steps the host and lets AssertApplied compare the map with the expected
 * level.
 */
using System.Diagnostics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Maps;

public class MapLoadTests : GameTest
{
    /// <summary>
    /// The tests load by scene index, so the host needs the real scene list.
    /// </summary>
    public MapLoadTests() : base(SceneList.Create()) { }

    public static TheoryData<int> MapScenes => new() { 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(MapScenes))]
    public void A_background_load_moves_its_progress_over_many_frames(int scene)
    {
        var op = Host.World.Scenes.LoadSceneAsync(scene);
        // Holding activation back lets the loop watch progress up to 0.9; the map is looked for
        // only after this is released.
        op.AllowSceneActivation = false;
        var seen = new List<float> { op.Progress };
        var watch = Stopwatch.StartNew();
        while (op.Progress < 0.9f && seen.Count < 5000)
        {
            Host.Step();
            // Only changed values are kept, so seen.Count tells how many steps the progress took,
            // not how many frames ran.
            if (op.Progress != seen[^1]) seen.Add(op.Progress);
        }
        Assert.True(op.Progress >= 0.9f, $"the load stopped at {op.Progress}");
        // The frame budget is 8 ms: a build that takes long enough to show a bar must not jump most of the way at once.
        if (watch.ElapsedMilliseconds > 200)
        {
            Assert.True(seen.Count >= 8, $"progress took only {seen.Count} values: {string.Join(", ", seen)}");
            // Pairs each value with the next one: 0, 0.2, 0.6 gives rises of 0.2 and 0.4, and the
            // worst, 0.4, would fail.
            float worst = seen.Zip(seen.Skip(1), (a, b) => b - a).Max();
            Assert.True(worst <= 0.3f, $"progress jumped by {worst}: {string.Join(", ", seen)}");
        }
        op.AllowSceneActivation = true;
        Host.Step();
        Assert.NotNull(Host.World.FindObjectOfType<MapContent>());
    }

    /// <summary>
    /// Reads the whole setting and writes it back, so only the quality changes.
    /// </summary>
    static void StoreQuality(Enums.GraphicQuality quality)
    {
        var s = Data.GetGameSetting();
        s.graphicQuality = quality;
        Data.SetGameSetting(s);
    }

    [Theory]
    [InlineData(Enums.GraphicQuality.Low, Enums.GraphicQuality.High)]
    [InlineData(Enums.GraphicQuality.High, Enums.GraphicQuality.Medium)]
    [InlineData(Enums.GraphicQuality.Medium, Enums.GraphicQuality.Low)]
    public void The_stored_quality_is_applied_when_a_map_loads_and_again_when_it_is_changed(Enums.GraphicQuality stored, Enums.GraphicQuality changed)
    {
        StoreQuality(stored);
        var (map, errors) = MapFixture.Load(Host, 5);
        Assert.Empty(errors);
        Host.Step(); // the map's first frame
        AssertApplied(map, stored);

        // Nothing is called on the map itself: one step must be enough for it to pick up the
        // stored change.
        StoreQuality(changed);
        Host.Step();
        AssertApplied(map, changed);
    }

    /// <summary>
    /// Medium has no sun shadows but keeps a post profile; Low has neither. High shows all detail
    /// objects and Low none, while Medium's count is left open.
    /// </summary>
    static void AssertApplied(MapContent map, Enums.GraphicQuality quality)
    {
        int level = quality switch { Enums.GraphicQuality.High => QualitySettings.High, Enums.GraphicQuality.Medium => QualitySettings.Medium, _ => QualitySettings.Low };
        Assert.Equal(quality, map.Quality);
        Assert.Equal(level, QualitySettings.Current.Level);
        Assert.Equal(quality == Enums.GraphicQuality.High, map.sun!.shadows);
        Assert.Equal(quality switch { Enums.GraphicQuality.High => "High", Enums.GraphicQuality.Medium => "Medium", _ => null }, map.post!.activeProfile);
        Assert.NotEmpty(map.detail);
        int shown = map.detail.Count(d => d.activeSelf);
        if (quality == Enums.GraphicQuality.High) Assert.Equal(map.detail.Length, shown);
        if (quality == Enums.GraphicQuality.Low) Assert.Equal(0, shown);
    }
}
