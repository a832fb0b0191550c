using Torqueline.Game.Online.Records;

namespace Torqueline.Game.Online;

/// <summary>
/// What a car's owner tells the others about it besides its pose: engine speed and gas (× 1000),
/// a horn change, light changes since the last record, and the tyre-smoke emitters showing.
/// Travels as an [MS-NRBF] stream (<see cref="PeerRecords"/>); members and their order are the wire's.
/// </summary>
[Serializable]
public sealed class CarSerializeData
{
    public byte[] parentIndex = [];
    public byte[] particalIndex = [];
    public ushort[] particalSize = [];
    public byte[] lightIndex = [];
    public bool[] lightStatus = [];
    public ushort rpm;
    public bool gasPress;
    public bool[] horn = [];

    static readonly LogThrottle Refusals = new("state record");

    public static byte[] Encode(CarSerializeData s) => PeerRecords.Encode(s);

    /// <summary>A received record; null for anything that is not one (it is dropped, with a log line).</summary>
    public static CarSerializeData? Decode(byte[]? bytes)
    {
        var s = PeerRecords.DecodeState(bytes ?? [], out var refused);
        if (s is null) Refusals.Drop(refused);
        return s;
    }
}
