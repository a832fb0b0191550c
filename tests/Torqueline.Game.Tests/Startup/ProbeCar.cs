using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Startup;

/// <summary>A car template part that records what the loader had set when the car's own calls began.</summary>
public sealed class ProbeCar : Component, INetworkCar
{
    public const string Path = "Online/WWGOLF";

    public Enums.CarStatus carStatus;
    public Enums.ModType modType = Enums.ModType.GarageCustomize;
    public (Enums.CarStatus, Enums.ModType)? atAwake, atStart;

    public Enums.CarStatus CarStatus { get => carStatus; set => carStatus = value; }
    public Enums.ModType ModType { get => modType; set => modType = value; }

    protected override void Awake() => atAwake = (carStatus, modType);
    protected override void Start() => atStart = (carStatus, modType);

    /// <summary>Registers a small car at the starting car's path; an inactive one wakes only when spawned.</summary>
    public static void Register(bool active = true) => Resources.RegisterTemplate(Path, () => TemplateBuilder.Build("WWGOLF", root =>
    {
        root.AddComponent<ProbeCar>();
        root.CreateChild("Body");
        root.SetActive(active);
    }));
}
