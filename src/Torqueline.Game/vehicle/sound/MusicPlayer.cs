using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle.Sound;

/// <summary>The in-car radio: plays its clips in turn, with next, back, pause and play.</summary>
public sealed class MusicPlayer : Component
{
    static MusicPlayer? instance;
    static MusicPlayer() => StaticState.Register(() => instance = null);

    public static MusicPlayer? Instance => instance;

    public List<AudioClip> musics = new();
    public AudioSource? audioSource;
    public int musicIndex = -1;
    public bool play = true;

    public string MusicName => audioSource?.Clip?.Name ?? "";

    protected override void Awake()
    {
        instance = this;
        musics = new List<AudioClip>(musics);
        if (musics.Count == 0)
        {
            loops = true;
            MusicLoops.Prepare();
        }
        if (audioSource is null || !ReferenceEquals(audioSource.GameObject, GameObject))
        {
            audioSource = GameObject.AddComponent<AudioSource>();
            audioSource.OutputAudioMixerGroup = AudioService.Current.Mixer.FindGroup("Music");
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Without clips of its own the radio plays the synthesised loops, each as soon as it is rendered.
    bool loops;

    protected override void Update()
    {
        while (loops && musics.Count < MusicLoops.Count && MusicLoops.IsReady(musics.Count)) musics.Add(MusicLoops.Get(musics.Count));
        if (audioSource is null || audioSource.IsPlaying || !play || musics.Count == 0) return;
        musicIndex = musicIndex + 1 >= musics.Count ? 0 : musicIndex + 1;
        audioSource.Clip = musics[musicIndex];
        audioSource.Stop();
        audioSource.Play();
    }

    public void NextMusic() => audioSource?.Stop();

    /// <summary>Steps back two, so the next frame's advance lands on the previous track.</summary>
    public void BackMusic()
    {
        audioSource?.Stop();
        int count = musics.Count;
        musicIndex = musicIndex switch
        {
            -1 => -1,
            0 => count - 2,
            1 => count - 1,
            _ => musicIndex - 2,
        };
    }

    public void PauseMusic()
    {
        play = false;
        audioSource?.Pause();
    }

    public void PlayMusic()
    {
        audioSource?.Play();
        play = true;
    }
}
