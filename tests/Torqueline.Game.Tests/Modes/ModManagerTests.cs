/*
 * Runs the event manager through its life: entering a map in a given mode, placing start points in
 * free roam, holding the car at the start, timing, finishing, unlocking and moving on. Most tests
 * set the profile, call Enter, let the three-second hold pass with Host.RunFor(3.1f) and then
 * drive the manager through Finish, NextLevel or ReStartLevel. Handing over the car is what sets
 * the mode going, so profile values must be in place before Enter. Results are read from the
 * manager, the HUD, the profile and the list of announced modes.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Scoring;

namespace Torqueline.Game.Tests.EventModes;

public class ModManagerTests : GameTest
{
    /// <summary>
    /// Collects the modes sent by SendModType in order, so tests can check how often a mode was
    /// announced as well as which one.
    /// </summary>
    readonly List<Enums.ModType> announced = new();
    readonly GameUiManager hud;
    readonly DriftMeter drift;

    public ModManagerTests()
    {
        hud = ModesFixture.Hud();
        drift = ModesFixture.Scores().driftMeter!;
    }

    /// <summary>
    /// An open results panel is how the tests see that a finish was accepted.
    /// </summary>
    bool ResultsOpen => hud.modPanelFinish!.Active;

    /// <summary>
    /// The order counts: the mode is stored first, the listener is added before the first frame so
    /// no announcement is missed, and the car comes last because its arrival starts the mode.
    /// Without a car of its own a test gets one parked at Z -500, away from the levels.
    /// </summary>
    ModManager Enter(Enums.MapType map, string mode, int perKind = 3, GameObject? car = null)
    {
        Preferences.SetString(ProfileKeys.GameMode, mode);
        var m = ModesFixture.Manager(map, perKind);
        ModManager.SendModType += announced.Add;
        Host.Step();
        m.SceneCarLoader_onReadyCar(car ?? ModesFixture.Car(new Vector3(0, 0, -500)).car);
        return m;
    }

    /// <summary>
    /// Works on a level template and on a loaded level alike, which lets tests compare the two.
    /// </summary>
    static Vector3 StartOf(GameObject level) => level.GetComponent<ModPrefabs>()!.carStartPoint!.Position;

    /// <summary>
    /// Positions pass through rotations in single precision, so they are compared within a
    /// thousandth of a unit.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Free_roam_on_the_runway_with_a_fresh_profile_places_the_three_start_points()
    {
        var m = Enter(Enums.MapType.Runway, "FreeOffline");
        Assert.Equal(new[] { Enums.ModType.FreeOffline }, announced);
        // Level 0 starts face +X (yaw 90): right is -Z, forward is +X.
        Near(StartOf(m.driftMapPrefabs[0]) + new Vector3(1, 0, -1), m.driftStartPointObj!.Transform.Position);
        // Drift stands one unit to the right and one ahead of its level's start, rally one to the
        // left and one behind, stunt exactly on it. Free roam places these points but loads no
        // level.
        Near(StartOf(m.rallyMapPrefabs[0]) - new Vector3(1, 0, -1), m.rallyStartPointObj!.Transform.Position);
        Near(StartOf(m.stuntMapPrefabs[0]), m.stuntStartPointObj!.Transform.Position);
        Assert.Null(m.driftPrefab);
    }

    [Theory]
    [InlineData(Enums.MapType.Terrain_Day, true)]
    [InlineData(Enums.MapType.City_Sky, false)]
    public void Start_points_follow_each_maps_stage_and_skip_levels_out_of_range(Enums.MapType map, bool placesAny)
    {
        // The terrain map takes its levels from the third stage's indices. With two levels of a
        // kind, index 1 is the last valid one, so rally's 2 places no point, while the city map
        // places none at all.
        Data.DriftCurrentLevelIndex3 = 1;
        Data.RallyCurrentLevelIndex3 = 2; // only two rally levels below: none
        var m = Enter(map, "FreeOffline", perKind: 2);
        Assert.Equal(placesAny, m.driftStartPointObj is not null);
        Assert.Null(m.rallyStartPointObj);
        Assert.Equal(placesAny, m.stuntStartPointObj is not null);
        if (placesAny) Near(StartOf(m.driftMapPrefabs[1]) + new Vector3(1, 0, -1), m.driftStartPointObj!.Transform.Position);
    }

    [Fact]
    public void An_event_from_the_menu_loads_its_level_hides_the_closed_objects_and_holds_the_car_three_seconds()
    {
        // The loading index picks the level, here the third of the drift levels.
        Data.GameModeLoading = 2;
        var scenery = new GameObject("Cones");
        var (car, _) = ModesFixture.Car(new Vector3(0, 0, -500));
        Preferences.SetString(ProfileKeys.GameMode, "DriftOffline");
        var m = ModesFixture.Manager(Enums.MapType.Runway);
        // Set up by hand instead of through Enter, because the objects to hide and the time text
        // are assigned before the first frame.
        m.driftModClosedObj = new[] { scenery };
        var time = new GameObject("Time").AddComponent<Torqueline.Engine.UI.Text>();
        m.eventTimeText = time;
        ModManager.SendModType += announced.Add;
        Host.Step();
        m.SceneCarLoader_onReadyCar(car);

        Assert.False(scenery.ActiveSelf);
        Assert.Equal(2, m.levelIndex);
        Assert.NotNull(m.driftPrefab);
        // The level is a copy placed under the manager, and the car is moved to its start. Holding
        // the car means making its body kinematic, so physics cannot move it until the event
        // starts.
        Assert.Same(m.Transform, m.driftPrefab!.Transform.Parent);
        Near(StartOf(m.driftPrefab), car.Transform.Position);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Null(m.driftStartPointObj);
        // The two waits, 2.9 and then 0.2 seconds, bracket the three-second hold. The mode is
        // announced once on loading and again when the car is let go.
        Host.RunFor(2.9f);
        Assert.False(m.eventStart);
        Assert.False(time.GameObject.ActiveSelf);
        Assert.Single(announced);
        Host.RunFor(0.2f);
        Assert.True(m.eventStart);
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(new[] { Enums.ModType.DriftOffline, Enums.ModType.DriftOffline }, announced);
        // The time text appears with the first frame after the start, not at the start itself.
        Host.Step();
        Assert.True(time.GameObject.ActiveSelf);
        Assert.Matches(@"^00:00:\d\d+$", time.text);
    }

    /// <summary>
    /// Finishing stores level + 1 unless the profile is already ahead: level 2 with 2 stored gives
    /// 3, while level 1 with 2 stored leaves 2. Stage 1 is kept in the second index, so the first
    /// one must stay 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 2, 3)]
    public void Finishing_unlocks_the_next_level_of_the_stage_only_when_at_its_edge(int level, int unlocked, int expected)
    {
        Data.Stage = 1;
        Data.DriftCurrentLevelIndex2 = unlocked;
        Data.GameModeLoading = level;
        var m = Enter(Enums.MapType.Runway, "DriftOffline", perKind: 5);
        Host.RunFor(3.1f);
        m.Finish();
        Assert.Equal(expected, Data.DriftCurrentLevelIndex2);
        Assert.Equal(0, Data.DriftCurrentLevelIndex);
        Assert.False(m.eventStart);
        Assert.True(ResultsOpen);
        Assert.True(m.car!.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Theory]
    [InlineData("StuntOffline", 3, "GameMode1CurrentLevelIndex4")]
    [InlineData("RallyOffline", 0, "GameMode3CurrentLevelIndex")]
    [InlineData("RallyOffline", 3, null)]
    public void Each_kind_unlocks_in_its_own_stage_key(string mode, int stage, string? key)
    {
        // Stage 0 uses the key without a number and stage 3 the one ending in 4. Rally has no key
        // for stage 3, so finishing there writes nothing.
        Data.Stage = stage;
        Data.GameModeLoading = 1;
        // The keys present before are taken away from those found after, which shows exactly what
        // the finish wrote.
        var before = Preferences.Store.Keys.Where(k => k.Contains("CurrentLevelIndex")).ToList();
        var m = Enter(Enums.MapType.Runway, mode);
        m.Finish();
        var written = Preferences.Store.Keys.Where(k => k.Contains("CurrentLevelIndex")).Except(before).ToList();
        if (key is null) Assert.Empty(written);
        else
        {
            Assert.Equal(new[] { key }, written);
            Assert.Equal(2, Preferences.GetInt(key, 0));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void The_next_level_after_a_stages_last_opens_the_next_stage_once(int driftStageBefore, int driftStageAfter)
    {
        Data.Stage = 0;
        Data.DriftStage = driftStageBefore;
        // Index 2 is the last of three levels, so moving on wraps to level 0 and raises the drift
        // stage to 1. A profile already at 1 stays there.
        Data.GameModeLoading = 2;
        var m = Enter(Enums.MapType.Runway, "DriftOffline", perKind: 3);
        Host.RunFor(3.1f);
        m.Finish();
        // Kept because NextLevel loads another level in its place; after a frame the old object is
        // destroyed and converts to false.
        var last = m.driftPrefab;
        m.NextLevel(false);
        Assert.Equal(driftStageAfter, Data.DriftStage);
        Assert.Equal(0, m.levelIndex);
        Host.Step();
        Assert.False(last);
        Assert.NotNull(m.driftPrefab);
        Near(StartOf(m.driftMapPrefabs[0]), m.car!.Transform.Position);
        Assert.True(m.car.GetComponent<Rigidbody>()!.IsKinematic); // held again
        Host.RunFor(3.1f);
        Assert.True(m.eventStart);
    }

    [Fact]
    public void Next_level_moves_up_within_a_stage()
    {
        Data.GameModeLoading = 0;
        var m = Enter(Enums.MapType.Runway, "RallyOffline");
        m.Finish();
        m.NextLevel(false);
        // Inside a stage only the level index moves from 0 to 1; the stage in the profile is left
        // alone.
        Assert.Equal(1, m.levelIndex);
        Near(StartOf(m.rallyMapPrefabs[1]), m.car!.Transform.Position);
        Assert.Equal(0, Data.RallyStage);
    }

    [Fact]
    public void A_finish_line_counts_one_crossing_per_three_seconds()
    {
        Data.GameModeLoading = 0;
        var m = Enter(Enums.MapType.Runway, "DriftOffline");
        var finish = m.driftPrefab!.GetComponentInChildren<ModFinish>()!;
        var (_, other) = ModesFixture.Car(Vector3.Zero);
        var untagged = new GameObject("Cone").AddComponent<BoxCollider>();
        var finishes = 0;
        // Closing the panel after each try makes it possible to see whether the next crossing
        // opens it again.
        void Cross()
        {
            finish.OnTriggerEnter(other);
            if (ResultsOpen) finishes++;
            hud.modPanelFinish!.PanelClose();
        }
        // A collider without the car's tag neither finishes the event nor starts the three-second
        // pause, since the first crossing after it still counts.
        finish.OnTriggerEnter(untagged);
        Assert.False(ResultsOpen);
        Cross();
        Cross(); // the cabin collider, same step
        // At 2.5 seconds the pause still blocks a crossing; 0.6 more makes 3.1, and the next one
        // counts.
        Host.RunFor(2.5f);
        Cross();
        Assert.Equal(1, finishes);
        Host.RunFor(0.6f);
        Cross();
        Assert.Equal(2, finishes);
    }

    [Fact]
    public void Crossing_the_finish_through_physics_finishes_the_event()
    {
        Data.GameModeLoading = 0;
        var (car, _) = ModesFixture.Car(new Vector3(0, 0, -500));
        var m = Enter(Enums.MapType.Runway, "DriftOffline", car: car);
        // The held body is kinematic, so the speed is given only after the hold; the car then
        // rolls forward into the finish trigger by itself.
        Host.RunFor(3.1f);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = car.Transform.Forward * 30f;
        Assert.True(Host.RunUntil(() => ResultsOpen, maxFrames: 600));
        Assert.False(m.eventStart);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    [InlineData(80f, false)]
    public void A_start_point_opens_its_panel_only_for_a_car_below_twenty_kmh(float kmh, bool opens)
    {
        var m = Enter(Enums.MapType.Runway, "FreeOffline");
        var point = m.driftStartPointObj!.GetComponent<ModStartPoint>()!;
        var (car, collider) = ModesFixture.Car(point.Transform.Position);
        // Velocity is in metres per second, hence the division by 3.6. Twenty itself is already
        // too fast.
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, kmh / 3.6f);
        point.OnTriggerStay(collider);
        Assert.Equal(opens, hud.modStartPoint == point);
        Assert.Equal(opens, hud.eventStartPanel!.Active);
        // Opening the panel switches the trigger off. A car that is too fast leaves it on, so it
        // can still open the panel after slowing down inside.
        Assert.Equal(!opens, point.collider!.Enabled);
    }

    [Fact]
    public void Declining_reopens_the_start_point_after_two_seconds_and_accepting_starts_the_event_from_free_roam()
    {
        Data.GameModeLoading = 1;
        var m = Enter(Enums.MapType.Runway, "FreeOffline");
        var point = m.driftStartPointObj!.GetComponent<ModStartPoint>()!;
        var (visitor, collider) = ModesFixture.Car(point.Transform.Position);
        point.OnTriggerStay(collider);
        Assert.Same(point, hud.modStartPoint);
        // The visitor moves away first, so it cannot set the point off again when the trigger
        // comes back on.
        visitor.Transform.Position = new Vector3(0, 0, -300);
        point.EventCancel();
        Host.RunFor(1.9f);
        Assert.False(point.collider!.Enabled);
        Host.RunFor(0.2f);
        Assert.True(point.collider.Enabled);

        // Empties the list so that the checks below see only what the accepted event announces.
        announced.Clear();
        point.EventStart();
        Assert.False(point.GameObject.ActiveSelf);
        Assert.Equal(Enums.ModType.DriftOffline, m.modType);
        // Marks the event as started from free roam, so that its end leads back there.
        Assert.True(m.freeOfflineEvent);
        Assert.True(hud.eventPanel!.Active); // the HUD shows the drift event's panel
        Assert.Equal(1, m.levelIndex); // the profile's loading index, not the start point's level
        Near(StartOf(m.driftMapPrefabs[1]), m.car!.Transform.Position);
        // Unlike an event from the menu, this one is announced only when the hold ends.
        Assert.Empty(announced);
        Host.RunFor(3.1f);
        Assert.Equal(new[] { Enums.ModType.DriftOffline }, announced);

        // Finish and collect: back to free roam with the start points in place again.
        m.Finish();
        Assert.True(ResultsOpen);
        var level = m.driftPrefab;
        // With true the manager returns to free roam instead of loading another level: the event's
        // level is destroyed, the mode announced and the car left free to drive.
        m.NextLevel(true);
        Host.Step();
        Assert.False(level);
        Assert.Null(m.driftPrefab);
        Assert.Equal(Enums.ModType.FreeOffline, m.modType);
        Assert.Equal(Enums.ModType.FreeOffline, announced[^1]);
        Assert.NotNull(m.driftStartPointObj);
        Assert.False(m.car.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_restart_returns_to_the_start_drops_the_running_drift_and_holds_again_also_on_ctrl_r()
    {
        Data.GameModeLoading = 0;
        var m = Enter(Enums.MapType.Runway, "DriftOffline");
        Host.RunFor(3.1f);
        m.car!.Transform.Position = new Vector3(30, 0, 30);
        // Restart drops the running points and the level's total, but not DriftPoint, which is
        // already banked.
        drift.tempDriftPoint = 420f;
        drift.levelDriftTotal = 420f;
        drift.DriftPoint = 1000f;
        m.ReStartLevel();
        Assert.False(m.eventStart);
        Assert.Equal(0f, drift.tempDriftPoint);
        Assert.Equal(0f, drift.levelDriftTotal);
        Assert.Equal(1000f, drift.DriftPoint); // banked points stay until the results screen
        Near(StartOf(m.driftPrefab!), m.car.Transform.Position);
        Assert.True(m.car.GetComponent<Rigidbody>()!.IsKinematic);
        Host.RunFor(2.9f);
        Assert.False(m.eventStart);
        Host.RunFor(0.2f);
        Assert.True(m.eventStart);

        // R alone is the radio; the restart key takes Ctrl.
        var frame = new InputFrame();
        frame.Keys.Add(Key.R);
        InputState.Current.BeginFrame(frame);
        Host.Step();
        Assert.True(m.eventStart);
        frame.Keys.Clear();
        // The empty frame releases R, so the next one holds a fresh press together with Ctrl.
        InputState.Current.BeginFrame(frame);
        frame.Keys.Add(Key.LeftControl);
        frame.Keys.Add(Key.R);
        InputState.Current.BeginFrame(frame);
        Host.Step();
        Assert.False(m.eventStart);
        // The event is over and a new start is already pending: the hold is a delayed call to
        // StarEvent, looked up by its name.
        Assert.True(m.IsInvoking(nameof(ModManager.StarEvent)));
    }

    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(0.5f, 1.0)]
    [InlineData(0f, 0.0)]
    public void The_event_time_runs_on_game_time_so_it_pauses_and_follows_the_time_scale(float timeScale, double expectedSeconds)
    {
        var m = Enter(Enums.MapType.Runway, "DriftOffline");
        var time = new GameObject("Time").AddComponent<Torqueline.Engine.UI.Text>();
        m.eventTimeText = time;
        Host.RunFor(3.1f);
        Assert.True(m.eventStart);
        var before = m.EventTime;
        // The scale changes only after the hold, so the start is not delayed; two real seconds at
        // 0.5 then add one second of event time, and at 0 none.
        Time.TimeScale = timeScale;
        // Two seconds of frames take a few milliseconds of wall-clock time here.
        Host.RunFor(2f);
        Assert.Equal(expectedSeconds, (m.EventTime - before).TotalSeconds, 2);
        Time.TimeScale = 1f;
        Host.Step();
        Assert.Equal(ModManager.FormatEventTime(m.EventTime), time.text);
    }

    /// <summary>
    /// Minutes carry the hours, so 1:02 h shows as 62. Milliseconds get at least two digits: 7
    /// becomes 07, while 350 keeps all three.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 7, "01:05:07")]
    [InlineData(0, 0, 59, 350, "00:59:350")]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(1, 2, 3, 45, "62:03:45")]
    public void Event_time_shows_two_digit_minutes_seconds_and_milliseconds(int h, int min, int s, int ms, string text)
    {
        Assert.Equal(text, ModManager.FormatEventTime(new TimeSpan(0, h, min, s, ms)));
    }

    [Fact]
    public void Online_events_are_refused_until_the_online_part_exists()
    {
        var m = Enter(Enums.MapType.Runway, "DriftOnline");
        Assert.False(ModManager.OnlineEvents.Available);
        Assert.NotNull(m.driftPrefab); // the level still loads; only the shared parts are missing
        // With online events unavailable, finishing opens no results screen.
        m.Finish();
        Assert.False(ResultsOpen);
    }

    [Fact]
    public void Setting_the_mode_shows_a_closable_interstitial_when_one_is_loaded()
    {
        var ads = Torqueline.Game.Services.Ads.AdManager.CreateHouse(new Torqueline.Game.Services.Ads.HouseAdSettings { InitDelay = 0.05f, LoadDelay = 0.05f });
        // Gives the advertisement time to load before Enter, since setting the mode shows one only
        // if it is ready.
        Host.RunFor(1f);
        var m = Enter(Enums.MapType.Runway, "FreeOffline");
        var shown = ads.GetComponent<Torqueline.Game.Services.Ads.HouseAdService>()!.Showing;
        Assert.NotNull(shown);
        // This kind gives no reward and can be closed at once.
        Assert.False(shown!.Advertisement!.Rewarded);
        Assert.True(shown.CanClose);
        Assert.NotNull(m.driftStartPointObj); // free roam goes on underneath
    }
}
