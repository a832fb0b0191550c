/*
 * Turns wheel contacts into surface effects for one local car and supplies remote cars with
 * emitters. The ready-car event runs StartInvoke, which fills per-wheel arrays that share one
 * index from 0 to 3, and only then does Update begin its work. Each frame SoundMute first fades
 * every surface, then each grounded wheel is matched to entries in grounds and Apply writes fresh
 * values over the faded ones. The list of grounds holds both the settings and the live emitters
 * and audio sources, so it has to be filled before a car is set up. Skid marks use a separate
 * query path through SurfaceUnder, which only reads.
 */
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// The map's surface detection. Each frame it finds the surface under every grounded wheel of the
/// player's car, by the tag of the object hit or by the terrain layer that dominates there, and
/// drives that surface's dust, tyre smoke, rolling and skid sounds, air drag and tyre grip.
/// </summary>
public sealed class GroundDetected : Component
{
    public const string TerrainTag = "Terrain";
    public const string WaterTag = "Water";
    /// <summary>
    /// Returned by FindGroundWithTag in place of null, so tag comparisons need no null check.
    /// </summary>
    public const string NoTag = "Null";

    /// <summary>
    /// NetworkCar polls this each frame and builds a remote car's holders only once it is set.
    /// </summary>
    public static GroundDetected? Instance { get; private set; }

    /// <summary>
    /// Registers a reset callback because a static reference would otherwise outlive the scene
    /// object it points to.
    /// </summary>
    static GroundDetected() => StaticState.Register(() => Instance = null);

    /// <summary>Written every physics step by the drive model.</summary>
    public bool HandBrake;
    public AudioMixerGroup? SurfaceMixerGroup;
    public bool DynamicFriction;
    public List<Ground> grounds = new();
    /// <summary>Template of the per-wheel holder; a bare holder when none.</summary>
    public GameObject? ParticlePrefab;
    /// <summary>Largest alphamap coordinate accepted.</summary>
    public int terrainSize = 4096;
    /// <summary>Every grounded wheel counts as the water surface.</summary>
    public bool water;
    /// <summary>
    /// Gates Update. Both StartInvoke overloads set it, so it can be true while WCs is still all
    /// null; the wheel loop skips those slots.
    /// </summary>
    public bool start;

    public GameObject? car;
    public CarPhysics? vc;
    public Rigidbody? rigi;
    /// <summary>
    /// Slots 2 and 3 are treated as the rear axle by the handbrake rule in Apply, so the order of
    /// the wheels matters.
    /// </summary>
    public WheelCollider?[] WCs = new WheelCollider?[4];
    /// <summary>The player's car's holders, one per wheel.</summary>
    public ParticalParent?[] particalParents = new ParticalParent?[4];

    /// <summary>
    /// Cache of the skid components, index for index with WCs; FindSkid fills a slot that was still
    /// empty at setup.
    /// </summary>
    readonly WheelSkid?[] skids = new WheelSkid?[4];

    protected override void Awake()
    {
        Instance = this;
        SceneCarLoader.onReadyCar += OnReadyCar;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a newer instance that has
        // already taken over is kept.
        if (Instance == this) Instance = null;
        SceneCarLoader.onReadyCar -= OnReadyCar;
        if (vc?.wheels is { } w) w.handBrakeListener -= OnHandBrake;
    }

    /// <summary>The player's car is ready: keep it and build its effects.</summary>
    public void OnReadyCar(GameObject readyCar)
    {
        car = readyCar;
        StartInvoke();
    }

    void OnHandBrake(bool held) => HandBrake = held;

    public void SetWater(bool active) => water = active;

    /// <summary>Builds the holders, emitters and sound sources of the player's car.</summary>
    public void StartInvoke()
    {
        if (car is null) return;
        vc = car.GetComponent<CarPhysics>();
        rigi = car.GetComponent<Rigidbody>();
        var wheels = vc?.wheels ?? car.GetComponent<Wheels>();
        if (wheels is null)
        {
            Log.Warning($"Car '{car.Name}' has no wheels; surfaces do nothing for it");
            return;
        }
        // Removing the handler before adding it keeps a single subscription when setup runs again
        // for the same car.
        wheels.handBrakeListener -= OnHandBrake;
        wheels.handBrakeListener += OnHandBrake;
        var network = car.GetComponent<NetworkCar>();
        // Must come before the loop, which looks up the WheelSkid of each wheel.
        WheelSkid.EnsureOn(car);

        for (int i = 0; i < 4; i++)
        {
            var wc = i < wheels.wheels.Length ? wheels.wheels[i] : null;
            WCs[i] = wc;
            skids[i] = wc?.GetComponent<WheelSkid>();
            if (wc is null) continue;

            var holder = NewHolder(wc.Transform);
            holder.pp = network;
            holder.particalIndex = i;
            particalParents[i] = holder;
            // Moves the holder away from the car's centre line: a wheel at X 0.8 gets +0.12, one
            // at X -0.8 gets -0.12. An X of exactly 0 counts as the negative side.
            float side = wc.Transform.LocalPosition.X > 0f ? 1f : -1f;
            holder.Transform.LocalPosition = new Vector3(side * TyreHalfWidth, ContactHeight(wc), 0f);

            foreach (var g in grounds)
            {
                if (g.dustPaticlePrefab is not null)
                {
                    // Allocated only for surfaces with a prefab. The others keep a zero-length
                    // array, which the length checks in Apply rely on to skip them.
                    if (g.dustPartical.Length == 0) g.dustPartical = new ParticleEmitter?[4];
                    g.dustPartical[i] = NewEmitter(g.dustPaticlePrefab, holder.Transform, g.dustParticalColor);
                }
                if (g.skidPaticlePrefab is not null)
                {
                    if (g.skidPartical.Length == 0) g.skidPartical = new ParticleEmitter?[4];
                    g.skidPartical[i] = NewEmitter(g.skidPaticlePrefab, holder.Transform, g.skidParticalColor);
                }
            }
            // Has to follow the emitter creation, since it takes a snapshot of the children.
            // Replication names an emitter by its position in that list, so the order here, dust
            // then skid for each ground, must stay the same as in the remote overload.
            holder.GetParticle();
        }

        foreach (var g in grounds)
        {
            if (g.dustSound is not null)
            {
                // Four entries, one per wheel; Apply ignores the sound unless the length is
                // exactly 4.
                g.soundDustVolume = new float[4];
                g.dustS = NewLoop(car, g.dustSound);
            }
            if (g.skidSound is not null)
            {
                g.soundSkidVolume = new float[4];
                g.skidS = NewLoop(car, g.skidSound);
            }
        }
        start = true;
    }

    /// <summary>Holders for a remote car at the given points; its emitters follow the replicated sizes.</summary>
    public void StartInvoke(GameObject gameObjectCar, IReadOnlyList<Transform> pos)
    {
        var network = gameObjectCar.GetComponent<NetworkCar>();
        for (int i = 0; i < pos.Count; i++)
        {
            var holder = NewHolder(pos[i]);
            holder.pp = network;
            // Must equal the wheel number used on the owner's side, because NetworkCar.ApplyState
            // finds the holder by this value.
            holder.particalIndex = i;
            holder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            foreach (var g in grounds)
            {
                if (g.dustPaticlePrefab is not null) NewEmitter(g.dustPaticlePrefab, holder.Transform, g.dustParticalColor);
                if (g.skidPaticlePrefab is not null) NewEmitter(g.skidPaticlePrefab, holder.Transform, g.skidParticalColor);
            }
        }
        // Runs after all holders are filled, so each list is complete before replicated sizes are
        // applied to it.
        foreach (var h in gameObjectCar.GetComponentsInChildren<ParticalParent>()) h.GetParticle();
        start = true;
    }

    const float TyreHalfWidth = 0.12f;

    // Height of the tyre's bottom in the mount's frame, so the puffs start at the contact patch.
    static float ContactHeight(WheelCollider wc)
    {
        // Takes the wheel's current world pose, steps one radius down and converts back to the
        // mount's frame. With an upright, unscaled mount, a centre 0.1 below it and a radius of
        // 0.3, the result is -0.4. It is read once at setup and does not follow later suspension
        // travel.
        wc.GetWorldPose(out var centre, out _);
        var bottom = centre - wc.Transform.Up * wc.Radius;
        return wc.Transform.InverseTransformPoint(bottom).Y;
    }

    ParticalParent NewHolder(Transform parent)
    {
        if (ParticlePrefab is not null)
        {
            var go = Instantiate(ParticlePrefab, parent);
            return go.GetComponent<ParticalParent>() ?? go.AddComponent<ParticalParent>();
        }
        var bare = new GameObject("ParticalParent");
        bare.Transform.SetParent(parent, false);
        return bare.AddComponent<ParticalParent>();
    }

    /// <summary>
    /// Keeps the template's own rotation but resets its position to the holder. Size starts at 0,
    /// so nothing shows until Apply or a replicated record raises it. A template without an emitter
    /// gives null, and users of the slot must check for that.
    /// </summary>
    static ParticleEmitter? NewEmitter(GameObject template, Transform holder, Rgba32 colour)
    {
        var go = Instantiate(template, holder);
        go.Transform.SetLocalPositionAndRotation(Vector3.Zero, go.Transform.LocalRotation);
        var e = go.GetComponent<ParticleEmitter>() ?? go.GetComponentInChildren<ParticleEmitter>();
        if (e is null) return null;
        e.startColor = colour.ToColorF();
        e.startSize = 0f;
        return e;
    }

    /// <summary>
    /// The loop plays from the start at volume 0; afterwards only the volume changes, so a sound
    /// never has to be restarted.
    /// </summary>
    AudioSource NewLoop(GameObject owner, AudioClip clip)
    {
        var s = owner.AddComponent<AudioSource>();
        s.OutputAudioMixerGroup = SurfaceMixerGroup;
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0f;
        s.Play();
        return s;
    }

    protected override void Update()
    {
        if (!start) return;
        // Must run before the wheels are handled, or it would fade the values they have just set.
        SoundMute();
        for (int x = 0; x < 4; x++)
        {
            var wc = WCs[x];
            // An airborne wheel is skipped, so its dust, smoke and sound shares just keep fading.
            if (wc is null || !wc.IsGrounded) continue;
            if (water)
            {
                ApplyTag(x, WaterTag);
                continue;
            }
            string tag = FindGroundWithTag(wc);
            if (tag != TerrainTag) ApplyTag(x, tag);
            else ApplyLayer(x, FindGroundWithTerrainIndex(wc));
        }
    }

    /// <summary>Everything fades by a fifth per frame; wheels still on a surface refresh it afterwards.</summary>
    void SoundMute()
    {
        // Covers every surface, including those just left, so effects tail off instead of cutting
        // out: a share of 0.25 becomes 0.2, then 0.16, then 0.128. The step is per frame, not per
        // second.
        foreach (var g in grounds)
        {
            if (g.skidS is not null)
            {
                float sum = 0f;
                for (int i = 0; i < g.soundSkidVolume.Length; i++) sum += g.soundSkidVolume[i] = MathEx.Lerp(g.soundSkidVolume[i], 0f, 0.2f);
                g.skidS.Volume = sum;
            }
            if (g.dustS is not null)
            {
                float sum = 0f;
                for (int i = 0; i < g.soundDustVolume.Length; i++) sum += g.soundDustVolume[i] = MathEx.Lerp(g.soundDustVolume[i], 0f, 0.2f);
                g.dustS.Volume = sum;
            }
            foreach (var e in g.dustPartical) if (e is not null) e.startSize = MathEx.Lerp(e.startSize, 0f, 0.2f);
            foreach (var e in g.skidPartical) if (e is not null) e.startSize = MathEx.Lerp(e.startSize, 0f, 0.2f);
        }
    }

    /// <summary>
    /// Every matching ground is applied in list order. Values with a single owner, such as the
    /// body's drag, therefore end up as the last match set them.
    /// </summary>
    void ApplyTag(int x, string tag)
    {
        foreach (var g in grounds)
            foreach (var t in g.tag)
                if (t == tag) Apply(g, x);
    }

    /// <summary>
    /// A failed lookup arrives as -1 and matches nothing unless a ground lists -1.
    /// </summary>
    void ApplyLayer(int x, int layer)
    {
        foreach (var g in grounds)
            foreach (var l in g.terrainIndex)
                if (l == layer) Apply(g, x);
    }

    void Apply(Ground g, int x)
    {
        var wc = WCs[x]!;
        // Rises with speed and is full from 10 km/h: 3 km/h gives 0.3, 50 km/h gives 1. Without a
        // drive model it is 0, so there is no dust.
        float k = MathEx.Clamp01((vc?.SpeedKmh ?? 0f) * 0.1f);
        float s = FindSkid(x);

        if (g.dustPartical.Length > x && g.dustPartical[x] is { } dust)
        {
            dust.startColor = g.dustParticalColor.ToColorF();
            dust.startSize = k * g.dustMaxParticle;
        }
        if (g.skidPartical.Length > x && g.skidPartical[x] is { } smoke)
        {
            smoke.startColor = g.skidParticalColor.ToColorF();
            // At or below the threshold smoke stops at once. Above it, a nearly still wheel (5 rpm
            // or less) keeps its fading size. Otherwise size follows skid: 0.5 with a maximum of 2
            // and a minimum of 0.3 gives 1. Math.Clamp throws if the minimum exceeds the maximum,
            // so surface data must keep them in order.
            if (s <= g.startSkidVal) smoke.startSize = 0f;
            else if (MathF.Abs(wc.Rpm) > 5f) smoke.startSize = Math.Clamp(s * g.skidMaxPaticle, g.skidMinPaticle, g.skidMaxPaticle);
        }

        // The body has one drag value, so with wheels on different surfaces the last wheel handled
        // decides. It stays in force while the car is airborne.
        if (rigi is not null) rigi.Drag = g.drag;

        if (DynamicFriction)
        {
            var f = wc.Friction;
            f.forward.slip = g.fSlip;
            f.forward.force = g.fForce;
            // A held handbrake lets the rear step out: full grip along the tyre, a tenth across it.
            bool loose = x >= 2 && HandBrake;
            f.sideways.slip = loose ? g.fSlip * 0.1f : g.fSlip;
            f.sideways.force = loose ? g.fForce * 0.1f : g.fForce;
        }

        if (g.dustS is not null && g.soundDustVolume.Length == 4)
        {
            // Each wheel holds at most a quarter, so four wheels at full speed add up to 1 before
            // the surface's intensity scales it.
            g.soundDustVolume[x] = k * 0.25f;
            g.dustS.Volume = g.dustSoundIntensity * Sum(g.soundDustVolume);
        }
        if (g.skidS is not null && g.soundSkidVolume.Length == 4)
        {
            g.soundSkidVolume[x] = s * 0.25f;
            float v = g.skidSoundIntensity * Sum(g.soundSkidVolume);
            // Cuts faint skids to silence. With intensity 1 and the default floor of 0.2, one
            // wheel at skid 0.4 gives 0.1 and is muted; two such wheels reach 0.2 and are heard.
            g.skidS.Volume = v < g.minSkidVolume ? 0f : v;
        }
    }

    static float Sum(float[] a)
    {
        float s = 0f;
        foreach (var v in a) s += v;
        return s;
    }

    /// <summary>
    /// Gives 0 for an index outside 0 to 3 and for a wheel without a skid component, so callers
    /// need no checks of their own.
    /// </summary>
    public float FindSkid(int wheelindex)
    {
        if (wheelindex < 0 || wheelindex >= 4) return 0f;
        var s = skids[wheelindex];
        if (s is null && WCs[wheelindex] is { } wc) s = skids[wheelindex] = wc.GetComponent<WheelSkid>();
        return s?.intensity ?? 0f;
    }

    /// <summary>Mark colour of the surface under a grounded wheel; the last match wins; clear when none.</summary>
    public Rgba32 GetSkidMarksColor(WheelCollider wc)
    {
        var g = SurfaceUnder(wc);
        return g?.SkidMarksColor ?? Rgba32.Clear;
    }

    /// <summary>Opacity floor of the marks under a grounded wheel; 0 when none.</summary>
    public float GetAlwaysSkidMarkFloat(WheelCollider wc) => SurfaceUnder(wc)?.alwaysSkidMarks ?? 0f;

    Ground? SurfaceUnder(WheelCollider wc)
    {
        if (!wc.GetGroundHit(out var hit) || hit.Collider is null) return null;
        string tag = hit.Collider.GameObject.Tag;
        // int.MinValue means "not terrain" and switches the layer test off, while -1 is a real
        // lookup result and is still compared. Terrain can also match through its tag.
        int layer = tag == TerrainTag ? FindGroundWithTerrainIndex(wc) : int.MinValue;
        Ground? found = null;
        foreach (var g in grounds)
            if (g.tag.Contains(tag) || (layer != int.MinValue && g.terrainIndex.Contains(layer))) found = g;
        return found;
    }

    /// <summary>Tag of the object under the wheel; "Null" when it is not grounded on an object.</summary>
    public string FindGroundWithTag(WheelCollider wheel) =>
        wheel.GetGroundHit(out var hit) && hit.Collider is not null ? hit.Collider.GameObject.Tag : NoTag;

    /// <summary>Dominant terrain layer under the wheel's contact, or -1.</summary>
    public int FindGroundWithTerrainIndex(WheelCollider wheel)
    {
        if (!wheel.GetGroundHit(out var hit) || hit.Collider is null)
        {
            Log.Info("a");
            return -1;
        }
        var go = hit.Collider.GameObject;
        if (go.Tag != TerrainTag)
        {
            Log.Info("b");
            return -1;
        }
        // The collider may sit on a child of the terrain object, hence the search upwards. If no
        // terrain is found, the result is -1.
        var terrain = go.GetComponent<Terrain>() ?? go.GetComponentInParent<Terrain>();
        return terrain?.GetDominantLayer(hit.Point, terrainSize) ?? -1;
    }
}
