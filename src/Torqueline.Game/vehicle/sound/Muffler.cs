/*
 * Plays exhaust pops that follow the parent engine's rpm and gas pedal. Update turns the rpm into
 * two levels through the curves, and oneShotController picks the loop: 1 while gas is pressed, 2
 * after a release that is loud enough, 0 for neither. CreateLoop starts a source and a coroutine,
 * EndAfter, that ends it after its play time. A null loop field means that Update may create a new
 * one.
 */
using System.Collections;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle.Sound;

/// <summary>
/// Exhaust pops layered on the engine sound: a loop while the gas is pressed, and another after
/// it is released at high enough rpm, each for a limited play time.
/// </summary>
public sealed class Muffler : Component
{
    /// <summary>Pop levels at or below this are not played.</summary>
    public const float Threshold = 0.09f;

    public EngineSound? res;
    public float masterVolume = 1f;
    public AudioMixerGroup? mixerGroup;
    public float pitchMultiplier = 1f, pitchMultiplierOff = 1f;
    public float playTime = 2f, playTimeOff = 2f;
    public AudioClip? onClip, offClip;
    public AudioSource? onLoop, offLoop;
    public SoundCurve mufflerOnVolCurve = new((0f, 0f), (0.5f, 0.4f), (1f, 0.8f));
    public SoundCurve mufflerOffVolCurve = new((0f, 0f), (0.4f, 0.05f), (1f, 1f));
    public float clipsValue;
    public int oneShotController;

    WaitForSeconds? onWait, offWait;
    /// <summary>
    /// NaN differs from any play time, so the first comparison in Update builds the waits even if
    /// Init has not run.
    /// </summary>
    float waitsFor = float.NaN, waitsForOff = float.NaN;

    public void Init()
    {
        // The muffler must already sit under the engine object, as CarSound arranges; without an
        // EngineSound there, Update plays nothing.
        res = Transform.Parent?.GameObject.GetComponent<EngineSound>();
        BuildWaits();
    }

    void BuildWaits()
    {
        onWait = new WaitForSeconds(playTime);
        offWait = new WaitForSeconds(playTimeOff);
        waitsFor = playTime;
        waitsForOff = playTimeOff;
    }

    protected override void Update()
    {
        if (mixerGroup is null)
        {
            // Silent until the sound manager can hand out the exhaust bus.
            if (SoundManager.Instance is { } sm) mixerGroup = sm.GetGroup("Exhaust");
            return;
        }
        if (res is null) return;
        if (playTime != waitsFor || playTimeOff != waitsForOff) BuildWaits();
        // An rpm of 0.475 with a limit of 0.95 gives 0.5, where the on curve holds 0.4, well above
        // Threshold.
        clipsValue = res.CurrentRpm / res.MaxRpmLimit;
        // Loops already playing keep their last pitch and volume while the camera is away;
        // EndAfter still ends them.
        if (!res.IsCameraNear) return;

        float offLevel = mufflerOffVolCurve.Evaluate(clipsValue) * masterVolume;
        float onLevel = mufflerOnVolCurve.Evaluate(clipsValue) * masterVolume;
        // The release is judged once, on the first frame without gas: a level of 0.05 goes to 0,
        // and no pop follows until gas is pressed again.
        if (res.GasPedalPressed) oneShotController = 1;
        else if (oneShotController == 1) oneShotController = offLevel > Threshold ? 2 : 0;

        float pitch = res.MidRangePitchCurve.Evaluate(clipsValue);
        if (offLevel > Threshold && oneShotController == 2)
        {
            if (offLoop is null) offLoop = CreateLoop(offClip, offLevel, pitch * pitchMultiplierOff, off: true);
            else { offLoop.Pitch = pitch * pitchMultiplierOff; offLoop.Volume = offLevel * 0.6f; }
        }
        else if (offLevel <= Threshold) DestroyLoop(ref offLoop);

        if (onLevel > Threshold && oneShotController == 1)
        {
            if (onLoop is null) onLoop = CreateLoop(onClip, onLevel, pitch * pitchMultiplier, off: false);
            else { onLoop.Pitch = pitch * pitchMultiplier; onLoop.Volume = onLevel; }
        }
        else if (onLevel <= Threshold) DestroyLoop(ref onLoop);
    }

    AudioSource? CreateLoop(AudioClip? clip, float volume, float pitch, bool off)
    {
        if (clip is null || res is null) return null;
        var s = GameObject.AddComponent<AudioSource>();
        s.Settings3D = res.Settings3D;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Clip = clip;
        s.Loop = true;
        s.OutputAudioMixerGroup = mixerGroup;
        s.Play();
        StartCoroutine(EndAfter(s, off));
        return s;
    }

    IEnumerator EndAfter(AudioSource loop, bool off)
    {
        yield return off ? offWait : onWait;
        // If gas is still held, the next Update sets this back to 1 and starts a fresh on loop.
        oneShotController = 0;
        // The field may hold a newer loop by now, so it is cleared just when it still refers to
        // this one.
        if (off && offLoop == loop) DestroyLoop(ref offLoop);
        else if (!off && onLoop == loop) DestroyLoop(ref onLoop);
        else Destroy(loop);
    }

    static void DestroyLoop(ref AudioSource? loop)
    {
        if (loop is null) return;
        loop.Stop();
        Destroy(loop);
        loop = null;
    }

    protected override void OnDisable()
    {
        DestroyLoop(ref onLoop);
        DestroyLoop(ref offLoop);
    }
}
