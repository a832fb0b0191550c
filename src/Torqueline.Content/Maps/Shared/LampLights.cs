using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// The real lights of a map's street lamps, in groups by the lowest quality that keeps them. The
/// lamp heads glow and their pools lie on the road at every quality; the lights only add the light
/// that falls on the cars. A group the quality no longer keeps gets a <see cref="LightDestroy"/>,
/// which strips its lights; a group the quality keeps again is built anew.
/// </summary>
public sealed class LampLights : Component
{
    /// <summary>One lamp's light: where it hangs, its colour and reach, and the lowest quality that keeps it.</summary>
    public readonly record struct Lamp(Vector3 At, ColorF Color, float Range, Enums.GraphicQuality KeptAt);

    public Lamp[] lamps = Array.Empty<Lamp>();

    readonly Dictionary<Enums.GraphicQuality, GameObject> groups = new();

    /// <summary>The group object of the lamps kept down to <paramref name="keptAt"/>, once built.</summary>
    public GameObject? Group(Enums.GraphicQuality keptAt) => groups.TryGetValue(keptAt, out var g) && !g.IsDestroyed ? g : null;

    /// <summary>Builds the groups this quality keeps and strips the others.</summary>
    public void Apply(Enums.GraphicQuality quality)
    {
        int lit = 0, stripped = 0;
        foreach (var keptAt in lamps.Select(l => l.KeptAt).Distinct().Order())
        {
            // High is the first value of the enumeration: a group is kept at its quality and above.
            bool wanted = quality <= keptAt;
            var group = Group(keptAt);
            bool standing = group is not null && group.GetComponent<LightDestroy>() is null;
            int count = lamps.Count(l => l.KeptAt == keptAt);
            if (wanted)
            {
                if (!standing)
                {
                    if (group is not null) Destroy(group);
                    groups[keptAt] = Build(keptAt);
                }
                lit += count;
            }
            else
            {
                if (standing) group!.AddComponent<LightDestroy>();
                stripped += count;
            }
        }
        if (lamps.Length > 0) Log.Info($"Street lights at {quality}: {lit} lit, {stripped} off");
    }

    GameObject Build(Enums.GraphicQuality keptAt)
    {
        var group = GameObject.CreateChild(keptAt == Enums.GraphicQuality.High ? "StreetLightsExtra" : "StreetLights");
        foreach (var lamp in lamps)
        {
            if (lamp.KeptAt != keptAt) continue;
            var go = group.CreateChild("StreetLight");
            go.Transform.Position = lamp.At;
            var l = go.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = lamp.Color;
            l.intensity = 2.2f;
            l.range = lamp.Range;
        }
        return group;
    }
}
