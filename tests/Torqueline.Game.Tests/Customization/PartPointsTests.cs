/*
 * Checks the markers that PartPointsManager makes for the part points of a garage car: which ones
 * appear, when they are locked, and where they sit on the canvas. Rig sets the player's level,
 * prices two parts and gives the manager a factory for markers; Init on the car with the Garage
 * status then creates them. The placement test needs no car and calls Place on a lone indicator.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;
using P = Torqueline.Game.Profile.Enums.CustomizePart;

namespace Torqueline.Game.Tests.Customization;

/// <summary>The part markers over the garage car.</summary>
public sealed class PartPointsTests : ProfileTest
{
    (CarRig rig, PartPointsManager manager) Rig(int playerLevel, params P[] points)
    {
        // Set before any Init, because a marker's lock depends on the level at the time it is
        // created.
        Data.Level = playerLevel;
        var rig = new CarRig(false);
        rig.ui.indicatorLayer = new GameObject("Indicator");
        // Only these two parts have an entry, with unlock levels 1 and 5. A point for another part
        // tests the case without one.
        rig.ui.parts.Add(new CarCustomizeUIManager.Part { Name = "Rims", partType = P.RimType, partLevel = 1 });
        rig.ui.parts.Add(new CarCustomizeUIManager.Part { Name = "Neon", partType = P.NeonColor, partLevel = 5 });
        var manager = rig.car.GameObject.AddComponent<PartPointsManager>(m =>
        {
            m.carCustomize = rig.car;
            // Points keep the order of the arguments, and the markers follow it, so tests can find
            // a marker by index.
            m.partPoints = points.Select(p => rig.car.GameObject.CreateChild("Point" + p).AddComponent<PartPoint>(pp => pp.customizePart = p)).ToArray();
            // The manager calls this to make a marker and passes the layer it belongs under. Text
            // and button are created first so that the indicator can be given both.
            m.partUIItem = layer =>
            {
                var go = new GameObject("Marker");
                go.Transform.SetParent(layer, false);
                go.AddComponent<RectTransform>();
                var text = go.CreateChild("Text").AddComponent<Text>();
                var button = go.CreateChild("Button").AddComponent<Button>();
                return go.AddComponent<CarCustomizeIndicator>(i => { i.text = text; i.button = button; });
            };
        });
        return (rig, manager);
    }

    [Theory]
    [InlineData(5, false)] // the unlock level itself is unlocked
    [InlineData(6, false)]
    [InlineData(4, true)]
    public void A_part_above_the_players_level_gets_a_locked_marker(int level, bool locked)
    {
        var (rig, manager) = Rig(level, P.NeonColor, P.RimType);
        rig.car.Init(Enums.CarStatus.Garage);
        Assert.Equal(new[] { P.NeonColor, P.RimType }, manager.partItemlist.Select(m => m.customizePart));
        var neon = manager.partItemlist[0];
        Assert.Equal(locked, neon.Locked);
        Assert.Equal(!locked, neon.button!.interactable);
        Assert.Equal(locked ? "Unloked Level 5" : "Neon", neon.text!.text);
        Assert.Same(rig.car, neon.carCustomize);
        Assert.Same(manager.partPoints[0].Transform, neon.target);

        // Pressing a locked marker opens nothing.
        neon.Click();
        // The car becomes active only when the click opens a part, so this must be the opposite of
        // locked.
        Assert.Equal(!locked, rig.car.active);
    }

    [Fact]
    public void Markers_exist_only_in_the_garage_and_go_when_the_manager_is_switched_off()
    {
        var (rig, manager) = Rig(3, P.RimType, P.BodyColor1);
        rig.car.Init(Enums.CarStatus.Offline);
        Assert.Empty(manager.partItemlist);
        rig.car.Init(Enums.CarStatus.Garage);
        // A part without a price entry shows no name and is never locked.
        Assert.Equal("", manager.partItemlist[1].text!.text);
        Assert.False(manager.partItemlist[1].Locked);
        // ToArray is needed because switching off empties the list: a lazy query would run
        // afterwards, find no markers, and let the destroyed check pass on nothing.
        var markers = manager.partItemlist.Select(m => m.GameObject).ToArray();
        manager.Enabled = false;
        Host.Step();
        Assert.Empty(manager.partItemlist);
        Assert.All(markers, m => Assert.True(m.IsDestroyed));

        // A manager without points must come through the garage Init with an empty list.
        var (bare, none) = Rig(3);
        bare.car.Init(Enums.CarStatus.Garage);
        Assert.Empty(none.partItemlist);
    }

    /// <summary>
    /// Offsets are measured from the canvas centre with y turned over: x 0.25 gives (0.25 - 0.5) *
    /// 1920 = -480, and y 0.75 gives (0.5 - 0.75) * 1080 = -270. Points outside 0 to 1 are not
    /// clamped: 1.2 gives 0.7 * 1920 = 1344.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 4f, -480f, -270f)]
    [InlineData(1.2f, -0.1f, -3f, 1344f, 648f)] // behind the camera: placed anyway, not hidden
    public void A_marker_sits_at_its_viewport_point_of_the_canvas(float x, float y, float depth, float ax, float ay)
    {
        var canvas = new GameObject("Canvas").AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(1920, 1080));
        var marker = new GameObject("Marker");
        var rt = marker.AddComponent<RectTransform>();
        var indicator = marker.AddComponent<CarCustomizeIndicator>(i => i.canvas = canvas);
        indicator.Place(new Vector3(x, y, depth));
        Assert.Equal(ax, rt.anchoredPosition.X, 3);
        Assert.Equal(ay, rt.anchoredPosition.Y, 3);
        Assert.True(marker.ActiveSelf);
    }
}
