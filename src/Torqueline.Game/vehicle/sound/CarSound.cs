/*
 * Builds a car's sound from lists of templates and then feeds it. Init makes the horn source
 * first, then the engine object, and hangs the charger, muffler and shift sound under that engine,
 * so without an engine template those parts are not made. For the own car, Update copies the rpm,
 * gas and shifting values set from outside into the EngineSound, which Muffler reads from its
 * parent. ChangeMufflerSound and ChangeTurboSuperSound swap a part through the same helpers as
 * Init and need its engine object, or the new part is null.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle.Sound;

/// <summary>
/// Assembles a car's sound from templates (engine, charger, exhaust, gear shift, horn), feeds the
/// engine sound each frame for the own car and swaps parts for the customization screens.
/// </summary>
public sealed class CarSound : Component
{
    public bool isMine;
    public int carEngineSoundIndex, turboSoundIndex, superSoundIndex, mufflerSoundIndex, shiftingSoundIndex, HornSoundIndex;
    public List<GameObject> carEngineSounds = new();
    /// <summary>
    /// Decides which template list and which current charger field Init and ChangeTurboSuperSound
    /// work on.
    /// </summary>
    public bool TurboOrSuperCharger = true;
    public List<GameObject> superCharger = new(), turboCharger = new();
    public GameObject? currentSuperCharger, currentTurboCharger;
    public GameObject? currentEngineSound;
    public EngineSound? carEngineSound;
    public List<GameObject> mufflerPluck = new();
    public GameObject? mufflerRandom;
    public List<GameObject> shiftingSounds = new();
    public GameObject? shiftingSound;
    public List<AudioClip> HornSounds = new();
    public AudioSource? hornSound;
    /// <summary>
    /// Copied into a part when it is created, so a later change reaches the next part made, not the
    /// one already sounding.
    /// </summary>
    public float turboAndSuperchargerVolume = 1f, mufflerVolume = 1f;
    public float carSoundPitch = 0.8f;
    public float mufflerPich = 0.763f, playTime = 4f; // kept for the car templates; not used
    public bool shifting;
    public float gas, rpm;
    public bool hornBool;

    /// <summary>The car's sound object the parts are created under.</summary>
    public Transform SoundObject => Transform;

    public float Rpm { set => rpm = value; }
    public float Gas { set => gas = value; }
    public bool Shifting { set => shifting = value; }

    /// <summary>Pressing starts the horn unless it already sounds; releasing stops it.</summary>
    public bool Horn
    {
        get => hornBool;
        set
        {
            // Stored before the null check, so the getter reports the pressed state even when
            // there is no horn source yet.
            hornBool = value;
            if (hornSound is null) return;
            if (!value) hornSound.Stop();
            else if (!hornSound.IsPlaying) hornSound.Play();
        }
    }

    /// <summary>
    /// An index outside the list gives null instead of throwing, which callers treat as no such
    /// part: with three entries, -1 and 3 both give null.
    /// </summary>
    static T? Pick<T>(List<T> list, int index) where T : class => index >= 0 && index < list.Count ? list[index] : null;

    public void Init()
    {
        hornSound ??= CreateHornSource();
        if (Pick(carEngineSounds, carEngineSoundIndex) is not { } engineTemplate) return;
        currentEngineSound = Instantiate(engineTemplate, SoundObject);
        carEngineSound = currentEngineSound.GetComponent<EngineSound>();
        if (carEngineSound is null) return;
        carEngineSound.PitchMultiplier = carSoundPitch;
        // The own car is heard flat (0); other cars are placed in the world (1).
        carEngineSound.SpatialBlend = isMine ? 0f : 1f;
        hornSound.SpatialBlend = isMine ? 0f : 1f;

        if (TurboOrSuperCharger) currentTurboCharger = CreateCharger(turboCharger, turboSoundIndex);
        else currentSuperCharger = CreateCharger(superCharger, superSoundIndex);
        mufflerRandom = CreateMuffler(mufflerSoundIndex);
        if (Pick(shiftingSounds, shiftingSoundIndex) is { } shiftTemplate)
        {
            shiftingSound = Instantiate(shiftTemplate, currentEngineSound.Transform);
            if (shiftingSound.GetComponent<ShiftSound>() is { } s) { s.MasterVolume = turboAndSuperchargerVolume; s.Init(); }
        }
        // Muffler divides CurrentRpm by this limit, so an rpm of 0.95 reads as 1 on its curves.
        carEngineSound.MaxRpmLimit = 0.95f;
        hornSound.Clip = Pick(HornSounds, HornSoundIndex);
        carEngineSound.Init();
    }

    AudioSource CreateHornSource()
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.Loop = true;
        s.OutputAudioMixerGroup = AudioService.Current.Mixer.FindGroup("Effect");
        return s;
    }

    GameObject? CreateCharger(List<GameObject> list, int index)
    {
        if (currentEngineSound is null || Pick(list, index) is not { } template) return null;
        var go = Instantiate(template, currentEngineSound.Transform);
        // The volume is set before the part's Init. A template may carry either component, so both
        // are looked for.
        if (go.GetComponent<TurboSound>() is { } t) { t.MasterVolume = turboAndSuperchargerVolume; t.Init(); }
        if (go.GetComponent<SuperchargerSound>() is { } sc) { sc.MasterVolume = turboAndSuperchargerVolume; sc.Init(); }
        return go;
    }

    GameObject? CreateMuffler(int index)
    {
        if (currentEngineSound is null || Pick(mufflerPluck, index) is not { } template) return null;
        var go = Instantiate(template, currentEngineSound.Transform);
        if (go.GetComponent<Muffler>() is { } m) { m.masterVolume = mufflerVolume; m.Init(); }
        return go;
    }

    protected override void Update()
    {
        if (!isMine || carEngineSound is null) return;
        carEngineSound.CurrentRpm = rpm;
        carEngineSound.IsShifting = shifting;
        // Gas counts as released during a shift: gas 0.7 while shifting gives false, which also
        // lets Muffler move on to its release pops.
        carEngineSound.GasPedalPressed = gas > 0f && !shifting;
    }

    public void ChangedHorn(int index)
    {
        HornSoundIndex = index;
        // An index without a clip clears the horn's clip. The index is kept even when there is no
        // source, for Init to use.
        if (hornSound is not null) hornSound.Clip = Pick(HornSounds, index);
    }

    public void ChangeMufflerSound(int index)
    {
        mufflerSoundIndex = index;
        // An index with no template makes null here, and the old muffler is still destroyed,
        // leaving the car without one.
        var made = CreateMuffler(index);
        if (mufflerRandom is not null) Destroy(mufflerRandom);
        mufflerRandom = made;
    }

    public void ChangeTurboSuperSound(int index)
    {
        // Both indexes are set, but just the kind of charger this car uses is rebuilt.
        turboSoundIndex = superSoundIndex = index;
        if (TurboOrSuperCharger)
        {
            var made = CreateCharger(turboCharger, index);
            if (currentTurboCharger is not null) Destroy(currentTurboCharger);
            currentTurboCharger = made;
        }
        else
        {
            var made = CreateCharger(superCharger, index);
            if (currentSuperCharger is not null) Destroy(currentSuperCharger);
            currentSuperCharger = made;
        }
    }
}
