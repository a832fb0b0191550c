using System.Numerics;

namespace Torqueline.Net.Rooms;

/// <summary>A networked object: every client holds one copy; only the owner's copy may stream, call or destroy.</summary>
public sealed class NetView(int viewId, int ownerActor, string path, bool isMine)
{
    public int ViewId { get; } = viewId;
    public int OwnerActor { get; } = ownerActor;
    public string Path { get; } = path;
    public bool IsMine { get; } = isMine;
    public Vector3 Position { get; internal set; }
    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;
    public Vector3 Velocity { get; internal set; }
    /// <summary>The owner's clock when the newest pose was taken (seconds).</summary>
    public double PoseTime { get; internal set; }
    internal ushort PoseSequence { get; set; }
    internal bool PoseDirty { get; set; }
    /// <summary>State records of this object by method, as last sent (own copy) or rebuilt (others' copies).</summary>
    internal Dictionary<string, StateTrack>? States { get; set; }
    /// <summary>Whatever the game hangs on this object (its car, for instance).</summary>
    public object? Tag { get; set; }

    /// <summary>Sets the owned copy's pose; the client streams it at its pose rate.</summary>
    public void SetPose(Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        if (!IsMine) throw new InvalidOperationException("only the owner streams this object's pose");
        Position = position;
        Rotation = rotation;
        Velocity = velocity;
        PoseDirty = true;
    }
}
