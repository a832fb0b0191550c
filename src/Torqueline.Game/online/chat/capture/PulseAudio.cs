/*
 * Declares the native entry points, constants and struct layouts behind two separate paths.
 * PulseMicrophone opens a record stream, reads it in a loop on its own thread and frees it.
 * PulseSources creates a main loop and a context on it, connects, and iterates the loop by hand
 * until the context is ready and the source list has arrived. Nothing is loaded until the first
 * call, so a missing library shows up there as DllNotFoundException, which both callers catch.
 */
using System.Runtime.InteropServices;

namespace Torqueline.Game.Online.Chat.Capture;

/// <summary>
/// The few calls of the desktop sound server's client library we use: the simple blocking stream
/// API for capture, and the context API to list capture devices. PipeWire serves the
/// same library, so this covers both servers.
/// </summary>
internal static class PulseAudio
{
    const string Simple = "libpulse-simple.so.0";
    const string Pulse = "libpulse.so.0";

    public const int StreamRecord = 2;
    public const int SampleFloat32Le = 5;
    public const int ContextNoAutospawn = 1;
    public const int ContextReady = 4, ContextFailed = 5, ContextTerminated = 6;
    public const int OperationRunning = 0;

    /// <summary>
    /// Passed by reference to native code, so field order and widths must stay: 4 + 4 + 1 bytes,
    /// padded to 12.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SampleSpec
    {
        public int format;
        public uint rate;
        public byte channels;
    }

    /// <summary>
    /// Sizes are in bytes, not samples; uint.MaxValue leaves a field to the server. For recording,
    /// fragsize sets how much arrives at once.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        public uint maxlength, tlength, prebuf, minreq, fragsize;
    }

    /// <summary>The leading members of the library's source description; only these are read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SourceInfoHead
    {
        public IntPtr name;
        public uint index;
        public IntPtr description;
    }

    /// <summary>
    /// Runs inside MainloopIterate, once per source and then once more with a nonzero eol. The info
    /// memory belongs to the library and is valid only during the call, so strings must be copied
    /// out.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void SourceInfoCallback(IntPtr context, IntPtr info, int eol, IntPtr userdata);

    [DllImport(Simple, EntryPoint = "pa_simple_new")]
    public static extern IntPtr SimpleNew(string? server, string name, int dir, string? dev, string streamName,
        ref SampleSpec spec, IntPtr channelMap, ref BufferAttr attr, out int error);

    /// <summary>
    /// Blocks until the given number of bytes, not samples, has been filled; a negative result
    /// means failure, with the reason in error.
    /// </summary>
    [DllImport(Simple, EntryPoint = "pa_simple_read")]
    public static extern int SimpleRead(IntPtr s, [Out] float[] data, nuint bytes, out int error);

    [DllImport(Simple, EntryPoint = "pa_simple_free")]
    public static extern void SimpleFree(IntPtr s);

    /// <summary>
    /// Returned as IntPtr because a string return type would make the marshaller free text that the
    /// library owns.
    /// </summary>
    [DllImport(Pulse, EntryPoint = "pa_strerror")]
    static extern IntPtr StrError(int error);

    public static string Error(int error) => Marshal.PtrToStringUTF8(StrError(error)) ?? $"error {error}";

    [DllImport(Pulse, EntryPoint = "pa_mainloop_new")]
    public static extern IntPtr MainloopNew();

    [DllImport(Pulse, EntryPoint = "pa_mainloop_get_api")]
    public static extern IntPtr MainloopGetApi(IntPtr mainloop);

    /// <summary>
    /// With block 0 it handles what is pending and returns at once, so the caller can keep its own
    /// deadline.
    /// </summary>
    [DllImport(Pulse, EntryPoint = "pa_mainloop_iterate")]
    public static extern int MainloopIterate(IntPtr mainloop, int block, IntPtr retval);

    [DllImport(Pulse, EntryPoint = "pa_mainloop_free")]
    public static extern void MainloopFree(IntPtr mainloop);

    [DllImport(Pulse, EntryPoint = "pa_context_new")]
    public static extern IntPtr ContextNew(IntPtr api, string name);

    [DllImport(Pulse, EntryPoint = "pa_context_connect")]
    public static extern int ContextConnect(IntPtr context, string? server, int flags, IntPtr spawnApi);

    [DllImport(Pulse, EntryPoint = "pa_context_get_state")]
    public static extern int ContextGetState(IntPtr context);

    [DllImport(Pulse, EntryPoint = "pa_context_errno")]
    public static extern int ContextErrno(IntPtr context);

    [DllImport(Pulse, EntryPoint = "pa_context_get_source_info_list")]
    public static extern IntPtr ContextGetSourceInfoList(IntPtr context, SourceInfoCallback callback, IntPtr userdata);

    [DllImport(Pulse, EntryPoint = "pa_operation_get_state")]
    public static extern int OperationGetState(IntPtr operation);

    [DllImport(Pulse, EntryPoint = "pa_operation_unref")]
    public static extern void OperationUnref(IntPtr operation);

    [DllImport(Pulse, EntryPoint = "pa_context_disconnect")]
    public static extern void ContextDisconnect(IntPtr context);

    [DllImport(Pulse, EntryPoint = "pa_context_unref")]
    public static extern void ContextUnref(IntPtr context);
}
