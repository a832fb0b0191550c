/*
 * Checks how the state of an online car travels as a record: the owner's car builds it, it is
 * encoded and decoded, and another player's copy applies it. Car sets up either side, and the
 * tests then change the horn, engine, lamps and smoke by hand and look at the record or at the
 * copy. Lamp and smoke changes need a frame before the owner builds its record, and an applied
 * lamp is read after a frame as well.
 */
using System.Text;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Net.Rooms;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Online;

public sealed class CarSerializeDataTests : GameTest
{
    /// <summary>A car with an engine sound, lamps and two smoke holders of two emitters each; another player's copy when <paramref name="remote"/>.</summary>
    (NetworkCar net, CarSound sound, CarLights lights, List<ParticalParent> holders) Car(bool remote)
    {
        var car = new GameObject("Car");
        var sound = car.AddComponent<CarSound>();
        sound.carEngineSound = car.CreateChild("Engine").AddComponent<EngineSound>();
        var lights = car.AddComponent<CarLights>();
        var holders = new List<ParticalParent>();
        for (int i = 0; i < 2; i++)
        {
            var h = car.CreateChild("Holder" + i).AddComponent<ParticalParent>(p => p.particalIndex = i);
            // Emitters start at size 0, so a size found later in a record or on a copy comes from
            // the test.
            for (int k = 0; k < 2; k++) h.GameObject.CreateChild("Emitter" + k).AddComponent<ParticleEmitter>(e => e.startSize = 0f);
            // This runs once both emitters are in place, because the tests reach them through the
            // holder's particles.
            h.GetParticle();
            holders.Add(h);
        }
        // Ownership in the view is the one difference between the owner's car and another player's
        // copy.
        car.AddComponent<OnlineCar>(o => o.view = new NetView(1, 2, "Cars/Any", isMine: !remote));
        var net = car.AddComponent<NetworkCar>(n => { n.carStatus = Enums.CarStatus.Online; n.carSound = sound; });
        lights.Init(Enums.CarStatus.Online);
        Host.Step();
        return (net, sound, lights, holders);
    }

    [Fact]
    public void The_owner_sends_a_horn_change_once_its_engine_within_range_and_drains_lights_and_smoke()
    {
        var (net, sound, lights, holders) = Car(remote: false);
        sound.hornBool = true;
        // On and off again between two builds leaves the horn as it was, so nothing is sent: the
        // record compares with the last state and does not count presses.
        sound.hornBool = false;
        Assert.Empty(net.BuildState().horn);
        sound.hornBool = true;
        Assert.Equal(new[] { true }, net.BuildState().horn);
        Assert.Empty(net.BuildState().horn);

        foreach (var rpm in new[] { 0f, 0.5f, 1f })
        {
            sound.carEngineSound!.CurrentRpm = rpm;
            var s = net.BuildState();
            // The engine value travels as a whole number in thousandths, and even a stopped engine
            // at 0 must give at least 100.
            Assert.InRange(s.rpm, (ushort)100, (ushort)1000);
        }

        lights.lightData.BrakeLight = true;
        holders[1].particles[1].startSize = 0.35f;
        Host.Step();
        var state = net.BuildState();
        Assert.Equal(new[] { CarLights.BrakeCode }, state.lightIndex);
        // Smoke is sent as three parallel arrays. Entry 0 reads holder 1, emitter 1, size 350,
        // which is 0.35 times 1000.
        Assert.Equal(new byte[] { 1 }, state.parentIndex);
        Assert.Equal(new byte[] { 1 }, state.particalIndex);
        Assert.Equal(new ushort[] { 350 }, state.particalSize);
        // No frame runs in between, so this shows that building a record empties the pending lamp
        // and smoke changes.
        var again = net.BuildState();
        Assert.Empty(again.lightIndex);
        Assert.Empty(again.parentIndex);
        // What the owner builds is what the others take: busy and idle records both decode.
        foreach (var built in new[] { state, again })
            Assert.Equal(built.rpm, CarSerializeData.Decode(CarSerializeData.Encode(built))?.rpm);
    }

    [Fact]
    public void Another_players_car_takes_the_record_and_skips_what_does_not_fit()
    {
        var (net, sound, lights, holders) = Car(remote: true);
        // No usable entry below names this emitter, so its 0.9 must fall to 0 when the record is
        // applied.
        holders[0].particles[0].startSize = 0.9f;
        // The smoke entries read (1, 0, 420), (7, 0, 300) and (0, 5, 100). Only the first fits,
        // since there are two holders of two emitters; the others must be skipped without stopping
        // the rest of the record.
        var state = new CarSerializeData
        {
            rpm = 640, gasPress = true, horn = [true],
            parentIndex = [1, 7, 0], particalIndex = [0, 0, 5], particalSize = [420, 300, 100],
            lightIndex = [CarLights.RearCode], lightStatus = [true],
        };
        net.ApplyState(CarSerializeData.Decode(CarSerializeData.Encode(state))!);
        Assert.Equal(0.64f, sound.carEngineSound!.CurrentRpm, 3);
        Assert.True(sound.carEngineSound.GasPedalPressed);
        Assert.True(sound.hornBool);
        Assert.Equal(0f, holders[0].particles[0].startSize);
        Assert.Equal(0.42f, holders[1].particles[0].startSize, 3);
        Assert.Equal(0f, holders[1].particles[1].startSize);
        Host.Step();
        Assert.True(lights.lightData.RearLight);

        // The owner's own copy ignores records.
        var (mine, mineSound, _, _) = Car(remote: false);
        mine.ApplyState(state);
        Assert.False(mineSound.carEngineSound!.GasPedalPressed);
    }

    /// <summary>
    /// Empty text, text that is not JSON, null in place of an array and an array in place of the
    /// object must all give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"parentIndex\":null}")]
    [InlineData("[1,2,3]")]
    public void A_record_that_does_not_decode_is_dropped(string text) =>
        Assert.Null(CarSerializeData.Decode(Encoding.UTF8.GetBytes(text)));
}
