using Torqueline.Content.Scenes;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;

namespace Torqueline.Game.Tests.Startup;

/// <summary>
/// Runs the game's own build list headless on an in-memory profile; <see cref="Restart"/> ends the
/// run and starts a new one on the same profile, as quitting and relaunching would.
/// </summary>
public abstract class StartupTest : GameTest
{
    public const float Frame = 1f / 100f;

    HeadlessHost? restarted;

    protected StartupTest() : base(SceneList.Create())
    {
        Resources.Root = null!;
        Store = (MemoryPreferenceStore)Preferences.Store;
    }

    protected MemoryPreferenceStore Store { get; }

    protected HeadlessHost Current => restarted ?? Host;

    protected string ActiveScene => Current.World.Scenes.ActiveScene.Name;

    protected LoadingPage? Page => Current.World.FindObjectOfType<LoadingPage>();

    /// <summary>Opens the scene as the launcher does and runs its first frames.</summary>
    protected void Launch(int scene = 0, int frames = 2)
    {
        Current.World.Scenes.LoadScene(scene);
        Current.Steps(frames, Frame);
    }

    protected void Restart()
    {
        Current.Dispose();
        restarted = new HeadlessHost(SceneList.Create(), Store);
    }

    protected bool RunUntilScene(string name, int maxFrames = 600) => Current.RunUntil(() => ActiveScene == name, maxFrames, Frame);

    public override void Dispose()
    {
        restarted?.Dispose();
        base.Dispose();
    }
}
