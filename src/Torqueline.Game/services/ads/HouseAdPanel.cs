/*
 * Draws one advertisement over the game and turns its countdown and close button into the events
 * of a HouseAdvertisement. Create builds the widgets and sets the time, Update runs it down, and
 * the panel ends through Close, which reports the closing, or Dismiss, which stays silent. Both
 * set finished and meet in Teardown, so a panel ends only once and HouseAdService learns through
 * onClosed that its slot is free.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Services.Ads;

/// <summary>
/// The full-screen house advertisement. A rewarded one counts down and earns its reward at zero,
/// when its close button appears; an interstitial can be closed at once and closes itself when
/// its short countdown ends. The countdown runs on real time, so a paused game does not stall it.
/// </summary>
public sealed class HouseAdPanel : Component
{
    public const int SortingOrder = 5000;

    public HouseAdvertisement? Advertisement { get; private set; }
    public float Remaining { get; private set; }
    public bool Earned { get; private set; }
    public Button? closeButton;
    public Text? countdownText;
    Action<HouseAdPanel>? onClosed;
    bool finished;

    public bool CanClose => closeButton is not null && closeButton.GameObject.ActiveSelf;

    internal static HouseAdPanel Create(HouseAdvertisement ad, string title, string line, float seconds, Action<HouseAdPanel> onClosed)
    {
        var canvas = UiBuilder.Canvas("HouseAdvertisement", SortingOrder);
        // Must outlive a scene change: a panel lost with its scene would never reach Teardown, and
        // HouseAdService.Showing would stay set and make later shows fail.
        DontDestroyOnLoad(canvas.GameObject);
        var panel = canvas.GameObject.AddComponent<HouseAdPanel>();
        panel.Advertisement = ad;
        panel.Remaining = seconds;
        panel.onClosed = onClosed;

        var back = UiBuilder.Widget<Image>(canvas, "Backdrop", new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        back.GetComponent<RectTransform>()!.Stretch();
        back.color = ColorF.FromHex("#05070DF0");
        back.raycastTarget = true;

        var card = UiBuilder.Panel(canvas, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 640), 32f);
        card.gradientBottom = ColorF.FromHex("#3A1A0AF2");
        var tag = UiBuilder.Label(card, ad.Rewarded ? "TORQUELINE  ·  " + Localize.Text("WATCH TO EARN YOUR REWARD") : "TORQUELINE", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1100, 50), 30f, TextAnchor.MiddleCenter);
        tag.color = UiTheme.Accent;
        UiBuilder.Label(card, title, new Vector2(0.5f), new Vector2(0, -40), new Vector2(1200, 160), 110f, TextAnchor.MiddleCenter);
        var sub = UiBuilder.Label(card, line, new Vector2(0.5f), new Vector2(0, 90), new Vector2(1150, 60), 36f, TextAnchor.MiddleCenter);
        sub.color = UiTheme.TextDim;
        var stripe = UiBuilder.Widget<Image>(card, "Stripe", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(900, 10));
        stripe.color = UiTheme.Accent;
        stripe.cornerRadius = 5f;

        panel.countdownText = UiBuilder.Label(canvas, "", new Vector2(1f, 0f), new Vector2(-300, 60), new Vector2(360, 60), 34f, TextAnchor.MiddleRight);
        panel.closeButton = UiBuilder.Button(canvas, "X", new Vector2(1f, 0f), new Vector2(-70, 60), new Vector2(90, 90), panel.Close, 44f);
        panel.closeButton.shortcut = Key.Escape;
        // A rewarded panel starts with the button hidden, which also keeps CanClose false until
        // Update earns the reward.
        panel.closeButton.GameObject.SetActive(!ad.Rewarded);
        panel.ShowCountdown();
        return panel;
    }

    protected override void Update()
    {
        if (finished || Advertisement is null) return;
        Remaining = MathF.Max(0f, Remaining - Time.UnscaledDeltaTime);
        if (Remaining <= 0f)
        {
            if (!Advertisement.Rewarded)
            {
                Close();
                return;
            }
            if (!Earned)
            {
                // Set before the event is raised. Update keeps running at zero until the player
                // closes the panel, and this flag keeps the reward from being raised again each
                // frame.
                Earned = true;
                closeButton?.GameObject.SetActive(true);
                Advertisement.RaiseEarned();
            }
        }
        ShowCountdown();
    }

    void ShowCountdown()
    {
        if (countdownText is null || Advertisement is null) return;
        // Rounds up, so 4.2 seconds left reads 5 and the text shows 0 only once the time is really
        // over.
        var secs = ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture);
        countdownText.text = Advertisement.Rewarded
            ? (Earned ? Localize.Text("Reward earned") : Localize.Text("Reward in") + " " + secs)
            : Localize.Text("Closes in") + " " + secs;
    }

    /// <summary>The close button: ends the advertisement and reports it closed.</summary>
    public void Close()
    {
        if (finished) return;
        // Refuses an early close of a rewarded panel, even when called from code and not from the
        // button.
        if (Advertisement!.Rewarded && !Earned && !CanClose) return;
        // Set before Closed is raised, so a listener that destroys the advertisement right away
        // reaches Dismiss, which then returns without a second teardown.
        finished = true;
        Advertisement.RaiseClosed();
        Teardown();
    }

    /// <summary>Removes the panel without any callback (the advertisement was discarded).</summary>
    internal void Dismiss()
    {
        if (finished) return;
        finished = true;
        Teardown();
    }

    void Teardown()
    {
        // Lets HouseAdService clear Showing, without which the next advertisement could not open.
        onClosed?.Invoke(this);
        Destroy(GameObject);
    }
}
