using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>Picks the post-processing profile for the stored graphics quality and follows its changes.</summary>
public sealed class PostSetting : Component
{
    public PostProcessVolume? volume;
    public PostProcessProfile high = new("High") { Bloom = 0.6f, Vignette = 0.25f, Contrast = 1.06f, Saturation = 1.08f };
    public PostProcessProfile mid = new("Medium") { Bloom = 0.3f, Vignette = 0.15f, Contrast = 1.03f };
    public PostProcessProfile low = new("Low");

    protected override void Awake()
    {
        volume ??= GetComponent<PostProcessVolume>();
        // The renderer always runs on desktop OpenGL 3.3, so no device needs the volume switched off.
        Data.onChangeSetting += Apply;
        Apply(Data.GetGameSetting());
    }

    protected override void OnDestroy() => Data.onChangeSetting -= Apply;

    public void Apply(GameSetting setting)
    {
        if (volume is null) return;
        var profile = setting.graphicQuality switch
        {
            Enums.GraphicQuality.High => high,
            Enums.GraphicQuality.Medium => mid,
            _ => low,
        };
        if (!volume.profiles.Contains(profile)) volume.profiles.Add(profile);
        volume.SetProfile(profile.Name);
    }
}
