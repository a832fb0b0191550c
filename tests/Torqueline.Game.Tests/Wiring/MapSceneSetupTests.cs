/*
 * Loads the real runway scene through the MapSceneTest base, waits for the first drift event to
 * start, and checks that manager, HUD, camera rig and car are in place. It then drives the car at
 * full gas to show that the ground carries it.
 */
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Wiring;

/// <summary>The real build list's runway scene, started as the menu's first drift level starts it.</summary>
public sealed class MapSceneSetupTests : MapSceneTest
{
    public MapSceneSetupTests() : base(Enums.ModType.DriftOffline, firstLevel: true) { }

    [Fact]
    public void The_runway_scene_spawns_the_car_into_its_first_drift_level_with_the_hud_and_drives_on_the_ground()
    {
        LoadUntilCar(5, () => ModManager.Instance!.eventStart, "the event never started");
        var m = ModManager.Instance!;
        Assert.Equal((Enums.MapType.Runway, Enums.ModType.DriftOffline), (m.mapType, m.modType));
        Assert.NotNull(m.driftPrefab);
        var hud = GameUiManager.Instance!;
        Assert.NotNull(hud.modPanelFinish!.GetComponent<LevelEndPanel>());
        Assert.NotNull(host.World.FindObjectOfType<CameraManager>());
        // The rig draws the map; the map's own look-around camera is gone.
        Assert.DoesNotContain(host.World.FindObjectsOfType<Camera>(), c => c.GameObject.GetComponentInParent<CameraManager>() is null);

        var car = m.car!.GetComponent<CarPhysics>()!;
        float startY = car.Transform.Position.Y, top = 0f;
        var input = InputApi.Instance!;
        // The condition returns false on purpose, so this runs for the full six seconds. It serves
        // as a per-frame hook that holds the gas down and records the highest speed.
        host.RunUntil(() =>
        {
            input.desktopGas = 1f;
            top = MathF.Max(top, car.SpeedKmh);
            return false;
        }, (int)(6 / Frame), Frame);
        Assert.True(car.Transform.Position.Y - startY < 2f, $"the car left the ground: {car.Transform.Position}, top speed {top:F0} km/h");
        // The lower bound catches a car that barely moves, the upper one a physics blow-up.
        Assert.InRange(top, 30f, 250f);
    }
}
