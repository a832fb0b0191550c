namespace Torqueline.Tests.Shared;

/// <summary>A fact that runs only where a tmpfs can be mounted, and says why it is skipped elsewhere.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (TmpfsMount.Unavailable is { } why) Skip = why;
    }
}
