using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Net.Rooms;

// State records: each replaces the last of its object and method, so only what changed travels.
public sealed partial class RoomClient
{
    /// <summary>A state record goes out whole at least this often (seconds), so a player who joins later catches up.</summary>
    public double StateWholeInterval { get; set; } = 1;

    /// <summary>
    /// Sends the newest state record of an owned object to every copy, the sender's own included (like a call to All,
    /// raised with the record as its one argument). A record equal to the last one is not sent; otherwise only the
    /// bytes between the unchanged front and back go out. The client keeps <paramref name="record"/>: do not change it after.
    /// </summary>
    public void SendState(NetView view, string method, byte[] record)
    {
        if (CurrentRoom is null || LocalPlayer is not { } me || !view.IsMine) return;
        if (record.Length > NetLimits.MaxCallArgumentBytes) throw new ArgumentException("state record too large", nameof(record));
        var states = view.States ??= new(StringComparer.Ordinal);
        double now = clock();
        bool known = states.TryGetValue(method, out var last);
        bool whole = !known || now - last.WholeAt >= StateWholeInterval;
        if (known && !whole && record.AsSpan().SequenceEqual(last.Record))
        {
            Raise(() => CallReceived?.Invoke(view, me, method, [record]));
            return;
        }
        ushort seq = (ushort)(last.Sequence + 1);
        int front = 0, back = 0;
        if (!whole)
        {
            front = record.AsSpan().CommonPrefixLength(last.Record);
            int most = Math.Min(record.Length, last.Record.Length) - front;
            while (back < most && record[^(back + 1)] == last.Record[^(back + 1)]) back++;
        }
        Begin(RoomMessage.State).Int(view.ViewId);
        w.UShort(seq);
        w.UShort(last.Sequence);
        w.String(method);
        w.UShort((ushort)front);
        w.UShort((ushort)back);
        w.Bytes(record.AsSpan(front, record.Length - front - back));
        Send(Delivery.Reliable);
        states[method] = new StateTrack(seq, record, whole ? now : last.WholeAt);
        Raise(() => CallReceived?.Invoke(view, me, method, [record]));
    }

    void ReceiveState(ref WireReader r)
    {
        int id = r.Int(), sender = r.Int();
        ushort seq = r.UShort(), previous = r.UShort();
        string method = r.String(NetLimits.MaxMethodNameChars);
        int front = r.UShort(), back = r.UShort();
        var middle = r.Bytes(NetLimits.MaxCallArgumentBytes);
        r.End();
        var room = RequireRoom();
        if (!room.Views.TryGetValue(id, out var v) || v.IsMine) return;
        var states = v.States ??= new(StringComparer.Ordinal);
        byte[] record = middle;
        if (front + back > 0)
        {
            // A change to a record this client does not have (it joined since, or one went missing) waits for the next whole one.
            if (!states.TryGetValue(method, out var last) || last.Sequence != previous || front + back > last.Record.Length) return;
            record = new byte[front + middle.Length + back];
            last.Record.AsSpan(0, front).CopyTo(record);
            middle.CopyTo(record.AsSpan(front));
            last.Record.AsSpan(last.Record.Length - back).CopyTo(record.AsSpan(front + middle.Length));
        }
        states[method] = new StateTrack(seq, record, 0);
        room.Players.TryGetValue(sender, out var from);
        Raise(() => CallReceived?.Invoke(v, from, method, [record]));
    }
}
