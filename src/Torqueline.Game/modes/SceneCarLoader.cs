using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>
/// Spawns the player's current car in a map: a second after the map starts it creates the car from
/// the template "Online/" + car name at this object's pose (offline by copying the template, online
/// through the online manager), and 0.2 s later activates it and raises <see cref="onReadyCar"/>.
/// Its pose is also the map's rescue point.
/// </summary>
public sealed class SceneCarLoader : Component
{
    public const string TemplateFolder = "Online/";
    public const float InitDelay = 1f;
    public const float SpawnDelay = 0.2f;

    public static SceneCarLoader? Instance { get; private set; }

    /// <summary>Raised with the car once it is active. Static, so subscribers must unsubscribe when destroyed.</summary>
    public static event Action<GameObject>? onReadyCar;

    /// <summary>The online manager registers itself here; until then online requests are refused.</summary>
    public static IOnlineManager OnlineManager { get; set; } = NoOnlineManager.Instance;

    public string defaultCarName = Data.StartingCar;
    public GameObject? ReadyCar;
    public Enums.CarStatus carStatus = Enums.CarStatus.Offline;
    public Enums.ModType modType = Enums.ModType.FreeOffline;
    /// <summary>Spawns <see cref="defaultCarName"/> with the status and mode set here, ignoring the profile.</summary>
    public bool debug;

    static SceneCarLoader() => StaticState.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Instance = null;
        onReadyCar = null;
        OnlineManager = NoOnlineManager.Instance;
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => Invoke(Init, InitDelay);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Init()
    {
        if (debug)
        {
            CreateCar(carStatus, defaultCarName, modType);
            return;
        }
        // The garage spawns its cars itself.
        if (carStatus == Enums.CarStatus.Garage) return;
        string mode;
        Enums.ModType fallback;
        if (Preferences.GetInt(ProfileKeys.IsOnline, 0) == 1)
        {
            carStatus = Enums.CarStatus.Online;
            mode = OnlineManager.RoomGameType ?? "";
            fallback = Enums.ModType.FreeOnline;
        }
        else
        {
            carStatus = Enums.CarStatus.Offline;
            mode = Preferences.GetString(ProfileKeys.GameMode, nameof(Enums.ModType.FreeOffline));
            fallback = Enums.ModType.FreeOffline;
        }
        modType = ParseMode(mode, fallback);
        CreateCar(carStatus, Data.CurrentCarName, modType);
    }

    /// <summary>A stored mode name; anything else is logged and replaced by free roam, so the player still gets a car.</summary>
    static Enums.ModType ParseMode(string text, Enums.ModType fallback)
    {
        // Only a member's exact name: the enum parser would also take numbers and padded text.
        if (Array.IndexOf(Enum.GetNames<Enums.ModType>(), text) >= 0) return Enum.Parse<Enums.ModType>(text);
        Log.Warning($"'{text}' is no game mode; using {fallback}");
        return fallback;
    }

    /// <summary>Creates the car <paramref name="carName"/> at this loader's pose; null when there is no such car or it could not be created.</summary>
    public GameObject? CreateCar(Enums.CarStatus status, string carName, Enums.ModType mode)
    {
        var path = TemplateFolder + carName;
        GameObject? car;
        switch (status)
        {
            case Enums.CarStatus.Garage:
            {
                var template = Template(path);
                if (template is null) return null;
                car = Instantiate(template, Transform.Position, Transform.Rotation);
                if (car.GetComponent<INetworkCar>() is { } net)
                {
                    net.CarStatus = Enums.CarStatus.Garage;
                    net.ModType = mode;
                }
                break;
            }
            case Enums.CarStatus.Offline:
            {
                var template = Template(path);
                if (template is null) return null;
                // Set on the template so the copy's components see the values from their first call.
                if (template.GetComponent<INetworkCar>() is { } net)
                {
                    net.CarStatus = Enums.CarStatus.Offline;
                    net.ModType = mode;
                }
                car = Instantiate(template, Transform.Position, Transform.Rotation);
                break;
            }
            case Enums.CarStatus.Online:
            {
                car = OnlineManager.NewPlayer(path, Transform.Position, Transform.Rotation);
                if (car is null) return null;
                if (car.GetComponent<INetworkCar>() is { } net) net.ModType = mode;
                break;
            }
            default:
                return ReadyCar;
        }
        ReadyCar = car;
        Invoke(InvokeSpawn, SpawnDelay);
        return car;
    }

    static GameObject? Template(string path)
    {
        var template = Resources.LoadTemplate(path);
        if (template is null) Log.Warning($"No car template '{path}'");
        return template;
    }

    public void InvokeSpawn()
    {
        if (!ReadyCar) return;
        ReadyCar!.SetActive(true);
        onReadyCar?.Invoke(ReadyCar);
    }

    /// <summary>Leaves the map for the main menu and, when online, the multiplayer service too.</summary>
    public void Exit()
    {
        if (ReadyCar) Destroy(ReadyCar);
        SceneManagerAPI.LoadScene(SceneManagerAPI.MainMenuIndex, false);
        if (carStatus == Enums.CarStatus.Online) OnlineManager.DisconnectServer();
    }

    /// <summary>Leaves the map for the main menu without closing the connection.</summary>
    public void Disconnect()
    {
        if (ReadyCar) Destroy(ReadyCar);
        SceneManagerAPI.LoadScene(SceneManagerAPI.MainMenuIndex, false);
    }
}
