using System.Numerics;
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Net.Rooms;

namespace Torqueline.Game.Tests.Replays;

/// <summary>
/// A guest's online drift attempt through the real runway scene, in a room that answers as a
/// master would, with other players' cars on the start and across the route: the recording it sends
/// re-drives with no room to the same result, and one with a raised claim or one input changed is
/// refused.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class VerifiedResultTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static readonly float[] Jitter = { 1f / 60f, 1f / 60f, 0.021f, 1f / 75f, 0.033f, 1f / 60f, 0.009f };

    /// <summary>A room as a guest sees it: the master counts the time down and keeps the scores.</summary>
    sealed class GuestRoom : IEventRoom
    {
        public readonly Dictionary<string, object?> props = new(StringComparer.Ordinal) { [EventScores.LevelKey] = 0, [EventScores.TimeKey] = 300 };
        public byte[]? sentBytes;
        public string? sentResult;
        public bool IsMaster => false;
        public string LocalNickname => "Bob";
        public IReadOnlyList<string> Players => ["Alice", "Bob"];
        public IReadOnlyDictionary<string, object?> Properties => props;
        public void PushProperties(IReadOnlyDictionary<string, object?> changes) { }
        public void SendScoreToMaster(string result) =>
            DriveRecorder.Instance!.AfterFrame(rec => (sentResult, sentBytes) = ClientEventRoom.Evidence(rec, result)!.Value);
        public void HandOverMaster() { }
    }

    /// <summary>This player's car as the room makes it: beside the spawn, as the second player.</summary>
    sealed class GuestCars : IOnlineManager
    {
        public string? RoomGameType => nameof(Enums.ModType.DriftOnline);
        public GameObject? NewPlayer(string path, Vector3 position, Quaternion rotation)
        {
            var template = Resources.LoadTemplate(path)!;
            template.GetComponent<INetworkCar>()!.CarStatus = Enums.CarStatus.Online;
            template.SetActive(false);
            var car = Component.Instantiate(template, position + MathEx.Rotate(rotation, new Vector3(OnlineManager.SpawnSideOffset(2), 0, 0)), rotation);
            template.SetActive(true);
            car.AddComponent<OnlineCar>();
            return car;
        }
        public void DisconnectServer() { }
    }

    // Another player's car, moved by its poses alone, parked where the route runs.
    static GameObject RemoteCar(Vector3 at, Quaternion rotation)
    {
        var template = Resources.LoadTemplate(SceneCarLoader.TemplateFolder + Data.CurrentCarName)!;
        template.GetComponent<INetworkCar>()!.CarStatus = Enums.CarStatus.Online;
        template.SetActive(false);
        var car = Component.Instantiate(template, at, rotation);
        template.SetActive(true);
        car.GetComponent<NetworkCar>()!.modType = Enums.ModType.DriftOnline;
        car.AddComponent<OnlineCar>(o => o.view = new NetView(2001, 1, SceneCarLoader.TemplateFolder + Data.CurrentCarName, false));
        car.SetActive(true);
        return car;
    }

    internal static (string result, byte[] bytes) DriveOnlineAttempt(Xunit.Abstractions.ITestOutputHelper? log = null, bool solidRemote = false)
    {
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetInt(ProfileKeys.IsOnline, 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOnline));
        var room = new GuestRoom();
        SceneCarLoader.OnlineManager = new GuestCars();
        ModManager.OnlineEvents = new RoomEvents(new TapedEventRoom(room));
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        Assert.True(host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f), "the drift level never started");
        var mm = ModManager.Instance!;
        var level = mm.LevelObject(Enums.ModType.DriftOnline)!;
        var start = level.GetComponent<ModPrefabs>()!.carStartPoint!;
        var finish = level.GetComponentInChildren<ModFinish>()!.Transform.Position;
        var right = start.Right;
        var mid = (start.Position + finish) / 2 + right * 14f;
        // Across the line to the first turn, where the car passes at speed.
        var heading = Vector3.Normalize(mid - start.Position);
        var remote = RemoteCar(start.Position + heading * 25f + Vector3.UnitY * 0.3f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z) + MathF.PI / 2));
        // And one on the start, where every player of the room is put for each level.
        RemoteCar(start.Position + start.Forward * 1.5f, start.Rotation);
        host.Step(0.02f);
        // As a room that does not ghost other players' cars would leave it.
        if (solidRemote) foreach (var c in remote.GetComponentsInChildren<Collider>(true)) c.Enabled = true;
        bool hit = false;
        var car = SceneCarLoader.Instance!.ReadyCar!.Transform;
        double t = 0, nextTick = 1;
        int frame = 0;
        bool pastMid = false;
        while (room.sentBytes is null && t < (solidRemote ? 12 : 60))
        {
            var input = Torqueline.Game.Vehicle.Controls.InputApi.Instance!;
            var target = pastMid ? finish : mid;
            if (!pastMid && Vector3.Distance(car.Position, mid) < 8f) pastMid = true;
            var local = car.InverseTransformDirection(target - car.Position);
            input.desktopSteering = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2.5f, -1f, 1f);
            hit |= Vector3.Distance(car.Position, remote.Transform.Position) < 2f;
            input.desktopGas = 0.8f;
            // A flick of the handbrake into the turn round the island, for drift points.
            input.desktopHandBrake = t is > 3.0 and < 3.4;
            float dt = Jitter[frame++ % Jitter.Length];
            host.Step(dt);
            t += dt;
            if (t >= nextTick)
            {
                nextTick += 1;
                room.props[EventScores.TimeKey] = 300 - (int)t;
            }
            if (frame % 50 == 0) log?.WriteLine($"t {t:0.0} pos {car.Position} target {target} pastMid {pastMid}");
        }
        if (solidRemote)
        {
            // Thrown off by the other car, it may not finish: the drive so far is what is checked.
            DriveRecorder.Instance!.Seal();
            return ("", DriveRecorder.Instance.Recording.ToBytes());
        }
        Assert.True(room.sentBytes is not null, "the attempt never finished");
        Assert.True(hit, "the route missed the other player's car");
        return (room.sentResult!, room.sentBytes!);
    }

    static RedriveResult Redrive(DriveRecording r) => Redriver.Run(r, SceneList.Create(), ContentRegistry.RegisterAll);

    [Fact]
    public void A_guests_online_result_re_drives_with_no_room_and_a_tampered_one_is_refused()
    {
        var (result, bytes) = DriveOnlineAttempt(output, solidRemote: false);
        var rec = DriveRecording.FromBytes(bytes);
        output.WriteLine($"result {result}, {bytes.Length} bytes, {rec.Seconds:0.0} s, {rec.Room.Entries.Count} room answers, finish step {rec.FinishStep}");
        Assert.Equal(result, rec.ClaimedResult);
        Assert.True(int.Parse(result) > 0, $"the attempt scored {result}");
        Assert.Contains(rec.Room.Entries, e => e.Kind == RoomAnswer.Properties);

        var clean = Redrive(rec);
        Assert.True(clean.Reproduced, clean.Refusal);
        Assert.Equal(result, clean.Result);

        var raised = DriveRecording.FromBytes(bytes);
        raised.ClaimedResult = (int.Parse(result) + 1).ToString();
        var r1 = Redrive(raised);
        Assert.False(r1.Reproduced);
        Assert.Contains("claimed", r1.Refusal);

        var edited = DriveRecording.FromBytes(bytes);
        int mid = (edited.AttemptStartStep + edited.FinishStep) / 2;
        edited.Steps[mid] = edited.Steps[mid] with { Steer = edited.Steps[mid].Steer == 0f ? -1f : -edited.Steps[mid].Steer };
        var r2 = Redrive(edited);
        Assert.False(r2.Reproduced);
    }

    [Fact]
    public void Another_players_solid_car_in_the_way_would_make_the_attempt_unrepeatable()
    {
        // The re-drive has no other cars: only because the event's remote cars are ghosts does it reproduce.
        var (_, bytes) = DriveOnlineAttempt(output, solidRemote: true);
        var r = Redrive(DriveRecording.FromBytes(bytes));
        output.WriteLine(r.Refusal);
        Assert.False(r.Reproduced);
        Assert.Contains("path differs", r.Refusal);
    }
}
