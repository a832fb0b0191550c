using System.Runtime.CompilerServices;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>The turbocharger part of an engine sound (on a child of the engine's object).</summary>
public sealed class TurboSound : Component
{
    TurboSynth? synth;
    int owner;

    public float MasterVolume { get; set; } = 1f;
    public float LowHz { get; set; } = 1800f;
    public float HighHz { get; set; } = 6200f;
    public float SpoolSeconds { get; set; } = 0.7f;
    public bool BlowOffValve { get; set; } = true;
    public EngineSound? Engine { get; private set; }
    public AudioSource? Source { get; private set; }
    public TurboSynth? Synth => synth;

    protected override void Awake()
    {
        // A copy of an initialised part must build its own synthesiser.
        if (synth is not null && owner != RuntimeHelpers.GetHashCode(this))
        {
            synth = null;
            if (Source is not null) Source.Generator = null;
        }
        if (Source is not null && !ReferenceEquals(Source.gameObject, gameObject)) Source = null;
    }

    public void Init()
    {
        Engine = GetComponentInParent<EngineSound>();
        if (synth is not null) return;
        synth = new TurboSynth { LowHz = LowHz, HighHz = HighHz, SpoolSeconds = SpoolSeconds, BlowOffValve = BlowOffValve };
        owner = RuntimeHelpers.GetHashCode(this);
        Source ??= GameObject.AddComponent<AudioSource>();
        Source.Generator = synth;
        Source.Loop = true;
        if (Engine is not null) Source.Settings3D = Engine.Settings3D;
        Source.OutputAudioMixerGroup = AudioService.Current.Mixer.FindGroup(Engine?.MixerGroup ?? "Effect");
        Source.Play();
    }

    protected override void Update()
    {
        if (synth is null || Engine is null || Source is null) return;
        synth.Rpm = MathF.Min(Engine.CurrentRpm, Engine.MaxRpmLimit);
        synth.Load = Engine.GasPedalPressed && !Engine.IsShifting;
        synth.Volume = MasterVolume * Engine.MasterVolume;
        Source.Settings3D = Engine.Settings3D;
    }
}
