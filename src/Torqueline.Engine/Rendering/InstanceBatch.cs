using System.Numerics;

namespace Torqueline.Engine.Rendering;

/// <summary>Static renderers of one frame that share mesh and material: their poses and the box round all of them.</summary>
internal sealed class InstanceBatch
{
    public readonly List<Matrix4x4> Transposed = new();
    public DrawItem First;
    public Vector3 Min, Max;

    public int Count => Transposed.Count;

    public void Clear() => Transposed.Clear();

    public void Add(in DrawItem item)
    {
        var r = new Vector3(item.Radius);
        if (Transposed.Count == 0)
        {
            First = item;
            Min = item.Centre - r;
            Max = item.Centre + r;
        }
        else
        {
            Min = Vector3.Min(Min, item.Centre - r);
            Max = Vector3.Max(Max, item.Centre + r);
        }
        Transposed.Add(Matrix4x4.Transpose(item.World));
    }
}
