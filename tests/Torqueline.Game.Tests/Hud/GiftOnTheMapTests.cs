/*
 * Follows one gift through the loaded runway scene, from its spawn point to the player's
 * inventory. The car is put onto the gift, after which the gift object, the HUD panel, the map
 * marker and the replacement gift are checked in turn. The item is counted last, once the panel
 * has been answered.
 */
using System.Numerics;
using Torqueline.Content;
using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Gifts;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

/// <summary>The runway scene in free roam: its gift, its marker on the mini-map and a pickup by the real car.</summary>
public sealed class GiftOnTheMapTests : MapSceneTest
{
    public GiftOnTheMapTests() : base(Enums.ModType.FreeOffline) { }

    [Fact]
    public void A_gift_waits_at_a_spawn_point_shows_on_the_mini_map_and_the_car_driving_into_it_collects_it()
    {
        LoadUntilCar(5);
        host.RunFor(1f, Frame);
        var content = host.World.FindObjectOfType<MapContent>()!;
        var gift = host.World.FindObjectsOfType<SpawnedObj>().Single();
        Assert.Contains(content.giftSpawnPoints, p => Vector3.Distance(p.Transform.Position, gift.Transform.Position) < 1e-3f);
        var marker = gift.GetComponent<MiniMapObj>()!;
        Assert.Contains(MiniMapUI.Instance!.mapsObj, o => o.id == marker.id);
        // Read before the pickup, because the gift object is destroyed by it.
        int id = gift.inventoryItem.id;

        var car = ModManager.Instance!.car!;
        // Stops the car first, so that it does not carry its old speed out of the gift.
        car.GetComponent<CarPhysics>()!.rigi!.Velocity = Vector3.Zero;
        car.Transform.Position = gift.Transform.Position + new Vector3(0f, 0.3f, 0f);
        // A destroyed object compares equal to null, which ends the wait; 50 frames is the limit.
        Assert.True(host.RunUntil(() => gift == null, 50, Frame), "the car drove through the gift");
        var hud = GameUiManager.Instance!;
        Assert.True(hud.giftPanel!.Active);
        Assert.Equal(id, hud.giftPanelScript!.item!.id);
        Assert.DoesNotContain(MiniMapUI.Instance.mapsObj, o => o.id == marker.id);
        // The first gift is gone, so the one found here is its replacement.
        Assert.Single(host.World.FindObjectsOfType<SpawnedObj>());

        hud.GiftPanelNoThanks();
        Assert.Equal(1, Data.GetInventoryData().items.Single(e => e.item.id == id).itemAmount);
    }
}
