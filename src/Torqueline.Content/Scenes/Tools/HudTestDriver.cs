using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Content.Scenes.Map;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>
/// Drives the HUD test scene's car by script: a drift round the pad, a top-speed run down the
/// runway and a jump off its ramp, in a loop; or one of them on its own for a screenshot.
/// It tells the HUD the car is ready, as the car loader does in a map.
/// </summary>
public sealed class HudTestDriver : Component
{
    public CarPhysics? car;
    public DrivingHud? hud;
    public string? shot;

    enum Phase { Drift, Speed, Jump }

    Phase phase;
    float phaseTime, total;
    float angle;          // position round the drift pad, radians
    float z, y, vy, kmh;
    bool ready;
    ParticleEmitter? smoke;

    protected override void Start()
    {
        smoke = car?.GetComponentInChildren<ParticleEmitter>();
        phase = shot switch { "speed" or "menu" => Phase.Speed, "air" => Phase.Jump, _ => Phase.Drift };
        Begin(phase);
        Place(0f);
        Invoke(nameof(Ready), 0.3f);
    }

    /// <summary>What the car loader's ready event would reach in a map.</summary>
    public void Ready()
    {
        if (car is null || hud is null) return;
        var go = car.GameObject;
        hud.ui!.SceneCarLoader_onReadyCar(go);
        hud.drift!.SceneCarLoader_onReadyCar(go);
        hud.flight!.SceneCarLoader_onReadyCar(go);
        hud.speed!.SceneCarLoader_onReadyCar(go);
        hud.total!.SceneCarLoader_onReadyCar(go);
        hud.tacho!.SceneCarLoader_onReadyCar(go);
        hud.map!.SceneCarLoader_onReadyCar(go);
        ready = true;
        switch (shot)
        {
            case "menu": Invoke(() => hud.ui!.MenuOpenButton(), 1.2f, "OpenMenu"); break;
            case "event": Invoke(() => hud.ui!.OpenEventStartPanel(new GameObject("Offer").AddComponent<ModStartPoint>(), Enums.ModType.DriftOffline), 0.8f, "OfferEvent"); break;
            case "map": Invoke(OpenMap, 0.8f); break;
            case "gift":
                // A gift on the pad ahead of the car, then the panel its pickup opens.
                if (GiftItem() is { } gift)
                    Instantiate(MapSceneSetup.GiftTemplate(gift), car.Transform.Position + car.Transform.Forward * 12f, Quaternion.Identity);
                Invoke(OpenGift, 0.8f, "OpenGift");
                break;
            case "settings": Invoke(() => { hud.ui!.MenuOpenButton(); hud.ui.SettingOpen(); }, 0.8f, "OpenSettings"); break;
            // A reward arriving mid-drift, as a bank in free roam gives, slides the experience bar in.
            case "drift": Invoke(() => Data.Experience = 240, 4.5f, "Reward"); break;
        }
    }

    /// <summary>The panel a gift pickup opens, with an epic item of the catalogue.</summary>
    void OpenGift()
    {
        if (GiftItem() is { } item) hud!.ui!.GiftPanelOpen(item.Copy());
    }

    static InventoryItem? GiftItem() => Torqueline.Engine.Content.Resources.Load<GameData>(GameData.ResourcePath)?.inventoryItems.Find(i => i.id == 4);

    void OpenMap()
    {
        var map = hud!.map!;
        map.MapButton();
        map.ZoomOut();
        map.ZoomOut();
        if (map.mapsObj.Count > 1) map.MapObjClick(map.mapsObj[1]);
    }

    void Begin(Phase p)
    {
        phase = p;
        phaseTime = 0f;
        switch (p)
        {
            case Phase.Drift: angle = -MathF.PI / 2; break;
            case Phase.Speed: z = -240f; kmh = 150f; y = 0; break;
            case Phase.Jump: z = HudTestScene.RampAt.Z - 60f; kmh = 150f; y = 0; vy = 0; break;
        }
    }

    protected override void Update()
    {
        if (car is null) return;
        float dt = Time.DeltaTime;
        phaseTime += dt;
        total += dt;
        if (shot is null)
        {
            if (phase == Phase.Drift && phaseTime > 11f) Begin(Phase.Speed);
            else if (phase == Phase.Speed && phaseTime > 7f) Begin(Phase.Jump);
            else if (phase == Phase.Jump && phaseTime > 9f) Begin(Phase.Drift);
        }
        Place(dt);
        if (hud?.map is { } map && ready && map.mapsObj.Count > 0 && map.target is null && shot is null && total > 4f) map.MapObjClick(map.mapsObj[0]);
    }

    void Place(float dt)
    {
        var body = car!.rigi!;
        Vector3 pos, course;
        float slip = 0f, speed;
        bool grounded = true;
        switch (phase)
        {
            case Phase.Drift:
            {
                // Round the pad anticlockwise seen from above, tail out by a swinging angle.
                speed = 64f + 6f * MathF.Sin(phaseTime * 0.7f);
                float r = HudTestScene.DriftRadius;
                angle += speed / 3.6f / r * dt;
                pos = HudTestScene.DriftCentre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * r;
                course = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
                slip = phaseTime < 0.4f ? 0f : 32f + 8f * MathF.Sin(phaseTime * 1.3f);
                break;
            }
            case Phase.Speed:
                kmh = MathF.Min(276f, kmh + 30f * dt);
                speed = kmh;
                z += kmh / 3.6f * dt;
                if (z > 240f) z = -240f;
                pos = new Vector3(HudTestScene.RunwayX, 0, z);
                course = Vector3.UnitZ;
                break;
            default:
            {
                kmh = MathF.Min(190f, kmh + 20f * dt);
                speed = kmh;
                float rampEnd = HudTestScene.RampAt.Z + 8f;
                z += kmh / 3.6f * dt;
                if (z < rampEnd)
                {
                    // Up the ramp's slope.
                    float start = HudTestScene.RampAt.Z - 8f;
                    y = z > start ? (z - start) / 16f * 3.2f : 0f;
                    vy = 11f;
                }
                else
                {
                    // A long, floaty jump: low gravity keeps the car up for a few seconds.
                    vy -= 4.2f * dt;
                    y += vy * dt;
                    grounded = y <= 0f;
                    if (grounded) { y = 0f; vy = 0f; }
                }
                pos = new Vector3(HudTestScene.RunwayX, y + 0.02f, z);
                course = Vector3.UnitZ;
                break;
            }
        }
        float heading = MathF.Atan2(course.X, course.Z) * 180f / MathF.PI;
        // A car sliding anticlockwise points into the turn: its nose is turned left of its course.
        car.Transform.Position = pos;
        car.Transform.Rotation = MathEx.Euler(!grounded ? -6f : 0f, heading - slip, 0f);
        body.Velocity = course * (speed / 3.6f) + (grounded ? Vector3.Zero : new Vector3(0, vy, 0));
        car.isground = grounded;
        Engine(speed);
        if (smoke is not null) smoke.emissionRate = slip > 15f && grounded ? 70f : 0f;
    }

    /// <summary>A five-speed box: the gear from the speed, the engine speed within it.</summary>
    void Engine(float speed)
    {
        var c = car!;
        float[] tops = { 55f, 95f, 140f, 190f, 235f, 280f };
        int gear = 0;
        while (gear < tops.Length - 1 && speed > tops[gear]) gear++;
        float lo = gear == 0 ? 0f : tops[gear - 1] * 0.72f;
        float f = Math.Clamp((speed - lo) / (tops[gear] - lo), 0.12f, 1f);
        c.currentGear = gear;
        c.clutch = 0f;
        c.currentRpm = f * c.maxRpm;
    }
}
