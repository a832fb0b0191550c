using System.Runtime.CompilerServices;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>
/// The synthesised engine of one car, fed each frame with normalised rpm, the gas pedal and the
/// shifting flag. Charger, shift and exhaust parts live on child objects and read it.
/// </summary>
public sealed class EngineSound : Component
{
    EngineSynth? synth;
    int owner; // who built the synthesiser: a copy made from an initialised engine must build its own
    Reverb reverb = new();

    public EngineCharacter Character { get; set; } = EngineCharacter.Inline4;
    /// <summary>Normalised engine speed, 0 idle .. 1 red line.</summary>
    public float CurrentRpm { get => rpm; set => rpm = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    float rpm;
    public bool GasPedalPressed { get; set; }
    public bool IsShifting { get; set; }
    public float PitchMultiplier { get; set; } = 1f;
    /// <summary>The normalised rpm the limiter holds the engine at.</summary>
    public float MaxRpmLimit { get => maxRpm; set => maxRpm = Math.Clamp(value, 0.05f, 1f); }
    float maxRpm = 1f;
    public float MasterVolume { get; set; } = 0.7f;
    /// <summary>Pitch of layered loops (exhaust pops) as a function of normalised rpm.</summary>
    public SoundCurve MidRangePitchCurve { get; set; } = new((0f, 0.7f), (0.5f, 1f), (1f, 1.45f));
    /// <summary>Within this distance of the listener the car counts as near the camera.</summary>
    public float NearDistance { get; set; } = 60f;
    public string MixerGroup { get; set; } = "Effect";

    public AudioSettings3D Settings3D
    {
        get => settings;
        set { settings = value; if (Source is not null) Source.Settings3D = value; }
    }
    AudioSettings3D settings = new(AudioRolloffMode.Logarithmic, 4f, 250f, 1f, 1f);

    public float SpatialBlend
    {
        get => settings.SpatialBlend;
        set => Settings3D = settings with { SpatialBlend = Math.Clamp(value, 0f, 1f) };
    }

    public ReverbPreset ReverbPreset { get => reverb.Preset; set => reverb.Preset = value ?? ReverbPreset.Off; }

    /// <summary>True when the listener is close enough for detail sounds (pops) to matter; always for a flat sound.</summary>
    public bool IsCameraNear { get; private set; }

    public bool IsInitialised => synth is not null;
    public AudioSource? Source { get; private set; }
    public EngineSynth? Synth => synth;

    /// <summary>Engine speed in rpm after the limit and the pitch multiplier.</summary>
    public float ActualRpm => (Character.IdleRpm + (Character.RedlineRpm - Character.IdleRpm) * MathF.Min(rpm, maxRpm)) * PitchMultiplier;

    protected override void Awake()
    {
        // Copies made from a template start with their own synthesiser state.
        if (synth is not null && owner != RuntimeHelpers.GetHashCode(this))
        {
            synth = null;
            if (Source is not null) Source.Generator = null;
        }
        if (Source is not null && !ReferenceEquals(Source.gameObject, gameObject)) Source = null;
        if (synth is null) reverb = new Reverb { Preset = reverb.Preset };
    }

    /// <summary>Builds the synthesiser and its source; later calls keep the running one.</summary>
    public void Init()
    {
        if (synth is not null) return;
        synth = new EngineSynth(Character, (uint)(GameObject.GetHashCode() | 1));
        owner = RuntimeHelpers.GetHashCode(this);
        Source ??= GameObject.AddComponent<AudioSource>();
        Source.Generator = synth;
        Source.Loop = true;
        Source.Settings3D = settings;
        Source.Effect = reverb;
        Source.OutputAudioMixerGroup = AudioService.Current.Mixer.FindGroup(MixerGroup);
        Feed();
        Source.Play();
    }

    protected override void Update()
    {
        if (synth is null) return;
        Feed();
        var listener = AudioService.Current.ActiveListener;
        IsCameraNear = settings.SpatialBlend <= 0f || listener is null
            || (listener.Transform.Position - Transform.Position).Length() <= NearDistance;
    }

    void Feed()
    {
        if (synth is null || Source is null) return;
        synth.Rpm = ActualRpm;
        synth.Load = GasPedalPressed && !IsShifting ? 1f : 0f;
        synth.IgnitionCut = IsShifting;
        synth.Limiter = rpm >= maxRpm && GasPedalPressed;
        synth.Volume = MasterVolume;
    }
}
