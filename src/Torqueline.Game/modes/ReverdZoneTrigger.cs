using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes;

/// <summary>A trigger zone (tunnel, deck, hangar) that gives a car's engine sound its own reverb while inside.</summary>
public sealed class ReverdZoneTrigger : Component, ITriggerHandler
{
    public ReverbPreset preset = ReverbPreset.Tunnel;
    /// <summary>The preset that was active before the car entered.</summary>
    public ReverbPreset? last;

    static EngineSound? EngineOf(Collider other)
    {
        if (other.GameObject.Tag != "CarCollider") return null;
        return other.GetComponentInParent<CarPhysics>()?.carSound?.carEngineSound;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (EngineOf(other) is not { } engine) return;
        // A car has two body colliders; the second one entering must not overwrite the outside preset.
        if (engine.ReverbPreset == preset) return;
        last = engine.ReverbPreset;
        engine.ReverbPreset = preset;
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        if (EngineOf(other) is not { } engine || engine.ReverbPreset != preset) return;
        engine.ReverbPreset = last ?? ReverbPreset.Off;
    }
}
