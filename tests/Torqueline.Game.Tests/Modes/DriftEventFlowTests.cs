/*
 * Plays a drift event from end to end in a headless host, once on a flat pad with two small levels
 * and once on the runway map. Start lists the scenes; the menu's button then leads through the
 * loading scene to the map at index 5. Both map builders finish with AddEventPieces, which creates
 * input, car loader, HUD, scores and mode manager. A script then writes the shared input on each
 * step until the results panel opens. Last, the test moves on to the next level and reads the
 * saved balance from a newly opened store.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.EventModes;

/// <summary>
/// From the menu's first drift level button to the next level: the real loading scene, car loader,
/// car and drive model on a flat test map holding two drift levels, driven through the shared
/// input by a script; the profile is a SQLite file read back afterwards.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DriftEventFlowTests : IDisposable
{
    const float Frame = 0.02f;
    readonly ScratchFolder folder = new();
    readonly SqlitePreferenceStore store;
    /// <summary>
    /// Created by Start and not by the constructor, since each test passes its own map; Dispose
    /// allows for it still being null.
    /// </summary>
    HeadlessHost host = null!;

    public DriftEventFlowTests() => store = SqlitePreferenceStore.Open(folder.Path);

    void Start(SceneDefinition map)
    {
        // The map passed in must have index 5, because that is the scene the first drift stage's
        // button loads. Scenes 2 to 4 are empty and only fill the list up to it.
        host = new HeadlessHost(new[]
        {
            new SceneDefinition(0, "LoadingScene", LoadingSceneBuilder.Build),
            SceneDefinition.Simple(1, "MainManu", _ => BuildMenu()),
            SceneDefinition.Simple(2, "OnlineMap", _ => { }),
            SceneDefinition.Simple(3, "StuntMod", _ => { }),
            SceneDefinition.Simple(4, "Terrain_Day", _ => { }),
            map,
        }, store);
        Resources.Root = null!;
        CarTemplate.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
    }

    public void Dispose()
    {
        // The host goes first because it works with the store, then the store, so that its file is
        // closed before the folder is removed. The tests close the store themselves near the end,
        // so its Dispose has to bear a second call.
        host?.Dispose();
        store.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Assigned when the menu scene is built, so it may be read only after scene 1 has loaded.
    /// </summary>
    static Button? driftLevelOne;

    static void BuildMenu()
    {
        var menu = new GameObject("MenuUIManager").AddComponent<MenuUIManager>();
        var canvas = UiBuilder.Canvas("Menu");
        driftLevelOne = UiBuilder.Button(canvas, "1", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100), () => menu.DriftModButton(1));
    }

    /// <summary>
    /// Builds the least a level needs: a start point, a ModPrefabs that refers to it, and a finish
    /// 90 units ahead.
    /// </summary>
    static GameObject Level(string name) => TemplateBuilder.Build(name, root =>
    {
        var start = root.CreateChild("CarStart", new Vector3(0, 0.05f, 0));
        root.AddComponent<ModPrefabs>(p => p.carStartPoint = start.Transform);
        var finish = root.CreateChild("Finish", new Vector3(0, 2, 90));
        // The trigger is 120 wide, so a car thrown sideways by the script still crosses it. With a
        // height of 8 around y = 2 it reaches from -2 to 6 and cannot be passed underneath.
        finish.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(120, 8, 4); });
        finish.AddComponent<ModFinish>();
    });

    static void BuildPad()
    {
        // Five slabs of 400 lie edge to edge from z = -1000 to 1000. Each is 1 thick and centred
        // at -0.5, which puts the driving surface at y = 0.
        for (int i = -2; i < 3; i++)
            new GameObject("Pad") { Transform = { Position = new Vector3(0, -0.5f, i * 400f) } }
                .AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        AddEventPieces(new Vector3(0, 0.05f, -300), System.Numerics.Quaternion.Identity, m =>
        {
            m.mapType = Enums.MapType.Runway;
            // The second level is there so that finishing the first has somewhere to lead.
            m.driftMapPrefabs = new[] { Level("Drift0"), Level("Drift1") };
        });
    }

    /// <summary>The real runway map with the car loader, HUD pieces and mode manager the map scene needs.</summary>
    static IEnumerable<object?> BuildRealRunway(Scene scene)
    {
        // The map is built in steps, which are passed on to the scene loader. MapContent is looked
        // up only after the last of them, when the map is complete.
        foreach (var step in Torqueline.Content.Maps.Runway.RunwayMap.Build(scene)) yield return step;
        var content = scene.RootObjects.Select(g => g.GetComponent<Torqueline.Content.Maps.Shared.MapContent>()).First(c => c is not null)!;
        AddEventPieces(content.spawnPoint!.Position, content.spawnPoint.Rotation, m =>
        {
            m.mapType = content.mapType;
            m.driftMapPrefabs = content.driftMapPrefabs;
            m.driftModClosedObj = content.driftModClosedObj;
            m.rallyMapPrefabs = content.rallyMapPrefabs;
            m.rallyModClosedObj = content.rallyModClosedObj;
            m.stuntMapPrefabs = content.stuntMapPrefabs;
            m.stuntModClosedObj = content.stuntModClosedObj;
            m.DriftStartPoint = content.DriftStartPoint;
            m.RallyStartPoint = content.RallyStartPoint;
            m.StuntStartPoint = content.StuntStartPoint;
            m.finishShowArea = content.finishShowArea;
        });
    }

    static void AddEventPieces(Vector3 spawn, System.Numerics.Quaternion spawnRotation, Action<ModManager> configure)
    {
        // The scripts send throttle, steering and hand brake but no gear change, so the gear mode
        // must be one that drives off without any.
        new GameObject("Input").AddComponent<InputApi>(i => i.GearStates = Enums.GearState.Oto);
        var loader = new GameObject("SceneCarLoader").AddComponent<SceneCarLoader>();
        // The loader's own transform carries the spawn point and direction.
        loader.Transform.SetPositionAndRotation(spawn, spawnRotation);

        var hud = new GameObject("Hud");
        PanelAlpha Panel(string n)
        {
            var p = hud.CreateChild(n);
            // Panels start closed. If the results panel began open, the driving loops would take
            // its Active for a finish on their first step.
            p.AddComponent<CanvasGroup>(c => c.alpha = 0f);
            return p.AddComponent<PanelAlpha>();
        }
        var results = Panel("Results");
        var gui = Panel("GUI");
        hud.AddComponent<GameUiManager>(h => { h.modPanelFinish = results; h.GUI = gui; h.eventPanel = Panel("EventPanel"); });
        var collect = results.GameObject.CreateChild("Next").AddComponent<Button>();
        // LevelEndPanel sits on the results panel's own object. NextEventButton holds the button's
        // object and not the component, which is why the test fetches the Button from it.
        results.GameObject.AddComponent<LevelEndPanel>(p => { p.panelAlpha = results; p.NextEventButton = collect.GameObject; });

        var scores = new GameObject("Scores");
        var drift = scores.AddComponent<DriftMeter>();
        var flight = scores.AddComponent<FlightScore>();
        var speed = scores.AddComponent<HighSpeed>();
        // The total is given references to the three meters, so they have to be created before it.
        scores.AddComponent<TotalScoreText>(t => { t.driftMeter = drift; t.flight = flight; t.highSpeed = speed; });

        // Added last, so that input, car loader, HUD and scores are already in the scene when the
        // manager starts.
        new GameObject("ModManager").AddComponent<ModManager>(configure);
    }

    /// <summary>
    /// Turns a limit in seconds into a number of steps, 4 s into 200, and returns false if the
    /// condition has not been met by then.
    /// </summary>
    bool RunUntil(Func<bool> done, float seconds) => host.RunUntil(done, (int)(seconds / Frame), Frame);

    [Fact]
    public void The_first_drift_button_leads_through_a_driven_level_and_its_paid_results_to_the_next_level()
    {
        Start(SceneDefinition.Simple(5, "Drift_Day", _ => BuildPad()));
        host.World.Scenes.LoadScene(1);
        host.Steps(3, Frame);
        // The starting balances are noted here, so the final check compares gains and does not
        // depend on what a new profile holds.
        int money = Data.Money, exp = Data.Experience;

        driftLevelOne!.Click();
        Assert.True(RunUntil(() => ModManager.Instance?.car is not null, 20f), "the car never reached the map");
        var m = ModManager.Instance!;
        Assert.Equal(Enums.ModType.DriftOffline, m.modType);
        Assert.Equal((0, 0), (m.levelIndex, Data.Stage));
        // Kept so that the test can later see this very level destroyed, not just another one in
        // its place.
        var firstLevel = m.driftPrefab!;
        // The car is held still until the event starts; physics must not move it during the
        // countdown.
        Assert.True(m.car!.GetComponent<Rigidbody>()!.IsKinematic);

        Assert.True(RunUntil(() => m.eventStart, 4f));
        // The script: full throttle, a flick each way to hang the tail out, then straight for the line.
        var input = InputApi.Instance!;
        var hud = GameUiManager.Instance!;
        float t = 0f;
        // The condition also does the driving. It relies on being called once per step, as it adds
        // one frame to t each time.
        var finished = RunUntil(() =>
        {
            t += Frame;
            input.desktopGas = 1f;
            // Times count from the event's start: full steering one way from 1.5 to 2.3 s, the
            // other way until 3.1 s, with the hand brake from 1.6 to 1.9 s inside the first flick.
            // The flicks are equally long, so that the second offsets the first.
            input.desktopSteering = t is > 1.5f and < 2.3f ? 1f : t is > 2.3f and < 3.1f ? -1f : 0f;
            input.desktopHandBrake = t is > 1.6f and < 1.9f;
            return hud.modPanelFinish!.Active;
        }, 40f);
        // The input keeps the last value written, so throttle and steering have to be released by
        // hand.
        input.desktopGas = 0f;
        input.desktopSteering = 0f;
        Assert.True(finished, $"no finish; the car is at {m.car.Transform.Position}");
        Assert.False(m.eventStart);
        Assert.Equal(1, Data.DriftCurrentLevelIndex);

        // The HUD filled its results panel on the finish; collect takes the HUD on to the next level.
        var results = host.World.FindObjectOfType<LevelEndPanel>()!;
        var total = results.totalMoney;
        // The drift score depends on how the drive went, so only the completion bonus is taken as
        // a certain minimum.
        Assert.True(total >= LevelEndPanel.CompletionBonus);
        host.RunFor(2.1f, Frame);
        results.NextEventButton!.GetComponent<Button>()!.Click();
        // The same results are collected by the button and then dismissed here. The reread balance
        // must rise by the total only once, so the two calls together may not pay twice.
        results.NoThanksButton();
        host.Step(Frame);

        Assert.Equal(1, m.levelIndex);
        // A destroyed object converts to false: the first level must be gone, and the next one
        // takes its place in driftPrefab.
        Assert.False(firstLevel);
        Assert.NotNull(m.driftPrefab);
        Assert.True(m.car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(RunUntil(() => m.eventStart, 4f));

        // The reward is in the profile file, once.
        store.Dispose(); // the game's store holds the file while it is open
        using var reread = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(money + total, reread.GetInt("Money", 0));
        Assert.Equal(exp + results.totalExp, reread.GetInt("Experience", 0));
    }

    [Fact]
    public void On_the_runway_map_a_scripted_driver_rounds_the_first_drift_levels_island_to_its_finish()
    {
        Start(new SceneDefinition(5, "Drift_Day", BuildRealRunway));
        host.World.Scenes.LoadScene(1);
        host.Steps(3, Frame);
        int money = Data.Money;

        driftLevelOne!.Click();
        Assert.True(RunUntil(() => ModManager.Instance?.car is not null, 60f), "the car never reached the map");
        var m = ModManager.Instance!;
        Assert.Equal(Enums.MapType.Runway, m.mapType);
        Assert.NotNull(m.driftPrefab);
        Assert.True(RunUntil(() => m.eventStart, 4f));

        // Round the island on its right, back to the middle, through the finish gate.
        var route = new[] { new Vector3(-120, 0, -330), new Vector3(-106, 0, -286), new Vector3(-120, 0, -250), new Vector3(-120, 0, -190) };
        int next = 0;
        var input = InputApi.Instance!;
        var car = m.car!.GetComponent<CarPhysics>()!;
        var hud = GameUiManager.Instance!;
        var finished = RunUntil(() =>
        {
            // Height is dropped so that distance and direction are measured on the ground plane;
            // the route points also lie at y = 0.
            var pos = car.Transform.Position with { Y = 0 };
            // A point counts as reached within 8 units. The index stops at the last point, so the
            // car keeps steering for it until the finish is triggered.
            if (next < route.Length - 1 && Vector3.Distance(pos, route[next]) < 8f) next++;
            var to = route[next] - pos;
            var fwd = car.Transform.Forward;
            // The forward vector turned a quarter to the right: (0, 0, 1) becomes (1, 0, 0).
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            // The signed angle to the next point in degrees, positive to the right. A point
            // equally far ahead and to the right gives atan2(1, 1), which is 45.
            float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd with { Y = 0 })) * 180f / MathF.PI;
            // Steering grows with the angle and is full from 25 degrees: 10 degrees give 0.4,
            // while 45 would give 1.8 and is cut to 1.
            input.desktopSteering = Math.Clamp(angle / 25f, -1f, 1f);
            // Full throttle below 45 km/h and only a little above it keep the car slow enough to
            // follow the bends.
            input.desktopGas = car.SpeedKmh < 45f ? 1f : 0.15f;
            return hud.modPanelFinish!.Active;
        }, 60f);
        input.desktopGas = 0f;
        Assert.True(finished, $"no finish; the car is at {car.Transform.Position}, heading for point {next}");
        Assert.Equal(1, Data.DriftCurrentLevelIndex);

        var results = host.World.FindObjectOfType<LevelEndPanel>()!;
        // Here the results are dismissed without the button being clicked, and the reward must
        // still reach the store.
        results.NoThanksButton();
        host.Step(Frame);
        Assert.Equal(1, m.levelIndex);
        var start = m.driftPrefab!.GetComponent<ModPrefabs>()!.carStartPoint!;
        // The car must have been carried to the new level's own start point, within half a unit.
        Assert.True(Vector3.Distance(start.Position, m.car.Transform.Position) < 0.5f);
        store.Dispose(); // the game's store holds the file while it is open
        using var reread = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(money + results.totalMoney, reread.GetInt("Money", 0));
    }
}
