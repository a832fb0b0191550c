using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Hud;

/// <summary>
/// Driving buttons held down while a mouse button or any finger rests on them. Several fingers
/// hold several buttons at once (gas with steering), sliding off a button lets it go, and a button
/// hidden, covered or faded out lets go too. Each button hears only its press and its release.
/// </summary>
public sealed class HoldButtons : Component
{
    sealed class Entry(Button button, Action down, Action? up)
    {
        public readonly Button button = button;
        public readonly Action down = down;
        public readonly Action? up = up;
        public bool held;
    }

    readonly List<Entry> entries = new();
    readonly HashSet<Button> touched = new();

    public void Add(Button button, Action down, Action? up) => entries.Add(new Entry(button, down, up));

    public bool IsHeld(Button button) => entries.Any(e => e.button == button && e.held);

    protected override void Update()
    {
        touched.Clear();
        var input = InputState.Current;
        if (input.TouchCount > 0)
        {
            var events = UiEventSystem.Current;
            // The mouse buttons come through as touches too, so one pass covers both.
            foreach (var t in input.Touches)
            {
                if (t.Phase == TouchPhase.Ended) continue;
                var (hit, _) = events.Raycast(t.Position);
                if (hit?.GetComponentInParent<Button>() is { } b) touched.Add(b);
            }
        }
        foreach (var e in entries)
            Set(e, touched.Contains(e.button) && e.button.IsActiveAndEnabled && e.button.IsInteractable);
    }

    protected override void OnDisable()
    {
        foreach (var e in entries) Set(e, false);
    }

    static void Set(Entry e, bool held)
    {
        if (e.held == held) return;
        e.held = held;
        if (held) e.down();
        else e.up?.Invoke();
    }
}
