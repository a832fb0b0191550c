using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Torqueline.Engine.Core;
using Torqueline.Game.Online;

namespace Torqueline;

/// <summary>
/// The room and chat service for a game with no dedicated server: its own process on loopback
/// (<c>Torqueline --service</c>), so it keeps serving the other copies when the copy that started it quits,
/// and ends by itself once nobody has been connected for <see cref="IdleExitSeconds"/>.
/// </summary>
public sealed class EmbeddedService(string? logFile = null) : IEmbeddedService
{
    public const string Command = "--service";

    /// <summary>How long the service waits with nobody connected before it stops.</summary>
    public double IdleExitSeconds { get; init; } = 60;

    /// <summary>How long a new service may take to open its port.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The started process, when this copy started one.</summary>
    public Process? Process { get; private set; }

    public IDisposable? Start(OnlineEndpoint endpoint)
    {
        if (Taken(endpoint.RoomPort)) return null;
        var psi = StartInfo(endpoint);
        Process? p;
        try { p = System.Diagnostics.Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"the room service could not be started: {e.Message}");
            return null;
        }
        if (p is null) return null;
        // It says when it serves; a service that could not open its ports ends instead (another copy's won them).
        var ready = p.StandardOutput.ReadLineAsync();
        if (!ready.Wait(StartTimeout) || ready.Result?.StartsWith(Torqueline.Server.ServerMain.ReadyLine, StringComparison.Ordinal) != true)
        {
            Log.Warning(p.HasExited ? $"the room service did not start (code {p.ExitCode}); joining the one on port {endpoint.RoomPort}" : "the room service did not answer in time");
            return null;
        }
        Process = p;
        Log.Info($"room service running as process {p.Id}, its log in {LogFile(endpoint)}");
        return new Started();
    }

    ProcessStartInfo StartInfo(OnlineEndpoint endpoint)
    {
        var psi = SelfProcess.StartInfo();
        foreach (var a in new[]
        {
            Command, "--port", endpoint.RoomPort.ToString(CultureInfo.InvariantCulture), "--chat-port", endpoint.ChatPort.ToString(CultureInfo.InvariantCulture),
            "--bind", IPAddress.Loopback.ToString(), "--idle-exit", IdleExitSeconds.ToString(CultureInfo.InvariantCulture),
        }) psi.ArgumentList.Add(a);
        // Always a file: the console is a pipe nobody reads after the first line.
        psi.ArgumentList.Add("--log");
        psi.ArgumentList.Add(LogFile(endpoint));
        // Its own pipes: it logs to its file and says one line when it serves, and whoever reads this copy's
        // output does not wait for it.
        psi.UseShellExecute = false;
        psi.RedirectStandardInput = psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        return psi;
    }

    string LogFile(OnlineEndpoint endpoint) =>
        logFile ?? Path.Combine(Path.GetTempPath(), $"torqueline-room-service-{endpoint.RoomPort.ToString(CultureInfo.InvariantCulture)}.log");

    /// <summary>Whether something listens on the UDP port on loopback.</summary>
    static bool Taken(int port)
    {
        try
        {
            using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
            return false;
        }
        catch (SocketException) { return true; }
    }

    /// <summary>Nothing to stop when this copy goes: the service outlives it and ends when nobody is left.</summary>
    sealed class Started : IDisposable
    {
        public void Dispose() { }
    }
}
