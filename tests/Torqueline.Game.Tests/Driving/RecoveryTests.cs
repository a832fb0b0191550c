/*
 * Puts a real car on a box pad and presses the flip and rescue buttons by calling their methods
 * directly. Both components get their car through OnReadyCar and refuse a press while their
 * cooldown runs, so the tests first run the host for a chosen time and then read the returned bool
 * and the car's pose. Rescue takes its target from the scene's SceneCarLoader, which therefore has
 * to be placed before the press. The last test covers only the button's visibility and needs no
 * car.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Driving;

/// <summary>The flip and rescue buttons on a real car on a pad.</summary>
public sealed class RecoveryTests : GameTest
{
    /// <summary>
    /// The pad's top lies at padY, so a caller with a raised car must pass the same height in both
    /// arguments, as the deck test does with 80. The car starts 5 cm above the given point, turned
    /// 30 degrees, a heading the flip test checks again afterwards.
    /// </summary>
    CarPhysics SpawnCar(Vector3 at, float padY = 0f)
    {
        new GameObject("Pad").AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f)).Transform.Position = new Vector3(at.X, padY - 0.5f, at.Z);
        var input = new GameObject("Input").AddComponent<InputApi>();
        input.GearStates = Enums.GearState.Park;
        var template = CarTemplate.Build(CarBlueprints.Find(Data.StartingCar)!, Enums.CarStatus.Offline, withVisuals: false);
        return EngineObject.Instantiate(template, at + new Vector3(0f, 0.05f, 0f), MathEx.Euler(0f, 30f, 0f)).GetComponent<CarPhysics>()!;
    }

    // A loader that spawns nothing, so no other car is announced while the test drives its own.
    static SceneCarLoader Loader() => new GameObject("Loader").AddComponent<SceneCarLoader>(l => l.carStatus = Enums.CarStatus.Garage);

    /// <summary>
    /// With a cooldown of 4 s, a press after about 1 s is refused and one after 4.5 s is accepted.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(4.5f, true)]
    public void A_car_on_its_roof_is_righted_only_after_the_cooldown_from_the_start(float waited, bool righted)
    {
        var car = SpawnCar(Vector3.Zero);
        var flipper = new GameObject("Flipper").AddComponent<CarFlipper>(f => f.cooldownTime = 4f);
        flipper.OnReadyCar(car.GameObject);
        Host.Step();
        // Roll it onto its roof and let it settle there.
        car.rigi!.MoveRotation(MathEx.Euler(0f, 30f, 180f));
        // The raised position keeps the upturned body clear of the pad, so it drops onto its roof.
        car.rigi.MovePosition(new Vector3(0f, 1.6f, 0f));
        // The step already run and the 0.8 s below are taken off the wait: 4.5 leaves about 3.68 s
        // here. For 1 the rest would be 0.18 s, so the minimum of 0.2 applies.
        Host.RunFor(MathF.Max(0.2f, waited - 1f / 60f - 0.8f));
        Host.RunFor(0.8f);
        Assert.False(car.isground);
        Assert.True(car.Transform.Up.Y < -0.5f);
        // Taken before the press, because the lift is measured from where the car lay and not from
        // the ground.
        float y = car.Transform.Position.Y;

        Assert.Equal(righted, flipper.Flip());
        if (!righted)
        {
            Assert.True(car.Transform.Up.Y < -0.5f);
            return;
        }
        Assert.Equal(y + CarFlipper.Lift, car.Transform.Position.Y, 3);
        Assert.True(car.Transform.Up.Y > 0.99f);
        // Only the roll is undone; the heading is still the 30 degrees from the spawn.
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 1);
        // A second press straight away is inside the new cooldown.
        Assert.False(flipper.Flip());
        Host.RunFor(3f);
        Assert.True(car.isground);
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    /// <summary>
    /// The 2 s run outlasts the cooldown of 0.5 s, and the last check confirms that it ran out, so
    /// the refusal can only come from the wheels touching the ground.
    /// </summary>
    [Fact]
    public void A_car_with_a_wheel_on_the_ground_is_not_flipped()
    {
        var car = SpawnCar(Vector3.Zero);
        var flipper = new GameObject("Flipper").AddComponent<CarFlipper>(f => f.cooldownTime = 0.5f);
        flipper.OnReadyCar(car.GameObject);
        Host.RunFor(2f);
        var before = car.Transform.Position;
        Assert.True(car.isground);
        Assert.False(flipper.Flip());
        Assert.Equal(before, car.Transform.Position);
        Assert.True(flipper.cooldownTime <= 0f);
    }

    [Fact]
    public void Rescue_moves_the_car_to_the_spawn_point_keeping_its_speed_and_heading_and_ignores_presses_in_the_cooldown()
    {
        var car = SpawnCar(new Vector3(30f, 0f, 10f));
        var spawnPad = new GameObject("SpawnPad").AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
        spawnPad.Transform.Position = new Vector3(-200f, -0.5f, 0f);
        var loader = Loader();
        loader.Transform.Position = new Vector3(-200f, 0f, 0f);
        var rescue = new GameObject("Rescue").AddComponent<CarRescue>(r => r.rescueCoolDown = 3f);
        rescue.OnReadyCar(car.GameObject);
        Host.RunFor(2f);
        // 2 s into a cooldown of 3 s, so the press is refused and the car stays near X 30. The
        // further 1.2 s below brings the total to 3.2 s.
        Assert.False(rescue.RescueButton());
        Assert.True(car.Transform.Position.X > 20f);

        Host.RunFor(1.2f);
        var heading = car.Transform.Rotation;
        // Set right before the press, with no step in between, so the velocity and heading can be
        // compared exactly afterwards.
        car.rigi!.Velocity = new Vector3(0f, 0f, 15f);
        Assert.True(rescue.RescueButton());
        Assert.Equal(new Vector3(-200f, CarRescue.Lift, 0f), car.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 15f), car.rigi.Velocity);
        Assert.Equal(heading, car.Transform.Rotation);
        Assert.False(rescue.RescueButton());
        // The press in the cooldown is not remembered.
        Host.RunFor(2.5f);
        Assert.InRange(car.Transform.Position.X, -210f, -190f);
    }

    /// <summary>
    /// The rescue drops the car's height by 80 m at once, which looks like a fall if compared with
    /// the last safe pose on the deck. The recovery count staying at zero shows the catch did not
    /// answer it, and the X range shows the car is still at the spawn.
    /// </summary>
    [Fact]
    public void A_rescue_far_below_the_last_safe_pose_is_not_undone_by_the_fall_catch()
    {
        // The car stands on a high deck; the map's spawn is on the ground far below it.
        var car = SpawnCar(new Vector3(0f, 80f, 0f), padY: 80f);
        new GameObject("Ground").AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f)).Transform.Position = new Vector3(300f, -0.5f, 0f);
        var loader = Loader();
        loader.Transform.Position = new Vector3(300f, 0f, 0f);
        var rescue = new GameObject("Rescue").AddComponent<CarRescue>(r => r.rescueCoolDown = 0.1f);
        rescue.OnReadyCar(car.GameObject);
        Host.RunFor(3f);
        Assert.True(car.isground);

        Assert.True(rescue.RescueButton());
        Host.RunFor(3f);
        Assert.Equal(0, car.Recoveries);
        Assert.InRange(car.Transform.Position.X, 290f, 310f);
        Assert.InRange(car.Transform.Position.Y, -0.5f, 1f);
    }

    /// <summary>
    /// Free roam turns the button on and the drift, rally and stunt modes turn it off. The showroom
    /// leaves it as it was, which is why it appears once with each starting state.
    /// </summary>
    [Theory]
    [InlineData(Enums.ModType.FreeOffline, true, true)]
    [InlineData(Enums.ModType.FreeOnline, false, true)]
    [InlineData(Enums.ModType.DriftOffline, true, false)]
    [InlineData(Enums.ModType.RallyOnline, true, false)]
    [InlineData(Enums.ModType.StuntOffline, true, false)]
    [InlineData(Enums.ModType.GarageShowroom, true, true)]
    [InlineData(Enums.ModType.GarageShowroom, false, false)]
    public void The_rescue_button_shows_only_in_free_roam(Enums.ModType mode, bool shownBefore, bool shownAfter)
    {
        var button = new GameObject("RescueButton");
        button.SetActive(shownBefore);
        var rescue = new GameObject("Rescue").AddComponent<CarRescue>(r => r.rescueButton = button);
        Host.Step();
        rescue.OnModType(mode);
        Assert.Equal(shownAfter, button.ActiveSelf);
    }
}
