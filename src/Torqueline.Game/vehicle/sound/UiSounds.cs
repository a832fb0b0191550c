using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Sound;

/// <summary>
/// The menus' feedback sounds through the "UISound" group: a click for every button press, a
/// purchase sound when a car is bought or money is spent, a jingle on a level-up. It lives in the
/// persistent set, so it sounds in every scene.
/// </summary>
public sealed class UiSounds : Component
{
    public AudioClip? click = SoundBank.UiClick, purchase = SoundBank.Purchase, levelUp = SoundBank.LevelUp;
    public float clickVolume = 0.5f, purchaseVolume = 0.8f, levelUpVolume = 0.8f;

    AudioSource? source;
    int purchaseFrame = -1;

    public AudioSource? Source => source;

    protected override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        Button.AnyClicked += OnClick;
        Data.onBuyCar += OnBuyCar;
        Data.onMoneyAdd += OnMoney;
        Data.onLevelUp += OnLevelUp;
    }

    protected override void OnDestroy()
    {
        Button.AnyClicked -= OnClick;
        Data.onBuyCar -= OnBuyCar;
        Data.onMoneyAdd -= OnMoney;
        Data.onLevelUp -= OnLevelUp;
    }

    void Play(AudioClip? clip, float volume)
    {
        if (source is null || clip is null) return;
        // The group is looked up at play time: the sound manager may come up after this.
        source.OutputAudioMixerGroup ??= SoundManager.Instance?.GetGroup("UISound") ?? AudioService.Current.Mixer.FindGroup("UISound");
        source.PlayOneShot(clip, volume);
    }

    void OnClick(Button _) => Play(click, clickVolume);

    void OnBuyCar() => Purchased();

    void OnMoney(int after, int before)
    {
        if (after < before) Purchased();
    }

    // Buying a car also takes its price: one sound for the one purchase.
    void Purchased()
    {
        int frame = World.Current.Time.FrameCount;
        if (frame == purchaseFrame) return;
        purchaseFrame = frame;
        Play(purchase, purchaseVolume);
    }

    void OnLevelUp(int level) => Play(levelUp, levelUpVolume);
}
