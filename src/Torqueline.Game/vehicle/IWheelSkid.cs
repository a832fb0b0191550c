namespace Torqueline.Game.Vehicle;

/// <summary>A wheel's skid intensity (0..1), reported by the ground detection's skid component.</summary>
public interface IWheelSkid
{
    float Intensity { get; }
}
