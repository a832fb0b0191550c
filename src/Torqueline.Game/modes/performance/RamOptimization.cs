using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Menu;
using Torqueline.Game.Services;
using Torqueline.Game.Profile;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Modes.Performance;

/// <summary>
/// Lets go of assets nothing uses: on every change to a scene other than the loading scene, when a
/// car is ready, and on a low-memory notice, which also lowers the graphics quality a step.
/// </summary>
public sealed class RamOptimization : Component
{
    /// <summary>Seconds between reads of the memory load.</summary>
    public const float MemoryCheckEvery = 2f;

    public bool init;

    protected override void Awake()
    {
        SceneManager.ActiveSceneChanged += OnSceneChanged;
        SceneCarLoader.onReadyCar += OnReadyCar;
        LowMemoryNotice.Raised += OnLowMemory;
        InvokeRepeating(nameof(CheckMemory), MemoryCheckEvery, MemoryCheckEvery);
    }

    protected override void OnDestroy()
    {
        SceneManager.ActiveSceneChanged -= OnSceneChanged;
        SceneCarLoader.onReadyCar -= OnReadyCar;
        LowMemoryNotice.Raised -= OnLowMemory;
    }

    void CheckMemory() => LowMemoryNotice.Poll();

    void OnSceneChanged(Scene previous, Scene next)
    {
        if (next.BuildIndex != 0) RamClear();
    }

    public void OnReadyCar(GameObject car) => RamClear();

    void OnLowMemory()
    {
        if (GameSettingManager.Instance is { } settings) settings.DownSetting();
        else
        {
            // No settings screen in this scene: store the lower step; the map applies stored changes.
            var s = Data.GetGameSetting();
            s.graphicQuality = s.graphicQuality == Enums.GraphicQuality.High ? Enums.GraphicQuality.Medium : Enums.GraphicQuality.Low;
            Data.SetGameSetting(s);
        }
        RamClear();
    }

    /// <summary>Releases every asset nothing refers to any more.</summary>
    public void RamClear()
    {
        Resources.UnloadUnusedAssets();
        Log.Info("RamTemizlendi");
    }
}
