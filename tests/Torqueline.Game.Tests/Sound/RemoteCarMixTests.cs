using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;
using Torqueline.Net.Rooms;

namespace Torqueline.Game.Tests.Sound;

/// <summary>
/// The real runway map with the player's car and another player's copy of the same car: the mix
/// heard from the active camera keeps the own car's engine at one level wherever the camera is,
/// and the other car's engine loud and to its side close by, faint far away.
/// </summary>
public class RemoteCarMixTests(Xunit.Abstractions.ITestOutputHelper output) : MapSceneTest(Enums.ModType.FreeOffline)
{

    /// <summary>Another player's car made as the online manager makes one, idling where it is put.</summary>
    static CarSound Remote(Vector3 at)
    {
        var template = Resources.LoadTemplate("Online/" + Data.CurrentCarName)!;
        template.GetComponent<NetworkCar>()!.carStatus = Enums.CarStatus.Online;
        bool wasActive = template.ActiveSelf;
        template.SetActive(false);
        var car = EngineObject.Instantiate(template, at, Quaternion.Identity);
        template.SetActive(wasActive);
        template.GetComponent<NetworkCar>()!.carStatus = Enums.CarStatus.Offline;
        car.AddComponent<OnlineCar>(o => o.view = new NetView(2001, 2, "Online/" + Data.CurrentCarName, false));
        car.SetActive(true);
        // No physics for it: it stays where it is put.
        if (car.GetComponent<Engine.Physics.Rigidbody>() is { } rb) rb.IsKinematic = true;
        return car.GetComponentInChildren<CarSound>(true)!;
    }

    /// <summary>Left and right RMS (dBFS) of one second of the mix.</summary>
    (double left, double right) Listen()
    {
        var lr = new List<float>();
        var audio = AudioService.Current;
        audio.StereoCapture = b => lr.AddRange(b.ToArray());
        host.RunFor(1f, Frame);
        audio.StereoCapture = null;
        double Db(int side)
        {
            double sum = 0;
            int n = 0;
            for (int i = side; i < lr.Count; i += 2) { sum += lr[i] * lr[i]; n++; }
            return 10 * Math.Log10(sum / n + 1e-20);
        }
        return (Db(0), Db(1));
    }

    [Fact]
    public void The_own_engine_keeps_its_level_while_another_players_car_is_loud_and_to_its_side_near_and_faint_far()
    {
        var own = LoadUntilCar(5);
        host.RunFor(2f, Frame);
        var listener = AudioService.Current.ActiveListener;
        Assert.NotNull(listener);
        Assert.True(listener!.GameObject.GetComponent<Engine.Rendering.Camera>() is not null, "the listener is on the active camera");
        var alone = Listen();

        var right = listener.Transform.Right;
        var remote = Remote(listener.Transform.Position + right * 3f);
        host.RunFor(1f, Frame);
        Assert.False(remote.isMine);
        Assert.True(remote.carEngineSound?.IsInitialised, "the other car's engine runs");
        var near = Listen();
        remote.GameObject.Transform.Position = listener.Transform.Position + right * 3f + listener.Transform.Forward * 150f;
        remote.carEngineSound!.Transform.Position = remote.GameObject.Transform.Position;
        var far = Listen();

        string figures = $"own alone L {alone.left:0.0} R {alone.right:0.0} dBFS; other car 3 m right: L {near.left:0.0} R {near.right:0.0}; 150 m ahead: L {far.left:0.0} R {far.right:0.0}";
        output.WriteLine(figures);
        // The own car is flat: the same on both sides.
        Assert.True(Math.Abs(alone.left - alone.right) < 0.5, figures);
        // Within the engine's near distance and to the right, the other car is about as loud as the own one: some 3 dB more, on the right.
        Assert.True(near.right > alone.right + 2, figures);
        Assert.True(near.right > near.left + 1.5, figures);
        // Far away it is faint: the mix is back within a decibel of the own car alone.
        Assert.True(Math.Abs(far.left - alone.left) < 1 && Math.Abs(far.right - alone.right) < 1, figures);
        Assert.True(own.GetComponentInChildren<CarSound>()!.isMine, figures);
    }
}
