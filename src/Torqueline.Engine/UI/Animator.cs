/*
 * Each update picks a target state from the flags and moves offset, scale and alpha part of the
 * remaining way towards it, so motion starts fast and slows. Start jumps straight to the target,
 * so flags set before it show without a tween. Apply then hands the values to the widget's
 * RectTransform and CanvasGroup, whose alpha Canvas multiplies down the tree at layout.
 */
using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.UI;

/// <summary>
/// Boolean flags that drive simple tweened states of a widget: offset, scale and alpha. The last
/// listed state whose flag is true wins; with none true the widget rests at the default.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    public List<AnimatorState> states = new();
    public AnimatorState restState = new("");
    /// <summary>Seconds to reach a new state.</summary>
    public float duration = 0.25f;
    public bool useUnscaledTime = true;

    public Vector2 CurrentOffset { get; private set; }
    public float CurrentScale { get; private set; } = 1f;
    public float CurrentAlpha { get; private set; } = 1f;

    public void SetBool(string name, bool value) => flags[name] = value;
    /// <summary>
    /// A flag that was never set reads as false.
    /// </summary>
    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    public AnimatorState Target
    {
        get
        {
            for (int i = states.Count - 1; i >= 0; i--)
                if (GetBool(states[i].Flag)) return states[i];
            return restState;
        }
    }

    protected override void Start()
    {
        var t = Target;
        CurrentOffset = t.Offset; CurrentScale = t.Scale; CurrentAlpha = t.Alpha;
        Apply();
    }

    protected override void Update() => Step(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal void Step(float dt)
    {
        var t = Target;
        // With duration 0.25, a dt of 0.01 gives k = 0.16, leaving about 1% of the way after 25
        // steps. The clamp stops a long frame overshooting, as LerpUnclamped would allow.
        float k = duration <= 0 ? 1f : MathEx.Clamp01(dt / duration * 4f);
        CurrentOffset = Vector2.Lerp(CurrentOffset, t.Offset, k);
        CurrentScale = MathEx.LerpUnclamped(CurrentScale, t.Scale, k);
        CurrentAlpha = MathEx.LerpUnclamped(CurrentAlpha, t.Alpha, k);
        // Lerping by a fraction only creeps closer, so near values snap to the target.
        if (Vector2.Distance(CurrentOffset, t.Offset) < 0.05f) CurrentOffset = t.Offset;
        if (MathF.Abs(CurrentScale - t.Scale) < 0.001f) CurrentScale = t.Scale;
        if (MathF.Abs(CurrentAlpha - t.Alpha) < 0.002f) CurrentAlpha = t.Alpha;
        Apply();
    }

    void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null) { rt.animationOffset = CurrentOffset; rt.animationScale = CurrentScale; }
        // Alpha needs a CanvasGroup, so a missing one is added; its alpha is overwritten on every
        // step.
        var g = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        g.alpha = CurrentAlpha;
    }
}
