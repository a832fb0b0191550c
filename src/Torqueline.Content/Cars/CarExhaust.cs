using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Cars;

/// <summary>
/// A car's exhaust: the muffler sound templates, the tail pipes under the rear bumper and the
/// flames and glow at their outlets, driven by the loudness of the pops.
/// </summary>
public static class CarExhaust
{
    static readonly ExhaustPopKind[] Kinds = { ExhaustPopKind.Burble, ExhaustPopKind.Crackle, ExhaustPopKind.Bang };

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
            // Faces forward: the flame's negative start speed blows it out backwards.
            var flame = root.CreateChild("ExhaustFlame", new Vector3(x, y, tipZ - 0.03f));
            flames.Add(flame.AddComponent<ParticleEmitter>(e =>
            {
                e.additive = true;
                e.startColor = new ColorF(1f, 0.42f, 0.08f, 0.85f);
                e.startLifetime = 0.08f;
                e.emissionRate = 140f;
                e.maxParticles = 32;
                e.coneAngle = 7f;
                e.sizeOverLife = 0.35f;
                e.gravity = new Vector3(0f, 0.4f, 0f);
            }));
        }
        var glow = root.CreateChild("ExhaustLight", new Vector3(0f, y + 0.05f, tipZ - 0.25f)).AddComponent<Light>(l =>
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

    static void Detail(MeshRenderer part) => part.farDistance = CarBody.FarDistance;
}
