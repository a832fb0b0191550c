/*
 * Copies the car's active, enabled mesh renderers as direct children of root and lets the style
 * callback set up each new renderer from its source part. Poses are taken once, at the call.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes.Replays;

/// <summary>A car's visible parts copied as plain renderers under another object, posed as on the car: no physics, no scripts.</summary>
static class CarLookCopy
{
    public static GameObject Into(GameObject root, CarPhysics car, Action<MeshRenderer, MeshRenderer> style)
    {
        var toCar = car.Transform.WorldToLocalMatrix;
        foreach (var part in car.GetComponentsInChildren<MeshRenderer>())
        {
            if (part.mesh is null || !part.GameObject.ActiveInHierarchy || !part.Enabled) continue;
            // Part space to world, then world to car. The copies are flat, so this matrix has to
            // carry every parent transform in between.
            var m = part.Transform.LocalToWorldMatrix * toCar;
            if (!Matrix4x4.Decompose(m, out var scale, out var rot, out var pos)) continue;
            var copy = root.CreateChild(part.GameObject.Name);
            copy.Transform.LocalPosition = pos;
            copy.Transform.LocalRotation = rot;
            copy.Transform.LocalScale = scale;
            copy.AddComponent<MeshRenderer>(r => style(r, part));
        }
        return root;
    }
}
