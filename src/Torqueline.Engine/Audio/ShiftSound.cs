/*
 * Watches the parent engine's shifting flag and plays a one-shot on its rising edge. Init must run
 * first to find the engine and add the source; until then Update does nothing.
 */
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>Plays a gear-change sound each time its engine sound starts shifting.</summary>
public sealed class ShiftSound : Component
{
    bool wasShifting;

    public float MasterVolume { get; set; } = 1f;
    public GearShiftKind Kind { get; set; } = GearShiftKind.Manual;
    public AudioClip? Clip { get; set; }
    public EngineSound? Engine { get; private set; }
    public AudioSource? Source { get; private set; }
    public int ShiftsPlayed { get; private set; }

    protected override void Awake()
    {
        // Drops a source that belongs to another object, so Init adds one here.
        if (Source is not null && !ReferenceEquals(Source.gameObject, gameObject)) Source = null;
    }

    public void Init()
    {
        Engine = GetComponentInParent<EngineSound>();
        // A clip already set wins, so changing Kind after the first Init has no effect unless Clip
        // is cleared and Init runs again.
        Clip ??= SoundBank.GearShift(Kind);
        if (Source is not null) return;
        Source = GameObject.AddComponent<AudioSource>();
        if (Engine is not null) Source.Settings3D = Engine.Settings3D;
        Source.OutputAudioMixerGroup = AudioService.Current.Mixer.FindGroup(Engine?.MixerGroup ?? "Effect");
    }

    protected override void Update()
    {
        if (Engine is null || Source is null) return;
        bool shifting = Engine.IsShifting;
        if (shifting && !wasShifting)
        {
            Source.Settings3D = Engine.Settings3D;
            Source.PlayOneShot(Clip, Math.Clamp(MasterVolume * Engine.MasterVolume, 0f, 1f));
            ShiftsPlayed++;
        }
        // Updated every frame, so a shift held for many frames sounds once and the flag must drop
        // before the next.
        wasShifting = shifting;
    }
}
