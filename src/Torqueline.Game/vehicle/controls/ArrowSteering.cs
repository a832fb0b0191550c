namespace Torqueline.Game.Vehicle.Controls;

/// <summary>The arrow-button steering ramp, shared by the on-screen arrows and the steering keys.</summary>
public static class ArrowSteering
{
    /// <summary>Moves towards −1 while left is held (left wins), +1 while right is held, else 0.</summary>
    public static float Step(float current, bool left, bool right, float deltaTime, float sensitivity)
    {
        float target = left ? -1f : right ? 1f : 0f;
        float maxStep = deltaTime * (sensitivity + 0.1f) * 60f;
        return MathF.Abs(target - current) <= maxStep ? target : current + MathF.Sign(target - current) * maxStep;
    }
}
