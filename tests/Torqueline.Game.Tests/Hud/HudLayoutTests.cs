/*
 * Loads the real map scene in a given game mode, switches on controls that can show together, and
 * checks the button rectangles at three window sizes. The abstract base holds the whole check, and
 * the two sealed classes only choose the mode and pass scene 5. Overlap and edge faults are
 * gathered across the sizes and asserted once at the end, so a single failure lists them together.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Hud;

/// <summary>The real map HUD laid out for a square-ish, a wide and an ultra-wide window.</summary>
public abstract class HudLayoutTest(Enums.ModType mode) : MapSceneTest(mode)
{
    public static readonly Vector2[] Screens = [new(1024, 768), new(1280, 720), new(2560, 1080)];

    /// <summary>Every button a player can see, by name, with its place in window pixels.</summary>
    static List<(string name, UiRect rect)> VisibleButtons()
    {
        var list = new List<(string, UiRect)>();
        foreach (var b in World.Current.FindObjectsOfType<Button>())
        {
            if (!b.IsActiveAndEnabled || b.GetComponentInParent<Canvas>() is not { } canvas || !Shown(b)) continue;
            // Canvas units times the scale factor give window pixels, the unit the screen size is
            // compared in.
            var r = Canvas.Bounds(b.RectTransform.Rect, b.RectTransform.ToCanvas).Scaled(canvas.ScaleFactor);
            list.Add((b.Name, r));
        }
        return list;
    }

    /// <summary>
    /// Climbs from the component to the root. One enabled group at or below 0.01 alpha hides it,
    /// because a faded panel's buttons can still be active in the hierarchy.
    /// </summary>
    static bool Shown(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && g.alpha <= 0.01f) return false;
        return true;
    }

    /// <summary>
    /// Half a pixel of tolerance keeps rounding from counting as a fault: if a ends at 100 and b
    /// starts at 99.6, then 99.6 &lt; 99.5 is false and they only touch.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    protected void NoButtonOverlapsOrLeavesTheScreen(int scene)
    {
        LoadUntilCar(scene);
        host.RunFor(2f, Frame);
        // Everything that can be on at once: the manual shift, the radio and the push-to-talk.
        var input = InputUI.Instance!;
        input.gearState = Enums.GearState.Manuel;
        input.GearUpDownButton();
        input.RadioButton();
        GameUiManager.Instance!.pushToTalk!.SetActive(true);
        host.RunFor(1f, Frame);

        var faults = new List<string>();
        foreach (var screen in Screens)
        {
            UiEventSystem.Current.ScreenSize = screen;
            UiEventSystem.Current.Raycast(Vector2.Zero);
            var buttons = VisibleButtons();
            // Every control is named for its action, so prompts and scripts can find it.
            Assert.All(buttons, b => Assert.EndsWith("Button", b.name));
            // These four names prove that the switched-on controls are really in the list; the
            // name check above would also pass on an empty one.
            Assert.Contains(buttons, b => b.name == "HornButton");
            Assert.Contains(buttons, b => b.name == "GearUpButton");
            Assert.Contains(buttons, b => b.name == "PushToTalkButton");
            Assert.Contains(buttons, b => b.name == "RadioNextButton");
            foreach (var (name, r) in buttons)
                if (r.X < -0.5f || r.Y < -0.5f || r.XMax > screen.X + 0.5f || r.YMax > screen.Y + 0.5f)
                    faults.Add($"{screen}: {name} {r} leaves the screen");
            // Starting j at i + 1 compares a pair once and never a button with itself: 4 buttons
            // give 6 pairs.
            for (int i = 0; i < buttons.Count; i++)
                for (int j = i + 1; j < buttons.Count; j++)
                    if (Overlap(buttons[i].rect, buttons[j].rect))
                        faults.Add($"{screen}: {buttons[i].name} {buttons[i].rect} overlaps {buttons[j].name} {buttons[j].rect}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

public sealed class FreeRoamHudLayoutTests() : HudLayoutTest(Enums.ModType.FreeOffline)
{
    [Fact]
    public void Free_roam_buttons_neither_overlap_nor_leave_the_screen_from_4_3_to_21_9() => NoButtonOverlapsOrLeavesTheScreen(5);
}

public sealed class EventHudLayoutTests() : HudLayoutTest(Enums.ModType.DriftOffline)
{
    [Fact]
    public void Event_buttons_neither_overlap_nor_leave_the_screen_from_4_3_to_21_9() => NoButtonOverlapsOrLeavesTheScreen(5);
}
