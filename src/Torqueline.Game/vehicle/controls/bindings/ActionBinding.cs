using Torqueline.Engine.Input;

namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>The keys and gamepad controls of one action (at most <see cref="Slots"/> of each).</summary>
public sealed class ActionBinding
{
    public const int Slots = 2;

    public List<Key> keys = new();
    public List<PadControl> pads = new();

    public ActionBinding Copy() => new() { keys = new List<Key>(keys), pads = new List<PadControl>(pads) };
}
