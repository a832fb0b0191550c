namespace Torqueline.Game.Online.Records;

/// <summary>The member types a peer record may hold, each with one fixed encoding.</summary>
public enum MemberKind
{
    Single,
    Int32,
    UInt16,
    Boolean,
    String,
    /// <summary>A nested <c>SerializableColor</c>, written as a referenced class record.</summary>
    Colour,
    ByteArray,
    BooleanArray,
    UInt16Array,
}
