using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Online.Chat;

/// <summary>Lights a speaker mark beside each scoreboard row whose player is talking (the local player included).</summary>
public sealed class VoiceSpeakingMarks : Component
{
    public Text[] names = [];
    public Image[] marks = [];
    /// <summary>Where the voices play; by default the connected chat's.</summary>
    public VoiceChatPlayback? voicePlayback;
    /// <summary>The local player's name as the rows show it.</summary>
    public Func<string?>? localName;

    static Texture? icon;

    /// <summary>A small loudspeaker with two sound waves, drawn in code.</summary>
    public static Texture SpeakerIcon()
    {
        if (icon is not null) return icon;
        const int n = 48;
        var t = new Texture(n, n) { Name = "Speaker", Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n - 0.5f;
                bool box = u > 0.08f && u < 0.26f && MathF.Abs(v) < 0.12f;
                bool cone = u >= 0.26f && u < 0.48f && MathF.Abs(v) < 0.12f + (u - 0.26f) * 1.2f;
                float r = MathF.Sqrt((u - 0.42f) * (u - 0.42f) + v * v);
                bool waves = u > 0.52f && MathF.Abs(v) < (u - 0.42f) * 1.1f && (MathF.Abs(r - 0.22f) < 0.035f || MathF.Abs(r - 0.36f) < 0.035f);
                t.SetPixel(x, y, box || cone || waves ? ColorF.White : ColorF.Clear);
            }
        t.Apply();
        return icon = t;
    }

    protected override void Update()
    {
        var playback = voicePlayback ?? ChatLink.Active?.voicePlayback;
        string? me = localName?.Invoke();
        for (int k = 0; k < marks.Length && k < names.Length; k++)
        {
            string name = names[k].text;
            bool talking = name.Length > 0 && (name == me ? VoiceRecorder.Active?.Speaking == true : playback?.IsSpeaking(name) == true);
            if (marks[k].Enabled != talking) marks[k].Enabled = talking;
        }
    }
}
