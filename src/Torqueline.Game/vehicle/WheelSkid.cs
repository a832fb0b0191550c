/*
 * Turns a wheel's ground slip into a skid intensity and a trail of marks. Start or EnsureOn enters
 * the component in the car's wheelSkids, which Wheels.SkidSum adds up. FixedUpdate stamps the time
 * of the physics step; LateUpdate then reads the ground hit, sets the intensity and appends a
 * mark. With no strip assigned, LateUpdate leaves before it touches the intensity.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// One wheel's skid intensity from its tyre slip, and the skid marks it lays into the map's strip.
/// The intensity also holds back automatic up-shifts.
/// </summary>
public sealed class WheelSkid : Component, IWheelSkid
{
    public float intensity;
    public Rigidbody? rb;
    public SkidMarkStrip? skidmarksController;
    public bool isFrontWheel;
    public bool isDriftMod;
    public WheelCollider? wheelCollider;
    public CarPhysics? cp;
    /// <summary>
    /// Result of the last AddSkidMarkColor call, handed back with the next one so marks join up; -1
    /// means there is no mark to continue from.
    /// </summary>
    public int lastSkid = -1;
    public float lastFixedUpdateTime;

    public float Intensity => intensity;

    protected override void Awake()
    {
        wheelCollider = GetComponent<WheelCollider>();
        lastFixedUpdateTime = Time.Elapsed;
    }

    protected override void Start()
    {
        rb ??= GetComponentInParent<Rigidbody>();
        cp ??= GetComponentInParent<CarPhysics>();
        var wheels = cp?.wheels ?? GetComponentInParent<Wheels>();
        if (wheels is null || wheelCollider is null) return;
        int i = Array.IndexOf(wheels.wheels, wheelCollider);
        if (i < 0) return;
        isFrontWheel = i < 2;
        wheels.wheelSkids[i] = this;
    }

    /// <summary>Gives every wheel of the car a skid component (cars may come without).</summary>
    public static WheelSkid[] EnsureOn(GameObject car)
    {
        var wheels = car.GetComponent<CarPhysics>()?.wheels ?? car.GetComponent<Wheels>();
        if (wheels is null) return Array.Empty<WheelSkid>();
        var result = new List<WheelSkid>();
        for (int i = 0; i < wheels.wheels.Length; i++)
        {
            var wc = wheels.wheels[i];
            // Empty slots are skipped, so the result can be shorter than the wheel array and its
            // indexes need not be wheel indexes.
            if (wc is null) continue;
            var skid = wc.GetComponent<WheelSkid>() ?? wc.GameObject.AddComponent<WheelSkid>();
            skid.rb ??= car.GetComponent<Rigidbody>();
            skid.cp ??= car.GetComponent<CarPhysics>();
            skid.isFrontWheel = i < 2;
            if (i < wheels.wheelSkids.Length) wheels.wheelSkids[i] = skid;
            result.Add(skid);
        }
        return result.ToArray();
    }

    protected override void FixedUpdate() => lastFixedUpdateTime = Time.Elapsed;

    protected override void LateUpdate()
    {
        var marks = skidmarksController;
        if (marks is null || wheelCollider is null) return;
        if (!wheelCollider.GetGroundHit(out var hit))
        {
            lastSkid = -1;
            return;
        }
        if (rb is not null && rb.IsKinematic) intensity = 0f;
        else
        {
            // Sideways slip counts only beyond 0.5, forward slip in full: forward 0.2 with
            // sideways 0.9 gives 0.2 + 0.4 = 0.6.
            intensity = MathF.Min(1f, MathF.Abs(hit.ForwardSlip) + MathF.Max(0f, MathF.Abs(hit.SidewaysSlip) - 0.5f));
            if (cp is not null)
            {
                isDriftMod = cp.engineState == Enums.EngineState.Drift;
                // Steered front wheels in a drift would paint wide arcs and hold the gear; they count for nothing.
                if (isDriftMod && isFrontWheel)
                {
                    intensity = 0f;
                    lastSkid = -1;
                    return;
                }
            }
        }
        var velocity = rb?.Velocity ?? System.Numerics.Vector3.Zero;
        // Frames fall between physics steps, so the contact point is carried on by the body's
        // travel since the last one: 20 m/s over 0.01 s moves it 0.2 m.
        var point = hit.Point + velocity * (Time.Elapsed - lastFixedUpdateTime);
        var gd = GroundDetected.Instance;
        var colour = gd?.GetSkidMarksColor(wheelCollider) ?? Rgba32.Clear;
        float a = gd?.GetAlwaysSkidMarkFloat(wheelCollider) ?? 0f;
        // The ground's value a is the floor and intensity fills the rest up to 1: a = 0.2 with
        // intensity 0.5 gives 0.6.
        float opacity = a + intensity * (1f - a);
        lastSkid = marks.AddSkidMarkColor(point, hit.Normal, opacity, lastSkid, colour);
    }
}
