namespace Torqueline.Game;

// The profile's shared enumerations hold Language too; this partial carries it for the
// localization layer until both meet in one holder.
public static partial class Enums
{
    /// <summary>Interface language; the order is the table's column order.</summary>
    public enum Language { En, Tr, Ru, Ja, Fr, Pt, Es, Ko, De, Ar, It }
}
