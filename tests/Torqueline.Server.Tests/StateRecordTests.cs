/*
 * Checks state records, byte arrays that SendState passes to the other players as a whole or as a
 * change against the record before. The tests compare what receivers rebuild with what was sent,
 * count the bytes the server took in, follow a player who joins between whole records, and send
 * oversized records through a raw peer. Order matters, since a change can only be applied by a
 * receiver that holds the record it builds on.
 */
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Tests;

public class StateRecordTests
{
    /// <summary>
    /// Fills the record with rising bytes from fill, then overwrites single positions: Record(4, 1,
    /// (2, 0)) gives 1, 2, 0, 4.
    /// </summary>
    static byte[] Record(int length, byte fill, params (int at, byte value)[] changes)
    {
        var r = Enumerable.Range(0, length).Select(i => (byte)(fill + i)).ToArray();
        foreach (var (at, value) in changes) r[at] = value;
        return r;
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("udp")]
    public void Others_rebuild_every_record_while_only_changed_bytes_travel_and_unchanged_records_not_at_all(string kind)
    {
        using var rig = new Rig(kind);
        var a = rig.Host("a", "Room");
        var b = rig.Joiner("b", "Room");
        var car = a.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        rig.PumpUntil(() => b.CurrentRoom!.Views.ContainsKey(car.ViewId), "car reaches b");
        var atB = new List<byte[]>();
        int local = 0;
        b.CallReceived += (v, from, m, args) => { if (m == "GetCarData" && from?.NickName == "a" && v.ViewId == car.ViewId) atB.Add((byte[])args[0]!); };
        a.CallReceived += (_, _, m, _) => { if (m == "GetCarData") local++; };

        // Each record is compared with the one before it. The second differs in two bytes, with 40
        // equal bytes in front and 58 behind; the fourth also puts bytes 40 and 41 back to their
        // first values.
        var sent = new List<byte[]>
        {
            Record(100, 1),
            Record(100, 1, (40, 0), (41, 0)),      // two bytes in the middle
            Record(100, 1, (40, 0), (41, 0))[..80], // shorter: an emitter went out
            Record(120, 1, (0, 9)),                // longer, and changed at the front
        };
        long[] upBytes = new long[sent.Count];
        for (int i = 0; i < sent.Count; i++)
        {
            // Taken before both sends, so the difference covers the record and its repeat.
            long before = rig.Stats.BytesIn;
            a.SendState(car, "GetCarData", sent[i]);
            // The same record again sends nothing: the others keep the last one.
            a.SendState(car, "GetCarData", sent[i]);
            rig.PumpUntil(() => atB.Count == i + 1, $"record {i} arrives");
            // Gives the repeat time to arrive if it was sent after all, so it would show in the
            // byte count and in atB.
            rig.Settle(3);
            upBytes[i] = rig.Stats.BytesIn - before;
        }
        // The sender hears its own call for both sends of each of the four records, 8 in all, even
        // when nothing travels.
        Assert.Equal(sent.Count * 2, local);
        Assert.Equal(sent.Count, atB.Count);
        for (int i = 0; i < sent.Count; i++) Assert.Equal(sent[i], atB[i]);
        // Whole: the record and a header; a change: the header and the changed stretch (the memory rig sends no pings in between).
        if (kind == "memory")
        {
            Assert.InRange(upBytes[0], 100, 130);
            Assert.InRange(upBytes[1], 1, 30);
            Assert.InRange(upBytes[2], 1, 30);
        }
    }

    [Fact]
    public void A_player_who_joins_later_waits_for_the_next_whole_record_and_then_follows_the_changes()
    {
        using var rig = new Rig("memory");
        var a = rig.Host("a", "Room");
        var car = a.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!;
        // Sent before c joins, so c never holds the record that the next change builds on.
        a.SendState(car, "GetCarData", Record(60, 1));
        rig.Settle();

        var c = rig.Joiner("c", "Room");
        rig.PumpUntil(() => c.CurrentRoom!.Views.ContainsKey(car.ViewId), "car reaches c");
        var atC = new List<byte[]>();
        c.CallReceived += (_, _, m, args) => { if (m == "GetCarData") atC.Add((byte[])args[0]!); };
        // A change against a record c never had: dropped, not guessed at.
        a.SendState(car, "GetCarData", Record(60, 1, (5, 0)));
        rig.Settle();
        Assert.Empty(atC);

        // Once this interval has passed the next send goes out whole. Without the step, the record
        // below equals the last one and would not travel at all.
        rig.Step(a.StateWholeInterval);
        a.SendState(car, "GetCarData", Record(60, 1, (5, 0)));
        rig.PumpUntil(() => atC.Count == 1, "the whole record reaches c");
        a.SendState(car, "GetCarData", Record(60, 1, (5, 0), (59, 7)));
        rig.PumpUntil(() => atC.Count == 2, "the next change reaches c");
        Assert.Equal(Record(60, 1, (5, 0)), atC[0]);
        Assert.Equal(Record(60, 1, (5, 0), (59, 7)), atC[1]);
    }

    /// <summary>
    /// The second case has a small middle, but 6000 + 100 + 100 rebuilds to 6200 bytes, more than
    /// the 6145 that is already too long in the first.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 6145)]         // whole, over the argument limit
    [InlineData(6000, 100, 100)]     // rebuilt size over the limit
    public void A_record_over_its_limit_disconnects_its_sender(int front, int back, int middle)
    {
        using var rig = new Rig("memory");
        rig.Host("a", "Room");
        // A raw peer writes the message by hand, so it can claim lengths of its choosing without
        // going through RoomClient.
        var raw = rig.Raw();
        raw.Send(RawPeer.Message(RoomMessage.JoinRoom, w => { w.String("Room"); w.String(""); w.String(""); }));
        rig.Settle();
        raw.Send(RawPeer.Message(RoomMessage.State, w =>
        {
            w.Int(1001); w.UShort(1); w.UShort(0); w.String("GetCarData"); w.UShort((ushort)front); w.UShort((ushort)back);
            w.Bytes(new byte[middle]);
        }));
        rig.Settle();
        Assert.True(raw.Closed);
    }
}
