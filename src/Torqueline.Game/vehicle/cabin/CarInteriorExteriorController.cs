/*
 * Swaps a car's cabin and outer body as the camera view changes. Camera changes, a car becoming
 * ready, Start and OnDisable all end in Show, which sets both objects to opposite states.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Vehicle.Cabin;

/// <summary>
/// Shows the cabin and hides the outer body while the first-person camera is on, and the reverse
/// otherwise. Someone else's online car always shows its body.
/// </summary>
public sealed class CarInteriorExteriorController : Component
{
    public GameObject? carInterior, carExterior;
    public bool isMine;
    public Enums.CarStatus carStatus;

    protected override void Awake()
    {
        // Both events are static and outlive this component, so OnDestroy must remove the same
        // handlers or they would still be called on a destroyed car.
        CameraManager.FpsCamActivated += OnFpsCam;
        SceneCarLoader.onReadyCar += OnReadyCar;
    }

    protected override void OnDestroy()
    {
        CameraManager.FpsCamActivated -= OnFpsCam;
        SceneCarLoader.onReadyCar -= OnReadyCar;
    }

    protected override void Start()
    {
        var net = GetComponentInParent<INetworkCar>();
        carStatus = net?.CarStatus ?? Enums.CarStatus.Offline;
        isMine = carStatus != Enums.CarStatus.Online || (GetComponentInParent<CarSound>()?.isMine ?? false);
        Show(CameraManager.Instance is { cameraState: Enums.CameraState.Fps });
    }

    protected override void OnDisable() => Show(false);

    public void OnReadyCar(GameObject ready)
    {
        // The event can announce another car; only the one this component sits under matters.
        if (!Transform.IsChildOf(ready.Transform)) return;
        Show(CameraManager.Instance is { cameraState: Enums.CameraState.Fps });
    }

    /// <summary>
    /// The manager's state counts as well as the flag, which is false when the rig has no active
    /// first-person object.
    /// </summary>
    void OnFpsCam(bool active) => Show(active || CameraManager.Instance is { cameraState: Enums.CameraState.Fps });

    void Show(bool cabin)
    {
        bool drives = isMine || carStatus is Enums.CarStatus.Offline or Enums.CarStatus.Garage;
        if (!drives) cabin = false;
        carInterior?.SetActive(cabin);
        carExterior?.SetActive(!cabin);
    }
}
