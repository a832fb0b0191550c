using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>Places the banner preview camera in front of its banner once the banner exists.</summary>
public sealed class TemporaryAvatarCamPosFixer : Component
{
    public bool fix;
    public Transform? banner;
    public float distance = 5f;

    protected override void Start()
    {
        if (fix) Transform.Position = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!fix || banner is null || !banner.GameObject) return;
        Transform.Position = banner.Position + new Vector3(0f, 0f, distance);
        Transform.LookAt(banner.Position);
        fix = false;
    }
}
