using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>A sun (directional), point or spot light (headlights). Spots shine along the object's forward.</summary>
public sealed class Light : Component
{
    /// <summary>How many point and spot lights the shaders take; the nearest to the camera win.</summary>
    public const int MaxLocalLights = 8;

    public LightType type = LightType.Point;
    public ColorF color = ColorF.White;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle = 45f;
    public bool shadows;

    internal static readonly List<Light> all = new();

    static Light() => StaticState.Register(static () => all.Clear());

    protected override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected override void OnDisable() => all.Remove(this);
    protected override void OnDestroy() => all.Remove(this);

    public static IReadOnlyList<Light> Active => all;
}
