using System.Text.Json.Serialization;

namespace Torqueline.Engine.Physics;

/// <summary>
/// Grip along one tyre direction: <see cref="slip"/> is the slip at which the friction curve's
/// input reaches 1 (smaller = stiffer tyre), <see cref="force"/> scales the grip (1 = the curve's value times the load).
/// </summary>
public sealed class WheelFriction
{
    [JsonInclude] public float slip;
    [JsonInclude] public float force = 1f;

    public WheelFriction() { }

    public WheelFriction(float slip, float force)
    {
        this.slip = slip;
        this.force = force;
    }
}
