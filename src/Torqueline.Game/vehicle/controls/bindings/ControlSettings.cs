using System.Text.Json;
using System.Text.Json.Serialization;
using Torqueline.Engine.Input;

namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// The player's controls: every action's keys and gamepad controls, the shaping of the gamepad's
/// steering stick and pedal triggers, the pace of key steering and the steering taken away with
/// speed. Stored in the profile as one text record (see <see cref="ControlBindings"/>).
/// </summary>
public sealed class ControlSettings
{
    public Dictionary<InputAction, ActionBinding> bindings = new();
    public AxisSettings steering = new() { innerDeadZone = 0.1f };
    public AxisSettings gas = new() { innerDeadZone = 0.05f };
    public AxisSettings brake = new() { innerDeadZone = 0.05f };
    /// <summary>Pace of the steering keys towards full lock, × the control sensitivity's ramp.</summary>
    public float keySteerSpeed = 1f;
    /// <summary>Pace of the steering keys back to the centre once released, × the same ramp.</summary>
    public float keyReturnSpeed = 1f;
    /// <summary>Share of keyboard and gamepad steering taken away at 200 km/h (linear from standstill).</summary>
    public float speedSteerReduction;

    public const float ReductionFullKmh = 200f;

    /// <summary>Actions that only act in menus; their keys may repeat driving keys.</summary>
    public static bool IsMenuAction(InputAction a) => a == InputAction.Confirm;

    public static ControlSettings Defaults()
    {
        var s = new ControlSettings();
        void B(InputAction a, Key[] keys, params PadControl[] pads) =>
            s.bindings[a] = new ActionBinding { keys = keys.ToList(), pads = pads.ToList() };
        B(InputAction.SteerLeft, new[] { Key.A, Key.Left }, PadControl.LeftStickLeft);
        B(InputAction.SteerRight, new[] { Key.D, Key.Right }, PadControl.LeftStickRight);
        B(InputAction.Gas, new[] { Key.W, Key.Up }, PadControl.RightTrigger);
        B(InputAction.Brake, new[] { Key.S, Key.Down }, PadControl.LeftTrigger);
        B(InputAction.HandBrake, new[] { Key.Space }, PadControl.South);
        B(InputAction.Horn, new[] { Key.H }, PadControl.East);
        B(InputAction.GearUp, new[] { Key.E }, PadControl.RightShoulder);
        B(InputAction.GearDown, new[] { Key.Q }, PadControl.LeftShoulder);
        B(InputAction.GearSelector, new[] { Key.G }, PadControl.Select);
        B(InputAction.DriveMode, new[] { Key.M }, PadControl.DPadUp);
        B(InputAction.Camera, new[] { Key.V }, PadControl.North);
        B(InputAction.Lights, new[] { Key.L }, PadControl.West);
        B(InputAction.LeftSignal, new[] { Key.Z }, PadControl.DPadLeft);
        B(InputAction.RightSignal, new[] { Key.C }, PadControl.DPadRight);
        B(InputAction.Hazards, new[] { Key.X }, PadControl.DPadDown);
        B(InputAction.Radio, new[] { Key.R });
        B(InputAction.PushToTalk, new[] { Key.T });
        B(InputAction.LookLeft, Array.Empty<Key>(), PadControl.RightStickLeft);
        B(InputAction.LookRight, Array.Empty<Key>(), PadControl.RightStickRight);
        B(InputAction.LookUp, Array.Empty<Key>(), PadControl.RightStickUp);
        B(InputAction.LookDown, Array.Empty<Key>(), PadControl.RightStickDown);
        B(InputAction.Pause, new[] { Key.Escape }, PadControl.Start);
        B(InputAction.Map, new[] { Key.Tab });
        B(InputAction.Confirm, new[] { Key.Return }, PadControl.South);
        return s;
    }

    public ActionBinding For(InputAction a)
    {
        if (!bindings.TryGetValue(a, out var b)) bindings[a] = b = new ActionBinding();
        return b;
    }

    /// <summary>Another action of the same context that already uses the key, if any.</summary>
    public InputAction? ConflictOf(InputAction action, Key key)
    {
        foreach (var (other, b) in bindings)
            if (other != action && IsMenuAction(other) == IsMenuAction(action) && b.keys.Contains(key)) return other;
        return null;
    }

    public InputAction? ConflictOf(InputAction action, PadControl pad)
    {
        foreach (var (other, b) in bindings)
            if (other != action && IsMenuAction(other) == IsMenuAction(action) && b.pads.Contains(pad)) return other;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in slot <paramref name="slot"/> of the action. A clash is settled
    /// by taking the key from the action that had it; that action is returned so it can be shown.
    /// </summary>
    public InputAction? Bind(InputAction action, int slot, Key key)
    {
        var conflict = ConflictOf(action, key);
        if (conflict is { } c) For(c).keys.Remove(key);
        Place(For(action).keys, slot, key);
        return conflict;
    }

    public InputAction? Bind(InputAction action, int slot, PadControl pad)
    {
        var conflict = ConflictOf(action, pad);
        if (conflict is { } c) For(c).pads.Remove(pad);
        Place(For(action).pads, slot, pad);
        return conflict;
    }

    static void Place<T>(List<T> list, int slot, T value)
    {
        list.Remove(value);
        slot = Math.Clamp(slot, 0, ActionBinding.Slots - 1);
        if (slot < list.Count) list[slot] = value;
        else list.Add(value);
    }

    /// <summary>Every pair of actions in one context sharing a key or a gamepad control.</summary>
    public List<(InputAction a, InputAction b)> Conflicts()
    {
        var found = new List<(InputAction, InputAction)>();
        var all = bindings.Keys.OrderBy(a => a).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var (x, y) = (all[i], all[j]);
                if (IsMenuAction(x) != IsMenuAction(y)) continue;
                if (bindings[x].keys.Intersect(bindings[y].keys).Any() || bindings[x].pads.Intersect(bindings[y].pads).Any()) found.Add((x, y));
            }
        return found;
    }

    public ControlSettings Copy() => new()
    {
        bindings = bindings.ToDictionary(kv => kv.Key, kv => kv.Value.Copy()),
        steering = steering.Copy(),
        gas = gas.Copy(),
        brake = brake.Copy(),
        keySteerSpeed = keySteerSpeed,
        keyReturnSpeed = keyReturnSpeed,
        speedSteerReduction = speedSteerReduction,
    };

    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public string ToText() => JsonSerializer.Serialize(this, Json);

    /// <summary>
    /// Reads a stored record. Actions it does not name keep their defaults (a newer game's actions
    /// appear bound); unreadable text gives the defaults.
    /// </summary>
    public static ControlSettings FromText(string? text)
    {
        var s = Defaults();
        if (string.IsNullOrWhiteSpace(text)) return s;
        ControlSettings? stored;
        try { stored = JsonSerializer.Deserialize<ControlSettings>(text, Json); }
        catch (JsonException) { return s; }
        catch (NotSupportedException) { return s; }
        if (stored is null) return s;
        foreach (var (a, b) in stored.bindings)
        {
            if (!Enum.IsDefined(a) || b is null) continue;
            s.bindings[a] = new ActionBinding
            {
                keys = (b.keys ?? new()).Where(k => Enum.IsDefined(k) && k != Key.None).Distinct().Take(ActionBinding.Slots).ToList(),
                pads = (b.pads ?? new()).Where(p => Enum.IsDefined(p)).Distinct().Take(ActionBinding.Slots).ToList(),
            };
        }
        s.steering = stored.steering ?? s.steering;
        s.gas = stored.gas ?? s.gas;
        s.brake = stored.brake ?? s.brake;
        s.keySteerSpeed = Math.Clamp(stored.keySteerSpeed, 0.1f, 5f);
        s.keyReturnSpeed = Math.Clamp(stored.keyReturnSpeed, 0.1f, 5f);
        s.speedSteerReduction = Math.Clamp(stored.speedSteerReduction, 0f, 0.9f);
        return s;
    }
}
