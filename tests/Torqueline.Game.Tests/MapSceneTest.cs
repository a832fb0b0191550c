using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests;

/// <summary>A headless run of the real build list, started past the first-start name, in one mode.</summary>
[Collection(GameCollection.Name)]
public abstract class MapSceneTest : IDisposable
{
    protected const float Frame = 0.02f;
    protected readonly HeadlessHost host;

    /// <param name="mode">The stored game mode the map starts in.</param>
    /// <param name="firstLevel">Start the first level of the first stage, as the menu's first event button does.</param>
    protected MapSceneTest(Enums.ModType mode, bool firstLevel = false)
    {
        host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, mode.ToString());
        if (!firstLevel) return;
        Data.GameModeLoading = 0;
        Data.Stage = 0;
    }

    /// <summary>Loads build-list scene <paramref name="scene"/> and runs until its car is ready (and <paramref name="also"/> holds); fails the test after 30 s.</summary>
    protected GameObject LoadUntilCar(int scene, Func<bool>? also = null, string failure = "no car")
    {
        host.World.Scenes.LoadScene(scene);
        Assert.True(host.RunUntil(() => ModManager.Instance?.car is not null && (also?.Invoke() ?? true), (int)(30 / Frame), Frame), failure);
        return ModManager.Instance!.car!;
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
