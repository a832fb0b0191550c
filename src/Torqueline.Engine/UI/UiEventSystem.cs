using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;

namespace Torqueline.Engine.UI;

/// <summary>
/// Routes the pointer and keyboard to widgets once per frame: hover, press, release, click (a
/// release over the widget that was pressed), drag, wheel, and typing into the focused field.
/// One per world; the window host pumps it, tests call <see cref="Process"/> themselves.
/// </summary>
public sealed class UiEventSystem
{
    readonly List<Button> shortcutTargets = new();

    Vector2 lastPointer;

    public static UiEventSystem Current => World.Current.Services.GetOrAdd(static () => new UiEventSystem());

    /// <summary>Window size in pixels that canvases lay out for (the window host updates it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public Selectable? Hovered { get; private set; }
    public Selectable? Pressed { get; private set; }
    public InputField? Focused { get; private set; }

    /// <summary>
    /// Whether a button's shortcut key counts as pressed this frame; the game sets it so a rebound
    /// action (pause, map, confirm) reaches the buttons that name the default key. Unset: the key itself.
    /// </summary>
    public Func<InputState, Key, bool>? ShortcutDown { get; set; }

    /// <summary>Whether a widget is under the pointer (the game ignores such touches for driving).</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint).graphic is not null;

    public bool IsPointerOverUI() => IsPointerOverUI(lastPointer);

    /// <summary>Where the pointer was at the last processed frame, in window pixels from the top-left.</summary>
    public Vector2 PointerPosition => lastPointer;

    /// <summary>The topmost widget at a window point over all canvases, and that point in its canvas's units.</summary>
    public (Graphic? graphic, Vector2 canvasPoint) Raycast(Vector2 screenPoint)
    {
        var canvases = World.Current.FindObjectsOfType<Canvas>();
        canvases.Sort((a, b) => b.sortingOrder.CompareTo(a.sortingOrder));
        foreach (var c in canvases)
        {
            c.Layout(ScreenSize);
            var p = c.ScreenToCanvas(screenPoint);
            var g = c.Raycast(p);
            if (g is not null) return (g, p);
        }
        return (null, Vector2.Zero);
    }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.LoseFocus();
        field?.GainFocus();
    }

    public void Process(InputState input)
    {
        var pos = input.MousePosition;
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0), held = input.GetMouseButton(0);
        if (input.Touches.Count > 0 && input.Touches[0].FingerId != 0)
        {
            var t = input.Touches[0];
            pos = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase == TouchPhase.Ended;
            held = t.Phase != TouchPhase.Ended;
        }
        var delta = pos - lastPointer;
        lastPointer = pos;

        var (hit, point) = Raycast(pos);
        var target = Handler(hit);
        if (Hovered != target)
        {
            if (Hovered is not null) Hovered.IsHovered = false;
            Hovered = target;
            if (target is not null) target.IsHovered = true;
        }

        if (down)
        {
            if (hit is not null && hit.PopupRect is { } pr && pr.Contains(point) && hit is Selectable popupOwner)
            {
                popupOwner.OnPopupClick(point);
            }
            else
            {
                CloseOtherPopups(hit);
                if (target is not null && target.IsInteractable)
                {
                    Pressed = target;
                    target.IsPressed = true;
                    target.OnPointerDown(point);
                    if (target is not InputField) Focus(null);
                }
                else Focus(null);
            }
        }
        else if (held && Pressed is not null && delta != Vector2.Zero)
        {
            var canvas = Pressed.GetComponentInParent<Canvas>();
            float k = canvas?.ScaleFactor ?? 1f;
            Pressed.OnDrag(pos / k, delta / k);
        }
        if (up && Pressed is not null)
        {
            var p = Pressed;
            Pressed = null;
            p.IsPressed = false;
            var canvas = p.GetComponentInParent<Canvas>();
            var local = pos / (canvas?.ScaleFactor ?? 1f);
            p.OnPointerUp(local);
            if (target == p && p.IsInteractable) p.OnPointerClick(local);
        }

        if (input.MouseWheel != 0 && hit is not null)
        {
            var scroll = hit.GetComponentInParent<ScrollRect>() ?? (hit as ScrollRect);
            scroll?.OnScroll(input.MouseWheel);
        }

        // Keyboard bindings of visible buttons, unless a text field takes the keys. Which buttons a
        // key reaches is settled before any is clicked, and a key clicks one button: otherwise the
        // button a click brings up (Escape opening a menu whose Continue is also Escape) would take
        // the same press at once. Of the buttons sharing a key, the one drawn on top takes it (an
        // advert's close over the page's Back): the highest canvas order, then the later in the scene
        // walk, which is the order widgets and canvases of one order are drawn in.
        if (Focused is null && input.AnyKeyDown)
        {
            shortcutTargets.Clear();
            // Buttons come in drawing order within a canvas; of several on one key the frontmost takes it,
            // as it would a click: a page's own key wins over the same key of a screen behind it.
            foreach (var b in World.Current.FindObjectsOfType<Button>())
            {
                if (b.shortcut is not { } key || !(ShortcutDown?.Invoke(input, key) ?? input.GetKeyDown(key)) || !b.IsInteractable
                    || b.GetComponentInParent<Canvas>() is not { } canvas || !VisibleInGroups(b)) continue;
                int taken = shortcutTargets.FindIndex(t => t.shortcut == key);
                if (taken < 0) shortcutTargets.Add(b);
                else if (canvas.sortingOrder >= shortcutTargets[taken].GetComponentInParent<Canvas>()!.sortingOrder) shortcutTargets[taken] = b;
            }
            foreach (var b in shortcutTargets) b.Click();
            shortcutTargets.Clear();
        }

        if (Focused is { } f)
        {
            if (!f.IsActiveAndEnabled) { Focus(null); return; }
            foreach (var cp in input.TypedCharacters) f.InsertCodepoint(cp);
            if (input.GetKeyDown(Key.Backspace)) f.Backspace();
            if (input.GetKeyDown(Key.Delete)) f.DeleteForward();
            if (input.GetKeyDown(Key.Left)) f.MoveCaretOnScreen(-1);
            if (input.GetKeyDown(Key.Right)) f.MoveCaretOnScreen(1);
            if (input.GetKeyDown(Key.Home)) f.CaretPosition = 0;
            if (input.GetKeyDown(Key.End)) f.CaretPosition = f.text.Length;
            if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) f.Submit();
            else if (input.GetKeyDown(Key.Escape)) Focus(null);
        }
    }

    static bool VisibleInGroups(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && (g.alpha <= 0.01f || !g.interactable)) return false;
        }
        return true;
    }

    static Selectable? Handler(Graphic? g)
    {
        if (g is null) return null;
        if (g is Selectable s) return s;
        for (var t = g.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null) return null;
            var sel = t.GameObject.GetComponent<Selectable>();
            if (sel is not null) return sel;
        }
        return null;
    }

    static void CloseOtherPopups(Graphic? except)
    {
        foreach (var d in World.Current.FindObjectsOfType<Dropdown>())
            if (d != except && d.IsExpanded) d.Hide();
    }
}
