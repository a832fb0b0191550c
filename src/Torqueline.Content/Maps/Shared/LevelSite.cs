using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Content.Maps.Shared;

/// <summary>A flat rectangle of ground for a level: centre on the ground, yaw of its long axis, width across and length along.</summary>
internal readonly record struct LevelSite(Vector3 Center, float Yaw, float Width, float Length)
{
    public Vector3 Rotate(Vector3 local) => Vector3.Transform(local, MathEx.Euler(0, Yaw, 0));

    /// <summary>The ground point at (x across, z along) from the centre.</summary>
    public Vector3 Point(float x, float z) => Center + Rotate(new Vector3(x, 0, z));

    /// <summary>The same site with its origin moved <paramref name="z"/> along the long axis.</summary>
    public LevelSite Shifted(float z) => this with { Center = Point(0, z) };
}
