/*
 * Connects the radio's buttons to the current MusicPlayer and shows its track name. Clicks go
 * straight to the player, while Update polls the name, so a track change shows up whether a button
 * or the end of a song caused it.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Vehicle.Sound;

/// <summary>The radio's controls: the track name and the play, pause, back and next buttons.</summary>
public sealed class MusicPlayerUI : Component
{
    public Text? musicName;
    public Button? playButton;
    public Button? pauseButton;
    public Button? backButton;
    public Button? nextButton;

    /// <summary>
    /// Starts as null, so even an empty first name differs from it and is written to the label.
    /// </summary>
    string? shownName;

    protected override void Awake()
    {
        // Named methods rather than lambdas, so that OnDestroy can remove the same listeners.
        playButton?.onClick.AddListener(Play);
        pauseButton?.onClick.AddListener(Pause);
        backButton?.onClick.AddListener(Back);
        nextButton?.onClick.AddListener(Next);
    }

    protected override void OnDestroy()
    {
        playButton?.onClick.RemoveListener(Play);
        pauseButton?.onClick.RemoveListener(Pause);
        backButton?.onClick.RemoveListener(Back);
        nextButton?.onClick.RemoveListener(Next);
    }

    protected override void Start() => ShowPlaying(true);

    protected override void Update()
    {
        var player = MusicPlayer.Instance;
        if (player is null || musicName is null) return;
        var name = player.MusicName;
        if (name == shownName) return;
        shownName = name;
        musicName.text = name;
    }

    public void Play()
    {
        MusicPlayer.Instance?.PlayMusic();
        ShowPlaying(true);
    }

    public void Pause()
    {
        MusicPlayer.Instance?.PauseMusic();
        ShowPlaying(false);
    }

    /// <summary>
    /// The player stops and moves its index here; its own Update starts the track, so nothing new
    /// plays while paused.
    /// </summary>
    public void Back() => MusicPlayer.Instance?.BackMusic();

    public void Next() => MusicPlayer.Instance?.NextMusic();

    // While music plays the pause button is offered, and the play button while it is paused.
    void ShowPlaying(bool playing)
    {
        pauseButton?.GameObject.SetActive(playing);
        playButton?.GameObject.SetActive(!playing);
    }
}
