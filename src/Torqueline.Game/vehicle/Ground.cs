using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Vehicle;

/// <summary>One surface of a map: which tags and terrain layers it covers and what it does to a wheel on it.</summary>
public sealed class Ground
{
    public string name = "";
    public List<string> tag = new();
    public List<int> terrainIndex = new();
    /// <summary>Alpha 0 lays no marks.</summary>
    public Rgba32 SkidMarksColor;
    /// <summary>Opacity floor of marks on this surface, even without skidding.</summary>
    public float alwaysSkidMarks;
    public Material? SkidMarksNormal;
    public GameObject? dustPaticlePrefab;
    public ParticleEmitter?[] dustPartical = Array.Empty<ParticleEmitter?>();
    public Rgba32 dustParticalColor;
    public float dustMaxParticle;
    public GameObject? skidPaticlePrefab;
    public ParticleEmitter?[] skidPartical = Array.Empty<ParticleEmitter?>();
    public Rgba32 skidParticalColor;
    public float skidMaxPaticle, skidMinPaticle;
    public float startSkidVal;
    public float skidSoundIntensity;
    public AudioClip? skidSound;
    public float dustSoundIntensity;
    public AudioClip? dustSound;
    public AudioSource? skidS;
    public float minSkidVolume = 0.2f;
    public AudioSource? dustS;
    public float fSlip, fForce;
    public float sSlip, sForce;
    public FloatCurve? floorFriction;
    public float dirtIntensity;
    public bool dirty, water;
    public float drag;
    public float[] soundDustVolume = Array.Empty<float>();
    public float[] soundSkidVolume = Array.Empty<float>();
}
