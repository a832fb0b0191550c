namespace Torqueline.Engine.Audio;

/// <summary>
/// A tree of groups with exposed parameters in decibels. Sources route into a group; each group's
/// sum is processed, scaled by its volume parameter and added to its parent, down to "Master".
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> defaults = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public AudioMixerGroup? Master => groups.Count > 0 ? groups[0] : null;
    public IEnumerable<string> ExposedParameters => defaults.Keys;

    /// <summary>The game's layout: Master → Effect (→ Exhaust, UISound), Music, VoiceChat.</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer("GameMixer");
        var master = m.AddGroup("Master", null, "Master");
        var effect = m.AddGroup("Effect", master, "Effect");
        var exhaust = m.AddGroup("Exhaust", effect, "Exhaust1");
        exhaust.Effect = new ExhaustTone(m, "Exhaust2", "Exhaust3");
        m.Expose("Exhaust2", 0f);
        m.Expose("Exhaust3", 0f);
        m.AddGroup("UISound", effect, null);
        m.AddGroup("Music", master, "Music");
        m.AddGroup("VoiceChat", master, "VoiceChat");
        return m;
    }

    /// <summary>Adds a group; the first group added is the master. Its volume parameter is exposed at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        if (parent is null && groups.Count > 0) throw new ArgumentException("Only the first group may have no parent", nameof(parent));
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent, volumeParameter);
        groups.Add(g);
        if (volumeParameter is not null) Expose(volumeParameter, 0f);
        return g;
    }

    public void Expose(string parameter, float defaultDb)
    {
        defaults[parameter] = defaultDb;
        parameters.TryAdd(parameter, defaultDb);
    }

    /// <summary>Sets an exposed parameter in dB; false (and nothing changes) when it is not exposed or not a number.</summary>
    public bool SetFloat(string name, float valueDb)
    {
        if (!defaults.ContainsKey(name) || float.IsNaN(valueDb)) return false;
        parameters[name] = valueDb;
        return true;
    }

    public bool GetFloat(string name, out float valueDb) => parameters.TryGetValue(name, out valueDb);

    /// <summary>Returns a parameter to its default.</summary>
    public bool ClearFloat(string name)
    {
        if (!defaults.TryGetValue(name, out var d)) return false;
        parameters[name] = d;
        return true;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> ("Master" matches every group), in tree order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.Path.Contains(subPath, StringComparison.Ordinal)).ToArray();

    public AudioMixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Clears every group's interleaved stereo buffer for <paramref name="frames"/> frames.</summary>
    internal void EnsureBuffers(int frames)
    {
        int n = frames * 2;
        foreach (var g in groups)
        {
            if (g.buffer.Length < n) g.buffer = new float[n];
            Array.Clear(g.buffer, 0, n);
        }
    }

    /// <summary>Folds every group into its parent and writes the master's interleaved stereo signal to <paramref name="output"/>.</summary>
    internal void Fold(Span<float> output, int sampleRate)
    {
        int n = output.Length, frames = n / 2;
        output.Clear();
        // Children come after their parents in the list, so walking backwards folds leaves first.
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            var buf = g.buffer.AsSpan(0, n);
            g.Effect?.Process(buf, sampleRate, 2);
            float target = g.Gain;
            float start = g.smoothedGain < 0f ? target : g.smoothedGain;
            // Ramp over the block so volume changes do not click.
            float step = (target - start) / frames;
            var dest = g.Parent is null ? output : g.Parent.buffer.AsSpan(0, n);
            float gain = start;
            for (int s = 0; s < n; s += 2)
            {
                gain += step;
                dest[s] += buf[s] * gain;
                dest[s + 1] += buf[s + 1] * gain;
            }
            g.smoothedGain = target;
        }
    }
}
