using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Vehicle.Cabin;

/// <summary>A car's cabin: the steering wheel turns with the steering input, at most 60° each way.</summary>
public class Interior : Component
{
    /// <summary>Degrees of wheel turn per unit of steering input; the input is clamped to ±0.3.</summary>
    public const float WheelTurn = 200f;

    public CarPhysics? car;
    public GameObject? steeringWheel;
    /// <summary>0: the wheel turns about its local x axis, 1 about y, 2 about z.</summary>
    public int steeringWheelRotateAxis = 2;
    public bool isSteeringWheelRotateAxisDirectionMinus;

    /// <summary>The wheel's turn for the current input, degrees.</summary>
    protected float WheelAngle()
    {
        float c = Math.Clamp((car?.input ?? InputApi.Instance)?.SteeringWheel ?? 0f, -0.3f, 0.3f);
        if (isSteeringWheelRotateAxisDirectionMinus) c = -c;
        return c * WheelTurn;
    }

    void SetAxis(int axis)
    {
        if (steeringWheel is null) return;
        var t = steeringWheel.Transform;
        var e = t.LocalEulerAngles;
        float a = WheelAngle();
        t.LocalEulerAngles = axis switch { 0 => e with { X = a }, 1 => e with { Y = a }, _ => e with { Z = a } };
    }

    public void SetSteeringWheelAngleX() => SetAxis(0);
    public void SetSteeringWheelAngleY() => SetAxis(1);
    public void SetSteeringWheelAngleZ() => SetAxis(2);

    /// <summary>Whether the car is driven here (not someone else's online car), from its network component.</summary>
    protected static (bool isMine, Enums.CarStatus status) Ownership(Component on)
    {
        var net = on.GetComponentInParent<INetworkCar>();
        var status = net?.CarStatus ?? Enums.CarStatus.Offline;
        bool mine = status != Enums.CarStatus.Online || (on.GetComponentInParent<CarSound>()?.isMine ?? false);
        return (mine, status);
    }

    /// <summary>Owned, offline and garage cars animate their cabin; remote online cars do not.</summary>
    protected static bool Drives(bool isMine, Enums.CarStatus status) =>
        isMine || status is Enums.CarStatus.Offline or Enums.CarStatus.Garage;
}
