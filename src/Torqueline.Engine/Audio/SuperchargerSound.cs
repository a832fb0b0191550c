using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>The supercharger part of an engine sound (on a child of the engine's object).</summary>
public sealed class SuperchargerSound : Component
{
    SuperchargerSynth? synth;

    public float MasterVolume { get; set; } = 1f;
    public float WhinePerRev { get; set; } = 12f;
    public EngineSound? Engine { get; private set; }
    public AudioSource? Source { get; private set; }

    public void Init()
    {
        Engine = GetComponentInParent<EngineSound>();
        if (synth is not null) return;
        synth = new SuperchargerSynth { WhinePerRev = WhinePerRev };
        Source = GameObject.AddComponent<AudioSource>();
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
