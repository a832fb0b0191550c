using System.Runtime.CompilerServices;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>A forced-induction part of an engine sound, on a child of the engine's object, fed by the engine every frame.</summary>
public abstract class EnginePartSound<TSynth> : Component where TSynth : class, IAudioGenerator
{
    TSynth? synth;
    int owner;

    public float MasterVolume { get; set; } = 1f;
    public EngineSound? Engine { get; private set; }
    public AudioSource? Source { get; private set; }
    public TSynth? Synth => synth;

    protected abstract TSynth CreateSynth();

    /// <summary>Copies the engine's state into the synthesiser (rpm, load, volume).</summary>
    protected abstract void Feed(TSynth synth, EngineSound engine);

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
        synth = CreateSynth();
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
        Feed(synth, Engine);
        Source.Settings3D = Engine.Settings3D;
    }
}
