using Torqueline.Engine.Text;
using Torqueline.Engine.UI;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Menu;

namespace Torqueline;

/// <summary>Parses the command line, opens the profile and runs the game in a window.</summary>
public static class GameLauncher
{
    public static int Main(string[] args)
    {
        // Translation authoring runs and exits before any window or profile opens.
        if (LocalizationCommand.Handles(args)) return LocalizationCommand.Run(args, Console.Out, Console.Error);

        // Arabic is stored in logical order; widgets draw it joined and right to left.
        TextShaping.Shaper = ArabicShaper.Shape;

        var options = LaunchOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var folder = DataFolder.Resolve(options.DataDir);
        using var store = SqlitePreferenceStore.Open(folder);
        Preferences.Store = store;
        Log.Info($"Profile: {store.FilePath}");

        using var world = new World();
        world.Scenes.SetBuildList(SceneList.Create());
        int first = SceneList.LoadingScene;
        if (options.Scene == DemoScene.Name)
        {
            // The showroom lives after the stored build list, so indices 0–6 never move.
            world.Scenes.SetBuildList(SceneList.Create().Append(DemoScene.Definition(SceneList.Names.Length)));
        }
        if (options.Scene is not null)
        {
            var def = world.Scenes.Find(options.Scene);
            if (def is null)
            {
                Console.Error.WriteLine($"No scene '{options.Scene}'. Scenes: {string.Join(", ", world.Scenes.BuildList.Select(s => $"{s.Index} {s.Name}"))}");
                return 64;
            }
            first = def.Index;
        }
        world.Scenes.LoadScene(first);
        return new WindowHost(options).Run(world);
    }
}
