namespace Torqueline.Engine.Audio;

/// <summary>The ground a tyre sound is made for.</summary>
public enum SurfaceSound
{
    Asphalt,
    Dirt,
    Gravel,
    Grass,
    Sand,
    Snow,
    Water,
}
