/*
 * Builds a simple menu or map screen in steps that the caller advances. Menu and Map first pass on
 * the progress fractions from Blocks, then set up Bootstrap, a canvas from Screen and a
 * SceneCarLoader in one go after the last yield. A map button runs OpenMap, which stores the game
 * mode and loads the map's scene; the back button of a map leaves through SceneCarLoader. Both are
 * iterators, so nothing happens until they are enumerated.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Scenes;

/// <summary>
/// Stands in for the main menu and the maps until their own content is built: the menu opens any
/// map in free roam, a map spawns the player's car and goes back to the menu.
/// </summary>
internal static class PlaceholderScene
{
    static readonly Vector2 Center = new(0.5f, 0.5f), TopCenter = new(0.5f, 0f), TopLeft = Vector2.Zero, BottomCenter = new(0.5f, 1f);

    /// <summary>The maps the menu offers: build index and title.</summary>
    public static readonly (int index, string title)[] Maps =
    {
        (2, "City at night"), (3, "Sky city"), (4, "Terrain"), (5, "Runway"), (6, "Sky drift"),
    };

    public static IEnumerable<object?> Menu(Scene scene)
    {
        foreach (var step in Blocks(scene)) yield return step;
        Bootstrap.AddTo();
        var canvas = Screen("Main menu");
        var player = UiBuilder.Label(canvas, "Player: " + Data.GetPlayerStats().PlayerName, TopLeft, new Vector2(48, 40), new Vector2(800, 50), 32);
        player.color = UiTheme.TextDim;
        // Grows with the list: five maps give 112 * 5 + 48 = 608. A button takes 88 of its 112
        // step, so 24 stays free between two.
        var list = UiBuilder.Panel(canvas, "Maps", TopCenter, new Vector2(0, 260), new Vector2(640, 112 * Maps.Length + 48));
        for (int i = 0; i < Maps.Length; i++)
        {
            // Locals of this pass, because the click handler runs later; capturing i would give
            // each button the loop's final value, 5.
            var (index, title) = Maps[i];
            var b = UiBuilder.Button(list, $"{i + 1}  {title}", TopCenter, new Vector2(0, 32 + 112 * i), new Vector2(560, 88), () => OpenMap(index), 36);
            // Relies on the digit keys having consecutive values, so at most nine maps can have
            // one.
            b.shortcut = Key.Alpha1 + i;
        }
        LoadingOverlay(canvas);
        new GameObject("SceneCarLoader").AddComponent<SceneCarLoader>(l => l.carStatus = Enums.CarStatus.Garage);
    }

    public static IEnumerable<object?> Map(Scene scene, string title)
    {
        foreach (var step in Blocks(scene)) yield return step;
        Bootstrap.AddTo();
        var canvas = Screen(title);
        var status = UiBuilder.Label(canvas, "Waiting for the car", TopCenter, new Vector2(0, 200), new Vector2(1200, 50), 34, TextAnchor.MiddleCenter);
        status.color = UiTheme.TextDim;
        status.GameObject.AddComponent<CarReadyLabel>(c => c.label = status);
        // Instance is looked up on the click, since the loader is created after this button; if
        // there is none, the click does nothing.
        var back = UiBuilder.Button(canvas, "Back to menu", BottomCenter, new Vector2(0, -60), new Vector2(420, 88), () => SceneCarLoader.Instance?.Exit(), 34);
        back.shortcut = Key.Escape;
        new GameObject("SceneCarLoader").AddComponent<SceneCarLoader>();
    }

    static void OpenMap(int index)
    {
        // Comes before the load so the new scene finds the mode stored. The enum member's name is
        // what gets saved, so renaming it changes the stored value.
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.FreeOffline));
        SceneManagerAPI.LoadScene(index, false);
    }

    // Built in a few steps so a background load shows progress.
    static IEnumerable<object?> Blocks(Scene scene)
    {
        const int steps = 8;
        var root = new GameObject(scene.Name);
        for (int i = 0; i < steps; i++)
        {
            root.CreateChild("Block" + i);
            // The cast avoids integer division, which would give 0 until the last step. Values run
            // from 0.125 to 1, and 1 arrives before the canvas exists, so the caller has to
            // enumerate to the end.
            yield return (i + 1) / (float)steps;
        }
    }

    static Canvas Screen(string title)
    {
        var canvas = UiBuilder.Canvas("PlaceholderCanvas");
        var background = UiBuilder.Widget<Image>(canvas, "Background", Center, Vector2.Zero, new Vector2(1920, 1080));
        background.RectTransform.Stretch();
        background.color = ColorF.FromHex("#18202E");
        background.gradientBottom = ColorF.FromHex("#08090E");
        background.raycastTarget = false;
        UiBuilder.Label(canvas, title.ToUpperInvariant(), TopCenter, new Vector2(0, 90), new Vector2(1400, 100), 84, TextAnchor.MiddleCenter);
        return canvas;
    }

    /// <summary>The menu's overlay for slow work: hidden until something opens it.</summary>
    static void LoadingOverlay(Canvas canvas)
    {
        var shade = UiBuilder.Widget<Image>(canvas, "LoadingPanel", Center, Vector2.Zero, new Vector2(1920, 1080));
        shade.RectTransform.Stretch();
        shade.color = new ColorF(0, 0, 0, 0.6f);
        var group = shade.GameObject.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        var box = UiBuilder.Panel(shade, "Box", Center, Vector2.Zero, new Vector2(720, 320));
        var text = UiBuilder.Label(box, LoadingPanel.DefaultText, TopCenter, new Vector2(0, 40), new Vector2(640, 60), 40, TextAnchor.MiddleCenter);
        var spinner = UiBuilder.Widget<Image>(box, "LoadingAnimation", TopCenter, new Vector2(0, 140), new Vector2(96, 96));
        spinner.color = UiTheme.Accent;
        spinner.type = ImageType.Filled;
        spinner.fillMethod = FillMethod.Radial360;
        spinner.fillAmount = 0.3f;
        spinner.raycastTarget = false;
        // Holds the error text and the OK button in the area where the spinner also sits, so it
        // starts hidden to keep the two from overlapping.
        var connect = UiBuilder.Node(box, "ConnectPanel", TopCenter, new Vector2(0, 110), new Vector2(640, 190));
        var error = UiBuilder.Label(connect.GetComponent<RectTransform>()!, "", TopCenter, Vector2.Zero, new Vector2(640, 60), 34, TextAnchor.MiddleCenter);
        error.color = ColorF.FromHex("#FF6B5A");
        // Declared before the button because the button's handler needs the panel while the
        // panel's setup needs the button. The handler reads the variable on the click, when it is
        // already assigned.
        LoadingPanel? panel = null;
        var ok = UiBuilder.Button(connect.GetComponent<RectTransform>()!, "OK", TopCenter, new Vector2(0, 84), new Vector2(240, 80), () => panel?.OkButton(), 34);
        connect.SetActive(false);
        panel = shade.GameObject.AddComponent<LoadingPanel>(p =>
        {
            p.panelAlpha = group;
            p.loadingText = text;
            p.errorText = error;
            p.okButton = ok.GameObject;
            p.connectPanel = connect;
            p.loadingAnimation = spinner.GameObject;
        });
        shade.GameObject.AddComponent<Spinner>(s => s.image = spinner);
    }
}
