using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Scenes;

namespace Torqueline.Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game statics";
}

/// <summary>Base for tests that run a world: one at a time, statics reset before and after.</summary>
[Collection(GameCollection.Name)]
public abstract class GameTest : IDisposable
{
    protected GameTest(IEnumerable<SceneDefinition>? buildList = null, IClock? clock = null) => Host = new HeadlessHost(buildList, clock: clock);

    protected HeadlessHost Host { get; }
    protected World World => Host.World;

    public virtual void Dispose() => Host.Dispose();
}
