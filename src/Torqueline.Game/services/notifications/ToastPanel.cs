using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Services.Notifications;

/// <summary>
/// Short messages at the top centre over every scene: a few at a time, each for a few seconds of
/// real time, so a paused game still clears them. The centre keeps them off the corners, where the
/// pages have their panels (the showroom's car name, the wallet); a scene with widgets of its own
/// at the top centre (the driving HUD's drift score and event time) has them stand below those.
/// </summary>
public sealed class ToastPanel : Component
{
    public const int SortingOrder = 6000;
    public const int MaxVisible = 3;
    public const float ShowSeconds = 6f;
    /// <summary>Narrow enough to clear the showroom's panel at the right of the reference layout.</summary>
    const float Width = 580f;
    /// <summary>Three stacked end above the showroom's car arrows at mid height.</summary>
    const float Height = 104f;
    const float FadeSeconds = 0.5f;
    /// <summary>Top of the first toast in canvas units when nothing of the scene is in the way.</summary>
    public const float Top = 100f;
    const float Gap = 14f;

    /// <summary>The scene's top-centre widgets the toasts stand below; active ones count, destroyed ones (a scene left) drop out.</summary>
    static readonly List<RectTransform> keepBelow = new();

    /// <summary>Toasts keep below <paramref name="widget"/> while it is active.</summary>
    public static void KeepBelow(RectTransform widget) => keepBelow.Add(widget);

    public static ToastPanel? Instance { get; private set; }

    sealed class Toast
    {
        public required GameObject Card;
        public required CanvasGroup Group;
        public float Age;
    }

    readonly List<Toast> visible = new();
    readonly Queue<(string title, string text)> waiting = new();

    public int VisibleCount => visible.Count;
    public int WaitingCount => waiting.Count;
    /// <summary>The texts on screen, oldest first.</summary>
    public IEnumerable<string> VisibleTexts => visible.Select(t => t.Card.GetComponentsInChildren<Text>()[1].text);

    static ToastPanel()
    {
        StaticState.Register(() => Instance = null);
        StaticState.Register(() => keepBelow.Clear());
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows a message; the text is translated when the table has it.</summary>
    public static void Show(string title, string text)
    {
        var panel = Instance;
        if (panel is null)
        {
            var canvas = UiBuilder.Canvas("Toasts", SortingOrder);
            DontDestroyOnLoad(canvas.GameObject);
            panel = canvas.GameObject.AddComponent<ToastPanel>();
        }
        panel.waiting.Enqueue((title, HudText.Translate(text)));
        panel.Fill();
        Log.Info($"{title}: {text}");
    }

    void Fill()
    {
        // Over a scene's own top-centre widgets (the driving HUD) one at a time: a stack would reach
        // the side panels and the tachometer. The others wait their turn; none is lost.
        int room = KeptBelowShown() ? 1 : MaxVisible;
        while (visible.Count < room && waiting.Count > 0)
        {
            var (title, text) = waiting.Dequeue();
            visible.Add(Build(title, text));
        }
        Layout();
    }

    Toast Build(string title, string text)
    {
        var card = UiBuilder.Panel(this, "Toast", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(Width, Height), 20f);
        card.gradientBottom = ColorF.FromHex("#1A2233F2");
        // A toast never takes a click meant for the screen under it.
        card.raycastTarget = false;
        var stripe = UiBuilder.Widget<Image>(card, "Stripe", new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(8, 80));
        stripe.color = UiTheme.Accent;
        stripe.cornerRadius = 4f;
        stripe.raycastTarget = false;
        var head = UiBuilder.Label(card, title, new Vector2(0.5f, 0f), new Vector2(10, 12), new Vector2(Width - 60, 36), 26f);
        head.color = UiTheme.Accent;
        UiBuilder.Label(card, text, new Vector2(0.5f, 0f), new Vector2(10, 52), new Vector2(Width - 60, 44), 30f);
        return new Toast { Card = card.GameObject, Group = card.GameObject.AddComponent<CanvasGroup>() };
    }

    void Layout()
    {
        float top = TopNow();
        for (int i = 0; i < visible.Count; i++)
            visible[i].Card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, top + i * (Height + 12)), new Vector2(Width, Height));
    }

    bool KeptBelowShown()
    {
        foreach (var w in keepBelow) if (w && w.GameObject.ActiveInHierarchy) return true;
        return false;
    }

    // Under the lowest shown widget kept clear, as laid out at the last frame, in this canvas's units.
    float TopNow()
    {
        float top = Top;
        // Not cleared when a scene unloads: a map builds its HUD before the scene it came from goes.
        keepBelow.RemoveAll(w => !w);
        if (GetComponent<Canvas>() is not { ScaleFactor: > 0f } own) return top;
        foreach (var w in keepBelow)
        {
            if (!w || !w.GameObject.ActiveInHierarchy || w.GetComponentInParent<Canvas>() is not { } canvas) continue;
            var r = Canvas.Bounds(w.Rect, w.ToCanvas).Scaled(canvas.ScaleFactor);
            if (r.Width > 0f && r.Height > 0f) top = MathF.Max(top, r.YMax / own.ScaleFactor + Gap);
        }
        return top;
    }

    protected override void Update()
    {
        if (visible.Count == 0) return;
        // The widgets kept clear come and go (a tutorial hint, a camera name), and the window may change size.
        Layout();
        bool removed = false;
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            var t = visible[i];
            t.Age += Time.UnscaledDeltaTime;
            t.Group.alpha = Math.Clamp((ShowSeconds - t.Age) / FadeSeconds, 0f, 1f);
            if (t.Age < ShowSeconds) continue;
            Destroy(t.Card);
            visible.RemoveAt(i);
            removed = true;
        }
        if (removed) Fill();
    }
}
