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
/// pages have their panels (the showroom's car name, the wallet).
/// </summary>
public sealed class ToastPanel : Component
{
    public const int SortingOrder = 6000;
    public const int MaxVisible = 3;
    public const float ShowSeconds = 6f;
    /// <summary>Narrow enough to clear the showroom's panel at the right of the reference layout.</summary>
    const float Width = 580f;
    const float FadeSeconds = 0.5f;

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

    static ToastPanel() => StaticState.Register(() => Instance = null);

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
        while (visible.Count < MaxVisible && waiting.Count > 0)
        {
            var (title, text) = waiting.Dequeue();
            visible.Add(Build(title, text));
        }
        Layout();
    }

    Toast Build(string title, string text)
    {
        var card = UiBuilder.Panel(this, "Toast", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(Width, 120), 20f);
        card.gradientBottom = ColorF.FromHex("#1A2233F2");
        // A toast never takes a click meant for the screen under it.
        card.raycastTarget = false;
        var stripe = UiBuilder.Widget<Image>(card, "Stripe", new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(8, 90));
        stripe.color = UiTheme.Accent;
        stripe.cornerRadius = 4f;
        stripe.raycastTarget = false;
        var head = UiBuilder.Label(card, title, new Vector2(0.5f, 0f), new Vector2(10, 30), new Vector2(Width - 60, 36), 26f);
        head.color = UiTheme.Accent;
        UiBuilder.Label(card, text, new Vector2(0.5f, 0f), new Vector2(10, 78), new Vector2(Width - 60, 50), 30f);
        return new Toast { Card = card.GameObject, Group = card.GameObject.AddComponent<CanvasGroup>() };
    }

    void Layout()
    {
        for (int i = 0; i < visible.Count; i++)
            visible[i].Card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 100 + i * 135), new Vector2(Width, 120));
    }

    protected override void Update()
    {
        if (visible.Count == 0) return;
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
