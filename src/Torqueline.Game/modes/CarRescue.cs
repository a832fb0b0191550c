using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes;

/// <summary>
/// Brings the car back to the map's spawn point (the car loader's pose, 2 m up) in free roam,
/// keeping its rotation and speed. The button shows only in the free modes; presses during the
/// cooldown are ignored.
/// </summary>
public sealed class CarRescue : Component
{
    public const float Lift = 2f;

    public GameObject? rescueButton;
    public CarPhysics? car;
    /// <summary>Seconds until the next rescue is allowed; the value set with the map is also the cooldown length.</summary>
    public float rescueCoolDown = 5f;
    public float rescueCoolDownFlag;
    public bool isPressed;

    protected override void Awake() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnEnable()
    {
        ModManager.SendModType -= OnModType;
        ModManager.SendModType += OnModType;
    }

    protected override void OnDisable() => ModManager.SendModType -= OnModType;

    protected override void OnDestroy()
    {
        SceneCarLoader.onReadyCar -= OnReadyCar;
        ModManager.SendModType -= OnModType;
    }

    protected override void Start() => rescueCoolDownFlag = rescueCoolDown;

    public void OnReadyCar(GameObject ready) => car = ready.GetComponent<CarPhysics>() ?? car;

    public void OnModType(Enums.ModType mode)
    {
        bool? show = mode switch
        {
            Enums.ModType.FreeOffline or Enums.ModType.FreeOnline => true,
            Enums.ModType.StuntOffline or Enums.ModType.StuntOnline or Enums.ModType.DriftOffline or Enums.ModType.DriftOnline
                or Enums.ModType.RallyOffline or Enums.ModType.RallyOnline => false,
            _ => null,
        };
        if (show is { } s && rescueButton) rescueButton!.SetActive(s);
    }

    protected override void Update()
    {
        if (rescueCoolDown > 0f) rescueCoolDown -= Time.DeltaTime;
    }

    /// <summary>The HUD's rescue button. Returns whether the car was moved.</summary>
    public bool RescueButton()
    {
        if (rescueCoolDown > 0f || !car || SceneCarLoader.Instance is not { } loader) return false;
        var at = loader.Transform.Position + new Vector3(0f, Lift, 0f);
        if (car!.rigi is { } rb) rb.MovePosition(at);
        else car.Transform.Position = at;
        // The last safe pose is where the car was stuck; the fall catch must not pull it back there.
        car.ForgetSafePose();
        rescueCoolDown = rescueCoolDownFlag;
        return true;
    }
}
