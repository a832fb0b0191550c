/*
 * Checks when memory is given back: LowMemoryNotice reports a high load, and RamOptimization
 * answers it, scene changes and a ready car by releasing unused assets. A counting renderer stands
 * in the world, so each release shows as a step in one number. The counts build on each other
 * through the second test, so the order of its steps matters.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Services;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Tests.Services;

public sealed class MemoryReleaseTests : GameTest
{
    sealed class CountingRenderer : IFrameRenderer, IReleasesUnused
    {
        public int Releases;
        public void Render(World world) { }
        public int ReleaseUnused() { Releases++; return 0; }
    }

    static readonly SceneDefinition[] Scenes =
    {
        SceneDefinition.Simple(0, "LoadingScene", _ => { }),
        SceneDefinition.Simple(1, "MainManu", _ => { }),
    };

    public MemoryReleaseTests() : base(Scenes) { }

    [Fact]
    public void The_memory_notice_is_raised_once_per_crossing_of_the_high_load_mark()
    {
        int raised = 0;
        LowMemoryNotice.Raised += () => raised++;
        // Reaching the mark counts as crossing it (100 of 100 raises), staying above does not
        // raise again, and 99 re-arms the notice so that 120 raises a second time.
        var loads = new (long load, long threshold, int expected)[]
        {
            (50, 100, 0), (100, 100, 1), (150, 100, 1), (99, 100, 1), (120, 100, 2), (500, 0, 2),
        };
        foreach (var (load, threshold, expected) in loads)
        {
            LowMemoryNotice.Check(load, threshold);
            Assert.Equal(expected, raised);
        }
    }

    [Fact]
    public void Assets_are_released_on_scene_changes_past_the_loading_scene_on_car_ready_and_on_low_memory()
    {
        var renderer = new CountingRenderer();
        World.Renderer = renderer;
        // Starting at High leaves room to see both downgrades, to Medium and then to Low.
        var s = Data.GetGameSetting();
        s.graphicQuality = Enums.GraphicQuality.High;
        Data.SetGameSetting(s);
        var keeper = new GameObject("Platform");
        // The component has to outlive the scene loads below to hear of them.
        EngineObject.DontDestroyOnLoad(keeper);
        var ram = keeper.AddComponent<RamOptimization>();
        Host.Step();

        World.Scenes.LoadScene(0);
        Host.Step();
        Assert.Equal(0, renderer.Releases);
        World.Scenes.LoadScene(1);
        Host.Step();
        Assert.Equal(1, renderer.Releases);

        ram.OnReadyCar(new GameObject("Car"));
        Assert.Equal(2, renderer.Releases);

        LowMemoryNotice.Check(200, 100);
        Assert.Equal(3, renderer.Releases);
        Assert.Equal(Enums.GraphicQuality.Medium, Data.GetGameSetting().graphicQuality);
        // The load must drop below the mark before a second notice can come.
        LowMemoryNotice.Check(50, 100);
        LowMemoryNotice.Check(200, 100);
        Assert.Equal(Enums.GraphicQuality.Low, Data.GetGameSetting().graphicQuality);

        // With the component gone, scene changes release nothing more: the 4 is one scene change,
        // one ready car and two low-memory notices.
        EngineObject.Destroy(keeper);
        Host.Step();
        World.Scenes.LoadScene(0);
        World.Scenes.LoadScene(1);
        Host.Step();
        Assert.Equal(4, renderer.Releases);
    }
}
