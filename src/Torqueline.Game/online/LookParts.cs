using Torqueline.Game.Online.Records;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online;

/// <summary>Puts the looks of other players' cars back together from their calls, one car at a time.</summary>
public sealed class LookParts
{
    sealed class Pending(int count)
    {
        public readonly byte[]?[] Parts = new byte[]?[count];
        public int Bytes;
    }

    readonly Dictionary<int, Pending> pending = new();

    /// <summary>Takes one look call of a car; returns the look once all its parts are in, else null.</summary>
    public CarData? Add(int viewId, string method, object?[] args)
    {
        if (args is [byte[] whole])
        {
            pending.Remove(viewId);
            return CarLook.Decode(whole);
        }
        if (args is not [byte[] part, int index, int count] || count is < 2 or > CarLook.MaxParts || index < 0 || index >= count
            || method != CarLook.PartMethod(index))
        {
            Engine.Core.Log.Warning("Dropped a look part that is not (bytes, index, count)");
            return null;
        }
        // A new first part starts the look afresh; so does a part of a look of another length.
        if (index == 0 || !pending.TryGetValue(viewId, out var p) || p.Parts.Length != count) pending[viewId] = p = new Pending(count);
        p.Bytes += part.Length - (p.Parts[index]?.Length ?? 0);
        p.Parts[index] = part;
        if (p.Bytes > PeerRecords.MaxLookBytes)
        {
            pending.Remove(viewId);
            Engine.Core.Log.Warning($"Dropped a look of over {PeerRecords.MaxLookBytes} bytes");
            return null;
        }
        if (p.Parts.Any(x => x is null)) return null;
        pending.Remove(viewId);
        return CarLook.Decode(p.Parts.SelectMany(x => x!).ToArray());
    }

    public void Forget(int viewId) => pending.Remove(viewId);

    public void Clear() => pending.Clear();
}
