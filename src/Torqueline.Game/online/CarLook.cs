using Torqueline.Game.Online.Records;
using Torqueline.Game.Profile;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Online;

/// <summary>
/// A car's appearance as it travels to the other players: the whole <see cref="CarData"/> record as an
/// [MS-NRBF] stream, its decal layers as small PNG pictures in the two byte arrays (<see cref="OnlineDecal"/>)
/// and the decal texts empty. A record longer than one call argument is split over several calls.
/// </summary>
public static class CarLook
{
    /// <summary>Most parts one look is split into; with the decal budget a look needs three at most.</summary>
    public const int MaxParts = 8;

    /// <summary>Bytes of record one call carries: the service's limit for one argument.</summary>
    public static int PartBytes => NetLimits.MaxCallArgumentBytes;

    static readonly LogThrottle Refusals = new("look record");

    /// <summary>The record as sent; the sender's own record is left as it is.</summary>
    public static byte[] Encode(CarData data)
    {
        var copy = new CarData();
        foreach (var m in PeerRecords.Look.Members) m.Set(copy, m.Get(data));
        copy.decalTexture = "";
        copy.decalTexture1 = "";
        copy.decalTexArray = OnlineDecal.Shrink(data.decalTexture, PeerRecords.MaxDecalBytes);
        copy.decal1TexArray = OnlineDecal.Shrink(data.decalTexture1, PeerRecords.MaxDecalBytes);
        return PeerRecords.Encode(copy);
    }

    /// <summary>
    /// The calls for a record: "CarCustomizeData" with the record alone when it fits one call, else one call a
    /// part with (part, index, count), the first as "CarCustomizeData" and part i as "CarCustomizeData/i": the
    /// room keeps one stored call per object and method, and a late joiner needs every part.
    /// </summary>
    public static List<(string method, object?[] args)> Split(byte[] record)
    {
        int size = PartBytes;
        if (record.Length <= size) return [(OnlineCar.LookCall, [record])];
        int count = (record.Length + size - 1) / size;
        var calls = new List<(string, object?[])>(count);
        for (int i = 0; i < count; i++)
            calls.Add((PartMethod(i), [record[(i * size)..Math.Min(record.Length, (i + 1) * size)], i, count]));
        return calls;
    }

    public static string PartMethod(int index) => index == 0 ? OnlineCar.LookCall : $"{OnlineCar.LookCall}/{index}";

    /// <summary>Whether a call carries a look or a part of one.</summary>
    public static bool IsLookCall(string method) =>
        method == OnlineCar.LookCall || (method.StartsWith(OnlineCar.LookCall + "/", StringComparison.Ordinal) && method.Length <= OnlineCar.LookCall.Length + 2);

    /// <summary>A received record; null for anything that is not one (it is dropped, with a log line).</summary>
    public static CarData? Decode(byte[] bytes)
    {
        var d = PeerRecords.DecodeLook(bytes, out var refused);
        if (d is null)
        {
            Refusals.Drop(refused);
            return null;
        }
        // The pictures travel in the arrays; the layers load from the texts.
        if (d.decalTexArray.Length > 0) d.decalTexture = Convert.ToBase64String(d.decalTexArray);
        if (d.decal1TexArray.Length > 0) d.decalTexture1 = Convert.ToBase64String(d.decal1TexArray);
        return d;
    }
}
