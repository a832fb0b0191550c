/*
 * Keeps one dynamic mesh and refills it each frame with two curved strips that fade towards their
 * far end. Awake gives the mesh to a renderer, and Update only lengthens the strips, from 6 to 14
 * units in about four seconds. Rebuild makes all the geometry and flags the change last, once the
 * lists are full.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>Rewrites a strip mesh every frame: two curved skid marks that grow behind the demo car.</summary>
public sealed class DemoSkidMarks : Component
{
    readonly MeshData mesh = new() { Name = "SkidMarks", Dynamic = true };
    float length = 6f;

    protected override void Awake()
    {
        var r = GameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = Material.Standard(new ColorF(0.05f, 0.05f, 0.06f, 0.75f), 0.1f);
        r.castShadows = false;
        Rebuild();
    }

    protected override void Update()
    {
        length = MathF.Min(14f, length + Time.DeltaTime * 2f);
        Rebuild();
    }

    void Rebuild()
    {
        // AddVertex and AddTriangle append, so all five lists are emptied together to keep them in
        // step.
        mesh.Positions.Clear(); mesh.Normals.Clear(); mesh.UVs.Clear(); mesh.Colors.Clear(); mesh.Indices.Clear();
        foreach (var side in new[] { -0.92f, 0.92f })
        {
            // The first strip takes 25 vertex pairs, so the second starts at index 50.
            int start = mesh.VertexCount;
            const int steps = 24;
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps, z = -t * length;
                float x = side + MathF.Sin(t * 2.2f) * 2.2f;
                float fade = 1f - t;
                var c = new ColorF(1, 1, 1, fade);
                mesh.AddVertex(new Vector3(x - 0.13f, 0.015f, z), Vector3.UnitY, new Vector2(0, t), c);
                mesh.AddVertex(new Vector3(x + 0.13f, 0.015f, z), Vector3.UnitY, new Vector2(1, t), c);
            }
            for (int i = 0; i < steps; i++)
            {
                int a = start + i * 2;
                mesh.AddTriangle(a, a + 3, a + 1);
                mesh.AddTriangle(a, a + 2, a + 3);
            }
        }
        mesh.MarkChanged();
    }
}
