using System.Text;
using System.Text.Json;

namespace Torqueline.Game.Online;

/// <summary>
/// What a car's owner tells the others about it besides its pose: engine speed and gas (× 1000),
/// a horn change, light changes since the last record, and the tyre-smoke emitters showing.
/// </summary>
public sealed class CarState
{
    public const int MaxBytes = 16 * 1024;

    public byte[] parentIndex = [];
    public byte[] particalIndex = [];
    public ushort[] particalSize = [];
    public byte[] lightIndex = [];
    public bool[] lightStatus = [];
    public ushort rpm;
    public bool gasPress;
    public bool[] horn = [];

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, MaxDepth = 3 };

    public static byte[] Encode(CarState s) => JsonSerializer.SerializeToUtf8Bytes(s, Options);

    /// <summary>A received record; null for anything that is not one (it is dropped).</summary>
    public static CarState? Decode(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0 || bytes.Length > MaxBytes) return null;
        try
        {
            var s = JsonSerializer.Deserialize<CarState>(bytes, Options);
            if (s is null || s.parentIndex is null || s.particalIndex is null || s.particalSize is null
                || s.lightIndex is null || s.lightStatus is null || s.horn is null) return null;
            return s;
        }
        catch (JsonException) { return null; }
        catch (DecoderFallbackException) { return null; }
    }
}
