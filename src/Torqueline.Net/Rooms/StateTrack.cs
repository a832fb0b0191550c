namespace Torqueline.Net.Rooms;

/// <summary>The last state record of one object and method: its number, its bytes, and when it last went out whole.</summary>
internal readonly record struct StateTrack(ushort Sequence, byte[] Record, double WholeAt);
