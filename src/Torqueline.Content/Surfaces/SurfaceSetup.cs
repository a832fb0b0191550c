using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Surfaces;

/// <summary>Puts a map's surface detection and its skid mark strip into the scene being built.</summary>
public static class SurfaceSetup
{
    public static GroundDetected AddTo(Enums.MapType map)
    {
        var marks = new GameObject("SkidMarks");
        // Rubber darkens the ground under it; the colour comes from the sections, the material only lets it blend.
        var material = Material.Standard(new ColorF(1f, 1f, 1f, 0.98f), 0.08f);
        marks.AddComponent<SkidMarkStrip>(s => s.material = material);

        var go = new GameObject("GroundDetected");
        return go.AddComponent<GroundDetected>(g =>
        {
            g.grounds = SurfaceTable.For(map);
            g.DynamicFriction = true;
            g.terrainSize = SurfaceTable.TerrainSize;
            g.SurfaceMixerGroup = SoundManager.Instance?.GetGroup("Effect");
        });
    }
}
