using Torqueline.Game.Online;
using Torqueline.Game.Profile;

namespace Torqueline.RecordReference;

/// <summary>
/// The sample records whose reference bytes the tool writes; the game's tests compile this same file
/// and compare their writer's bytes for each sample with the stored ones.
/// </summary>
public static class RecordSamples
{
    public static readonly string[] Names = ["look-new", "look-painted", "look-shared-colour", "state-new", "state-busy", "state-horn", "state-empty-apart"];

    /// <summary>A fresh sample by name: a <see cref="CarData"/> or a <see cref="CarSerializeData"/>.</summary>
    public static object Create(string name) => name switch
    {
        // Both decal arrays are the one empty array, both null texts are null: references and nulls.
        "look-new" => new CarData(),
        "look-painted" => Painted(),
        "look-shared-colour" => SharedColour(),
        "state-new" => new CarSerializeData(),
        "state-busy" => new CarSerializeData
        {
            parentIndex = [0, 0, 1, 2, 3, 3],
            particalIndex = [0, 1, 0, 4, 2, 7],
            particalSize = [350, 420, 1000, 65535, 0, 7],
            lightIndex = [0, 2, 3, 5],
            lightStatus = [true, false, true, true],
            rpm = 1000,
            gasPress = true,
            horn = [],
        },
        "state-horn" => new CarSerializeData { rpm = 100, horn = [false], lightIndex = [4], lightStatus = [true] },
        // Empty arrays that are not one shared array, as a car's drained lists give: each written on its own.
        "state-empty-apart" => new CarSerializeData
        {
            parentIndex = Empty<byte>(), particalIndex = Empty<byte>(), particalSize = Empty<ushort>(),
            lightIndex = Empty<byte>(), lightStatus = Empty<bool>(), rpm = 420, horn = Empty<bool>(),
        },
        _ => throw new ArgumentException($"no sample '{name}'"),
    };

    /// <summary>A new empty array each call ([] is one shared array).</summary>
    static T[] Empty<T>() => (T[])Array.CreateInstance(typeof(T), 0);

    static CarData Painted()
    {
        var d = new CarData
        {
            ExhaustSound1 = -12.5f, ExhaustSound2 = 0f, ExhaustSound3 = 3.25f,
            SuperTurboIndex = 2, MufflerIndex = int.MaxValue,
            CarBodyColor1 = new(0.9f, 0.1f, 0.05f, 1f), CarBodyColor1Mix = new(0.2f, 0f, 0f, 1f),
            CarBodyColor1Metalic = 0.8f, CarBodyColor1Smoothness = 0.65f,
            CarBodyColor2 = new(0f, 0f, 0f, 0f), CarBodyColor2Mix = new(1f, 1f, 1f, 0.5f),
            HeadlightColor = new(4f, 4f, 3.6f, 1f), GlassColor = new(0.1f, 0.12f, 0.15f, 0.4f),
            GlassColorAlpha = 0.3f, GlassColorSmoothness = 0.95f,
            RimColor = new(0.7f, 0.7f, 0.72f, 1f), RimColorMix = new(0.3f, 0.3f, 0.3f, 1f),
            RimColorMetalic = 1f, RimColorSmoothness = 0.5f,
            SmokeColor = new(1f, 1f, 1f, 1f), NeonColor = new(0f, 3f, 1.98f, 0.66f),
            RimsIndex = 7, TireIndex = -1, RimSize = 18f, SuspensionHeight = 0.12f, SuspensionWidth = -0.02f,
            // Past 127 UTF-8 bytes the length prefix takes two bytes.
            PlateText = "TQ·٢٠٢٦·" + new string('X', 140),
            CaliperColor = new(1f, 0.8f, 0f, 1f), CaliperColorMix = new(0.5f, 0.4f, 0f, 1f),
            CaliperColorMetalic = 0.1f, CaliperColorSmoothness = float.Epsilon,
            HornIndex = 3, CamberRatio = -0f, carSoundIndex = 5,
            decalTexture = "", decalTexture1 = "",
            currentBanner = 4, currentAvatar = 11, level = 37, playerName = "Brindlewickhaus",
            decalTexArray = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray(),
            decal1TexArray = [0x89, 0x50, 0x4E, 0x47],
        };
        return d;
    }

    static CarData SharedColour()
    {
        // One colour object in two members, one text in two members: each written once, then referenced.
        var gold = new SerializableColor(1f, 0.75f, 0.1f, 1f);
        const string name = "Ölçü Şoför";
        return new CarData { CarBodyColor1 = gold, RimColor = gold, playerName = name, PlateText = name, level = 1 };
    }
}
