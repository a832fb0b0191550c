using System.Reflection;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Performance;

/// <summary>
/// What the start-up reads about the machine: memory, processors, native screen size and the
/// application version. The launcher fills in the screen once the window is open; tests set
/// the values they need.
/// </summary>
public static class DeviceInfo
{
    static DeviceInfo()
    {
        Reset();
        StaticState.Register(Reset);
    }

    public static int SystemMemoryMb { get; set; }
    public static int ProcessorCount { get; set; }
    public static int ScreenWidth { get; set; }
    public static int ScreenHeight { get; set; }
    public static string Version { get; set; } = "";
    /// <summary>The window draws through a rasteriser running on the processor (no graphics card).</summary>
    public static bool SoftwareRenderer { get; set; }

    public static void Reset()
    {
        SystemMemoryMb = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        ProcessorCount = Environment.ProcessorCount;
        ScreenWidth = 1920;
        ScreenHeight = 1080;
        Version = VersionOf(Assembly.GetEntryAssembly());
        SoftwareRenderer = false;
    }

    /// <summary>The informational version without its build metadata ("0.1.0", not "0.1.0+abc").</summary>
    public static string VersionOf(Assembly? assembly)
    {
        var v = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
