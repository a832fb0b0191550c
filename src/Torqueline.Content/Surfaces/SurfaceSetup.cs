using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Surfaces;

/// <summary>Puts a map's surface detection and its skid mark strip into the scene being built.</summary>
public static class SurfaceSetup
{
    public static GroundDetected AddTo(MapContent map) =>
        AddTo(map.surfaces, map.mapType is Enums.MapType.Runway or Enums.MapType.Drift_Sky);

    public static GroundDetected AddTo(SurfaceTable table, bool driftMap)
    {
        var marks = new GameObject("SkidMarks");
        // Rubber darkens the ground under it; the colour comes from the sections, the material only lets it blend.
        var material = Material.Standard(new ColorF(1f, 1f, 1f, 0.98f), 0.08f);
        marks.AddComponent<SkidMarkStrip>(s => s.material = material);

        var go = new GameObject("GroundDetected");
        return go.AddComponent<GroundDetected>(g =>
        {
            g.grounds = MapSurfaces.From(table, driftMap);
            g.DynamicFriction = true;
            g.terrainSize = MapSurfaces.TerrainSize;
            g.SurfaceMixerGroup = SoundManager.Instance?.GetGroup("Effect");
        });
    }
}
