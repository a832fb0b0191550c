using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Performance;

/// <summary>The frame-rate readout: frames over real time, refreshed every half second. It feeds the quality calibration.</summary>
public sealed class FpsCounter : Component
{
    public const float Window = 0.5f;

    public static FpsCounter? Instance { get; private set; }

    static FpsCounter() => StaticState.Register(() => Instance = null, sceneScoped: true);

    public Text? _fpsText, Pingtext;
    public int frameCount;
    public float elapsedTime;
    public double frameRate;
    /// <summary>Milliseconds to the multiplayer service, when there is one.</summary>
    public Func<int>? ping;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update() => Count(Time.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="realSeconds"/>.</summary>
    public void Count(float realSeconds)
    {
        frameCount++;
        elapsedTime += realSeconds;
        if (elapsedTime <= Window) return;
        frameRate = Math.Round(frameCount / (double)elapsedTime, 1, MidpointRounding.AwayFromZero);
        frameCount = 0;
        elapsedTime = 0f;
        if (_fpsText is not null) _fpsText.text = ((int)frameRate).ToString(CultureInfo.InvariantCulture);
        // No service (offline, or not measured yet) reads as a dash rather than a number.
        if (Pingtext is not null && ping is not null) Pingtext.text = ping() is var ms and >= 0 ? ms.ToString(CultureInfo.InvariantCulture) + " ms" : "—";
    }
}
