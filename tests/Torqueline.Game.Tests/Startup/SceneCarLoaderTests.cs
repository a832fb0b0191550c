/*
 * Checks how a scene's loader turns the profile, the stored mode and the online flag into one car,
 * and how leaving the scene removes that car. Tests register the ProbeCar template and set the
 * preferences first, then open the scene and let simulated time pass the loader's delays. The
 * probe remembers the status and mode it had at Awake and Start, which shows whether they were set
 * before the car's own calls. The shared ready list collects each announcement, so both a missing
 * and a repeated one are noticed.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Startup;

public class SceneCarLoaderTests : StartupTest
{
    static readonly Vector3 Pose = new(12f, 3f, -40f);
    static readonly Quaternion Turn = MathEx.Euler(0, 90, 0);

    /// <summary>
    /// Each entry keeps the active flag and the time as they were during the announcement, since
    /// reading the car afterwards could not show them.
    /// </summary>
    readonly List<(GameObject car, bool active, double at)> ready = new();
    double loaderStarted;

    public SceneCarLoaderTests() => SceneCarLoader.onReadyCar += car => ready.Add((car, car.ActiveSelf, Host.World.Time.ElapsedPrecise - loaderStarted));

    /// <summary>Opens a map directly and puts its loader at a known pose before it starts.</summary>
    SceneCarLoader OpenMap(int scene = 5)
    {
        Host.World.Scenes.LoadScene(scene);
        Host.Step(Frame);
        // The clock is read after the step that opens the scene, so that frame does not count
        // towards the measured delay.
        loaderStarted = Host.World.Time.ElapsedPrecise;
        var loader = SceneCarLoader.Instance!;
        loader.Transform.Position = Pose;
        loader.Transform.Rotation = Turn;
        return loader;
    }

    [Fact]
    public void The_car_appears_inactive_after_one_second_and_is_announced_active_once_at_1_2_seconds()
    {
        ProbeCar.Register(active: false);
        var loader = OpenMap();

        // The checks fall at about 0.95, 1.15 and 1.25 seconds: before the spawn at 1, between
        // spawn and announcement, and after the announcement at 1.2.
        Host.RunFor(0.95f, Frame);
        Assert.Null(loader.ReadyCar);
        Host.RunFor(0.2f, Frame);
        Assert.False(loader.ReadyCar!.ActiveSelf);
        Assert.Empty(ready);
        Host.RunFor(0.1f, Frame);
        var (car, active, at) = Assert.Single(ready);
        Assert.Same(loader.ReadyCar, car);
        Assert.True(active);
        // With frames of 0.01 seconds the window is 1.2 to 1.22, which leaves two frames for
        // rounding to frame boundaries.
        Assert.InRange(at, 1.2, 1.2 + 2 * Frame);
        Assert.Equal(Pose, car.Transform.Position);
        Host.RunFor(3f, Frame);
        Assert.Single(ready);
    }

    /// <summary>
    /// Only an exact mode name counts. A plain Enum.TryParse would accept "4" and the leading
    /// space, so these rows, like the lower-case one, must fall back to FreeOffline. The null row
    /// leaves the key unset.
    /// </summary>
    [Theory]
    [InlineData(true, "DriftOffline", Enums.ModType.DriftOffline)]
    [InlineData(false, "RallyOffline", Enums.ModType.RallyOffline)]
    [InlineData(true, null, Enums.ModType.FreeOffline)]
    [InlineData(true, "Nonsense", Enums.ModType.FreeOffline)]
    [InlineData(true, "4", Enums.ModType.FreeOffline)]
    [InlineData(true, " DriftOffline", Enums.ModType.FreeOffline)]
    [InlineData(true, "driftoffline", Enums.ModType.FreeOffline)]
    public void An_offline_car_sees_its_status_and_the_stored_mode_from_its_first_call(bool activeTemplate, string? gameMode, Enums.ModType expected)
    {
        ProbeCar.Register(activeTemplate);
        if (gameMode is not null) Preferences.SetString("GameMode", gameMode);
        var loader = OpenMap();
        Host.RunFor(1.3f, Frame);

        var probe = loader.ReadyCar!.GetComponent<ProbeCar>()!;
        // The probe's own default mode is GarageCustomize, which no row expects, so a match at
        // Awake proves that the loader wrote its values first, for active and inactive templates
        // alike.
        Assert.Equal((Enums.CarStatus.Offline, expected), probe.atAwake);
        Assert.Equal((Enums.CarStatus.Offline, expected), probe.atStart);
        Assert.Equal((Enums.CarStatus.Offline, expected), (loader.carStatus, loader.modType));
    }

    [Fact]
    public void Online_the_room_creates_the_car_at_the_loader_with_the_room_mode()
    {
        ProbeCar.Register();
        var online = new FakeOnlineManager { RoomGameType = "DriftOnline" };
        SceneCarLoader.OnlineManager = online;
        Preferences.SetInt("isOnline", 1);
        var loader = OpenMap();
        Host.RunFor(1.3f, Frame);

        var (path, position, rotation) = Assert.Single(online.Created);
        Assert.Equal(("Online/WWGOLF", Pose), (path, position));
        // A dot product above 0.9999 allows the two rotations to differ by about 1.6 degrees at
        // most.
        Assert.True(Quaternion.Dot(Turn, rotation) > 0.9999f);
        Assert.Equal(Enums.CarStatus.Online, loader.carStatus);
        Assert.Equal(Enums.ModType.DriftOnline, loader.ReadyCar!.GetComponent<ProbeCar>()!.modType);
        Assert.Single(ready);
    }

    [Fact]
    public void Without_online_play_an_online_map_spawns_no_car_and_announces_nothing()
    {
        ProbeCar.Register();
        // The flag asks for online play but no manager is assigned here. The loader must still
        // report Online and must not fall back to an offline car.
        Preferences.SetInt("isOnline", 1);
        var loader = OpenMap();
        Host.RunFor(2f, Frame);

        Assert.Equal(Enums.CarStatus.Online, loader.carStatus);
        Assert.Null(loader.ReadyCar);
        Assert.Empty(ready);
    }

    [Fact]
    public void A_missing_car_template_spawns_nothing()
    {
        // The starting car is registered, so finding no car shows that the loader does not put it
        // in place of the missing one.
        ProbeCar.Register();
        Data.CurrentCarName = "NOSUCHCAR";
        var loader = OpenMap();
        Host.RunFor(2f, Frame);

        Assert.Null(loader.ReadyCar);
        Assert.Empty(ready);
    }

    [Fact]
    public void The_garage_loader_waits_for_the_garage_and_its_cars_are_marked_after_they_are_made()
    {
        ProbeCar.Register();
        Host.World.Scenes.LoadScene(1);
        Host.Step(Frame);
        var loader = SceneCarLoader.Instance!;
        // Two seconds is well past the point where a map's loader would have spawned its car.
        Host.RunFor(2f, Frame);
        Assert.Null(loader.ReadyCar);

        var car = loader.CreateCar(Enums.CarStatus.Garage, "WWGOLF", Enums.ModType.GarageShowroom)!;
        var probe = car.GetComponent<ProbeCar>()!;
        Assert.Equal((Enums.CarStatus.Garage, Enums.ModType.GarageShowroom), (probe.carStatus, probe.modType));
        // Here Awake runs before the status is written, unlike in a map, so code in a garage car's
        // Awake cannot rely on it.
        Assert.NotEqual(Enums.CarStatus.Garage, probe.atAwake!.Value.Item1);
        Host.RunFor(0.3f, Frame);
        Assert.Same(car, Assert.Single(ready).car);
    }

    [Fact]
    public void Debug_spawns_the_chosen_car_with_the_loader_values_whatever_the_profile_says()
    {
        ProbeCar.Register();
        Data.CurrentCarName = "NOSUCHCAR";
        Preferences.SetString("GameMode", "DriftOffline");
        var loader = OpenMap();
        // These fields can be set only once the scene has made its loader, and must be set before
        // the spawn at one second.
        loader.debug = true;
        loader.defaultCarName = "WWGOLF";
        loader.modType = Enums.ModType.StuntOffline;
        Host.RunFor(1.3f, Frame);

        Assert.Equal((Enums.CarStatus.Offline, Enums.ModType.StuntOffline), loader.ReadyCar!.GetComponent<ProbeCar>()!.atAwake);
    }

    /// <summary>
    /// The manager is told to disconnect only by Exit during online play: Exit offline and a call
    /// to Disconnect both leave its count at 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Leaving_destroys_the_car_and_goes_through_the_loading_scene_to_the_menu(bool exit, bool online, int disconnects)
    {
        ProbeCar.Register();
        var manager = new FakeOnlineManager { RoomGameType = "FreeOnline" };
        SceneCarLoader.OnlineManager = manager;
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetInt("isOnline", online ? 1 : 0);
        var loader = OpenMap(3);
        Host.RunFor(1.3f, Frame);
        var car = loader.ReadyCar!;

        if (exit) loader.Exit(); else loader.Disconnect();
        Host.Step(Frame);

        Assert.True(car.IsDestroyed);
        Assert.Equal(disconnects, manager.Disconnects);
        Assert.Equal("LoadingScene", ActiveScene);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.GetInt("isOnline", -1));
        Assert.True(RunUntilScene("MainManu"));
        Assert.Equal(1, Preferences.GetInt("SceneIndex", -1));
    }
}
