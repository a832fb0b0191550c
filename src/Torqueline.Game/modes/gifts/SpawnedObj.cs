using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes.Gifts;

/// <summary>A gift on the map: glows in its item's quality colour and is taken by the player's car driving into it.</summary>
public sealed class SpawnedObj : Component, ITriggerHandler
{
    public Light? light;
    public ParticleEmitter[] particleSystem = Array.Empty<ParticleEmitter>();
    public MeshRenderer[] Mat = Array.Empty<MeshRenderer>();
    public ColorF standard = ColorF.FromHex("#38BDF8"), epic = ColorF.FromHex("#C084FC"), legendry = ColorF.FromHex("#FBBF24");
    public InventoryItem inventoryItem = new();
    /// <summary>The part that turns slowly and bobs, so a gift reads from afar.</summary>
    public Transform? spin;

    bool taken;

    public ColorF QualityColor => inventoryItem.itemQuality switch
    {
        Enums.ItemQuality.Epic => epic,
        Enums.ItemQuality.Legendary => legendry,
        _ => standard,
    };

    protected override void OnEnable()
    {
        var c = QualityColor;
        if (light is not null) light.color = c;
        foreach (var p in particleSystem) p.startColor = c with { A = p.startColor.A };
        foreach (var r in Mat) if (r.material is { } m) m.MainColor = c;
    }

    protected override void Update()
    {
        if (spin is null) return;
        float t = Time.Elapsed;
        spin.LocalRotation = MathEx.Euler(0f, t * 60f % 360f, 0f);
        spin.LocalPosition = new System.Numerics.Vector3(0f, 0.4f + MathF.Sin(t * 2f) * 0.15f, 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (taken || !other.CompareTag(ModFinish.CarColliderTag)) return;
        var net = other.GetComponentInParent<NetworkCar>();
        if (net is null) return;
        if (net.carStatus != Enums.CarStatus.Offline && !ModManager.OnlineEvents.IsMine(net.GameObject)) return;
        // One pickup even when several of the car's colliders enter in the same step.
        taken = true;
        RandomObj.Instance?.ObjectCollect(inventoryItem.id);
        Destroy(GameObject);
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}
