using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// A wheel's holder of surface emitters. Every frame it lists the emitters that are showing (start
/// size above 0) so the owning car's replication can send them; the lists grow until drained, up to a bound.
/// </summary>
public sealed class ParticalParent : Component
{
    public NetworkCar? pp;
    public int particalIndex;
    public List<ParticleEmitter> particles = new();
    public List<byte> parentt = new();
    public List<byte> particle = new();
    public List<ushort> size = new();

    /// <summary>Collects every emitter under the holder, once they are all in place.</summary>
    public void GetParticle()
    {
        particles = GetComponentsInChildren<ParticleEmitter>().ToList();
    }

    /// <summary>Entries kept while nobody drains the lists (an offline car never does).</summary>
    public const int MaxPending = 1024;

    /// <summary>Start size (m) below which an emitter stops spawning.</summary>
    public const float MinVisibleSize = 0.02f;

    protected override void Update()
    {
        // Stale entries are worthless to a receiver, so an undrained holder starts over instead of growing forever.
        if (size.Count + particles.Count > MaxPending)
        {
            parentt.Clear();
            particle.Clear();
            size.Clear();
        }
        for (int k = 0; k < particles.Count; k++)
        {
            var e = particles[k];
            if (e is null) continue;
            // A puff too small to see is not worth spawning.
            e.Emission = e.startSize > MinVisibleSize;
            if (e.startSize <= 0f) continue;
            parentt.Add((byte)particalIndex);
            particle.Add((byte)k);
            size.Add((ushort)Math.Clamp((int)(e.startSize * 1000f), 0, ushort.MaxValue));
        }
    }
}
