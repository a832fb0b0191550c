namespace Torqueline.Engine.Hosting;

/// <summary>
/// A picture of the next finished frame, asked for by the game (photo mode) and taken by the window
/// host once the frame is drawn. A host with no window never takes one.
/// </summary>
public static class FrameCapture
{
    static (string path, Action<string, bool>? done)? pending;

    /// <summary>Asks for the next frame as a PNG at <paramref name="path"/>; <paramref name="done"/> hears whether it was written.</summary>
    public static void Request(string path, Action<string, bool>? done = null) => pending = (path, done);

    public static bool Pending => pending is not null;

    internal static (string path, Action<string, bool>? done)? Take()
    {
        var p = pending;
        pending = null;
        return p;
    }
}
