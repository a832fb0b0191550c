using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;

namespace Torqueline.Game.Tests.Maps;

/// <summary>Loads one map scene of the build list in a headless world and collects the errors it logged.</summary>
internal static class MapFixture
{
    public static (MapContent map, List<string> errors) Load(HeadlessHost host, int sceneIndex)
    {
        var errors = new List<string>();
        Action<Log.Level, string> sink = (level, message) => { if (level == Log.Level.Error) errors.Add(message); };
        Log.AddSink(sink);
        try
        {
            host.World.Scenes.LoadScene(sceneIndex);
            host.Step();
        }
        finally { Log.RemoveSink(sink); }
        var map = host.World.FindObjectOfType<MapContent>();
        Assert.True(map is not null, $"Scene {sceneIndex} built no map: {string.Join("\n", errors)}");
        return (map!, errors);
    }
}
