using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes.Replays;
using Torqueline.Net.Rooms;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Online;

/// <summary>The room an online event runs in, as the room client sees it.</summary>
public sealed class ClientEventRoom(RoomClient client) : IEventRoom
{
    /// <summary>The call that carries a result to the master client, on the sender's own car.</summary>
    public const string ScoreCall = "SetScoreMaster";
    /// <summary>One part of the result's recording, before the result itself.</summary>
    public const string PartCall = "ResultPart";
    /// <summary>The master's word on a result, to everyone.</summary>
    public const string VerdictCall = "ResultVerdict";

    /// <summary>The longest visit whose result is sent: its recording would take too long to send and re-drive.</summary>
    public const float MaxRecordedSeconds = 10 * 60;
    public const string TooLong = "This visit is longer than 10 minutes, too long for the master to verify; the result was not sent.";
    /// <summary>Recording bytes sent per second at most, well inside the service's budget for one player.</summary>
    public const int BytesPerSecond = 32 * 1024;

    /// <summary>
    /// For tests of the master's check only: points added to a drift result (and to the recording's
    /// claim) just before it is sent, as a cheating client would.
    /// </summary>
    public static int TestOnlyRaiseClaim { get; set; }

    static ClientEventRoom() => StaticState.Register(() => TestOnlyRaiseClaim = 0);

    static readonly IReadOnlyDictionary<string, object?> None = new Dictionary<string, object?>();

    readonly Queue<(string method, object?[] args, int bytes)> outgoing = new();
    double budget = BytesPerSecond, lastPump = double.NaN;
    int nextId;

    public bool IsMaster => client.IsMasterClient;

    public string LocalNickname => client.LocalPlayer?.NickName ?? client.NickName;

    public IReadOnlyList<string> Players => client.CurrentRoom?.PlayerList.Select(p => p.NickName).ToList() ?? [];

    public IReadOnlyDictionary<string, object?> Properties => client.CurrentRoom?.CustomProperties ?? None;

    public void PushProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (client.CurrentRoom is not null) client.SetRoomProperties(changes);
    }

    /// <summary>Parts and calls still to go.</summary>
    public int Outgoing => outgoing.Count;

    /// <summary>
    /// The result goes with the visit's recording, taken once this frame's time is in it (the
    /// finish came in a fixed step), in parts paced over the next frames, then the result itself.
    /// </summary>
    public void SendScoreToMaster(string result)
    {
        if (DriveRecorder.Instance is not { Replaying: false } recorder)
        {
            Log.Warning("No recording of this visit; the result goes without one and the master will not count it");
            Enqueue(ScoreCall, [result, LocalNickname], 0);
            return;
        }
        recorder.AfterFrame(rec => Upload(rec, result));
    }

    /// <summary>
    /// The result as it goes to the master and the recording's bytes claiming it; null (and the
    /// player told) when the visit is too long to be checked.
    /// </summary>
    public static (string result, byte[] bytes)? Evidence(DriveRecording rec, string result)
    {
        if (TestOnlyRaiseClaim != 0 && long.TryParse(result, NumberStyles.Integer, CultureInfo.InvariantCulture, out var points))
            result = (points + TestOnlyRaiseClaim).ToString(CultureInfo.InvariantCulture);
        rec.ClaimedResult = result;
        if (rec.Seconds > MaxRecordedSeconds) return TooLongToSend(result, $"{rec.Seconds:0} s recorded");
        byte[] bytes = rec.ToBytes();
        if (bytes.Length > ResultProof.MaxBytes) return TooLongToSend(result, $"{bytes.Length} bytes recorded");
        return (result, bytes);
    }

    static (string, byte[])? TooLongToSend(string result, string why)
    {
        Log.Warning($"Result {result} not sent: {why}");
        Services.Notifications.ToastPanel.Show("Result not sent", TooLong);
        return null;
    }

    void Upload(DriveRecording rec, string claimed)
    {
        if (Evidence(rec, claimed) is not var (result, bytes)) return;
        int id = ++nextId;
        var parts = ResultProof.Split(bytes);
        for (int i = 0; i < parts.Count; i++) Enqueue(PartCall, [id, i, parts.Count, parts[i]], parts[i].Length);
        Enqueue(ScoreCall, [result, LocalNickname, id, bytes.Length, ResultProof.Digest(bytes)], 0);
        Log.Info($"Result {result} sent with its recording: {bytes.Length} bytes in {parts.Count} parts, {rec.Seconds:0.0} s");
        Pump(Time.RealtimeSinceStartup);
    }

    void Enqueue(string method, object?[] args, int bytes) => outgoing.Enqueue((method, args, bytes));

    /// <summary>Sends what the byte budget allows; called once a frame.</summary>
    public void Pump(double now)
    {
        if (!double.IsNaN(lastPump)) budget = Math.Min(BytesPerSecond, budget + (now - lastPump) * BytesPerSecond);
        lastPump = now;
        while (outgoing.Count > 0 && (outgoing.Peek().bytes <= budget || outgoing.Peek().bytes == 0))
        {
            if (client.CurrentRoom?.Views.Values.FirstOrDefault(v => v.IsMine) is not { } own) return;
            var (method, args, bytes) = outgoing.Dequeue();
            budget -= bytes;
            client.Call(own, method, CallTarget.MasterClient, args);
        }
    }

    public void SendVerdict(ResultVerdict v)
    {
        if (client.CurrentRoom?.Views.Values.FirstOrDefault(x => x.IsMine) is { } own)
            client.Call(own, VerdictCall, CallTarget.Others, v.Player, v.Result, v.Accepted, v.Reason.Length > 200 ? v.Reason[..200] : v.Reason);
    }

    public void HandOverMaster()
    {
        if (client.CurrentRoom?.PlayerList.FirstOrDefault(p => !p.IsLocal) is { } next) client.SetMasterClient(next);
    }
}
