using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Modes;

/// <summary>Records what the mode code asks of the HUD and forwards results to the manager as the HUD does.</summary>
sealed class RecordingHud : Component, IModeHud
{
    public readonly List<string> Calls = new();
    public string? EventTime;
    public ModStartPoint? Offered;
    public LevelEndPanel? Results;

    public void SetEventPanel(Enums.ModType modType) => Calls.Add("SetEventPanel " + modType);
    public void ModFinish(bool freeOfflineEvent)
    {
        Calls.Add("ModFinish " + freeOfflineEvent);
        Results?.SetPanel(freeOfflineEvent);
    }
    public void ModNextLevel(bool freeOfflineEvent)
    {
        Calls.Add("ModNextLevel " + freeOfflineEvent);
        ModManager.Instance?.NextLevel(freeOfflineEvent);
    }
    public void ModRestart()
    {
        Calls.Add("ModRestart");
        ModManager.Instance?.ReStartLevel();
    }
    public void MainMenuButton() => Calls.Add("MainMenuButton");
    public void OpenEventStartPanel(ModStartPoint startPoint) { Calls.Add("OpenEventStartPanel " + startPoint.modType); Offered = startPoint; }
    public void ShowEventTime(string? text) => EventTime = text;
}

sealed class FakeScores : Component, IEventScores
{
    public float Drift { get; set; }
    public float CurrentDriftPoint { get; set; }
    public float Flight { get; set; }
    public float Hight { get; set; }
    public float DriftPointReal => Drift + CurrentDriftPoint;
    public int Resets;
    public void ResetDriftMeter() { Resets++; CurrentDriftPoint = 0f; }
}

static class ModesFixture
{
    /// <summary>A level template whose car start is at <paramref name="start"/>, turned <paramref name="yaw"/> degrees, with a finish line child.</summary>
    public static GameObject Level(string name, Vector3 start, float yaw = 0f) => TemplateBuilder.Build(name, root =>
    {
        var s = root.CreateChild("CarStart", start);
        s.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        root.AddComponent<ModPrefabs>(p => p.carStartPoint = s);
        var finish = root.CreateChild("Finish", start + Vector3.Transform(new Vector3(0, 0, 60), s.Transform.Rotation));
        finish.Transform.Rotation = s.Transform.Rotation;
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
        var body = car.AddComponent<Rigidbody>(r => r.UseGravity = false);
        car.AddComponent<CarPhysics>(p => p.rigi = body);
        car.AddComponent<NetworkCar>(n => n.carStatus = Enums.CarStatus.Offline);
        var shell = car.CreateChild("Body");
        shell.Tag = ModFinish.CarColliderTag;
        var collider = shell.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1.4f, 4.4f));
        return (car, collider);
    }

    /// <summary>A map's manager with <paramref name="perKind"/> levels of each kind, starts 50 m apart.</summary>
    public static ModManager Manager(Enums.MapType map, int perKind = 3)
    {
        GameObject[] Levels(string kind, float x) => Enumerable.Range(0, perKind)
            .Select(i => Level($"{kind}{i}", new Vector3(x, 0, 50 * i), yaw: 90f)).ToArray();
        var go = new GameObject("ModManager");
        return go.AddComponent<ModManager>(m =>
        {
            m.mapType = map;
            m.driftMapPrefabs = Levels("Drift", 0);
            m.rallyMapPrefabs = Levels("Rally", 200);
            m.stuntMapPrefabs = Levels("Stunt", 400);
            m.DriftStartPoint = Marker("DriftPoint", Enums.ModType.DriftOffline);
            m.RallyStartPoint = Marker("RallyPoint", Enums.ModType.RallyOffline);
            m.StuntStartPoint = Marker("StuntPoint", Enums.ModType.StuntOffline);
        });
    }
}
