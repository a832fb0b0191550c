using System.Runtime.CompilerServices;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>The supercharger part of an engine sound (on a child of the engine's object).</summary>
public sealed class SuperchargerSound : Component
{
    SuperchargerSynth? synth;
    int owner;

    public float MasterVolume { get; set; } = 1f;
    public float WhinePerRev { get; set; } = 12f;
    public EngineSound? Engine { get; private set; }
    public AudioSource? Source { get; private set; }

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
        synth = new SuperchargerSynth { WhinePerRev = WhinePerRev };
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
        synth.Rpm = Engine.ActualRpm;
        synth.NormalisedRpm = MathF.Min(Engine.CurrentRpm, Engine.MaxRpmLimit);
        synth.Load = Engine.GasPedalPressed && !Engine.IsShifting;
        synth.Volume = MasterVolume * Engine.MasterVolume;
        Source.Settings3D = Engine.Settings3D;
    }
}
