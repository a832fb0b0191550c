/*
 * Holds an int, a float or a string in one record, with a tag that decides which reader may return
 * it. Reading as another kind gives the fallback; nothing is converted.
 */
namespace Torqueline.Engine.Storage;

/// <summary>A stored value with its kind; floats keep their exact bits.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, long Number, string? Text)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, null);
    /// <summary>
    /// The bit pattern is kept, not the rounded number: 1f is stored as 1065353216.
    /// </summary>
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(v), null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, v);

    public int AsInt(int fallback) => Kind == PreferenceKind.Int ? (int)Number : fallback;
    public float AsFloat(float fallback) => Kind == PreferenceKind.Float ? BitConverter.Int32BitsToSingle((int)Number) : fallback;
    public string AsString(string fallback) => Kind == PreferenceKind.String ? Text ?? fallback : fallback;
}
