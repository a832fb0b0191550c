/*
 * Drives PanelAlpha through the test host's frames and checks how its fades start, end and
 * interrupt each other. Each test builds a panel at a given alpha, calls PanelOpen or PanelClose,
 * then steps the host with a fixed frame time so that alpha can be worked out by hand. A fade
 * moves alpha gradually and snaps it to 0 or 1 near the end, and only then do opened and the
 * raycast flags change.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class PanelAlphaTests : GameTest
{
    // Speed 3 at 0.05 s frames moves alpha by 0.15 per frame.
    const float Frame = 0.05f;

    static PanelAlpha Panel(float alpha)
    {
        var go = new GameObject("Panel");
        // Alpha is set before PanelAlpha is added, because the panel takes its starting Active and
        // opened from it.
        go.AddComponent<CanvasGroup>().alpha = alpha;
        return go.AddComponent<PanelAlpha>();
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    public void Starts_open_exactly_when_alpha_is_above_one_half(float alpha, bool open)
    {
        var p = Panel(alpha);
        Assert.Equal(open, p.Active);
        Assert.Equal(open, p.opened);
        Assert.Equal(3f, p.speed);
    }

    [Fact]
    public void Opening_snaps_to_one_once_alpha_reaches_the_upper_threshold()
    {
        var p = Panel(0f);
        var g = p.canvasGroup!;
        g.blocksRaycasts = g.interactable = false;
        // No frame has run yet, so this immediate step adds nothing and the four frames below give
        // 4 × 0.15 = 0.60.
        p.PanelOpen();                       // first step runs at once with the frame time in force
        Host.Steps(4, Frame);
        Assert.InRange(g.alpha, 0.59f, 0.61f);
        Assert.False(p.opened);
        Assert.False(g.blocksRaycasts);
        Host.Step(Frame);                    // 0.75: still below the threshold
        Assert.False(p.opened);
        Host.Step(Frame);                    // 0.90 ≥ 0.8: snapped
        Assert.Equal(1f, g.alpha);
        Assert.True(p.opened && g.blocksRaycasts && g.interactable);
        Assert.False(p.status);
    }

    [Fact]
    public void Closing_snaps_to_zero_once_alpha_reaches_the_lower_threshold()
    {
        var p = Panel(1f);
        var g = p.canvasGroup!;
        // Puts a frame time of 0.05 in force, so the step inside PanelClose already counts as the
        // first of five.
        Host.Step(Frame);
        p.PanelClose();
        Host.Steps(4, Frame);                // 1 − 5 × 0.15 = 0.25
        Assert.InRange(g.alpha, 0.24f, 0.26f);
        Assert.True(p.opened);
        Host.Step(Frame);
        Assert.Equal(0f, g.alpha);
        Assert.False(p.opened || g.blocksRaycasts || g.interactable);
        Assert.False(p.status);
    }

    [Fact]
    public void A_request_during_a_fade_only_changes_active()
    {
        var p = Panel(0f);
        Host.Step(Frame);
        p.PanelOpen();
        Host.Step(Frame);
        p.PanelClose();                      // while fading in
        Assert.False(p.Active);
        // The fade in still runs to its end: the refused close is not queued, which leaves Active
        // false while opened is true.
        Host.Steps(10, Frame);
        Assert.Equal(1f, p.canvasGroup!.alpha);
        Assert.True(p.opened);
        Assert.False(p.Active);
        p.PanelClose();                      // the fade is over: this one runs
        Host.Steps(10, Frame);
        Assert.Equal(0f, p.canvasGroup.alpha);
        Assert.False(p.opened);
    }

    [Fact]
    public void A_panel_deactivated_mid_fade_can_fade_again()
    {
        var p = Panel(0f);
        Host.Step(Frame);
        p.PanelOpen();
        Host.Step(Frame);
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        // If the interrupted fade still counted as running, this call would only change Active and
        // alpha would never reach 0.
        p.PanelClose();
        Host.Steps(10, Frame);
        Assert.Equal(0f, p.canvasGroup!.alpha);
        Assert.False(p.opened);
    }

    [Fact]
    public void A_hidden_panel_takes_its_end_state_at_once()
    {
        var p = Panel(0f);
        p.GameObject.SetActive(false);
        p.PanelOpen();
        Assert.Equal(1f, p.canvasGroup!.alpha);
        Assert.True(p.opened && p.canvasGroup.blocksRaycasts);
    }
}
