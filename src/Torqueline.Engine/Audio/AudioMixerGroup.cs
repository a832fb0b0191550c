namespace Torqueline.Engine.Audio;

/// <summary>A bus of the mixer: its sources and child groups are summed, scaled and passed to the parent.</summary>
public sealed class AudioMixerGroup
{
    internal float[] buffer = Array.Empty<float>();
    internal float smoothedGain = -1f;
    readonly List<AudioMixerGroup> children = new();

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
        Path = parent is null ? name : parent.Path + "/" + name;
        parent?.children.Add(this);
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string Path { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => children;

    /// <summary>The exposed parameter (dB) that sets this group's volume, if any.</summary>
    public string? VolumeParameter { get; }

    /// <summary>Processing after the group's sum and before its volume.</summary>
    public IAudioEffect? Effect { get; set; }

    /// <summary>The group's linear gain from its volume parameter.</summary>
    public float Gain => VolumeParameter is not null && Mixer.GetFloat(VolumeParameter, out var db) ? Decibels.ToGain(db) : 1f;

    public override string ToString() => Path;
}
