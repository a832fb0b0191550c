/*
 * Builds one car's sound components on a small object tree and passes driving input to them. The
 * constructor sets the engine's fields, adds the charger and shift parts, and only then calls Init
 * on each. Afterwards the caller calls Feed before each host step, which writes to the engine
 * alone.
 */
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;

namespace Torqueline.Bench;

/// <summary>A car's sound rig as the game builds it: engine, charger and shift parts on child objects.</summary>
sealed class SynthCar
{
    public readonly GameObject Root;
    public readonly EngineSound Engine;
    /// <summary>
    /// Exactly one of Turbo and Supercharger is set, by the constructor's turbo flag; the other
    /// stays null.
    /// </summary>
    public readonly TurboSound? Turbo;
    public readonly SuperchargerSound? Supercharger;
    public readonly ShiftSound Shift;

    public SynthCar(string name, EngineCharacter character, bool turbo, float spatialBlend, Vector3 position)
    {
        Root = new GameObject(name);
        Root.Transform.Position = position;
        Engine = Root.AddComponent<EngineSound>();
        Engine.Character = character;
        Engine.SpatialBlend = spatialBlend;
        Engine.MaxRpmLimit = 0.95f;
        var chargerObject = Root.CreateChild(turbo ? "Turbo" : "Supercharger");
        if (turbo) Turbo = chargerObject.AddComponent<TurboSound>();
        else Supercharger = chargerObject.AddComponent<SuperchargerSound>();
        Shift = Root.CreateChild("Shift").AddComponent<ShiftSound>();
        Engine.Init();
        Turbo?.Init();
        Supercharger?.Init();
        Shift.Init();
    }

    public void Feed(float rpm, bool gas, bool shifting)
    {
        Engine.CurrentRpm = rpm;
        Engine.IsShifting = shifting;
        // A shift overrides the pedal: gas true with shifting true still gives false.
        Engine.GasPedalPressed = gas && !shifting;
    }
}
