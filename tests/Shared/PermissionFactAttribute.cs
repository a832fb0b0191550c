namespace Torqueline.Tests.Shared;

/// <summary>
/// A fact for read-only folders made by file permissions: it runs only for a user that the
/// permissions bind (root writes past them; the tmpfs tests cover root).
/// </summary>
public sealed class PermissionFactAttribute : FactAttribute
{
    public PermissionFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "read-only folders by permission are a Unix test";
        else if (Environment.UserName == "root") Skip = "root writes past file permissions; the tmpfs tests cover read-only disks";
    }
}
