using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Menu;

/// <summary>
/// Runs the voice page: shows the stored choices, stores what the player picks, and while the page is
/// open listens to the microphone to move the level meter (or reads the car's recorder while it talks).
/// </summary>
public sealed class VoiceSettingsView : Component
{
    public PanelAlpha? panelAlpha;
    public CanvasGroup? covered;
    public HorizontalSelector? deviceSelector;
    public HorizontalSelector? modeSelector;
    public Slider? threshold;
    public Image? levelFill;
    public Image? thresholdMark;
    public Text? status;
    public float meterWidth = 1000;

    static readonly ColorF Green = ColorF.FromHex("#34D399"), GreenDark = ColorF.FromHex("#059669"), Amber = ColorF.FromHex("#FBBF24"), AmberDark = ColorF.FromHex("#D97706");

    /// <summary>The capture device ids behind the selector's items; "" is the system's default.</summary>
    readonly List<string> deviceIds = new();
    readonly float[] samples = new float[4096];
    IMicrophone? listening;
    float shown;
    bool subscribed;

    /// <summary>The level the meter shows (RMS, 0..1), after its fall-off.</summary>
    public float ShownLevel => shown;

    public bool IsOpen => panelAlpha?.canvasGroup?.blocksRaycasts ?? false;

    public void Open()
    {
        Refresh();
        panelAlpha?.PanelOpen();
    }

    protected override void Awake()
    {
        deviceSelector?.onValueChanged.AddListener(DevicePicked);
        modeSelector?.onValueChanged.AddListener(ModePicked);
        threshold?.onValueChanged.AddListener(ThresholdMoved);
        LocalizationManager.onChangeLangue += LanguageChanged;
        subscribed = true;
        Refresh();
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (subscribed) LocalizationManager.onChangeLangue -= LanguageChanged;
        subscribed = false;
    }

    void LanguageChanged(Enums.Language _) => Refresh();

    /// <summary>Fills the widgets from the stored choices and the devices the sound system offers.</summary>
    public void Refresh()
    {
        var mic = VoiceRecorder.DefaultMicrophone;
        deviceIds.Clear();
        deviceIds.Add("");
        var names = new List<string> { Localize.Text("Default Microphone") };
        if (mic is IDeviceMicrophone dm)
            foreach (var d in dm.Devices) { deviceIds.Add(d.Id); names.Add(d.Name); }
        if (deviceSelector is not null)
        {
            deviceSelector.items.Clear();
            deviceSelector.items.AddRange(names);
            int at = Math.Max(0, deviceIds.IndexOf(VoiceOptions.Device));
            deviceSelector.defaultIndex = at;
            deviceSelector.SetIndexWithoutNotify(at);
        }
        if (modeSelector is not null)
        {
            modeSelector.items.Clear();
            modeSelector.items.Add(Localize.Text("Push to Talk"));
            modeSelector.items.Add(Localize.Text("Voice Activation"));
            modeSelector.SetIndexWithoutNotify(VoiceOptions.Activation ? 1 : 0);
        }
        threshold?.SetValueWithoutNotify(VoiceSettingsPanel.ToDecibels(VoiceOptions.Threshold));
        if (status is not null) status.text = mic.Available ? "" : Localize.Text("No microphone");
    }

    void DevicePicked(int i)
    {
        if (i < 0 || i >= deviceIds.Count) return;
        VoiceOptions.Device = deviceIds[i];
        // Reopen on the new device at once, so the meter shows what it hears.
        if (listening is not null) { StopListening(); StartListening(); }
    }

    void ModePicked(int i) => VoiceOptions.Activation = i == 1;

    void ThresholdMoved(float db) => VoiceOptions.Threshold = VoiceSettingsPanel.FromDecibels(db);

    /// <summary>Maps a level to the meter: −60 dB at the left end, 0 dB at the right.</summary>
    public static float MeterPosition(float rms) => Math.Clamp((VoiceSettingsPanel.ToDecibels(rms) + 60) / 60, 0, 1);

    protected override void Update()
    {
        bool open = IsOpen;
        if (covered is not null) covered.interactable = covered.blocksRaycasts = !open;
        float level = 0;
        if (open && VoiceRecorder.Active is { } talking)
        {
            StopListening();
            level = talking.Level;
        }
        else if (open)
        {
            StartListening();
            int n, total = 0;
            double sum = 0;
            while (listening is not null && (n = listening.Read(samples)) > 0)
            {
                total += n;
                sum += VoiceRecorder.Rms(samples.AsSpan(0, n)) is var r ? r * r * n : 0;
            }
            level = total > 0 ? MathF.Sqrt((float)(sum / total)) : shown * 0.9f;
        }
        else StopListening();

        // Rises at once, falls off over a few frames, like a level meter on a mixing desk.
        shown = level >= shown ? level : shown + (level - shown) * Math.Clamp(Time.DeltaTime * 8f, 0, 1);
        if (levelFill is not null) levelFill.fillAmount = MeterPosition(shown);
        if (thresholdMark?.GetComponent<RectTransform>() is { } mark)
            mark.anchoredPosition = new System.Numerics.Vector2(MeterPosition(VoiceOptions.Threshold) * meterWidth - 3, mark.anchoredPosition.Y);
        if (levelFill is not null)
        {
            // Amber while voice activation would be sending.
            bool sends = VoiceOptions.Activation && shown >= VoiceOptions.Threshold;
            levelFill.color = sends ? Amber : Green;
            levelFill.gradientBottom = sends ? AmberDark : GreenDark;
        }
    }

    void StartListening()
    {
        if (listening is not null) return;
        var mic = VoiceRecorder.DefaultMicrophone;
        if (!mic.Available) return;
        listening = mic;
        mic.Start();
    }

    void StopListening()
    {
        listening?.Stop();
        listening = null;
    }

    protected override void OnDisable() => StopListening();
}
