using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Customization;
using Torqueline.Net.Rooms;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Online;

/// <summary>
/// Links a car to its networked object. The owner's copy streams its pose and sends its look once;
/// another player's copy follows the streamed pose smoothly and takes the look when it arrives.
/// </summary>
public sealed class OnlineCar : Component
{
    public const string LookCall = "CarCustomizeData";
    public const string StateCall = "GetCarData";

    /// <summary>
    /// State records sent per second at most: one a frame at an uncapped frame rate would run into
    /// the service's message budget; what piles up in between goes with the next record.
    /// </summary>
    public const float StateRate = 30f;

    double lastState = double.NegativeInfinity;

    public NetView? view;
    public OnlineManager? manager;
    public readonly PoseBuffer poses = new();
    public bool lookApplied;

    public bool IsMine => view?.IsMine ?? true;

    protected override void Start()
    {
        if (view is null || !view.IsMine || manager?.Client is not { } client) return;
        if (GetComponent<CarCustomize>() is { } custom)
        {
            var look = custom.carData;
            var stats = Profile.Data.GetPlayerStats();
            look.playerName = stats.PlayerName;
            look.currentBanner = stats.banner;
            look.currentAvatar = stats.avatar;
            look.level = Profile.Data.Level;
            // Buffered: the room replays it, every part in order, to players who join later.
            foreach (var (method, args) in CarLook.Split(CarLook.Encode(look)))
                client.Call(view, method, CallTarget.AllBuffered, args);
        }
    }

    protected override void LateUpdate()
    {
        if (view is null) return;
        if (view.IsMine)
        {
            var velocity = GetComponent<Rigidbody>()?.Velocity ?? default;
            view.SetPose(Transform.Position, Transform.Rotation, velocity);
            double now = Time.RealtimeSinceStartup;
            if (now - lastState >= 1.0 / StateRate && manager?.Client is { } client && GetComponent<Vehicle.NetworkCar>() is { } net)
            {
                lastState = now;
                // Only what changed since the last record travels; an unchanged one not at all.
                client.SendState(view, StateCall, CarSerializeData.Encode(net.BuildState()));
            }
            return;
        }
        if (poses.Sample(Time.RealtimeSinceStartup) is { } p)
        {
            Transform.Position = p.Position;
            Transform.Rotation = p.Rotation;
        }
        if (!lookApplied && manager?.LookOf(view) is { } received && GetComponent<CarCustomize>() is { } custom)
        {
            lookApplied = true;
            custom.GetDataOnline(received);
            Log.Info($"Look of {received.playerName} applied" + (received.decalTexArray.Length > 0 ? $", with a decal picture of {received.decalTexArray.Length} bytes" : ""));
        }
    }

    /// <summary>Called by the manager when the view's newest pose came in.</summary>
    public void PoseArrived()
    {
        if (view is null || view.IsMine) return;
        poses.Add(new PoseBuffer.Pose(view.PoseTime, view.Position, view.Rotation, view.Velocity), Time.RealtimeSinceStartup);
    }

    protected override void OnDestroy()
    {
        // Our own car leaves with us: the others drop their copies of it.
        if (view is { IsMine: true } v && manager?.Client is { } c && c.CurrentRoom?.Views.ContainsKey(v.ViewId) == true) c.Destroy(v);
    }
}
