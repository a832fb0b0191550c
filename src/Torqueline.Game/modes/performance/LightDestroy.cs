using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Modes.Performance;

/// <summary>
/// Strips imported scenery of its extra lights (only the sun, "Directional", stays) and lets the
/// map switch the remaining lights and the detail-by-distance renderers on and off.
/// </summary>
public sealed class LightDestroy : Component
{
    public Light[] lights = Array.Empty<Light>();
    /// <summary>The renderers that draw a lighter mesh from a distance: the scenery's level-of-detail parts.</summary>
    public MeshRenderer[] lODGroups = Array.Empty<MeshRenderer>();
    public bool active = true, make, Lodactive = true, LOdmake;

    protected override void Start()
    {
        var kept = new List<Light>();
        foreach (var l in GetComponentsInChildren<Light>(includeInactive: true))
        {
            if (l.GameObject.Name == "Directional") kept.Add(l);
            else Destroy(l);
        }
        lights = kept.ToArray();
        lODGroups = GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.farDistance > 0f).ToArray();
    }

    protected override void Update()
    {
        if (make)
        {
            make = false;
            foreach (var l in lights) if (l is not null && !l.IsDestroyed) l.Enabled = active;
        }
        if (LOdmake)
        {
            LOdmake = false;
            foreach (var g in lODGroups) if (g is not null && !g.IsDestroyed) g.Enabled = Lodactive;
        }
    }
}
