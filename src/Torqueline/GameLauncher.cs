using Torqueline.Engine.Scenes;
using Torqueline.Content;
using Torqueline.Engine.Text;
using Torqueline.Engine.UI;
using Torqueline.Content.Scenes;
using Torqueline.Content.Surfaces;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Raylib_cs;
using Torqueline.Content.Scenes.Tools;
using Torqueline.Game.Modes.Performance;

namespace Torqueline;

/// <summary>Parses the command line, opens the profile and runs the game in a window.</summary>
public static class GameLauncher
{
    /// <summary>Scenes for looking at one part of the game on its own: demo, handling pad, HUD, settings, drift showcase.</summary>
    static readonly Dictionary<string, Func<int, SceneDefinition>> ToolScenes = new(StringComparer.Ordinal)
    {
        [DemoScene.Name] = DemoScene.Definition,
        [DriveTestScene.Name] = DriveTestScene.Definition,
        [HudTestScene.Name] = HudTestScene.Definition,
        [SettingsScene.Name] = SettingsScene.Definition,
        [DriftShowcase.Name] = DriftShowcase.Definition,
    };

    /// <summary>The engine's options, then the game's own.</summary>
    public static readonly string Usage = LaunchOptions.Usage + "\n" +
        "  --replay FILE             watch a recorded attempt (.tlr) on its map\n" +
        "  --redrive FILE            drive a recording again with no window and check its score\n" +
        "                            (exit 0 reproduced, 2 refused, 64 unreadable)\n" +
        "  --script FILE             feed the keys and clicks of an input script\n" +
        "  --server HOST:PORT        play online against a dedicated room service\n" +
        "  --service-port N          run the embedded room service on N (chat on N + 1)\n" +
        "  --test-only-raise-claim N for tests of the master's check: add N points to a sent drift result\n" +
        "  --hud-shot STATE          with --scene hudtest: start in drift|air|speed|map|menu|event|gift|settings";

    public static int Main(string[] args)
    {
        // The embedded room service, started by a copy of the game as its own process.
        if (args.Length > 0 && args[0] == EmbeddedService.Command) return Torqueline.Server.ServerMain.Main(args[1..]);

        // Translation authoring runs and exits before any window or profile opens.
        if (LocalizationCommand.Handles(args)) return LocalizationCommand.Run(args, Console.Out, Console.Error);

        // Arabic is stored in logical order; widgets draw it joined and right to left.
        TextShaping.Shaper = ArabicShaper.Shape;
        TextShaping.LineShaper = ArabicShaper.ShapeLine;

        var options = LaunchOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        // --server host:port plays against a dedicated room service instead of the embedded one.
        if (options.Extra.TryGetValue("server", out var server) && server.Length > 0) Environment.SetEnvironmentVariable(Torqueline.Game.Online.OnlineEndpoint.Variable, server);
        // --service-port N puts the embedded service on N (chat on N + 1) instead of the default.
        if (options.Extra.TryGetValue("service-port", out var servicePort) && servicePort.Length > 0) Environment.SetEnvironmentVariable(Torqueline.Game.Online.OnlineEndpoint.EmbeddedPortVariable, servicePort);

        // A recording driven again with no window: the check behind a verified online result.
        if (options.Extra.TryGetValue("redrive", out var redrive)) return Redrive(redrive);

        // The master of an online event re-drives the results it is sent in copies of this program.
        Torqueline.Game.Online.ResultChecks.RedriveCommand = RedriveStartInfo;
        if (options.Extra.TryGetValue("test-only-raise-claim", out var raise) && int.TryParse(raise, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var points))
            Torqueline.Game.Online.ClientEventRoom.TestOnlyRaiseClaim = points;

        var folder = DataFolder.Resolve(options.DataDir);
        Torqueline.Game.Online.OnlinePlatform.EmbeddedService = new EmbeddedService(Path.Combine(folder, "room-service.log"));
        using var store = SqlitePreferenceStore.Open(folder);
        Preferences.Store = store;
        Log.Info($"Profile: {store.FilePath}");
        // Player layouts and the analytics log sit next to the profile.
        Torqueline.Game.Services.PlatformFolder.Root = folder;
        // The platform's capture; it finds out off the main thread whether a microphone is there.
        Torqueline.Game.Online.Chat.VoiceRecorder.DefaultMicrophone = Torqueline.Game.Online.Chat.Capture.Microphones.CreateDefault(Torqueline.Game.Profile.Data.VoiceDevice);

        ContentRegistry.RegisterAll();
        using var world = new World();
        world.Scenes.SetBuildList(SceneList.Create());
        int first = SceneList.LoadingScene;
        // Tool scenes live after the stored build list, so indices 0–6 never move.
        if (options.Scene is not null && ToolScenes.TryGetValue(options.Scene, out var tool))
            world.Scenes.SetBuildList(SceneList.Create().Append(tool(SceneList.Names.Length)));
        if (options.Scene == HudTestScene.Name)
            HudTestScene.Shot = options.Extra.TryGetValue("hud-shot", out var shot) && shot.Length > 0 ? shot : null;
        ChatPreview.Talker = options.Extra.TryGetValue(ChatPreview.Option, out var talker) && talker.Length > 0 ? talker : null;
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
        // A replay file opens on its map, in free roam, as soon as the car is there.
        if (options.Extra.TryGetValue("replay", out var replayFile))
        {
            Torqueline.Game.Modes.Replays.DriveRecording rec;
            try { rec = Torqueline.Game.Modes.Replays.DriveRecording.Load(replayFile); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--replay: {e.Message}");
                return 64;
            }
            if (world.Scenes.BuildList.All(d => d.Index != rec.SceneIndex))
            {
                Console.Error.WriteLine($"--replay: the recording's map (scene {rec.SceneIndex}) is not in this build");
                return 64;
            }
            if (rec.BuildVersion != Torqueline.Game.Modes.Replays.ReplayBuild.Id)
                Log.Warning($"Replay recorded by build '{rec.BuildVersion}'; it plays back from its poses all the same");
            Preferences.SetString(Torqueline.Game.Profile.ProfileKeys.GameMode, nameof(Torqueline.Game.Profile.Enums.ModType.FreeOffline));
            Torqueline.Game.Modes.Replays.ReplayPlayer.OpenOnLoad = rec;
            first = rec.SceneIndex;
        }
        InputScript? script = null;
        if (options.Extra.TryGetValue("script", out var scriptFile))
        {
            if (scriptFile.Length == 0 || !File.Exists(scriptFile))
            {
                Console.Error.WriteLine("--script needs a script file");
                return 64;
            }
            script = InputScript.Parse(File.ReadAllLines(scriptFile), options, out var scriptError);
            if (script is null)
            {
                Console.Error.WriteLine(scriptError);
                return 64;
            }
        }
        world.Scenes.LoadScene(first);
        var host = new WindowHost(options)
        {
            InputHook = script is null ? null : script.Feed,
            Multisampling = GameSettingManager.Multisampled(Torqueline.Game.Profile.Data.GetGameSetting().graphicQuality),
        };
        int code = host.Run(world, RecordScreen);
        return script is { Failed: true } && code == 0 ? 3 : code;
    }

    /// <summary>Prints the re-driven score; 0 when the recording reproduces, 2 when it is refused, 64 when unreadable.</summary>
    static int Redrive(string file)
    {
        Torqueline.Game.Modes.Replays.DriveRecording rec;
        try { rec = Torqueline.Game.Modes.Replays.DriveRecording.Load(file); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--redrive: {e.Message}");
            return 64;
        }
        var r = Torqueline.Game.Modes.Replays.Redriver.Run(rec, SceneList.Create(), ContentRegistry.RegisterAll);
        Console.WriteLine(FormattableString.Invariant($"score {r.Score} claimed {r.ClaimedScore} steps {r.Steps} seconds {r.Seconds:0.00} first differing pose {r.FirstPoseMismatch} of {r.PosesCompared}{(r.Result.Length > 0 ? $" result {r.Result}" : "")}: {(r.Reproduced ? "reproduced" : "refused: " + r.Refusal)}"));
        return r.Reproduced ? 0 : 2;
    }

    /// <summary>This program (its own launcher, or the runtime with its module) re-driving <paramref name="file"/>.</summary>
    static System.Diagnostics.ProcessStartInfo RedriveStartInfo(string file) => SelfProcess.StartInfo("--redrive", file);

    // The start-up records the native screen size once; the window is open by now.
    static void RecordScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        DeviceInfo.ScreenWidth = w > 0 ? w : Raylib.GetScreenWidth();
        DeviceInfo.ScreenHeight = h > 0 ? h : Raylib.GetScreenHeight();
        string renderer = Torqueline.Engine.Rendering.GlInfo.Renderer;
        DeviceInfo.SoftwareRenderer = Torqueline.Engine.Rendering.GlInfo.IsSoftware(renderer);
        if (renderer.Length > 0) Log.Info($"Renderer: {renderer}");
    }
}
