/*
 * Follows the target after it has moved, placing the camera from its own smoothed yaw and keeping
 * it at least 1.2 high.
 */
using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>A chase camera for the HUD test scene: behind and above the car, lagging its turns.</summary>
public sealed class HudTestCamera : Component
{
    public Transform? target;
    public float distance = 8.5f;
    public float height = 3.1f;
    float yaw;
    bool placed;

    protected override void LateUpdate()
    {
        if (target is null) return;
        float want = target.Yaw;
        // The first frame takes the target's yaw outright, so the view doesn't swing round from
        // zero; later frames close part of the gap.
        yaw = placed ? MathEx.LerpAngle(yaw, want, MathEx.Clamp01(Time.DeltaTime * 3f)) : want;
        placed = true;
        var back = MathEx.Euler(0, yaw, 0);
        var pos = target.Position + Vector3.Transform(new Vector3(0, height, -distance), back);
        Transform.Position = new Vector3(pos.X, MathF.Max(1.2f, pos.Y), pos.Z);
        Transform.LookAt(target.Position + new Vector3(0, 1.1f, 0));
    }
}
