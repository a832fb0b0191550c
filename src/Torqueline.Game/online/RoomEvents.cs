using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Customization;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Game.Online;

/// <summary>
/// The online half of the mode manager in a room: the master keeps the level, the shared countdown
/// ("Gtime") and each player's best result ("Score" + nickname) in the room's properties and pushes
/// them once a second; the others read them, send their results to the master, and every client
/// shows the scoreboard and, when the time is up, its car on the podium before the next level.
/// </summary>
public sealed class RoomEvents : IOnlineEvents
{
    public const float ShowSeconds = 10f;
    const string TimerName = "OnlineEventTimer", ShowName = "OnlineEventShow";

    readonly IEventRoom room;

    /// <summary>The room's properties as this client holds them; the master's writes land here first and reach the room at its next tick.</summary>
    public readonly Dictionary<string, object?> customPro = new(StringComparer.Ordinal);

    ModManager? manager;
    Enums.ModType kind;

    /// <summary>The master's check of the results the others send.</summary>
    public readonly ResultChecks Checks;

    public RoomEvents(IEventRoom room, ResultChecks? checks = null)
    {
        this.room = room;
        Checks = checks ?? new ResultChecks();
    }

    /// <summary>The last verdict on this player's own result, as the master sent it.</summary>
    public ResultVerdict? OwnVerdict { get; private set; }

    public bool Available => true;

    /// <summary>Seconds left in the event as this client last counted or read them.</summary>
    public int Countdown { get; private set; }

    public bool IsMine(GameObject car) => car.GetComponent<OnlineCar>()?.view?.IsMine ?? car.GetComponent<NetworkCar>()?.carStatus == Enums.CarStatus.Online;

    public void StartEvent(ModManager m)
    {
        manager = m;
        m.Online = this;
        m.isMaster = room.IsMaster;
        m.mine = true;
        if (!room.IsMaster) return;
        Read();
        customPro[EventScores.LevelKey] = m.levelIndex;
        Push();
    }

    public int RoomLevelIndex(Enums.ModType modType, int fallback)
    {
        if (room.IsMaster) return fallback;
        Read();
        // Until the master has written the level, a client plays the one it would have started with.
        return Int(customPro.GetValueOrDefault(EventScores.LevelKey)) ?? fallback;
    }

    public void StartCountdown(ModManager m, Enums.ModType modType, int seconds)
    {
        manager = m;
        m.Online = this;
        kind = modType;
        Countdown = seconds;
        m.CancelInvoke(TimerName);
        Timer();
    }

    /// <summary>The once-a-second tick of the event.</summary>
    public void Timer()
    {
        if (manager is not { } m || !m) return;
        Read();
        if (room.IsMaster)
        {
            Countdown -= 1;
            customPro[EventScores.TimeKey] = Countdown;
            Push();
        }
        else if (Int(customPro.GetValueOrDefault(EventScores.TimeKey)) is { } left) Countdown = left;
        if (ModManager.IsStunt(kind)) m.currentStuntlevelSecond = Countdown;
        else if (ModManager.IsDrift(kind)) m.currentDriftlevelSecond = Countdown;
        else m.currentRallylevelSecond = Countdown;
        var panel = StuntModPanel.Instance;
        var scores = EventScores.Entries(room.Players, Stored);
        if (ModManager.IsDrift(kind)) panel?.SetScorePanelDrift(scores);
        else panel?.SetScorePanel(scores);
        if (Countdown <= 0) StartShowCar();
        else m.Invoke(Timer, 1f, TimerName);
        if (panel is not null) panel.LevelSecond = Countdown;
    }

    public void SubmitTime(string time) => Submit(time, drift: false);

    public void SubmitDriftPoints(int points) => Submit(points.ToString(CultureInfo.InvariantCulture), drift: true);

    void Submit(string result, bool drift)
    {
        Read();
        string me = room.LocalNickname;
        if (!room.Players.Contains(me)) return;
        if (customPro.GetValueOrDefault(EventScores.ScoreKey(me)) is string stored && !EventScores.Better(result, stored, drift)) return;
        if (room.IsMaster) customPro[EventScores.ScoreKey(me)] = result;
        else room.SendScoreToMaster(result);
    }

    /// <summary>
    /// The master stores a result a player sent, under that player's own name, when it beats the
    /// one kept: a player who has not yet seen its best reach the room may send a worse one.
    /// It reaches the room at the next tick.
    /// </summary>
    public void SetScoreMaster(string time, string userId)
    {
        if (!room.IsMaster) return;
        if (Stored(userId) is { } kept && !EventScores.Better(time, kept, ModManager.IsDrift(kind))) return;
        customPro[EventScores.ScoreKey(userId)] = time;
    }

    /// <summary>
    /// A result that came with its recording: it waits for the re-drive, and only a reproduced one is
    /// stored. It must be an attempt of this room's event: its mode, map and the level being played.
    /// </summary>
    public void ClaimScore(string player, int id, string result, int length, string digest)
    {
        if (!room.IsMaster) return;
        Checks.Claim(player, id, result, length, digest, Fits);
    }

    string? Fits(Modes.Replays.DriveRecording rec)
    {
        if (rec.Mode != kind.ToString()) return $"recorded in {rec.Mode}, the room plays {kind}";
        int scene = manager is { } mm && mm ? mm.GameObject.Scene?.BuildIndex ?? -1 : -1;
        if (rec.SceneIndex != scene) return $"recorded on scene {rec.SceneIndex}, the room is on {scene}";
        if (manager is { } m && m && rec.FinishLevel != m.levelIndex) return $"finished level {rec.FinishLevel}, the room plays level {m.levelIndex}";
        return null;
    }

    /// <summary>The master's verdicts that came in: a verified result is stored, a refused one is logged and shown as such.</summary>
    public void PumpChecks(double now)
    {
        var verdicts = Checks.Pump(now);
        if (verdicts.Count == 0 || !room.IsMaster) return;
        foreach (var v in verdicts) Judge(v);
    }

    public void Judge(ResultVerdict v)
    {
        if (!room.IsMaster) return;
        // A re-drive takes seconds: the room may have gone on to its next level meanwhile.
        if (v.Accepted && v.Level >= 0 && manager is { } m && m && v.Level != m.levelIndex)
        {
            Log.Warning($"Result of {v.Player} ({v.Result}) verified after its level ended; not counted");
            room.SendVerdict(v with { Accepted = false, Reason = "verified after its level ended" });
            return;
        }
        if (v.Accepted)
        {
            Log.Info($"Result of {v.Player} ({v.Result}) verified: {v.Reason}");
            SetScoreMaster(v.Result, v.Player);
        }
        else
        {
            Log.Warning($"Result of {v.Player} ({(v.Result.Length > 0 ? v.Result : "none")}) refused: {v.Reason}");
            // A refusal does not take away a result already verified.
            if (v.Result.Length > 0 && Stored(v.Player) is null) customPro[EventScores.ScoreKey(v.Player)] = EventScores.NotVerified;
        }
        room.SendVerdict(v);
    }

    /// <summary>The master's word on a result reached this client; the player whose result it is hears of it.</summary>
    public void VerdictArrived(ResultVerdict v)
    {
        if (v.Player != room.LocalNickname) return;
        OwnVerdict = v;
        if (v.Accepted) Log.Info($"Your result {v.Result} was verified by the master");
        else Services.Notifications.ToastPanel.Show("Result not verified", $"The master could not reproduce your result {v.Result}: {v.Reason}");
    }

    /// <summary>The scoreboard entries in the room's player order.</summary>
    public List<string> GetScore()
    {
        Read();
        return EventScores.Entries(room.Players, Stored);
    }

    public int GetRank()
    {
        Read();
        return EventScores.Rank(room.Players, Stored, room.LocalNickname, ModManager.IsDrift(kind));
    }

    string? Stored(string nickname) => customPro.GetValueOrDefault(EventScores.ScoreKey(nickname)) as string;

    /// <summary>Time is up: the car stands on its podium place for <see cref="ShowSeconds"/>, the master moves the room to the next level.</summary>
    public void StartShowCar()
    {
        if (manager is not { } m || !m) return;
        var hud = GameUiManager.Instance;
        hud?.ShowCarStart();
        m.CancelInvoke(nameof(ModManager.StarEvent));
        m.eventStart = false;
        int rank = GetRank();
        Log.Info($"Finish show: this player on place {rank + 1}");
        if (m.car is { } car && car && rank < m.finishShowArea.Length && m.finishShowArea[rank] is { } place)
        {
            m.Freeze(true);
            if (car.GetComponent<Rigidbody>() is { } body) { body.Velocity = default; body.AngularVelocity = default; }
            car.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        }
        CameraManager.Instance?.SetAllCamera(false);
        m.StuntCamera?.SetActive(true);
        m.finishAnimator?.SetBool("Start", true);
        Banners(m, true);
        if (room.IsMaster)
        {
            int count = m.LevelCount(kind);
            m.levelIndex = count > 0 ? (m.levelIndex + 1) % count : 0;
            customPro[EventScores.LevelKey] = m.levelIndex;
            Push();
        }
        m.Invoke(FinishShowCar, ShowSeconds, ShowName);
    }

    public void FinishShowCar()
    {
        if (manager is not { } m || !m) return;
        GameUiManager.Instance?.ShowCarEnd();
        CameraManager.Instance?.SetAllCamera(true);
        m.StuntCamera?.SetActive(false);
        m.finishAnimator?.SetBool("Start", false);
        Banners(m, false);
        ClearScore();
        m.SetMod();
    }

    static void Banners(ModManager m, bool on)
    {
        if (m.car is { } car && car && car.GetComponentInChildren<Banner>(true) is { } banner) banner.SetAllBanner(on);
    }

    /// <summary>The master empties every player's result for the next level.</summary>
    public void ClearScore()
    {
        if (!room.IsMaster) return;
        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in room.Players)
            if (customPro.Remove(EventScores.ScoreKey(p))) changes[EventScores.ScoreKey(p)] = null;
        if (changes.Count > 0) room.PushProperties(changes);
    }

    public void MasterSwitched()
    {
        Log.Info("MasterClientCahanged");
        if (manager is { } m && m) m.isMaster = room.IsMaster;
    }

    public void Shutdown()
    {
        if (room.IsMaster && room.Players.Count > 1) room.HandOverMaster();
    }

    // The master is the only writer of the event's keys, so its own table wins over the room's
    // older copy; the others take the room's as it is.
    void Read()
    {
        if (room.IsMaster)
        {
            foreach (var (k, v) in room.Properties)
                if (!IsEventKey(k) || !customPro.ContainsKey(k)) customPro[k] = v;
            return;
        }
        customPro.Clear();
        foreach (var (k, v) in room.Properties)
            if (v is not null) customPro[k] = v;
    }

    public static bool IsEventKey(string key) => key is EventScores.LevelKey or EventScores.TimeKey || key.StartsWith(EventScores.ScorePrefix, StringComparison.Ordinal);

    void Push() => room.PushProperties(new Dictionary<string, object?>(customPro, StringComparer.Ordinal));

    static int? Int(object? v) => v switch
    {
        int i => i,
        long l => (int)l,
        short s => s,
        byte b => b,
        double d => (int)d,
        string str when int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
        _ => null,
    };
}
