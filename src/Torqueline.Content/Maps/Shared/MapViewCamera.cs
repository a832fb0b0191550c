using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Game.Modes;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// The map's own camera until a car's chase camera takes over: it starts at chase height behind the
/// spawn pose and can be flown round with the arrow keys (Page Up/Down for height) to look at the map;
/// once the car loader has a car it follows that car from behind.
/// </summary>
public sealed class MapViewCamera : Component
{
    public float speed = 18f;
    public float turnSpeed = 70f;
    public float distance = 7.5f;
    public float height = 3.1f;
    public Transform? target;

    protected override void OnEnable() => SceneCarLoader.onReadyCar += Follow;
    protected override void OnDisable() => SceneCarLoader.onReadyCar -= Follow;

    void Follow(GameObject car) => target = car.Transform;

    protected override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var flat = target.Forward with { Y = 0 };
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var wanted = target.Position - flat * distance + Vector3.UnitY * height;
        float k = 1f - MathF.Exp(-6f * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(target.Position + flat * 6f + Vector3.UnitY * 1.1f);
    }

    protected override void Update()
    {
        if (target is not null && !target.GameObject.IsDestroyed) return;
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
