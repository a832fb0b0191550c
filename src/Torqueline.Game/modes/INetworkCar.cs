using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>
/// The part of a car template that the car loader sets before the car runs: whether it is driven
/// here, online or shown in the garage, and the mode of the map.
/// </summary>
public interface INetworkCar
{
    Enums.CarStatus CarStatus { get; set; }
    Enums.ModType ModType { get; set; }
}
