/*
 * Hands the whine ratio to a SuperchargerSynth at creation, then feeds it the engine's speed, load
 * and volume.
 */
using Torqueline.Engine.Audio.Synthesis;

namespace Torqueline.Engine.Audio;

/// <summary>The supercharger part of an engine sound: a whine locked to crank speed.</summary>
public sealed class SuperchargerSound : EnginePartSound<SuperchargerSynth>
{
    public float WhinePerRev { get; set; } = 12f;

    /// <summary>
    /// WhinePerRev is init-only on the synth, so a later change here does not reach one already
    /// created.
    /// </summary>
    protected override SuperchargerSynth CreateSynth() => new() { WhinePerRev = WhinePerRev };

    protected override void Feed(SuperchargerSynth synth, EngineSound engine)
    {
        synth.Rpm = engine.ActualRpm;
        synth.NormalisedRpm = MathF.Min(engine.CurrentRpm, engine.MaxRpmLimit);
        synth.Load = engine.GasPedalPressed && !engine.IsShifting;
        synth.Volume = MasterVolume * engine.MasterVolume;
    }
}
