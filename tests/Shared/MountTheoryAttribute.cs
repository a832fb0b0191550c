namespace Torqueline.Tests.Shared;

/// <summary>A theory that runs only where a tmpfs can be mounted.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (TmpfsMount.Unavailable is { } why) Skip = why;
    }
}
