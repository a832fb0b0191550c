/*
 * Checks how SoundManager turns volume settings into mixer parameters in decibels, and how muting,
 * stored settings and group lookup behave. Most tests create a manager, change settings through it
 * or through Data, and read the mixer back with Db. The manager reads the stored settings when it
 * is created, so a test that needs stored values writes them first.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Sound;

public class SoundManagerTests : GameTest
{
    SoundManager Manager() => new GameObject("SoundManager").AddComponent<SoundManager>();

    /// <summary>
    /// Asserting on GetFloat makes an unknown parameter name fail with that name, instead of
    /// passing on a default value.
    /// </summary>
    static float Db(SoundManager m, string name) { Assert.True(m.AudioMixer.GetFloat(name, out var v), name); return v; }

    /// <summary>
    /// The level is 20 * ln(volume / 100): 50 gives 20 * ln 0.5 = -13.86. The ratio is held at
    /// 0.001 or more, so 0.05 and 0 both give 20 * ln 0.001 = -138.16 and the logarithm of zero is
    /// never taken.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, -13.86f)]
    [InlineData(0f, -138.16f)]
    [InlineData(0.05f, -138.16f)] // below the floor
    [InlineData(10f, -46.05f)]
    public void Volume_maps_to_twenty_natural_logs_with_a_floor(float volume, float db)
    {
        Assert.Equal(db, SoundManager.ToDecibels(volume), 2);
        var m = Manager();
        m.SetSound("Music", volume);
        Assert.Equal(db, Db(m, "Music"), 2);
    }

    [Fact]
    public void Settings_write_every_volume_parameter()
    {
        var m = Manager();
        m.ApplySettings(sfx: 50f, music: 10f, master: 100f, voiceChat: 0f, muted: false);
        Assert.Equal(-13.86f, Db(m, "Effect"), 2);
        Assert.Equal(-46.05f, Db(m, "Music"), 2);
        Assert.Equal(0f, Db(m, "Master"), 2);
        Assert.Equal(-138.16f, Db(m, "VoiceChat"), 2);
    }

    [Fact]
    public void The_stored_settings_apply_at_creation_and_every_settings_change_follows()
    {
        var s = Data.GetGameSetting();
        s.musicVolume = 50f;
        s.mute = true;
        Data.SetGameSetting(s);
        var m = Manager();
        Assert.Equal(-13.86f, Db(m, "Music"), 2);
        Assert.Equal(-138.16f, Db(m, "Master"), 2);

        // The same manager stays alive here, so the new master level shows that it follows
        // SetGameSetting without being created again.
        s.mute = false;
        s.masterSoundVolume = 50f;
        Data.SetGameSetting(s);
        Assert.Equal(-13.86f, Db(m, "Master"), 2);
    }

    [Theory]
    // muted in the settings, master volume, master after an advertisement closes
    [InlineData(true, 100f, -138.16f)]
    [InlineData(false, 100f, 0f)]
    [InlineData(false, 50f, -13.86f)]
    public void An_advertisement_mutes_and_closing_it_restores_the_settings(bool muted, float master, float after)
    {
        var m = Manager();
        m.ApplySettings(100f, 100f, master, 100f, muted);
        m.SetMute(true);
        Assert.Equal(-138.16f, Db(m, "Master"), 2);
        // Lifting the advertisement's mute goes back to the settings, not to full volume: a player
        // who had muted the game stays at -138.16.
        m.SetMute(false);
        Assert.Equal(after, Db(m, "Master"), 2);
    }

    [Fact]
    public void Groups_are_found_by_name_and_the_instance_clears_on_destroy()
    {
        var m = Manager();
        Assert.Same(m, SoundManager.Instance);
        Assert.Equal("Exhaust", m.GetGroup("Exhaust")!.Name);
        Assert.Equal("UISound", m.GetGroup("UISound")!.Name);
        Assert.Null(m.GetGroup("Nope"));
        EngineObject.Destroy(m.GameObject);
        Host.Step();
        Assert.Null(SoundManager.Instance);
    }
}
