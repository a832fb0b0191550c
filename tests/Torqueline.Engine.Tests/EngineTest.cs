using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Scenes;

namespace Torqueline.Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine statics";
}

/// <summary>Base for tests that run a world: one at a time, statics reset before and after.</summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest(IEnumerable<SceneDefinition>? buildList = null) => Host = new HeadlessHost(buildList);

    protected HeadlessHost Host { get; }
    protected World World => Host.World;

    public virtual void Dispose() => Host.Dispose();
}
