/*
 * Compares the boxes of toasts with those of visible texts and buttons and describes each
 * collision in a line of text. A test builds a real scene, raises toasts with ShowThree, then for
 * each screen size calls LayOut before Widgets and Toasts, because both read the rectangles that
 * the layout leaves behind. Overlaps returns its findings instead of asserting, so one failing run
 * lists the faults of all sizes together.
 */
using System.Numerics;
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Tests.Services;

/// <summary>Three toasts at once over the real driving HUD and the real showroom, from 4:3 to 21:9.</summary>
static class ToastLayout
{
    public static readonly Vector2[] Screens = [new(1024, 768), new(1280, 720), new(2560, 1080)];

    public static void ShowThree()
    {
        for (int i = 0; i < ToastPanel.MaxVisible; i++) ToastPanel.Show("Achievement", "A toast to check " + i);
    }

    /// <summary>Lays every canvas out at <paramref name="screen"/> around a frame, as the window would (a headless run draws nothing).</summary>
    public static void LayOut(Vector2 screen, Action frame)
    {
        UiEventSystem.Current.ScreenSize = screen;
        // Laid out before the frame so that components updating in it see the new size, and again
        // afterwards to place whatever the frame moved or created.
        foreach (var c in World.Current.FindObjectsOfType<Canvas>()) c.Layout(screen);
        frame();
        foreach (var c in World.Current.FindObjectsOfType<Canvas>()) c.Layout(screen);
    }

    /// <summary>Every text and button a player can see outside the toasts, with its box in window pixels.</summary>
    public static List<(string name, UiRect rect)> Widgets()
    {
        var list = new List<(string, UiRect)>();
        foreach (var g in World.Current.FindObjectsOfType<Graphic>())
        {
            // Skips graphics that are inactive, have no canvas, sit on the toast canvas itself or
            // are faded out by a group.
            if (!g.IsActiveAndEnabled || g.GetComponentInParent<Canvas>() is not { } canvas || canvas.GetComponent<ToastPanel>() is not null || !Shown(g)) continue;
            // A text counts unless it is blank; other graphics count only if they are buttons, so
            // backgrounds and icons under a toast are no fault.
            if (g is Text t ? string.IsNullOrWhiteSpace(t.text) : g is not Button) continue;
            list.Add((g is Text text ? $"'{text.text}'" : g.Name, Box(g.RectTransform, canvas)));
        }
        return list;
    }

    public static List<UiRect> Toasts()
    {
        // Needs a toast to have been shown earlier, since the panel instance is null before that.
        var panel = ToastPanel.Instance!;
        var canvas = panel.GetComponent<Canvas>()!;
        return panel.GetComponentsInChildren<Image>().Where(i => i.Name == "Toast").Select(i => Box(i.RectTransform, canvas)).ToList();
    }

    public static List<string> Overlaps(Vector2 screen, List<UiRect> toasts, List<(string name, UiRect rect)> widgets)
    {
        var faults = new List<string>();
        foreach (var toast in toasts)
        {
            // Half a pixel of slack absorbs rounding from scaling. In the overlap test below, a
            // widget starting at 299.6 beside a toast ending at 300 passes, while one starting at
            // 299 counts as touching on that axis; both axes must overlap to make a fault.
            if (toast.X < -0.5f || toast.YMax > screen.Y + 0.5f || toast.XMax > screen.X + 0.5f) faults.Add($"{screen}: a toast {toast} leaves the screen");
            foreach (var (name, r) in widgets)
                if (toast.X < r.XMax - 0.5f && r.X < toast.XMax - 0.5f && toast.Y < r.YMax - 0.5f && r.Y < toast.YMax - 0.5f)
                    faults.Add($"{screen}: a toast {toast} covers {name} {r}");
        }
        return faults;
    }

    /// <summary>
    /// Canvas units times the scale factor give window pixels, the unit of the screen size, so
    /// boxes from differently scaled canvases can be compared.
    /// </summary>
    static UiRect Box(RectTransform rt, Canvas canvas) => Canvas.Bounds(rt.Rect, rt.ToCanvas).Scaled(canvas.ScaleFactor);

    /// <summary>
    /// Climbs through the parents because a canvas group hides everything beneath it. A disabled
    /// group is ignored, and an alpha of 0.01 or less counts as hidden.
    /// </summary>
    static bool Shown(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && g.alpha <= 0.01f) return false;
        return true;
    }
}

public sealed class DriftEventToastLayoutTests() : MapSceneTest(Enums.ModType.DriftOffline)
{
    [Fact]
    public void A_toast_stands_clear_of_the_drift_score_the_event_time_and_every_other_hud_widget_and_the_others_wait()
    {
        LoadUntilCar(5);
        host.RunFor(2f, Frame);
        // The event time shows, as in a drift event under way.
        Torqueline.Game.Modes.Hud.GameUiManager.Instance!.eventPanel!.PanelOpen();
        // Gives the panel time to open, so that its text passes Shown and is measured.
        host.RunFor(1f, Frame);
        ToastLayout.ShowThree();
        var faults = new List<string>();
        foreach (var screen in ToastLayout.Screens)
        {
            ToastLayout.LayOut(screen, () => host.RunFor(0.1f, Frame));
            var widgets = ToastLayout.Widgets();
            // The colon belongs to the event time; without this check the test could pass with the
            // time missing from the screen.
            Assert.Contains(widgets, w => w.name.Contains(':', StringComparison.Ordinal));
            // Over the driving view one at a time; the rest queue.
            var toasts = ToastLayout.Toasts();
            Assert.Single(toasts);
            // The three layouts run about 0.3 seconds in all, so the first toast is still up and
            // the queue has not moved.
            Assert.Equal(ToastPanel.MaxVisible - 1, ToastPanel.Instance!.WaitingCount);
            faults.AddRange(ToastLayout.Overlaps(screen, toasts, widgets));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

[Collection(GameCollection.Name)]
public sealed class ShowroomToastLayoutTests : IDisposable
{
    const float Frame = 0.02f;
    readonly HeadlessHost host;

    public ShowroomToastLayoutTests()
    {
        host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        // A new memory store holds no values, so the flag is written before the menu scene loads.
        Preferences.SetInt("FirstOpen", 1);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Three_toasts_stand_clear_of_the_showroom_car_name_its_arrows_and_the_wallet()
    {
        host.World.Scenes.LoadScene(1);
        Assert.True(host.RunUntil(() => MenuUIManager.Instance?.settingsPanel is not null, 1500, Frame), "the menu was not built");
        MenuUIManager.Instance!.ShowRoomButton();
        host.RunFor(1.5f, Frame);
        ToastLayout.ShowThree();
        var faults = new List<string>();
        foreach (var screen in ToastLayout.Screens)
        {
            ToastLayout.LayOut(screen, () => host.RunFor(0.1f, Frame));
            var widgets = ToastLayout.Widgets();
            var toasts = ToastLayout.Toasts();
            // Unlike the driving view, the showroom shows all three at once, so each one is
            // measured.
            Assert.Equal(ToastPanel.MaxVisible, toasts.Count);
            faults.AddRange(ToastLayout.Overlaps(screen, toasts, widgets));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
