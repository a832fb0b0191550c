/*
 * Switches one effect object by graphics quality: Start applies the current setting once, and the
 * settings event reapplies it on later changes.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Performance;

/// <summary>An effect object shown at High and Medium quality and hidden at Low.</summary>
public sealed class ParticalSetting : Component
{
    public GameObject? partical;

    protected override void Awake() => Data.onChangeSetting += OnChangeSetting;

    /// <summary>
    /// The event holds a reference to this component, so without unsubscribing it would keep
    /// calling it after destruction.
    /// </summary>
    protected override void OnDestroy() => Data.onChangeSetting -= OnChangeSetting;

    protected override void Start()
    {
        if (GameSettingManager.Instance is { } settings) Apply(settings.gameSetting.graphicQuality);
        else Apply(Data.GetGameSetting().graphicQuality);
    }

    void OnChangeSetting(GameSetting s) => Apply(s.graphicQuality);

    public void Apply(Enums.GraphicQuality quality) => partical?.SetActive(quality != Enums.GraphicQuality.Low);
}
