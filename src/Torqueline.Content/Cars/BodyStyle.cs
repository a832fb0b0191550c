namespace Torqueline.Content.Cars;

/// <summary>The shape family a car body is built from.</summary>
public enum BodyStyle { Hatchback, Saloon, Estate, Coupe, Muscle, Sports, Supercar, Suv, Pickup, Limousine }
