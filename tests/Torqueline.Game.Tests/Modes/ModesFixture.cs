/*
 * Builds the scene objects that tests of the game modes work on: a HUD, the scorers, level and
 * marker templates, a car and a map's manager. The class keeps no state, so a call gives a fresh
 * set of objects that the test owns. Manager fills its lists through Level and Marker, while Hud,
 * Scores and Car stand alone and are combined by the test. Components that refer to others are
 * added last and linked in the AddComponent callback, because the objects they point at must exist
 * by then.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Scoring;

namespace Torqueline.Game.Tests.EventModes;

static class ModesFixture
{
    /// <summary>The map's HUD manager with the panels the mode code opens and closes.</summary>
    public static GameUiManager Hud()
    {
        var go = new GameObject("Hud");
        PanelAlpha P(string n)
        {
            var panel = go.CreateChild(n);
            panel.AddComponent<CanvasGroup>(c => c.alpha = 0f); // closed until opened
            return panel.AddComponent<PanelAlpha>();
        }
        var gui = P("GUI");
        var results = P("Results");
        var start = P("EventStart");
        var events = P("EventPanel");
        return go.AddComponent<GameUiManager>(h => { h.GUI = gui; h.modPanelFinish = results; h.eventStartPanel = start; h.eventPanel = events; });
    }

    /// <summary>The three scorers behind the results screen's totals.</summary>
    public static TotalScoreText Scores()
    {
        var go = new GameObject("Scores");
        var drift = go.AddComponent<DriftMeter>();
        var flight = go.AddComponent<FlightScore>();
        var speed = go.AddComponent<HighSpeed>();
        return go.AddComponent<TotalScoreText>(t => { t.driftMeter = drift; t.flight = flight; t.highSpeed = speed; });
    }

    /// <summary>A level template whose car start is at <paramref name="start"/>, turned <paramref name="yaw"/> degrees, with a finish line child.</summary>
    public static GameObject Level(string name, Vector3 start, float yaw = 0f) => TemplateBuilder.Build(name, root =>
    {
        var s = root.CreateChild("CarStart", start);
        // The rotation is set before the finish is made, because the finish takes both its place
        // and its heading from it.
        s.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        root.AddComponent<ModPrefabs>(p => p.carStartPoint = s.Transform);
        // The finish lies 60 m along the start's own forward axis. With start (0, 0, 50) and yaw
        // 90 the offset (0, 0, 60) turns into (60, 0, 0), so the finish is at (60, 0, 50).
        var finish = root.CreateChild("Finish", start + Vector3.Transform(new Vector3(0, 0, 60), s.Transform.Rotation));
        finish.Transform.Rotation = s.Transform.Rotation;
        // Sharing the start's rotation puts the 20 m side of the trigger across the driving
        // direction and the 2 m side along it.
        finish.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(20, 4, 2); });
        finish.AddComponent<ModFinish>();
    });

    public static GameObject Marker(string name, Enums.ModType mode) => TemplateBuilder.Build(name, root =>
    {
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(6, 3, 6); });
        root.AddComponent<ModStartPoint>(p => p.modType = mode);
    });

    /// <summary>A car as the mode code sees it: body, drive model, network role and a tagged collider.</summary>
    public static (GameObject car, Collider collider) Car(Vector3 at)
    {
        var car = new GameObject("Car");
        car.Transform.Position = at;
        // Gravity is off because no ground is built here, and the car would drop away from its
        // given position as frames run.
        var body = car.AddComponent<Rigidbody>(r => r.UseGravity = false);
        car.AddComponent<CarPhysics>(p => p.rigi = body);
        car.AddComponent<NetworkCar>(n => n.carStatus = Enums.CarStatus.Offline);
        var shell = car.CreateChild("Body");
        // The tag sits on the child that carries the collider, not on the root, and is taken from
        // ModFinish so that both sides use the same string.
        shell.Tag = ModFinish.CarColliderTag;
        var collider = shell.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1.4f, 4.4f));
        return (car, collider);
    }

    /// <summary>A map's manager with <paramref name="perKind"/> levels of each kind, starts 50 m apart.</summary>
    public static ModManager Manager(Enums.MapType map, int perKind = 3)
    {
        // With perKind 3 the starts are at z 0, 50 and 100, named by kind and index, such as
        // Drift0. Yaw 90 turns them along X, so finishes lie beside the row of starts rather than
        // on the next one. A perKind of 0 gives empty arrays.
        GameObject[] Levels(string kind, float x) => Enumerable.Range(0, perKind)
            .Select(i => Level($"{kind}{i}", new Vector3(x, 0, 50 * i), yaw: 90f)).ToArray();
        var go = new GameObject("ModManager");
        return go.AddComponent<ModManager>(m =>
        {
            m.mapType = map;
            m.driftMapPrefabs = Levels("Drift", 0);
            // The kinds are 200 m apart in X, more than the 60 m to a finish, so the levels of one
            // kind do not reach into the next.
            m.rallyMapPrefabs = Levels("Rally", 200);
            m.stuntMapPrefabs = Levels("Stunt", 400);
            m.DriftStartPoint = Marker("DriftPoint", Enums.ModType.DriftOffline);
            m.RallyStartPoint = Marker("RallyPoint", Enums.ModType.RallyOffline);
            m.StuntStartPoint = Marker("StuntPoint", Enums.ModType.StuntOffline);
        });
    }
}
