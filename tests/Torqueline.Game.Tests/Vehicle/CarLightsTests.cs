/*
 * Checks the car's lamps by reading the emission colour of their materials after changing the
 * light state. Most tests build a bare car with one small box per lamp, so the idle glows are
 * known, and the last one uses a catalogue car to check the real wiring. Writes to lightData take
 * effect when the host steps, and on an online car that step also records changes as paired lists
 * of codes and on/off values. GetData takes such pairs back in.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Vehicle;

public sealed class CarLightsTests : GameTest
{
    static MeshRenderer Lamp(GameObject car, string name, ColorF glow) =>
        MeshRenderer.AddTo(car.CreateChild(name), MeshFactory.Box(Vector3.One * 0.1f), Material.Emissive(glow));

    (CarLights lights, GameObject car) Rig(Enums.CarStatus status)
    {
        var car = new GameObject("Car");
        var spot1 = car.CreateChild("FrontLight1").AddComponent<Light>(l => l.type = LightType.Spot);
        var lights = car.AddComponent<CarLights>(l =>
        {
            // The idle red of a signal is 0.12, so the tests can take a glow above 0.5 as lit and
            // one below 0.2 as dark.
            l.leftSignal = Lamp(car, "LeftSignal", new ColorF(0.12f, 0.05f, 0f));
            l.rightSignal = Lamp(car, "RightSignal", new ColorF(0.12f, 0.05f, 0f));
            l.stopLight = Lamp(car, "TailLights", new ColorF(0.45f, 0.03f, 0.02f));
            l.rearLight = Lamp(car, "ReverseLight", new ColorF(0.1f, 0.1f, 0.1f));
            l.frontLight = Lamp(car, "HeadLightLed", new ColorF(1f, 1f, 1f));
            l.frontLight1 = spot1;
        });
        // Init receives the status that decides whether changes are recorded for other players, so
        // it runs before the first step.
        lights.Init(status);
        Host.Step();
        return (lights, car);
    }

    static ColorF Glow(MeshRenderer? r) => r!.material!.GetColor("_EmissionColor");

    [Fact]
    public void Hazards_cancel_an_indicator_and_blink_both_sides_together()
    {
        var (l, _) = Rig(Enums.CarStatus.Offline);
        l.lightData.LeftSignal = true;
        Host.Step();
        Assert.True(Glow(l.leftSignal).R > 0.5f);
        l.lightData.Emergency = true;
        Host.Step();
        Assert.False(l.lightData.LeftSignal);
        // Each pass checks and then waits half a blink period, so the expected sequence is lit,
        // dark, lit, dark, counted from the moment the hazards start.
        for (int phase = 0; phase < 4; phase++)
        {
            bool lit = Glow(l.leftSignal).R > 0.5f;
            Assert.Equal(lit, Glow(l.rightSignal).R > 0.5f);
            Assert.Equal(phase % 2 == 0, lit);
            Host.RunFor(CarLights.BlinkHalfPeriod);
        }
        // The hazards cleared the left indicator for good, so nothing resumes blinking when they
        // end.
        l.lightData.Emergency = false;
        Host.RunFor(1.1f);
        Assert.True(Glow(l.leftSignal).R < 0.2f && Glow(l.rightSignal).R < 0.2f);
    }

    [Fact]
    public void Changes_are_kept_for_the_other_players_only_on_an_online_car_and_only_when_they_last_a_frame()
    {
        var (online, _) = Rig(Enums.CarStatus.Online);
        // The brake goes on and off again between two steps, so the next step finds no difference
        // and records nothing.
        online.lightData.BrakeLight = true;
        online.lightData.BrakeLight = false;
        Host.Step();
        Assert.Empty(online.lightIndex);
        online.lightData.BrakeLight = true;
        online.lightData.FrontLight = Enums.LightState.LowBeam;
        Host.Step();
        // The brake was set first but the front light comes first in the list: within one frame
        // the order of recording is fixed and does not follow the order of the writes.
        Assert.Equal(new byte[] { CarLights.FrontCode, CarLights.BrakeCode }, online.lightIndex);
        Assert.Equal(new[] { true, true }, online.lightStatus);

        var (offline, _) = Rig(Enums.CarStatus.Offline);
        offline.lightData.BrakeLight = true;
        Host.Step();
        Assert.Empty(offline.lightIndex);
    }

    [Fact]
    public void Received_changes_replay_in_order_and_low_beam_arrives_as_high_beam()
    {
        var (l, _) = Rig(Enums.CarStatus.Offline);
        // Codes and values pair up by index: front on, brake on, rear on, brake off. The later
        // brake entry wins, and the unknown code 9 is skipped without stopping the replay. An on
        // value cannot tell low beam from high, hence HighBeam below.
        l.GetData(new byte[] { CarLights.FrontCode, CarLights.BrakeCode, CarLights.RearCode, CarLights.BrakeCode, 9 }, new[] { true, true, true, false, true });
        Host.Step();
        Assert.Equal(Enums.LightState.HighBeam, l.lightData.FrontLight);
        Assert.False(l.lightData.BrakeLight);
        Assert.True(l.lightData.RearLight);
        Assert.True(l.frontLight1!.GameObject.ActiveSelf);
        Assert.Equal(5f, l.frontLight1.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_lit_lamp_keeps_its_colour_and_brakes_brighten_the_tail_lamps()
    {
        var (l, _) = Rig(Enums.CarStatus.Offline);
        var dark = Glow(l.stopLight);
        l.lightData.BrakeLight = true;
        Host.Step();
        var lit = Glow(l.stopLight);
        Assert.True(lit.R > dark.R * 3);
        // Red stays red: the other channels keep their share of the red.
        Assert.Equal(dark.G / dark.R, lit.G / lit.R, 3);
    }

    [Fact]
    public void A_catalogue_car_has_its_lamps_wired_and_each_car_blinks_on_its_own()
    {
        new GameObject("Input").AddComponent<InputApi>();
        var template = CarTemplate.Build(CarBlueprints.Find(Data.StartingCar)!, Enums.CarStatus.Offline);
        var a = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        Host.Steps(3);
        var la = a.GetComponent<CarLights>()!;
        var lb = b.GetComponent<CarLights>()!;
        Assert.True(la.start);
        Assert.All(new object?[] { la.leftSignal, la.rightSignal, la.stopLight, la.rearLight, la.frontLight, la.frontLight1, la.frontLight2, la.beam }, Assert.NotNull);
        // Both cars come from one template. If they shared a material, a signal lit on one would
        // light up on the other.
        Assert.NotSame(la.leftSignal!.material, lb.leftSignal!.material);
        // No step follows, so this setter must change the lamp's material at once, unlike writes
        // to lightData.
        la.RightSignal = 1f;
        Assert.NotEqual(Glow(la.rightSignal), Glow(lb.rightSignal));
    }
}
