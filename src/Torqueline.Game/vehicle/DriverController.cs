using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle;

/// <summary>Marks the driver figure of a cabin.</summary>
public sealed class DriverController : Component
{
}
