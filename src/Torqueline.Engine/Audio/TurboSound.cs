using Torqueline.Engine.Audio.Synthesis;

namespace Torqueline.Engine.Audio;

/// <summary>The turbocharger part of an engine sound: a whistle that lags rpm and load, and the blow-off.</summary>
public sealed class TurboSound : EnginePartSound<TurboSynth>
{
    public float LowHz { get; set; } = 1800f;
    public float HighHz { get; set; } = 6200f;
    public float SpoolSeconds { get; set; } = 0.7f;
    public bool BlowOffValve { get; set; } = true;

    protected override TurboSynth CreateSynth() => new() { LowHz = LowHz, HighHz = HighHz, SpoolSeconds = SpoolSeconds, BlowOffValve = BlowOffValve };

    protected override void Feed(TurboSynth synth, EngineSound engine)
    {
        synth.Rpm = MathF.Min(engine.CurrentRpm, engine.MaxRpmLimit);
        synth.Load = engine.GasPedalPressed && !engine.IsShifting;
        synth.Volume = MasterVolume * engine.MasterVolume;
    }
}
