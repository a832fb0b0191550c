/*
 * Builds a drift event from the ModesFixture helpers, waits for it to start, then presses the
 * HUD's buttons and checks the mode manager and the car. The drift mode is stored in the
 * preferences before the manager is created.
 */
using System.Numerics;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.EventModes;

namespace Torqueline.Game.Tests.Wiring;

/// <summary>The HUD's restart and next-level buttons reach the mode manager.</summary>
public class HudToModesTests : GameTest
{
    [Fact]
    public void Restart_puts_the_car_back_on_the_start_and_next_level_loads_the_following_one()
    {
        var hud = ModesFixture.Hud();
        ModesFixture.Scores();
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        var m = ModesFixture.Manager(Enums.MapType.Runway);
        Host.Step();
        var (car, _) = ModesFixture.Car(new Vector3(0, 0, -500));
        m.SceneCarLoader_onReadyCar(car);
        Host.RunFor(3.5f);
        Assert.True(m.eventStart);
        var start = m.driftPrefab!.GetComponent<ModPrefabs>()!.carStartPoint!.Position;

        // Moves the car 40 units away first, so ending within 0.5 of the start proves that the
        // restart moved it.
        car.Transform.Position = start + new Vector3(0, 0, 40);
        hud.ModRestart();
        Assert.False(m.eventStart);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.5f, $"car at {car.Transform.Position}");

        int level = m.levelIndex;
        hud.ModNextLevel(false);
        Host.Step();
        Assert.Equal(level + 1, m.levelIndex);
        Assert.True(hud.GUI!.Active);
    }
}
