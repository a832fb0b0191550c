/*
 * Turns pointer drags into a wheel angle in degrees, positive clockwise, kept within
 * maximumSteeringAngle either way. Press stores the centre and the pointer's starting angle, Drag
 * adds the change since the last point, and Release takes the final point before letting go. Press
 * has to come first, because Drag measures against what it stored. While nobody holds the wheel,
 * Update unwinds the angle at a pace set by the player's control sensitivity.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Controls;

/// <summary>
/// An on-screen steering wheel: turned by dragging around its centre, clamped at full lock, and
/// returning to straight ahead when let go.
/// </summary>
public sealed class SteeringWheel : Selectable
{
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle, wheelPrevAngle;
    public bool wheelBeingHeld;
    public GameSetting gameSetting = new();

    /// <summary>Where the wheel's centre is on the canvas; tests and layouts without a rectangle set it.</summary>
    public Func<Vector2>? centerSource;

    protected override void Awake()
    {
        ApplySetting(Data.GetGameSetting());
        // The event only reports later changes, so the current setting is applied first. OnDestroy
        // must unsubscribe, or the event would go on calling a destroyed wheel.
        Data.onChangeSetting += ApplySetting;
    }

    protected override void OnDestroy() => Data.onChangeSetting -= ApplySetting;

    void ApplySetting(GameSetting s)
    {
        gameSetting = s;
        // Degrees per second: a sensitivity of 0.5 gives 150, and the added 0.1 keeps a return of
        // 25 at zero.
        wheelReleasedSpeed = (s.controlSensivity + 0.1f) * 250f;
    }

    /// <summary>−1 .. 1 of full lock.</summary>
    public float GetClampedValue() => maximumSteeringAngle == 0f ? 0f : wheelAngle / maximumSteeringAngle;

    Vector2 Centre => centerSource?.Invoke() ?? RectTransform.Rect.Center;

    /// <summary>Unsigned angle between screen up and the pointer's direction from the centre (screen y grows downwards).</summary>
    public static float AngleFromUp(Vector2 centre, Vector2 point)
    {
        var d = point - centre;
        // Normalizing a zero-length vector would give NaN, which would then stay in wheelAngle.
        if (d.LengthSquared() < 1e-30f) return 0f;
        var up = new Vector2(0f, -1f);
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(d), up), -1f, 1f);
        return MathF.Acos(cos) * MathEx.Rad2Deg;
    }

    public void Press(Vector2 point)
    {
        wheelBeingHeld = true;
        centerPoint = Centre;
        wheelPrevAngle = AngleFromUp(centerPoint, point);
    }

    public void Drag(Vector2 point)
    {
        float a = AngleFromUp(centerPoint, point);
        if (Vector2.Distance(point, centerPoint) > 20f)
        {
            // The angle is unsigned, so turning clockwise raises it right of the centre and lowers
            // it on the left: 30 to 50 on the right and 150 to 130 on the left both add 20.
            if (point.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
            wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        }
        // Updated even within 20 units of the centre, where turning is ignored, so the wheel
        // doesn't jump when the pointer moves out again.
        wheelPrevAngle = a;
    }

    public void Release(Vector2 point)
    {
        Drag(point);
        wheelBeingHeld = false;
    }

    protected override void OnPointerDown(Vector2 point) => Press(point);
    protected override void OnDrag(Vector2 point, Vector2 delta) => Drag(point);
    protected override void OnPointerUp(Vector2 point) => Release(point);

    protected override void Update()
    {
        if (wheelBeingHeld || MathEx.Approximately(wheelAngle, 0f)) return;
        float d = wheelReleasedSpeed * Time.DeltaTime;
        // Stops at 0 instead of overshooting: with a step of 4 degrees, 10 becomes 6 and 3 becomes
        // 0.
        wheelAngle = d > MathF.Abs(wheelAngle) ? 0f : wheelAngle - MathF.Sign(wheelAngle) * d;
    }

    protected override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        UiPainter.Circle(c, radius, new ColorF(0.08f, 0.08f, 0.1f, 0.85f), ctx.Alpha);
        UiPainter.Circle(c, radius * 0.78f, new ColorF(0.25f, 0.27f, 0.32f, 0.5f), ctx.Alpha);
        UiPainter.Circle(c, radius * 0.22f, new ColorF(0.15f, 0.15f, 0.18f, 0.95f), ctx.Alpha);
        // Spokes at 90°, 270° and the top marker, turned clockwise by the wheel angle.
        foreach (var (deg, col, size) in new[] { (0f, UiTheme.Accent, 0.12f), (90f, ColorF.White, 0.07f), (270f, ColorF.White, 0.07f), (180f, ColorF.White, 0.07f) })
        {
            float t = (deg + wheelAngle) * MathEx.Deg2Rad;
            var dir = new Vector2(MathF.Sin(t), -MathF.Cos(t));
            // Four dots make a spoke, at 0.38, 0.54, 0.70 and 0.86 of the radius.
            for (int i = 1; i <= 4; i++)
                UiPainter.Circle(c + dir * radius * (0.22f + 0.16f * i), radius * size, col, ctx.Alpha);
        }
    }
}
