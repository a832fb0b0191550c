using Torqueline.Engine.Core;

namespace Torqueline.Content.Cars;

/// <summary>Procedural body, wheels, lamps, glass and details of a car.</summary>
public static class CarBody
{
    public static void Build(GameObject root, CarSpec car) { }

    public static void Wheel(GameObject mesh, GameObject calliper, CarSpec car, bool left) { }
}
