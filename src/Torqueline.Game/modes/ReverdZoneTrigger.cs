using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes;

/// <summary>A trigger zone (tunnel, deck, hangar) that gives a car's engine sound its own reverb while inside.</summary>
public sealed class ReverdZoneTrigger : Component
{
    public ReverbPreset preset = ReverbPreset.Tunnel;
    /// <summary>The preset that was active before the car entered.</summary>
    public ReverbPreset? last;
}
