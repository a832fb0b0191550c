/*
 * Builds the placeable probes in code and registers a factory for each under the probe folder.
 * Each factory adds its visible parts through Part, then any collider or script it needs, and ends
 * with Marker, which attaches the ProbeItem. Colliders are sized apart from the visible parts, so
 * resizing a probe means changing both, except on the ramp, where both come from one mesh.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Modes.Levels;

/// <summary>The probes a layout can place: a start pad, traffic cones, barriers and a jump ramp.</summary>
public static class ProbeTemplates
{
    /// <summary>
    /// Repeats the path endings used in RegisterAll; nothing ties the two together, so a new probe
    /// has to be added to both.
    /// </summary>
    public static readonly string[] Names = { "Start", "Cone", "Barrier", "Ramp" };

    public static void RegisterAll()
    {
        Resources.RegisterTemplate(LevelLoader.ProbeFolder + "/Start", () => Start());
        Resources.RegisterTemplate(LevelLoader.ProbeFolder + "/Cone", () => Cone());
        Resources.RegisterTemplate(LevelLoader.ProbeFolder + "/Barrier", () => Barrier());
        Resources.RegisterTemplate(LevelLoader.ProbeFolder + "/Ramp", () => Ramp());
    }

    static MeshRenderer Part(GameObject parent, string name, MeshData mesh, Material material, Vector3 at) =>
        MeshRenderer.AddTo(parent.CreateChild(name, at), mesh, material);

    static void Marker(GameObject root, string icon, Vector3 size)
    {
        // Raised by half its height so the underside rests at the root's level: a height of 0.1
        // puts the centre at 0.05. It starts inactive, and ProbeItem keeps the reference needed to
        // show it.
        var cube = Part(root, "Selected", MeshFactory.Box(size), Material.Emissive(ColorF.FromHex("#FFC83D")), new Vector3(0f, size.Y / 2, 0f)).GameObject;
        cube.SetActive(false);
        root.AddComponent<ProbeItem>(p => { p.probeImage = icon; p.selectedCube = cube; });
    }

    static GameObject Start() => TemplateBuilder.Build("Start", root =>
    {
        root.Tag = LevelLoader.StartTag;
        Part(root, "Pad", MeshFactory.Box(new Vector3(4.4f, 0.04f, 6f)), Material.Standard(ColorF.FromHex("#1C5E40"), 0.2f), new Vector3(0f, 0.02f, 0f));
        Part(root, "Arrow", MeshFactory.Wedge(new Vector3(1.6f, 0.06f, 2.4f)), Material.Emissive(ColorF.FromHex("#2BB673")), new Vector3(0f, 0.04f, 1.2f));
        root.AddComponent<StartProbe>(s => s.startPoint = root.Transform);
        Marker(root, "Start", new Vector3(4.6f, 0.1f, 6.2f));
    });

    static GameObject Cone() => TemplateBuilder.Build("Cone", root =>
    {
        var orange = Material.Standard(ColorF.FromHex("#FF7A28"), 0.5f);
        Part(root, "Base", MeshFactory.Box(new Vector3(0.7f, 0.06f, 0.7f)), Material.Standard(ColorF.FromHex("#1B1F27")), new Vector3(0f, 0.03f, 0f));
        Part(root, "Body", MeshFactory.Cylinder(0.22f, 0.75f, 16), orange, new Vector3(0f, 0.43f, 0f));
        Part(root, "Band", MeshFactory.Cylinder(0.235f, 0.12f, 16), Material.Emissive(ColorF.White), new Vector3(0f, 0.5f, 0f));
        // One box stands in for the round body. It is narrower than the 0.7 base, whose rim
        // therefore has no collision.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.8f, 0.5f); c.Center = new Vector3(0f, 0.4f, 0f); });
        Marker(root, "Cone", new Vector3(0.8f, 0.05f, 0.8f));
    });

    static GameObject Barrier() => TemplateBuilder.Build("Barrier", root =>
    {
        Part(root, "Block", MeshFactory.RoundedBox(new Vector3(3f, 0.8f, 0.6f), 0.1f), Material.Standard(ColorF.FromHex("#E5E7EB"), 0.4f), new Vector3(0f, 0.4f, 0f));
        // Stripes sit at x = -1, 0 and 1. Their 0.62 depth exceeds the block's 0.6, so they stand
        // out 0.01 on each face instead of sharing its surface.
        for (int i = 0; i < 3; i++)
            Part(root, "Stripe" + i, MeshFactory.Box(new Vector3(0.45f, 0.5f, 0.62f)), Material.Standard(ColorF.FromHex("#E63E5C"), 0.4f), new Vector3(-1f + i, 0.45f, 0f));
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, 0.8f, 0.6f); c.Center = new Vector3(0f, 0.4f, 0f); });
        Marker(root, "Barrier", new Vector3(3.2f, 0.05f, 0.8f));
    });

    static GameObject Ramp() => TemplateBuilder.Build("Ramp", root =>
    {
        var size = new Vector3(4f, 1.2f, 6f);
        var mesh = MeshFactory.Wedge(size);
        Part(root, "Deck", mesh, Material.Standard(ColorF.FromHex("#5A5F6B"), 0.3f), Vector3.Zero);
        // Uses the drawn mesh's own positions and indices, so the slope that is hit matches the
        // one that is seen.
        root.AddComponent<MeshCollider>(c => c.SetMesh(mesh.Positions.ToArray(), mesh.Indices.ToArray()));
        Marker(root, "Ramp", new Vector3(4.2f, 0.05f, 6.2f));
    });
}
