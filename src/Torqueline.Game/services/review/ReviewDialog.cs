/*
 * Builds a rating dialog in code and reports its end through a callback. Open creates a canvas
 * that outlives scene loads, puts this component on it and wires the star buttons and the close
 * button to Close. Close keeps the rating, runs the callback and destroys the canvas with its
 * widgets. Current holds the open dialog, so that opening another can close it first.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Services.Review;

/// <summary>The review dialog: five stars or "not now". The chosen rating goes to the analytics log only.</summary>
public sealed class ReviewDialog : Component
{
    public const int SortingOrder = 5500;
    public const string AskKey = "How do you like the game so far?";

    public static ReviewDialog? Current { get; private set; }

    public int Rating { get; private set; }
    Action? onClosed;
    bool closed;

    static ReviewDialog() => StaticState.Register(() => Current = null);

    public static ReviewDialog Open(Action onClosed)
    {
        // Closing the earlier dialog as not rated still runs its callback, so a flow waiting on it
        // can finish.
        Current?.Close(0);
        var canvas = UiBuilder.Canvas("ReviewDialog", SortingOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var dialog = canvas.GameObject.AddComponent<ReviewDialog>();
        dialog.onClosed = onClosed;
        Current = dialog;

        var back = UiBuilder.Widget<Image>(canvas, "Backdrop", new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        back.GetComponent<RectTransform>()!.Stretch();
        back.color = ColorF.FromHex("#05070DC0");
        back.raycastTarget = true;

        var card = UiBuilder.Panel(canvas, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 480), 28f);
        var title = UiBuilder.Label(card, Localize.Text("Rate Us"), new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(800, 70), 54f, TextAnchor.MiddleCenter);
        title.color = UiTheme.Accent;
        var ask = UiBuilder.Label(card, Localize.Text("How do you like the game so far?"), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(820, 60), 34f, TextAnchor.MiddleCenter);
        ask.color = UiTheme.TextDim;
        for (int i = 1; i <= 5; i++)
        {
            // Each button needs its own copy: the lambda would otherwise read the shared loop
            // variable, which is 6 after the loop. For i = 4 the button sits at x = 130, takes
            // shortcut Alpha1 + 3 and closes with 4.
            int stars = i;
            var b = UiBuilder.Button(card, "★", new Vector2(0.5f, 0f), new Vector2((i - 3) * 130, 225), new Vector2(110, 110), () => dialog.Close(stars), 64f);
            b.shortcut = Key.Alpha1 + (i - 1);
        }
        var later = UiBuilder.Button(card, Localize.Text("Close"), new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(320, 76), () => dialog.Close(0), 32f);
        later.shortcut = Key.Escape;
        return dialog;
    }

    /// <summary>Closes with <paramref name="stars"/> (0: not rated).</summary>
    public void Close(int stars)
    {
        // A second call stops here, so the event is sent and the callback run at most once per
        // dialog.
        if (closed) return;
        closed = true;
        Rating = stars;
        if (stars > 0) AnalyticsApi.Instance?.SendEventTime("Review", "Stars", stars);
        if (ReferenceEquals(Current, this)) Current = null;
        onClosed?.Invoke();
        Destroy(GameObject);
    }
}
