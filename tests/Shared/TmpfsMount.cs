using System.Diagnostics;

namespace Torqueline.Tests.Shared;

/// <summary>
/// A small tmpfs mounted for one test, to give the profile a real full or read-only disk. Needs
/// root and the mount command; where they are missing, <see cref="MountFactAttribute"/> skips the test.
/// </summary>
public sealed class TmpfsMount : IDisposable
{
    public string Path { get; }

    public TmpfsMount(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("tq-tmpfs-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Path);
    }

    /// <summary>Makes the disk read-only, or writable again.</summary>
    public void ReadOnly(bool on) => Run("mount", "-o", on ? "remount,ro" : "remount,rw", Path);

    /// <summary>Fills the disk to the last byte with one file, which <see cref="Free"/> removes.</summary>
    public void Fill()
    {
        using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        // What is left after the last whole block.
        try { while (true) f.WriteByte(0); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        try { Run("umount", "-l", Path); } catch (InvalidOperationException) { }
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }

    static readonly Lazy<string?> unavailable = new(Probe);

    /// <summary>Why no tmpfs can be mounted here, or null when one can.</summary>
    public static string? Unavailable => unavailable.Value;

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts need Linux";
        if (Environment.UserName != "root" && Environment.GetEnvironmentVariable("USER") != "root") return "mounting a tmpfs needs root";
        try
        {
            using var m = new TmpfsMount(64);
            m.ReadOnly(true);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            return "this machine refuses a tmpfs mount: " + e.Message;
        }
    }

    static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(exe + " did not start");
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)}: {err.Trim()}");
    }
}
