/*
 * Loads an offline rally and follows RallyGuide's next index as the car is moved onto a gate and
 * the level is restarted.
 */
using System.Numerics;
using Torqueline.Content.Scenes.Map;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Hud;

public sealed class RallyGuideTests() : MapSceneTest(Enums.ModType.RallyOffline, firstLevel: true)
{
    [Fact]
    public void A_rally_points_to_its_next_gate_and_moves_on_once_the_car_is_through()
    {
        var car = LoadUntilCar(5);
        host.RunFor(4f, Frame);
        var guide = World.Current.FindObjectOfType<RallyGuide>()!;
        Assert.True(guide.shown!.ActiveSelf);
        Assert.Equal(0, guide.next);
        Assert.EndsWith("M", guide.distance!.text);
        // The label is a whole number followed by M, so "120M" parses as 120.
        Assert.True(int.Parse(guide.distance.text.TrimEnd('M'), System.Globalization.CultureInfo.InvariantCulture) > 0);

        // With two gates or more, index 1 still names a gate after the first is passed.
        Assert.True(guide.Gates.Count >= 2, $"{guide.Gates.Count} gates");
        Assert.Equal("Finish", guide.Gates[^1].GameObject.Name);
        // Placing the car on the gate counts as driving through it.
        car.Transform.Position = guide.Gates[0].Position;
        host.RunFor(0.1f, Frame);
        Assert.Equal(1, guide.next);

        // A restart puts the car at the start line, and the route starts over.
        ModManager.Instance!.ReStartLevel();
        host.RunFor(0.1f, Frame);
        Assert.Equal(0, guide.next);
    }
}
