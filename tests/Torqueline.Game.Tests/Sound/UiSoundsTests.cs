/*
 * Checks that menu events such as clicks, level-ups and purchases play the right clip at the right
 * volume through the UISound group. Sounds sets up the SoundManager and UiSounds, a cue then
 * changes Data or clicks a button, and Heard records the mix that follows. The recording is
 * compared sample by sample with the SoundBank clip, so the tests cover what is heard and not just
 * which call was made.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Sound;

public class UiSoundsTests : GameTest
{
    /// <summary>What the mix played over the next half second.</summary>
    float[] Heard()
    {
        // Capture is set only for this half second and cleared after it, so the cue has to fire
        // before Heard is called and its sound is picked up from the first block.
        var mixed = new List<float>();
        AudioService.Current.Capture = b => mixed.AddRange(b.ToArray());
        Host.RunFor(0.5f);
        AudioService.Current.Capture = null;
        return mixed.ToArray();
    }

    /// <summary>
    /// Dividing by at least 1 makes an empty recording count as 0 instead of NaN.
    /// </summary>
    static double Rms(float[] s) => Math.Sqrt(s.Sum(x => (double)x * x) / Math.Max(1, s.Length));

    UiSounds Sounds()
    {
        new GameObject("SoundManager").AddComponent<SoundManager>();
        var ui = new GameObject("UiSounds").AddComponent<UiSounds>();
        Host.Step();
        return ui;
    }

    /// <summary>
    /// A null clip means the event must stay silent. The held button has only an onPointerDown
    /// listener and so makes no click sound, and a positive Money value counts as earning, a
    /// negative one as spending.
    /// </summary>
    public static TheoryData<string, Action, AudioClip?> Cues => new()
    {
        { "a button that does something", () => { var b = new GameObject("b").AddComponent<Button>(); b.onClick.AddListener(() => { }); b.Click(); }, SoundBank.UiClick },
        { "a button held for its press", () => { var b = new GameObject("b").AddComponent<Button>(); b.onPointerDown.AddListener(() => { }); b.Click(); }, null },
        { "a level-up", () => Data.Level = Data.Level + 1, SoundBank.LevelUp },
        { "money spent", () => Data.Money = -500, SoundBank.Purchase },
        { "money earned", () => Data.Money = 500, null },
        { "a car bought", () => Data.SetHasCar("SomeCar", true), SoundBank.Purchase },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Menu_events_play_their_sound_through_the_ui_group(string what, Action cue, AudioClip? expected)
    {
        var ui = Sounds();
        cue();
        var heard = Heard();
        if (expected is null)
        {
            Assert.True(Rms(heard) < 1e-6, what);
            return;
        }
        Assert.True(Rms(heard) > 0.01, what);
        Assert.Equal("UISound", ui.Source!.OutputAudioMixerGroup?.Name);
        // The mix plays the clip itself: its first samples, at the cue's volume.
        var clip = expected.Samples > 0 ? expected : null;
        Assert.NotNull(clip);
        // Each cue has its own volume on UiSounds, picked here by the clip that is expected.
        float volume = expected == SoundBank.UiClick ? ui.clickVolume : expected == SoundBank.LevelUp ? ui.levelUpVolume : ui.purchaseVolume;
        // Every clip starts from silence (its first sample is 0).
        int start = Array.FindIndex(heard, x => x != 0f) - 1;
        // The first non-zero sample heard is clip sample 1, so start is one before it: if that is
        // at 480, heard[479 + i] is compared with clip sample i.
        for (int i = 0; i < 200; i++) Assert.Equal(clip!.Sample(i, false) * volume, heard[start + i], 3);
    }

    [Fact]
    public void Buying_a_car_takes_its_price_and_still_sounds_once()
    {
        var ui = Sounds();
        Data.SetHasCar("SomeCar", true);
        Data.Money = -1000;
        var heard = Heard();
        int start = Array.FindIndex(heard, x => x != 0f) - 1;
        // The car and its price are both purchase cues. Two copies played on top of each other
        // would double the samples and miss the single volume expected here.
        for (int i = 0; i < 200; i++) Assert.Equal(SoundBank.Purchase.Sample(i, false) * ui.purchaseVolume, heard[start + i], 3);
    }

    [Fact]
    public void Muted_settings_silence_the_menu_sounds_too()
    {
        Sounds();
        SoundManager.Instance!.ApplySettings(100, 100, 100, 100, muted: true);
        // The master's gain glides down over one block so the mute does not click.
        Host.Step();
        Data.Level = Data.Level + 1;
        Assert.True(Rms(Heard()) < 1e-4);
    }
}
