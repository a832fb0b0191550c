/*
 * Holds the values that PeerRecords.Look copies to and from the wire, through a getter and setter
 * for each field. That table repeats the names and order below, so a field added here is not sent
 * until it is listed there too.
 */
namespace Torqueline.Game.Profile;

/// <summary>
/// A car's look and the identity on its banner. Field names and order are also the record that
/// peers exchange, so keep both.
/// </summary>
[Serializable]
public class CarData
{
    public float ExhaustSound1;
    public float ExhaustSound2;
    public float ExhaustSound3;
    public int SuperTurboIndex;
    public int MufflerIndex;
    /// <summary>
    /// Each colour has its own object, so changing one leaves the others alone. In a new car the
    /// twelve take ids 3 to 14 when written.
    /// </summary>
    public SerializableColor CarBodyColor1 = new();
    public SerializableColor CarBodyColor1Mix = new();
    public float CarBodyColor1Metalic;
    public float CarBodyColor1Smoothness;
    public SerializableColor CarBodyColor2 = new();
    public SerializableColor CarBodyColor2Mix = new();
    public float CarBodyColor2Metalic;
    public float CarBodyColor2Smoothness;
    public SerializableColor HeadlightColor = new();
    public SerializableColor GlassColor = new();
    public float GlassColorAlpha;
    public float GlassColorSmoothness;
    public SerializableColor RimColor = new();
    public SerializableColor RimColorMix = new();
    public float RimColorMetalic;
    public float RimColorSmoothness;
    public SerializableColor SmokeColor = new();
    public SerializableColor NeonColor = new();
    public int RimsIndex;
    public int TireIndex;
    public float RimSize;
    public float SuspensionHeight;
    public float SuspensionWidth;
    /// <summary>
    /// May be null, unlike the colours and arrays, which a receiver refuses when null.
    /// </summary>
    public string? PlateText;
    public SerializableColor CaliperColor = new();
    public SerializableColor CaliperColorMix = new();
    public float CaliperColorMetalic;
    public float CaliperColorSmoothness;
    public int HornIndex;
    public float CamberRatio;
    public int carSoundIndex;
    public string? decalTexture;
    public string? decalTexture1;
    public int currentBanner;
    public int currentAvatar;
    public int level;
    public string? playerName;
    /// <summary>
    /// Both defaults are the same shared empty array, so the writer emits one array record and two
    /// references to it.
    /// </summary>
    public byte[] decalTexArray = Array.Empty<byte>();
    public byte[] decal1TexArray = Array.Empty<byte>();
}
