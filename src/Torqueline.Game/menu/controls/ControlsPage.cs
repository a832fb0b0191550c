/*
 * Runs the rebinding and tuning of the controls as a small state machine around one waiting slot.
 * Begin sets the slot and raises two static flags, Update polls for the answer, and Finish or
 * EndWait lowers the flags again. Edits are made on a copy of ControlBindings.Current and put in
 * force with ControlBindings.Set; ControlBindings.onChange leads back to Refresh, which redraws
 * slots and sliders. While no slot is waiting, Update feeds the live preview instead.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Game.Menu.Controls;

/// <summary>
/// The controls page of the settings: every action with its keys and gamepad controls. Clicking a
/// slot waits for the next key or gamepad control and binds it (Escape cancels, Backspace clears
/// the slot); a clash moves the key from the action that had it and says so. Every change is in
/// force at once; sliders are stored when the page closes.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>One clickable slot: a key or gamepad control of an action.</summary>
    public sealed class Slot
    {
        public InputAction action;
        public bool pad;
        /// <summary>
        /// Position in the action's key or pad list. It may lie past the end of that list, which
        /// means the slot is empty and shows a dash.
        /// </summary>
        public int index;
        public Button? button;
        public Text? label;
    }

    public readonly List<Slot> slots = new();
    public Text? status;
    public CanvasGroup? group;
    /// <summary>The settings screen under the page; it takes no keys while the page is open.</summary>
    public CanvasGroup? settingsGroup;

    /// <summary>
    /// The three pedal sliders stand for gas and brake together. A slider left null is skipped both
    /// when reading and when writing.
    /// </summary>
    public Slider? steerInner, steerOuter, steerCurve, pedalInner, pedalOuter, pedalCurve, keySpeed, returnSpeed, speedReduction;

    /// <summary>
    /// Null while no capture is running. Refresh compares it by reference to find the slot to draw
    /// as "…".
    /// </summary>
    Slot? waiting;
    int waitFrame;

    public static readonly ColorF Warning = ColorF.FromHex("#FBBF24");

    public bool IsOpen => group is { blocksRaycasts: true };

    public Slot? Waiting => waiting;

    protected override void Awake() => MenuShortcuts.Install();

    protected override void OnEnable() => ControlBindings.onChange += OnChange;

    protected override void OnDisable()
    {
        ControlBindings.onChange -= OnChange;
        // The capture flags are static and would stay raised after the page is gone if a wait were
        // still running.
        EndWait();
    }

    void OnChange(ControlSettings s) => Refresh();

    public void Open()
    {
        if (group is null) return;
        group.alpha = 1f;
        group.blocksRaycasts = group.interactable = true;
        if (settingsGroup is not null) settingsGroup.interactable = false;
        // Read once per opening and used only for the preview's key steering, so a change made
        // elsewhere shows after the page is reopened.
        sensitivity = Profile.Data.GetGameSetting().controlSensivity;
        Show("", ColorF.White);
        Refresh();
    }

    public void Close()
    {
        // Drops a pending capture first. The slot's "…" text is not redrawn here; the Refresh in
        // Open takes care of it.
        EndWait();
        // Stores the slider changes, which SlidersChanged applied with store: false.
        ControlBindings.Save();
        if (group is null) return;
        group.alpha = 0f;
        group.blocksRaycasts = group.interactable = false;
        if (settingsGroup is not null) settingsGroup.interactable = true;
    }

    public void ResetToDefaults()
    {
        EndWait();
        ControlBindings.ResetToDefaults();
        Show(Localize.Text("Controls reset to defaults"), ColorF.White);
    }

    /// <summary>Starts waiting for the key or gamepad control of a slot.</summary>
    public void Begin(Slot slot)
    {
        // Clicking another slot during a wait simply replaces the first one, and the Refresh below
        // gives that one its old text back.
        waiting = slot;
        waitFrame = InputState.Current.FrameCount;
        MenuShortcuts.Capturing = true;
        DesktopControls.Suspended = true;
        Show($"{Localize.Text(slot.pad ? "Press a gamepad button for" : "Press a key for")} {Localize.Text(ControlPrompts.Label(slot.action))}  ·  {Localize.Text("Esc cancels, Backspace clears")}", Warning);
        Refresh();
    }

    protected override void Update()
    {
        if (waiting is not { } slot) { Preview(); return; }
        var input = InputState.Current;
        // The click that started the wait is not the answer.
        if (input.FrameCount == waitFrame) return;
        var key = ActionInput.CaptureKey(input);
        // Nothing has been set at this point, so no change event would redraw the slot: Refresh
        // has to be called here. Escape and Backspace are tested before any binding, so they also
        // work for gamepad slots and cannot be bound on this page.
        if (key == Key.Escape) { EndWait(); Show("", ColorF.White); Refresh(); return; }
        // A copy, so the controls in force stay untouched until Finish sets the result.
        var s = ControlBindings.Current.Copy();
        if (key == Key.Backspace)
        {
            // Keys and pads are lists of different element types; the plain IList gives both one
            // RemoveAt. Later entries move up: clearing slot 0 of two keys leaves the second key
            // in slot 0 and slot 1 empty. An index past the end removes nothing, but the wait
            // still ends.
            var list = slot.pad ? (System.Collections.IList)s.For(slot.action).pads : s.For(slot.action).keys;
            if (slot.index < list.Count) list.RemoveAt(slot.index);
            Finish(s, null, "");
            return;
        }
        if (!slot.pad && key is { } k)
        {
            var moved = s.Bind(slot.action, slot.index, k);
            Finish(s, moved, ControlPrompts.Name(k));
            return;
        }
        // Without a matching press the method falls through and the wait goes on next frame; there
        // is no timeout.
        if (slot.pad && ActionInput.CapturePad(input) is { } p)
        {
            var moved = s.Bind(slot.action, slot.index, p);
            Finish(s, moved, ControlPrompts.Name(p));
        }
    }

    /// <summary>
    /// Ends the wait and applies the edited copy. An empty name means the slot was cleared; moved
    /// is the action that lost the control, or null when there was no clash.
    /// </summary>
    void Finish(ControlSettings s, InputAction? moved, string name)
    {
        // Taken before EndWait, which sets waiting to null. EndWait in turn comes before Set, so a
        // redraw caused by Set shows the new name and not "…".
        var action = waiting!.action;
        EndWait();
        ControlBindings.Set(s);
        if (moved is { } m)
            Show($"{name}: {Localize.Text(ControlPrompts.Label(m))} → {Localize.Text(ControlPrompts.Label(action))}  ·  {Localize.Text("Conflict resolved")}", Warning);
        else Show(name.Length > 0 ? $"{Localize.Text(ControlPrompts.Label(action))}: {name}" : "", ColorF.White);
        Log.Info($"controls: {action} {(name.Length > 0 ? "bound to " + name : "slot cleared")}{(moved is { } mm ? ", taken from " + mm : "")}");
    }

    /// <summary>
    /// Undoes the state raised by Begin. It is also called when nothing is waiting, and then only
    /// writes the same resting values again.
    /// </summary>
    void EndWait()
    {
        waiting = null;
        MenuShortcuts.Capturing = false;
        DesktopControls.Suspended = false;
    }

    void Show(string text, ColorF color)
    {
        if (status is null) return;
        status.text = text;
        status.color = color;
    }

    /// <summary>Redraws every slot's text and the sliders from the controls in force.</summary>
    public void Refresh()
    {
        var s = ControlBindings.Current;
        // Clashes are collected per action, not per key, so a clash on one key colours all slots
        // of both actions.
        var clashes = s.Conflicts().SelectMany(c => new[] { c.a, c.b }).ToHashSet();
        foreach (var slot in slots)
        {
            if (slot.label is null) continue;
            var b = s.For(slot.action);
            string text = slot.pad
                ? (slot.index < b.pads.Count ? ControlPrompts.Name(b.pads[slot.index]) : "—")
                : (slot.index < b.keys.Count ? ControlPrompts.Name(b.keys[slot.index]) : "—");
            if (slot == waiting) text = "…";
            slot.label.text = text;
            slot.label.color = slot == waiting || clashes.Contains(slot.action) ? Warning : ColorF.White;
        }
        // Set without notifying: otherwise SlidersChanged would run halfway through and write back
        // sliders that still hold old values.
        steerInner?.SetValueWithoutNotify(s.steering.innerDeadZone);
        steerOuter?.SetValueWithoutNotify(s.steering.outerDeadZone);
        steerCurve?.SetValueWithoutNotify(s.steering.curve);
        // Gas alone is shown for both pedals, since SlidersChanged writes the same values to gas
        // and brake.
        pedalInner?.SetValueWithoutNotify(s.gas.innerDeadZone);
        pedalOuter?.SetValueWithoutNotify(s.gas.outerDeadZone);
        pedalCurve?.SetValueWithoutNotify(s.gas.curve);
        keySpeed?.SetValueWithoutNotify(s.keySteerSpeed);
        returnSpeed?.SetValueWithoutNotify(s.keyReturnSpeed);
        speedReduction?.SetValueWithoutNotify(s.speedSteerReduction);
    }

    /// <summary>A slider moved: the new shaping is in force at once and stored when the page closes.</summary>
    public void SlidersChanged()
    {
        // Copying the current controls keeps the key and gamepad bindings, as only the shaping
        // values are overwritten below.
        var s = ControlBindings.Current.Copy();
        if (steerInner is not null) s.steering.innerDeadZone = steerInner.value;
        if (steerOuter is not null) s.steering.outerDeadZone = steerOuter.value;
        if (steerCurve is not null) s.steering.curve = steerCurve.value;
        foreach (var axis in new[] { s.gas, s.brake })
        {
            if (pedalInner is not null) axis.innerDeadZone = pedalInner.value;
            if (pedalOuter is not null) axis.outerDeadZone = pedalOuter.value;
            if (pedalCurve is not null) axis.curve = pedalCurve.value;
        }
        if (keySpeed is not null) s.keySteerSpeed = keySpeed.value;
        if (returnSpeed is not null) s.keyReturnSpeed = returnSpeed.value;
        if (speedReduction is not null) s.speedSteerReduction = speedReduction.value;
        ControlBindings.Set(s, store: false);
    }

    public ControlsPreview? preview;
    /// <summary>
    /// keySteer carries the eased key steering from one frame to the next; KeySteer takes the last
    /// value and returns the new one.
    /// </summary>
    float keySteer, sensitivity = 1f;

    void Preview()
    {
        if (preview is null || !IsOpen) return;
        var input = InputState.Current;
        ActionInput.BeginFrame(input);
        // With both directions held, the raw value below shows −1, because left is tested first.
        bool left = ActionInput.KeyHeld(input, InputAction.SteerLeft), right = ActionInput.KeyHeld(input, InputAction.SteerRight);
        // Unscaled time keeps the ramp independent of the game's time scale.
        keySteer = ActionInput.KeySteer(keySteer, left, right, Time.UnscaledDeltaTime, sensitivity);
        float padRaw = ActionInput.RawPadSteering(input);
        // A stick beyond 0.001 wins even if a key was used last; a centred stick still counts as
        // gamepad while that was the last device.
        bool pad = MathF.Abs(padRaw) > 0.001f || ActionInput.LastDevice == InputDevice.Gamepad;
        // Keys: the held direction is the raw input and the eased ramp the result.
        float raw = pad ? padRaw : (left ? -1f : right ? 1f : 0f);
        float result = pad ? ActionInput.PadSteering(input) : keySteer;
        // Unlike steering, which picks one device, pedals take the larger of key and gamepad: a
        // held key gives at least 1 whatever the trigger reads.
        float gasRaw = MathF.Max(ActionInput.KeyHeld(input, InputAction.Gas) ? 1f : 0f, ActionInput.PadValue(input, InputAction.Gas));
        float gas = MathF.Max(ActionInput.KeyHeld(input, InputAction.Gas) ? 1f : 0f, ActionInput.PadGas(input));
        float brakeRaw = MathF.Max(ActionInput.KeyHeld(input, InputAction.Brake) ? 1f : 0f, ActionInput.PadValue(input, InputAction.Brake));
        float brake = MathF.Max(ActionInput.KeyHeld(input, InputAction.Brake) ? 1f : 0f, ActionInput.PadBrake(input));
        preview.Show(raw, result, gasRaw, gas, brakeRaw, brake, pad, ControlBindings.Current.steering);
    }
}
