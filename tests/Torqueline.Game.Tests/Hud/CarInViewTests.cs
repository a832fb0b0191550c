/*
 * Measures in window pixels whether HUD widgets cover the car. CarOnScreen projects the car's mesh
 * vertices through the camera into a bounding box, OnScreen does the same for a widget through its
 * canvas, and Overlap compares the two. The test lets the chosen chase view run, checks the
 * tachometer, opens the pause menu and checks its panels, repeating each check for the sizes in
 * HudLayoutTest.Screens.
 */
using System.Numerics;
using Torqueline.Content.Scenes.Map;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Hud;

/// <summary>The player's car, as the chase views frame it, is covered neither by the tachometer nor by the pause menu's panels.</summary>
public sealed class CarInViewTests() : MapSceneTest(Enums.ModType.FreeOffline)
{
    /// <summary>Where the car's shown meshes land in the window, top-left origin.</summary>
    static UiRect CarOnScreen(GameObject car, Camera cam)
    {
        // The inverted start values let the first vertex set all four edges. If no renderer is
        // visible the width comes out negative, which the caller's width check rejects.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsVisible) continue;
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var p in r.mesh!.Positions)
            {
                var s = cam.WorldToScreenPoint(Vector3.Transform(p, m));
                // Screen points count up from the bottom while UI rectangles count down from the
                // top: at a height of 1080, a point at 200 becomes 880.
                float y = cam.PixelSize.Y - s.Y;
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
        }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    static UiRect OnScreen(Component widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        return Canvas.Bounds(rt.Rect, rt.ToCanvas).Scaled(widget.GetComponentInParent<Canvas>()!.ScaleFactor);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that just touch along an edge do not overlap.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(Enums.CameraState.Drift)]
    [InlineData(Enums.CameraState.Racing)]
    public void The_car_stays_clear_of_the_tachometer_and_of_the_pause_menu(Enums.CameraState view)
    {
        var car = LoadUntilCar(5);
        InputApi.Instance!.CameraStates = view;
        host.RunFor(3f, Frame);
        var hud = World.Current.FindObjectsOfType<DrivingHud>().Single();
        var ui = GameUiManager.Instance!;
        // The menu has not been opened yet, so its panels are looked up with inactive objects
        // included.
        var pause = ui.menu!.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.Name is "Panel" or "SideCard").ToList();
        Assert.Equal(2, pause.Count);

        // Overlaps are collected, not asserted one by one, so a failure lists every screen size
        // and widget concerned.
        var faults = new List<string>();
        void Check(string what, IEnumerable<Component> widgets)
        {
            foreach (var screen in HudLayoutTest.Screens)
            {
                // The UI and the camera each hold their own size, and both must match before the
                // two rectangles can be compared.
                UiEventSystem.Current.ScreenSize = screen;
                UiEventSystem.Current.Raycast(Vector2.Zero);
                var cam = Camera.Main!;
                cam.PixelSize = screen;
                var body = CarOnScreen(car, cam);
                Assert.True(body.Width > 40 && body.XMax < screen.X && body.YMax < screen.Y, $"{screen}: the car is not in view: {body}");
                foreach (var w in widgets)
                    if (Overlap(OnScreen(w), body)) faults.Add($"{what} {screen}: {w.Name} {OnScreen(w)} covers the car {body}");
            }
        }

        Check("driving", [hud.tacho!]);
        ui.MenuOpenButton();
        host.RunFor(1f, Frame);
        Check("paused", pause);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
