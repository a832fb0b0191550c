namespace Torqueline.Game.Vehicle.Cabin;

/// <summary>A cabin with screen gauges; it only marks the cabin kind, the screens draw themselves.</summary>
public sealed class DigitalInterior : Interior
{
}
