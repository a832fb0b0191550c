using Torqueline.Game.Online;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// The room of a re-driven online event: every question is answered from the recording's tape as
/// the room answered it on that frame, and the result the event sends to the master is kept here.
/// </summary>
public sealed class ReplayedEventRoom(RoomTape tape, Func<int> frame) : IEventRoom
{
    static readonly IReadOnlyDictionary<string, object?> None = new Dictionary<string, object?>();

    readonly int[] cursor = new int[4];
    readonly byte[]?[] current = new byte[4][];

    /// <summary>The results the re-driven event sent, in order.</summary>
    public readonly List<string> Sent = new();

    byte[]? Answer(RoomAnswer kind)
    {
        int f = frame(), k = (int)kind;
        var entries = tape.Entries;
        // Frames only move on, so each kind's cursor does too.
        while (cursor[k] < entries.Count && entries[cursor[k]].Frame <= f)
        {
            if (entries[cursor[k]].Kind == kind) current[k] = entries[cursor[k]].Payload;
            cursor[k]++;
        }
        return current[k];
    }

    public bool IsMaster => Answer(RoomAnswer.IsMaster) is { } p && RoomTape.Flag(p);

    public string LocalNickname => Answer(RoomAnswer.Nickname) is { } p ? RoomTape.Text(p) : "";

    public IReadOnlyList<string> Players => Answer(RoomAnswer.Players) is { } p ? RoomTape.Names(p) : [];

    public IReadOnlyDictionary<string, object?> Properties => Answer(RoomAnswer.Properties) is { } p ? RoomTape.Table(p) : None;

    public void PushProperties(IReadOnlyDictionary<string, object?> changes) { }

    public void SendScoreToMaster(string result) => Sent.Add(result);

    public void HandOverMaster() { }
}
