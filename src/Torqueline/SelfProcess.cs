using System.Diagnostics;

namespace Torqueline;

/// <summary>Starts another copy of this program: its own launcher when it runs as one, otherwise the runtime with its module.</summary>
static class SelfProcess
{
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        string dll = typeof(SelfProcess).Assembly.Location;
        string? self = Environment.ProcessPath;
        string apphost = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        ProcessStartInfo psi;
        if (self is not null && !IsDotnet(self) && Path.GetFullPath(self) == Path.GetFullPath(apphost)) psi = new ProcessStartInfo(self);
        else
        {
            psi = new ProcessStartInfo(self is not null && IsDotnet(self) ? self : "dotnet");
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static bool IsDotnet(string path) => Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
}
