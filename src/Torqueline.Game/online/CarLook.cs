using System.Text;
using System.Text.Json;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online;

/// <summary>A car's appearance as it travels to the other players: the whole record, decals left out.</summary>
public static class CarLook
{
    public const int MaxBytes = 16 * 1024;

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, MaxDepth = 4 };

    /// <summary>The record as sent: a copy without decal textures, which never go to other players.</summary>
    public static byte[] Encode(CarData data)
    {
        var copy = JsonSerializer.Deserialize<CarData>(JsonSerializer.SerializeToUtf8Bytes(data, Options), Options)!;
        copy.decalTexture = "";
        copy.decalTexture1 = "";
        copy.decalTexArray = [];
        copy.decal1TexArray = [];
        return JsonSerializer.SerializeToUtf8Bytes(copy, Options);
    }

    static readonly System.Reflection.FieldInfo[] Colours =
        typeof(CarData).GetFields().Where(f => f.FieldType == typeof(SerializableColor)).ToArray();

    static bool HasMissingColour(CarData d) => Colours.Any(f => f.GetValue(d) is null);

    /// <summary>A received record; null for anything that is not one (it is dropped).</summary>
    public static CarData? Decode(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.Length > MaxBytes) return null;
        try
        {
            var d = JsonSerializer.Deserialize<CarData>(bytes, Options);
            if (d is null || HasMissingColour(d)) return null;
            // Decals never travel; whatever a sender put there is ignored.
            d.decalTexture = "";
            d.decalTexture1 = "";
            d.decalTexArray = [];
            d.decal1TexArray = [];
            return d;
        }
        catch (JsonException) { return null; }
        catch (DecoderFallbackException) { return null; }
    }
}
