using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Modes.Performance;

/// <summary>
/// The first-run quality calibration: the first time a car is ready in a map it samples the frame
/// rate for a few seconds and, while the mean stays under <see cref="MinFps"/>, lowers the graphics
/// quality a step (High, Medium, then Low, which is the floor). Three tests, then done for good.
/// </summary>
public sealed class Optimization : Component
{
    public const double MinFps = 20;
    public const float FirstSample = 2f, FirstTest = 10f, SampleEvery = 0.5f, TestEvery = 3.5f;

    public double AvarageFps;
    public int count;
    public GameSetting gameSetting = new();
    public Enums.ModType modType;
    public int counter;
    public int TestCounter;

    protected override void Awake()
    {
        Data.onChangeSetting += OnChangeSetting;
        SceneCarLoader.onReadyCar += OnReadyCar;
    }

    protected override void OnDestroy()
    {
        Data.onChangeSetting -= OnChangeSetting;
        SceneCarLoader.onReadyCar -= OnReadyCar;
    }

    protected override void Start() => counter = 0;

    void OnChangeSetting(GameSetting s) => gameSetting = s.Copy();

    public void OnReadyCar(GameObject car)
    {
        gameSetting = Data.GetGameSetting();
        if (Preferences.GetInt(ProfileKeys.Optimization, 0) == 0)
        {
            Invoke(nameof(Timer), FirstSample);
            Invoke(nameof(Test), FirstTest);
            GameUiManager.Instance?.Optimization();
            Preferences.SetInt(ProfileKeys.Optimization, 1);
        }
        if (car.GetComponent<INetworkCar>() is { } net) modType = net.ModType;
    }

    public void Timer()
    {
        AvarageFps += FpsCounter.Instance?.frameRate ?? 0;
        count++;
        if (TestCounter <= 3) Invoke(nameof(Timer), SampleEvery);
    }

    public void Test()
    {
        double mean = count > 0 ? AvarageFps / count : 0;
        if (mean < MinFps)
        {
            switch (gameSetting.graphicQuality)
            {
                case Enums.GraphicQuality.High:
                    Store(Enums.GraphicQuality.Medium);
                    break;
                case Enums.GraphicQuality.Medium:
                    GameUiManager.Instance?.Optimization();
                    Store(Enums.GraphicQuality.Low);
                    break;
                default:
                    ProfileHooks.Track("SendOptimization", "quality", gameSetting.graphicQuality.ToString());
                    break;
            }
        }
        ProfileHooks.Track("AvarageFps", modType.ToString(), mean);
        count = 0;
        AvarageFps = 0;
        TestCounter++;
        if (TestCounter > 2)
        {
            CancelInvoke(nameof(Timer));
            GameUiManager.Instance?.OptimizationInvoke();
        }
        else Invoke(nameof(Test), TestEvery);
    }

    void Store(Enums.GraphicQuality quality)
    {
        gameSetting.graphicQuality = quality;
        var copy = gameSetting.Copy();
        Data.SetGameSetting(copy);
        // The settings screen applies stored changes; without one in the scene the renderer is told here.
        if (GameSettingManager.Instance is null) QualitySettings.Current.SetQualityLevel(GameSettingManager.QualityTarget(quality).level);
    }
}
