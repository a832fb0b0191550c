using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Makes a re-driven online event's car as the room made it, with no room: an online car of this
/// player's own, at the pose the recorded car was spawned on.
/// </summary>
public sealed class RedriveCars(DriveRecording rec) : IOnlineManager
{
    public string? RoomGameType => rec.Mode;

    public GameObject? NewPlayer(string resourcePath, Vector3 position, Quaternion rotation)
    {
        if (!OnlineManager.IsCarPath(resourcePath) || Resources.LoadTemplate(resourcePath) is not { } template) return null;
        if (template.GetComponent<INetworkCar>() is { } net) net.CarStatus = Enums.CarStatus.Online;
        bool wasActive = template.ActiveSelf;
        template.SetActive(false);
        var car = Component.Instantiate(template, rec.SpawnPosition, rec.SpawnRotation);
        template.SetActive(wasActive);
        // No view: the car is this player's own and streams nowhere.
        car.AddComponent<OnlineCar>();
        return car;
    }

    public void DisconnectServer() { }
}
