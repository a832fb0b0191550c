using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Modes;

/// <summary>
/// A free-roam marker offering an event. A car that stops in it (below 20 km/h) is asked whether
/// to start; a faster car just drives through.
/// </summary>
public sealed class ModStartPoint : Component, ITriggerHandler
{
    public const float MaxSpeedKmh = 20f;
    public const float ReopenSeconds = 2f;

    public Enums.ModType modType;
    public Collider? collider;

    protected override void Awake() => collider ??= GetComponent<Collider>();

    public void OnTriggerStay(Collider other)
    {
        if (collider is null || !collider.Enabled) return;
        if (!other.CompareTag(ModFinish.CarColliderTag)) return;
        var net = other.GetComponentInParent<NetworkCar>();
        var physics = other.GetComponentInParent<CarPhysics>();
        if (net is null || physics is null) return;
        if (physics.SpeedKmh >= MaxSpeedKmh) return;
        if (net.carStatus != Enums.CarStatus.Offline && !ModManager.OnlineEvents.IsMine(net.GameObject)) return;
        var hud = GameUiManager.Instance;
        if (hud is null) return;
        collider.Enabled = false;
        hud.OpenEventStartPanel(this, modType);
    }

    /// <summary>The player accepted: the marker goes and the event loads.</summary>
    public void EventStart()
    {
        GameObject.SetActive(false);
        ModManager.Instance?.SetMod(modType, true);
    }

    /// <summary>The player declined: offer again once the car has had time to drive off.</summary>
    public void EventCancel() => Invoke(InvokeOpen, ReopenSeconds, nameof(InvokeOpen));

    public void InvokeOpen()
    {
        if (collider is not null) collider.Enabled = true;
    }

    public void OnTriggerEnter(Collider other) => OnTriggerStay(other);
    public void OnTriggerExit(Collider other) { }
}
