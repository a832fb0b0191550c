using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Modes.Performance;

/// <summary>
/// A one-shot effect: requests set on the object play or stop its emitters, or play a clip once
/// through a temporary flat audio source that removes itself when the clip is over.
/// </summary>
public sealed class ParticalPlay : Component
{
    public bool particalStart, particalStop, soundStart, soundStop;
    public ParticleEmitter[] particals = Array.Empty<ParticleEmitter>();
    public float SoundVolume = 1f;
    public AudioClip? audio;
    public AudioSource? source;

    protected override void Update()
    {
        if (particalStart)
        {
            particalStart = false;
            foreach (var p in particals) p?.Play();
        }
        if (particalStop)
        {
            particalStop = false;
            foreach (var p in particals) p?.Stop();
        }
        if (soundStart)
        {
            soundStart = false;
            SoundPlay(audio);
        }
        if (soundStop)
        {
            soundStop = false;
            if (!IsInvoking(nameof(InvokeSound))) InvokeSound();
        }
    }

    /// <summary>Plays <paramref name="audioClip"/> once, unless the object already has a source.</summary>
    public void SoundPlay(AudioClip? audioClip)
    {
        if (audioClip is null || GetComponent<AudioSource>() is not null) return;
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = audioClip;
        source.Loop = false;
        source.Volume = SoundVolume;
        source.SpatialBlend = 0f;
        if (SoundManager.Instance is { } sm) source.OutputAudioMixerGroup = sm.GetGroup("UISound");
        source.Play();
        Invoke(nameof(InvokeSound), audioClip.Length + 0.1f);
    }

    /// <summary>Removes the temporary audio source.</summary>
    public void InvokeSound()
    {
        if (source is not null) Destroy(source);
        source = null;
    }
}
