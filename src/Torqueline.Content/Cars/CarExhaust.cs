using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Cars;

/// <summary>
/// A car's exhaust: the muffler sound templates, the tail pipes under the rear bumper and the
/// flames and glow at their outlets, driven by the loudness of the pops.
/// </summary>
public static class CarExhaust
{
    // The first is every car's until the player picks another: crackles make the liveliest flames.
    static readonly ExhaustPopKind[] Kinds = { ExhaustPopKind.Crackle, ExhaustPopKind.Bang, ExhaustPopKind.Burble };

    static readonly Material Chrome = Material.Standard(ColorF.FromHex("#B9BEC7"), 0.85f, 0.9f);
    static readonly Material Soot = Material.Standard(ColorF.FromHex("#0A0908"), 0.05f);

    /// <summary>One muffler template per pop character, picked by the sound customization.</summary>
    public static void AddMufflers(CarSound sound)
    {
        foreach (var kind in Kinds)
            sound.mufflerPluck.Add(TemplateBuilder.Build("Muffler" + kind, go => go.AddComponent<Muffler>(m =>
            {
                m.onClip = SoundBank.ExhaustPops(kind, offThrottle: false);
                m.offClip = SoundBank.ExhaustPops(kind, offThrottle: true);
            })));
    }

    /// <summary>Tail pipes (two on the stronger cars), each with a flame, and one glow light between them.</summary>
    public static void Build(GameObject root, CarBlueprint car, CarSound sound, bool withVisuals)
    {
        float bottom = car.WheelRadius * 0.75f;
        float y = bottom + 0.07f;
        // The rear bumper's back face is 8 cm behind the body's end; the pipes stand 6 cm out of it.
        float tipZ = -car.Length * 0.5f - 0.14f;
        float[] xs = car.Power >= 250f ? new[] { -car.Width * 0.3f, car.Width * 0.3f } : new[] { car.Width * 0.3f };

        var tester = root.AddComponent<AudioSourceLoudnessTester>(t => t.carSound = sound);
        var flames = new List<ParticleEmitter>();
        foreach (float x in xs)
        {
            if (withVisuals)
            {
                var pipe = root.CreateChild("TailPipe", new Vector3(x, y, tipZ + 0.1f));
                pipe.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
                Detail(MeshRenderer.AddTo(pipe, MeshFactory.Cylinder(0.048f, 0.2f, 16), Chrome, castShadows: false));
                // A dark bore a little longer than the shell reads as an open pipe end.
                Detail(MeshRenderer.AddTo(pipe.CreateChild("Bore"), MeshFactory.Cylinder(0.036f, 0.204f, 12), Soot, castShadows: false));
            }
            // Faces forward: the flame's negative start speed blows it out backwards. A short hot
            // core inside a longer, redder fringe that spreads and lifts a little as it cools.
            var at = new Vector3(x, y, tipZ - 0.03f);
            flames.Add(Flame(root, "ExhaustFlame", at, new ColorF(1f, 0.62f, 0.22f, 0.55f), life: 0.06f, shrink: 0.6f, cone: 5f, lift: 0.2f));
            flames.Add(Flame(root, "ExhaustFlameFringe", at, new ColorF(1f, 0.28f, 0.05f, 0.45f), life: 0.12f, shrink: 1.3f, cone: 10f, lift: 0.9f));
        }
        var glow = root.CreateChild("ExhaustLight", new Vector3(xs.Average(), y + 0.05f, tipZ - 0.25f)).AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new ColorF(1f, 0.5f, 0.16f);
            l.range = 3f;
            l.intensity = 0f;
        });
        root.AddComponent<ExPartical>(p =>
        {
            p.explosion = flames.ToArray();
            p.Light = new[] { glow };
            p.loudnessTester = tester;
            p.minLight = 0f;
            p.maxLight = 2.5f;
            p.lightMultipler = 7f;
        });
    }

    static ParticleEmitter Flame(GameObject root, string name, Vector3 at, ColorF color, float life, float shrink, float cone, float lift) =>
        root.CreateChild(name, at).AddComponent<ParticleEmitter>(e =>
        {
            e.additive = true;
            e.startColor = color;
            e.startLifetime = life;
            e.emissionRate = 260f;
            e.maxParticles = 48;
            e.coneAngle = cone;
            e.sizeOverLife = shrink;
            e.gravity = new Vector3(0f, lift, 0f);
        });

    static void Detail(MeshRenderer part) => part.farDistance = CarBody.FarDistance;
}
