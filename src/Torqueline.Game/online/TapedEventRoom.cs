using Torqueline.Game.Modes.Replays;

namespace Torqueline.Game.Online;

/// <summary>
/// A room whose answers to the online event are noted on the running recording's tape, so the
/// master can re-drive the visit without the room.
/// </summary>
public sealed class TapedEventRoom(IEventRoom inner) : IEventRoom
{
    public IEventRoom Inner => inner;

    static void Note(RoomAnswer kind, byte[] payload)
    {
        if (DriveRecorder.Instance is { Replaying: false } r) r.Recording.Room.Note(r.Frame, kind, payload);
    }

    public bool IsMaster
    {
        get
        {
            bool v = inner.IsMaster;
            Note(RoomAnswer.IsMaster, RoomTape.Flag(v));
            return v;
        }
    }

    public string LocalNickname
    {
        get
        {
            var v = inner.LocalNickname;
            Note(RoomAnswer.Nickname, RoomTape.Text(v));
            return v;
        }
    }

    public IReadOnlyList<string> Players
    {
        get
        {
            var v = inner.Players;
            Note(RoomAnswer.Players, RoomTape.Names(v));
            return v;
        }
    }

    public IReadOnlyDictionary<string, object?> Properties
    {
        get
        {
            var v = inner.Properties;
            // The event reads its own keys only; a layout's chunks and the lobby's keys stay off the tape.
            Note(RoomAnswer.Properties, RoomTape.Table(v.Where(kv => RoomEvents.IsEventKey(kv.Key))));
            return v;
        }
    }

    public void PushProperties(IReadOnlyDictionary<string, object?> changes) => inner.PushProperties(changes);

    public void SendScoreToMaster(string result) => inner.SendScoreToMaster(result);

    public void SendVerdict(ResultVerdict verdict) => inner.SendVerdict(verdict);

    public void HandOverMaster() => inner.HandOverMaster();
}
