using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;

namespace Torqueline.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window, renderer or audio device: tests step it frame by frame with
/// chosen frame times; servers and benchmarks use it too.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(IEnumerable<SceneDefinition>? buildList = null, IPreferenceStore? preferences = null, IClock? clock = null)
    {
        StaticState.ResetAll();
        World = new World();
        if (buildList is not null) World.Scenes.SetBuildList(buildList);
        Preferences.Store = preferences ?? new MemoryPreferenceStore();
        if (clock is not null) Clock.Current = clock;
    }

    public World World { get; }
    public TimeState Time => World.Time;

    public void Step(float frameTime = DefaultFrameTime) => World.Frame(frameTime);

    public void Steps(int frames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++) World.Frame(frameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunFor(float seconds, float frameTime = DefaultFrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Steps(frames, frameTime);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(frameTime);
        }
        return condition();
    }

    public void Dispose()
    {
        World.Dispose();
        Clock.Reset();
    }
}
