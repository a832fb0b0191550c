/*
 * Tests how CarSound assembles a car's audio from templates, feeds it and swaps its parts. Car
 * only fills in the component, so a test can still change ownership, pitch or horn index before
 * calling Init, which creates the engine sound and hangs the charger, muffler and shift sounds
 * beneath it. After that, each host step passes Rpm, Gas and Shifting to the engine of the
 * player's own car. The Change methods replace one part, and the old object is gone after the next
 * step.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Sound;

public class CarSoundTests : GameTest
{
    /// <summary>
    /// One second of constant level, as the sample count equals the rate; that is long enough for a
    /// pop to be still sounding when a test swaps the exhaust.
    /// </summary>
    static readonly AudioClip Pop = new("pop", Enumerable.Repeat(0.3f, AudioService.DefaultSampleRate).ToArray(), AudioService.DefaultSampleRate);

    static GameObject MufflerTemplate(string name) => TemplateBuilder.Build(name, go => go.AddComponent<Muffler>(m =>
    {
        m.onClip = Pop;
        m.offClip = Pop;
        m.playTime = 1f;
        m.playTimeOff = 0.5f;
    }));

    /// <summary>
    /// The turbo flag picks which charger list Init uses; both lists are filled either way.
    /// </summary>
    CarSound Car(bool turbo = true)
    {
        new GameObject("SoundManager").AddComponent<SoundManager>();
        var car = new GameObject("Car");
        return car.AddComponent<CarSound>(c =>
        {
            c.isMine = true;
            c.TurboOrSuperCharger = turbo;
            c.carEngineSounds.Add(TemplateBuilder.Build("Engine", go => go.AddComponent<EngineSound>()));
            c.turboCharger.Add(TemplateBuilder.Build("Turbo0", go => go.AddComponent<TurboSound>()));
            // The cleared flag is what tells Turbo1 from Turbo0 after a swap.
            c.turboCharger.Add(TemplateBuilder.Build("Turbo1", go => go.AddComponent<TurboSound>(t => t.BlowOffValve = false)));
            c.superCharger.Add(TemplateBuilder.Build("Super0", go => go.AddComponent<SuperchargerSound>()));
            c.mufflerPluck.Add(MufflerTemplate("Muffler0"));
            c.mufflerPluck.Add(MufflerTemplate("Muffler1"));
            c.shiftingSounds.Add(TemplateBuilder.Build("Shift0", go => go.AddComponent<ShiftSound>()));
            // Clips are added in bank order, so a horn index on the car matches the same index in
            // SoundBank.
            c.HornSounds.AddRange(Enumerable.Range(0, SoundBank.HornCount).Select(SoundBank.Horn));
        });
    }

    [Fact]
    public void Init_builds_the_parts_under_the_engine_sound()
    {
        var c = Car();
        // Pitch and horn index are set first because Init hands them to the sounds it creates.
        c.carSoundPitch = 0.8f;
        c.HornSoundIndex = 2;
        c.Init();
        var engine = c.carEngineSound!;
        Assert.True(engine.IsInitialised);
        Assert.Equal(0.8f, engine.PitchMultiplier);
        Assert.Equal(0.95f, engine.MaxRpmLimit);
        // A blend of 0 plays the player's own car without position; the remote car below uses 1.
        Assert.Equal(0f, engine.SpatialBlend);
        Assert.Same(c.currentEngineSound!.Transform, c.currentTurboCharger!.Transform.Parent);
        Assert.Same(c.currentEngineSound.Transform, c.mufflerRandom!.Transform.Parent);
        Assert.Same(c.currentEngineSound.Transform, c.shiftingSound!.Transform.Parent);
        Assert.Same(engine, c.mufflerRandom.GetComponent<Muffler>()!.res);
        Assert.Same(SoundBank.Horn(2), c.hornSound!.Clip);
    }

    [Fact]
    public void Own_car_feeds_the_engine_and_gas_is_cut_while_shifting()
    {
        var c = Car();
        c.Init();
        c.Rpm = 0.6f;
        c.Gas = 1f;
        Host.Step();
        Assert.Equal(0.6f, c.carEngineSound!.CurrentRpm);
        Assert.True(c.carEngineSound.GasPedalPressed);
        // Gas stays at 1 here, so the released pedal below comes from Shifting alone.
        c.Shifting = true;
        Host.Step();
        Assert.True(c.carEngineSound.IsShifting);
        Assert.False(c.carEngineSound.GasPedalPressed);
    }

    [Fact]
    public void A_remote_car_is_positional_and_not_fed_by_the_frame()
    {
        var c = Car();
        c.isMine = false;
        c.Init();
        c.Rpm = 0.7f;
        Host.Step();
        Assert.Equal(1f, c.carEngineSound!.SpatialBlend);
        Assert.Equal(1f, c.hornSound!.SpatialBlend);
        // Rpm was set to 0.7, but a step does not pass it on for a car that is not the player's.
        Assert.Equal(0f, c.carEngineSound.CurrentRpm);
    }

    [Fact]
    public void Horn_starts_once_while_pressed_and_stops_on_release()
    {
        var c = Car();
        c.Init();
        c.Horn = true;
        Assert.True(c.Horn);
        Assert.True(c.hornSound!.IsPlaying);
        // Moves the play position away from the start, so that a restart would show as a changed
        // sample position.
        Host.RunFor(0.3f);
        int at = c.hornSound.TimeSamples;
        c.Horn = true; // pressed again while sounding: not restarted
        Assert.Equal(at, c.hornSound.TimeSamples);
        c.Horn = false;
        Assert.False(c.hornSound.IsPlaying);
        c.ChangedHorn(1);
        Assert.Same(SoundBank.Horn(1), c.hornSound.Clip);
        Assert.Equal(1, c.HornSoundIndex);
    }

    [Fact]
    public void Swapping_the_exhaust_during_a_pop_removes_the_pop_with_the_old_exhaust()
    {
        var c = Car();
        c.Init();
        var engine = c.carEngineSound!;
        // High revs with the gas held for a few steps make the muffler start a pop, whose source
        // is kept in onLoop.
        c.Rpm = 0.9f;
        c.Gas = 1f;
        Host.Steps(3);
        // Both references are taken before the swap, since afterwards mufflerRandom points to the
        // new exhaust.
        var old = c.mufflerRandom!;
        var pop = old.GetComponent<Muffler>()!.onLoop;
        Assert.NotNull(pop);
        Assert.True(pop!.IsPlaying);

        c.ChangeMufflerSound(1);
        Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.True(pop.IsDestroyed);
        Assert.Equal(1, c.mufflerSoundIndex);
        Assert.Same(engine.Transform, c.mufflerRandom!.Transform.Parent);
        // Searches everything under the engine, so a pop left behind there by the old exhaust
        // would be found.
        Assert.DoesNotContain(engine.GetComponentsInChildren<AudioSource>(), s => s == pop);
    }

    [Fact]
    public void Swapping_the_charger_replaces_the_one_of_the_current_kind()
    {
        var c = Car();
        c.Init();
        var old = c.currentTurboCharger!;
        c.ChangeTurboSuperSound(1);
        Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.False(c.currentTurboCharger!.GetComponent<TurboSound>()!.BlowOffValve);
        Assert.Equal(1, c.turboSoundIndex);
        // Both indices move to 1 although only the turbo is rebuilt; with the turbo flag set, no
        // supercharger is created.
        Assert.Equal(1, c.superSoundIndex);
        Assert.Null(c.currentSuperCharger);
    }
}
