using Torqueline.Engine.Content;
using Torqueline.Game.Services;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Services;

/// <summary>A profile test whose private data folder and shipped resources live in scratch folders.</summary>
public abstract class PlatformTest : ProfileTest
{
    protected readonly ScratchFolder data = new();
    protected readonly ScratchFolder shipped = new();

    protected PlatformTest()
    {
        PlatformFolder.Root = data.Path;
    }

    public override void Dispose()
    {
        PlatformFolder.Root = null;
        Resources.Root = null!;
        data.Dispose();
        shipped.Dispose();
        base.Dispose();
    }
}
