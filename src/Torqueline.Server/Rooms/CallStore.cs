using Torqueline.Net.Wire;

namespace Torqueline.Server.Rooms;

/// <summary>
/// A room's stored calls. Every late joiner gets them all, so they are bounded in number and bytes per room
/// and per player; a call stored again for the same object and method replaces the earlier one (a late
/// joiner needs the newest look, not every look there was), and a player's calls go when the player does.
/// </summary>
sealed class CallStore
{
    readonly List<BufferedCall> calls = new();
    readonly Dictionary<int, int> bytesByOwner = new();
    int bytes;

    public IReadOnlyList<BufferedCall> Calls => calls;
    public int Bytes => bytes;

    /// <summary>Stores the call; false when a bound would be passed (the call is then only relayed).</summary>
    public bool Store(BufferedCall call)
    {
        int old = calls.FindIndex(c => c.ViewId == call.ViewId && c.Method == call.Method);
        int freed = old >= 0 ? calls[old].Message.Length : 0;
        int owner = bytesByOwner.GetValueOrDefault(call.Owner);
        int size = call.Message.Length;
        if (old < 0 && calls.Count >= NetLimits.MaxBufferedCallsPerRoom) return false;
        if (owner - freed + size > NetLimits.MaxBufferedBytesPerPlayer || bytes - freed + size > NetLimits.MaxBufferedBytesPerRoom) return false;
        if (old >= 0) calls.RemoveAt(old);
        calls.Add(call);
        bytes += size - freed;
        bytesByOwner[call.Owner] = owner + size - freed;
        return true;
    }

    public void DropView(int view) => Drop(c => c.ViewId == view);

    public void DropOwner(int owner) => Drop(c => c.Owner == owner);

    void Drop(Predicate<BufferedCall> which)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (!which(c)) continue;
            calls.RemoveAt(i);
            bytes -= c.Message.Length;
            int left = bytesByOwner[c.Owner] - c.Message.Length;
            if (left == 0) bytesByOwner.Remove(c.Owner); else bytesByOwner[c.Owner] = left;
        }
    }
}
