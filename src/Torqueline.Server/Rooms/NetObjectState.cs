using System.Numerics;

namespace Torqueline.Server.Rooms;

/// <summary>A networked object as the room knows it: who owns it and where it was created.</summary>
sealed record NetObjectState(int ViewId, int Owner, string Path, Vector3 Position, Quaternion Rotation);
