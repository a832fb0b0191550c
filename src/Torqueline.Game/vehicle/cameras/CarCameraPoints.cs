using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>Anchors on the car body that the cameras sit at.</summary>
public sealed class CarCameraPoints : Component
{
    public Transform? hood, front, wheel, fps;
}
