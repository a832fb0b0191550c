using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// The map's own camera until a car's chase camera takes over: it starts at chase height behind the
/// spawn pose and can be flown round with the arrow keys (Page Up/Down for height) to look at the map.
/// </summary>
public sealed class MapViewCamera : Component
{
    public float speed = 18f;
    public float turnSpeed = 70f;

    protected override void Update()
    {
        var input = InputState.Current;
        float dt = Time.UnscaledDeltaTime;
        float yaw = Transform.EulerAngles.Y;
        if (input.GetKey(Key.Left)) yaw -= turnSpeed * dt;
        if (input.GetKey(Key.Right)) yaw += turnSpeed * dt;
        var flat = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, yaw, 0));
        var move = Vector3.Zero;
        if (input.GetKey(Key.Up)) move += flat;
        if (input.GetKey(Key.Down)) move -= flat;
        if (input.GetKey(Key.PageUp)) move += Vector3.UnitY;
        if (input.GetKey(Key.PageDown)) move -= Vector3.UnitY;
        float pitch = Transform.EulerAngles.X;
        if (move != Vector3.Zero || yaw != Transform.EulerAngles.Y)
        {
            Transform.Position += move * speed * dt;
            Transform.Rotation = MathEx.Euler(pitch, yaw, 0);
        }
    }
}
