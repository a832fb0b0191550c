/*
 * Describes the exchanged records as tables that both directions share. Each RecordShape lists a
 * class's members with a getter, used by NrbfWriter, and a setter, used by NrbfRecordReader, so
 * writing and reading cannot drift apart in order or type. Encode hands Look or State to the
 * writer; DecodeLook and DecodeState hand the same shape to the reader with its size and array
 * limits. Colour is a part of Look, not a message of its own: writer and reader turn to it when
 * they meet a Colour member. The reader also writes the decoded object again and compares the
 * bytes, so a change to a table changes what is accepted as well as what is sent.
 */
using Torqueline.Game.Profile;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Online.Records;

/// <summary>
/// The three records players exchange, as [MS-NRBF] streams: their fixed class and library names, their
/// members in order, and the limits a receiver holds them to.
/// </summary>
public static class PeerRecords
{
    /// <summary>The library every record class is written under; shared by all clients.</summary>
    public const string LibraryName = "Torqueline.Records";

    /// <summary>Longest text member a receiver accepts, in characters.</summary>
    public const int MaxTextChars = 256;
    /// <summary>
    /// Largest encoded look (with decals): the room stores a player's calls for late joiners up to
    /// <see cref="NetLimits.MaxBufferedBytesPerPlayer"/>, and the look's parts must all fit there, with their headers.
    /// </summary>
    public const int MaxLookBytes = NetLimits.MaxBufferedBytesPerPlayer - 1024;
    /// <summary>Longest decal picture a look may carry, in bytes: the two of a car and the rest of the record fit <see cref="MaxLookBytes"/>.</summary>
    public const int MaxDecalBytes = 6 * 1024;
    /// <summary>Longest array of a state record; a frame's smoke and light changes stay far below.</summary>
    public const int MaxStateEntries = 512;
    /// <summary>Largest state record a receiver decodes.</summary>
    public const int MaxStateBytes = 6 * 1024;

    /// <summary>
    /// Lets the tables below leave out RecordMember's constructor. The setters cast without
    /// checking, which holds because the reader tests a value against its MemberKind before it
    /// calls Set.
    /// </summary>
    static RecordMember<T> M<T>(string name, MemberKind kind, Func<T, object?> get, Action<T, object?> set) => new(name, kind, get, set);

    /// <summary>
    /// The nested class behind every Colour member. The reader wants these four names in this order
    /// and each value finite, so NaN or infinity in one channel refuses the whole look. The writer
    /// spells out the names only for the first colour of a stream; later ones carry just the four
    /// floats, 16 bytes, after their ids.
    /// </summary>
    public static readonly RecordShape<SerializableColor> Colour = new("SerializableColor",
    [
        M<SerializableColor>("_r", MemberKind.Single, c => c._r, (c, v) => c._r = (float)v!),
        M<SerializableColor>("_g", MemberKind.Single, c => c._g, (c, v) => c._g = (float)v!),
        M<SerializableColor>("_b", MemberKind.Single, c => c._b, (c, v) => c._b = (float)v!),
        M<SerializableColor>("_a", MemberKind.Single, c => c._a, (c, v) => c._a = (float)v!),
    ]);

    /// <summary>
    /// Decoded with MaxDecalBytes as its array limit, which works because the two decal pictures
    /// are the only arrays in a look. Two full pictures take 12288 bytes before the other members
    /// are counted.
    /// </summary>
    public static readonly RecordShape<CarData> Look = new("CarData", Members());

    /// <summary>
    /// The order here is the order on the wire and matches the fields of CarData. The reader checks
    /// the member count first and then each name by position, so adding, removing, renaming or
    /// swapping an entry makes clients with the old table refuse the new looks, and the other way
    /// round. The names are plain strings that the compiler does not tie to the fields. Strings may
    /// be null, but a null colour or array is written as a null record, which the reader refuses.
    /// </summary>
    static RecordMember<CarData>[] Members()
    {
        // Hides the generic M above and fixes its type to CarData, so the lambdas below need no
        // type argument.
        static RecordMember<CarData> M(string name, MemberKind kind, Func<CarData, object?> get, Action<CarData, object?> set) => new(name, kind, get, set);
        return
        [
            M("ExhaustSound1", MemberKind.Single, d => d.ExhaustSound1, (d, v) => d.ExhaustSound1 = (float)v!),
            M("ExhaustSound2", MemberKind.Single, d => d.ExhaustSound2, (d, v) => d.ExhaustSound2 = (float)v!),
            M("ExhaustSound3", MemberKind.Single, d => d.ExhaustSound3, (d, v) => d.ExhaustSound3 = (float)v!),
            M("SuperTurboIndex", MemberKind.Int32, d => d.SuperTurboIndex, (d, v) => d.SuperTurboIndex = (int)v!),
            M("MufflerIndex", MemberKind.Int32, d => d.MufflerIndex, (d, v) => d.MufflerIndex = (int)v!),
            M("CarBodyColor1", MemberKind.Colour, d => d.CarBodyColor1, (d, v) => d.CarBodyColor1 = (SerializableColor)v!),
            M("CarBodyColor1Mix", MemberKind.Colour, d => d.CarBodyColor1Mix, (d, v) => d.CarBodyColor1Mix = (SerializableColor)v!),
            M("CarBodyColor1Metalic", MemberKind.Single, d => d.CarBodyColor1Metalic, (d, v) => d.CarBodyColor1Metalic = (float)v!),
            M("CarBodyColor1Smoothness", MemberKind.Single, d => d.CarBodyColor1Smoothness, (d, v) => d.CarBodyColor1Smoothness = (float)v!),
            M("CarBodyColor2", MemberKind.Colour, d => d.CarBodyColor2, (d, v) => d.CarBodyColor2 = (SerializableColor)v!),
            M("CarBodyColor2Mix", MemberKind.Colour, d => d.CarBodyColor2Mix, (d, v) => d.CarBodyColor2Mix = (SerializableColor)v!),
            M("CarBodyColor2Metalic", MemberKind.Single, d => d.CarBodyColor2Metalic, (d, v) => d.CarBodyColor2Metalic = (float)v!),
            M("CarBodyColor2Smoothness", MemberKind.Single, d => d.CarBodyColor2Smoothness, (d, v) => d.CarBodyColor2Smoothness = (float)v!),
            M("HeadlightColor", MemberKind.Colour, d => d.HeadlightColor, (d, v) => d.HeadlightColor = (SerializableColor)v!),
            M("GlassColor", MemberKind.Colour, d => d.GlassColor, (d, v) => d.GlassColor = (SerializableColor)v!),
            M("GlassColorAlpha", MemberKind.Single, d => d.GlassColorAlpha, (d, v) => d.GlassColorAlpha = (float)v!),
            M("GlassColorSmoothness", MemberKind.Single, d => d.GlassColorSmoothness, (d, v) => d.GlassColorSmoothness = (float)v!),
            M("RimColor", MemberKind.Colour, d => d.RimColor, (d, v) => d.RimColor = (SerializableColor)v!),
            M("RimColorMix", MemberKind.Colour, d => d.RimColorMix, (d, v) => d.RimColorMix = (SerializableColor)v!),
            M("RimColorMetalic", MemberKind.Single, d => d.RimColorMetalic, (d, v) => d.RimColorMetalic = (float)v!),
            M("RimColorSmoothness", MemberKind.Single, d => d.RimColorSmoothness, (d, v) => d.RimColorSmoothness = (float)v!),
            M("SmokeColor", MemberKind.Colour, d => d.SmokeColor, (d, v) => d.SmokeColor = (SerializableColor)v!),
            M("NeonColor", MemberKind.Colour, d => d.NeonColor, (d, v) => d.NeonColor = (SerializableColor)v!),
            M("RimsIndex", MemberKind.Int32, d => d.RimsIndex, (d, v) => d.RimsIndex = (int)v!),
            M("TireIndex", MemberKind.Int32, d => d.TireIndex, (d, v) => d.TireIndex = (int)v!),
            M("RimSize", MemberKind.Single, d => d.RimSize, (d, v) => d.RimSize = (float)v!),
            M("SuspensionHeight", MemberKind.Single, d => d.SuspensionHeight, (d, v) => d.SuspensionHeight = (float)v!),
            M("SuspensionWidth", MemberKind.Single, d => d.SuspensionWidth, (d, v) => d.SuspensionWidth = (float)v!),
            M("PlateText", MemberKind.String, d => d.PlateText, (d, v) => d.PlateText = (string?)v),
            M("CaliperColor", MemberKind.Colour, d => d.CaliperColor, (d, v) => d.CaliperColor = (SerializableColor)v!),
            M("CaliperColorMix", MemberKind.Colour, d => d.CaliperColorMix, (d, v) => d.CaliperColorMix = (SerializableColor)v!),
            M("CaliperColorMetalic", MemberKind.Single, d => d.CaliperColorMetalic, (d, v) => d.CaliperColorMetalic = (float)v!),
            M("CaliperColorSmoothness", MemberKind.Single, d => d.CaliperColorSmoothness, (d, v) => d.CaliperColorSmoothness = (float)v!),
            M("HornIndex", MemberKind.Int32, d => d.HornIndex, (d, v) => d.HornIndex = (int)v!),
            M("CamberRatio", MemberKind.Single, d => d.CamberRatio, (d, v) => d.CamberRatio = (float)v!),
            M("carSoundIndex", MemberKind.Int32, d => d.carSoundIndex, (d, v) => d.carSoundIndex = (int)v!),
            M("decalTexture", MemberKind.String, d => d.decalTexture, (d, v) => d.decalTexture = (string?)v),
            M("decalTexture1", MemberKind.String, d => d.decalTexture1, (d, v) => d.decalTexture1 = (string?)v),
            M("currentBanner", MemberKind.Int32, d => d.currentBanner, (d, v) => d.currentBanner = (int)v!),
            M("currentAvatar", MemberKind.Int32, d => d.currentAvatar, (d, v) => d.currentAvatar = (int)v!),
            M("level", MemberKind.Int32, d => d.level, (d, v) => d.level = (int)v!),
            M("playerName", MemberKind.String, d => d.playerName, (d, v) => d.playerName = (string?)v),
            M("decalTexArray", MemberKind.ByteArray, d => d.decalTexArray, (d, v) => d.decalTexArray = (byte[])v!),
            M("decal1TexArray", MemberKind.ByteArray, d => d.decal1TexArray, (d, v) => d.decal1TexArray = (byte[])v!),        ];
    }

    /// <summary>
    /// Six arrays and two plain values. The writer puts rpm and gasPress inside the root record and
    /// the arrays after it, each behind a 10-byte head. With all six at MaxStateEntries the
    /// contents take five times 512 bytes plus 1024 for the 16-bit particalSize, 3584 in total,
    /// which leaves 2560 of MaxStateBytes for heads, names and the rest. The arrays may be empty
    /// but not null, since the reader refuses a null one.
    /// </summary>
    public static readonly RecordShape<CarSerializeData> State = new("CarSerializeData",
    [
        M<CarSerializeData>("parentIndex", MemberKind.ByteArray, s => s.parentIndex, (s, v) => s.parentIndex = (byte[])v!),
        M<CarSerializeData>("particalIndex", MemberKind.ByteArray, s => s.particalIndex, (s, v) => s.particalIndex = (byte[])v!),
        M<CarSerializeData>("particalSize", MemberKind.UInt16Array, s => s.particalSize, (s, v) => s.particalSize = (ushort[])v!),
        M<CarSerializeData>("lightIndex", MemberKind.ByteArray, s => s.lightIndex, (s, v) => s.lightIndex = (byte[])v!),
        M<CarSerializeData>("lightStatus", MemberKind.BooleanArray, s => s.lightStatus, (s, v) => s.lightStatus = (bool[])v!),
        M<CarSerializeData>("rpm", MemberKind.UInt16, s => s.rpm, (s, v) => s.rpm = (ushort)v!),
        M<CarSerializeData>("gasPress", MemberKind.Boolean, s => s.gasPress, (s, v) => s.gasPress = (bool)v!),
        M<CarSerializeData>("horn", MemberKind.BooleanArray, s => s.horn, (s, v) => s.horn = (bool[])v!),
    ]);

    /// <summary>
    /// Applies no limits itself; they are checked on receipt. A caller has to keep each decal
    /// within MaxDecalBytes, each text within MaxTextChars, the floats finite and the result within
    /// MaxLookBytes, or the receiving side drops the look as a whole.
    /// </summary>
    public static byte[] Encode(CarData look) => NrbfWriter.Write(Look, look);
    /// <summary>
    /// Has the same duty towards MaxStateEntries and MaxStateBytes. With six distinct arrays, the
    /// root is object 1, the library 2, and the arrays 3 for parentIndex up to 8 for horn.
    /// </summary>
    public static byte[] Encode(CarSerializeData state) => NrbfWriter.Write(State, state);

    /// <summary>A received look; null (with the reason) for anything that is not exactly one.</summary>
    public static CarData? DecodeLook(ReadOnlySpan<byte> bytes, out string? refused) =>
        NrbfRecordReader.Read(bytes, Look, MaxLookBytes, MaxDecalBytes, out refused);

    /// <summary>A received state record; null (with the reason) for anything that is not exactly one.</summary>
    public static CarSerializeData? DecodeState(ReadOnlySpan<byte> bytes, out string? refused) =>
        NrbfRecordReader.Read(bytes, State, MaxStateBytes, MaxStateEntries, out refused);
}
