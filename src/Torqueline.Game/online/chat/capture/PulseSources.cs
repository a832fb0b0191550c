/*
 * Connects a short-lived context to the sound server and collects its sources through a callback,
 * all on the calling thread. The library makes progress only while the loop is iterated, so both
 * waits poll with short sleeps, and one deadline covers them together. A null result means no
 * usable connection, while an empty list means the server named no source before the wait ended.
 * PulseMicrophone runs this on a pool thread, since it can block for about a second.
 */
using System.Runtime.InteropServices;

namespace Torqueline.Game.Online.Chat.Capture;

/// <summary>Asks the sound server for its capture devices, without starting a server when none runs.</summary>
internal static class PulseSources
{
    /// <summary>The server's sources, or null (with <paramref name="why"/>) when no server answers within a second.</summary>
    public static IReadOnlyList<CaptureDevice>? List(string? server, out string why)
    {
        IntPtr loop = IntPtr.Zero, context = IntPtr.Zero;
        try
        {
            loop = PulseAudio.MainloopNew();
            context = PulseAudio.ContextNew(PulseAudio.MainloopGetApi(loop), "Torqueline");
            if (PulseAudio.ContextConnect(context, server, PulseAudio.ContextNoAutospawn, IntPtr.Zero) < 0)
            {
                why = PulseAudio.Error(PulseAudio.ContextErrno(context));
                return null;
            }
            var deadline = DateTime.UtcNow.AddSeconds(1);
            while (true)
            {
                int state = PulseAudio.ContextGetState(context);
                if (state == PulseAudio.ContextReady) break;
                if (state is PulseAudio.ContextFailed or PulseAudio.ContextTerminated)
                {
                    why = PulseAudio.Error(PulseAudio.ContextErrno(context));
                    return null;
                }
                if (DateTime.UtcNow > deadline)
                {
                    why = "the sound server did not answer";
                    return null;
                }
                PulseAudio.MainloopIterate(loop, 0, IntPtr.Zero);
                Thread.Sleep(2);
            }
            var found = new List<CaptureDevice>();
            // Filled in from within MainloopIterate on this same thread, so the list needs no
            // lock.
            PulseAudio.SourceInfoCallback callback = (_, info, eol, _) =>
            {
                if (eol != 0 || info == IntPtr.Zero) return;
                var head = Marshal.PtrToStructure<PulseAudio.SourceInfoHead>(info);
                string? id = Marshal.PtrToStringUTF8(head.name);
                if (string.IsNullOrEmpty(id)) return;
                // The description is what players see; a source without one is shown by its id.
                found.Add(new CaptureDevice(id, Marshal.PtrToStringUTF8(head.description) is { Length: > 0 } d ? d : id));
            };
            var op = PulseAudio.ContextGetSourceInfoList(context, callback, IntPtr.Zero);
            // If the deadline passes here, the sources found so far are still returned.
            while (op != IntPtr.Zero && PulseAudio.OperationGetState(op) == PulseAudio.OperationRunning && DateTime.UtcNow < deadline)
            {
                PulseAudio.MainloopIterate(loop, 0, IntPtr.Zero);
                Thread.Sleep(1);
            }
            if (op != IntPtr.Zero) PulseAudio.OperationUnref(op);
            // Native code holds only a function pointer, which the garbage collector cannot see;
            // without this the delegate could be collected while the loop still calls it.
            GC.KeepAlive(callback);
            why = found.Count == 0 ? "the sound server has no capture device" : "";
            return found;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "no sound server client library";
            return null;
        }
        finally
        {
            // The context goes first because it works through the loop's API; the zero checks
            // cover a failure before either was created.
            if (context != IntPtr.Zero) { PulseAudio.ContextDisconnect(context); PulseAudio.ContextUnref(context); }
            if (loop != IntPtr.Zero) PulseAudio.MainloopFree(loop);
        }
    }
}
