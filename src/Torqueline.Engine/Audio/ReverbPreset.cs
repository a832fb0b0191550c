/*
 * Holds the fixed rooms that Reverb reads its delay lengths, feedback and mix from; a Wet or
 * DecaySeconds of zero, as in Off, makes it leave the signal untouched.
 */
namespace Torqueline.Engine.Audio;

/// <summary>A room an engine sound is heard in: decay time, room size, wet level and air damping.</summary>
public sealed record ReverbPreset(string Name, float DecaySeconds, float Size, float Wet, float Damping)
{
    public static readonly ReverbPreset Off = new("Off", 0f, 1f, 0f, 0f);
    public static readonly ReverbPreset Room = new("Room", 0.4f, 0.45f, 0.18f, 0.5f);
    public static readonly ReverbPreset Garage = new("Garage", 0.9f, 0.7f, 0.28f, 0.35f);
    public static readonly ReverbPreset Tunnel = new("Tunnel", 2.2f, 1.1f, 0.42f, 0.25f);
    public static readonly ReverbPreset Underpass = new("Underpass", 1.2f, 0.9f, 0.32f, 0.3f);
    public static readonly ReverbPreset City = new("City", 0.8f, 1.3f, 0.16f, 0.45f);
    public static readonly ReverbPreset Canyon = new("Canyon", 3.0f, 1.6f, 0.3f, 0.55f);

    /// <summary>
    /// Must stay below the presets: static initialisers run in textual order, so placed above them
    /// it would capture nulls.
    /// </summary>
    public static IReadOnlyList<ReverbPreset> All { get; } = new[] { Off, Room, Garage, Tunnel, Underpass, City, Canyon };

    /// <summary>
    /// Matches the exact name, case included, and gives null when none fits.
    /// </summary>
    public static ReverbPreset? Find(string name) => All.FirstOrDefault(p => p.Name == name);
}
