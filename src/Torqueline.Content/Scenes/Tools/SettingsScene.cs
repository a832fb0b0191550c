using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>The settings screen on its own, opened with <c>--scene settings</c>; closing it stores the settings and a button opens it again.</summary>
public static class SettingsScene
{
    public const string Name = "settings";

    /// <summary>Outside the build list, so the stored scene indices 0–6 stay as they are.</summary>
    public static SceneDefinition Definition(int index) => SceneDefinition.Simple(index, Name, Build);

    static readonly Vector2 Center = new(0.5f, 0.5f), BottomCenter = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        new GameObject("LocalizationManager").AddComponent<LocalizationManager>();
        new GameObject("SoundManager").AddComponent<SoundManager>();

        var canvas = UiBuilder.Canvas("Backdrop");
        var background = UiBuilder.Widget<Image>(canvas, "Background", Center, Vector2.Zero, new Vector2(1920, 1080));
        background.RectTransform.Stretch();
        background.color = ColorF.FromHex("#1C2538");
        background.gradientBottom = ColorF.FromHex("#07080D");
        background.raycastTarget = false;

        var manager = SettingsScreen.Build();
        var open = UiBuilder.Button(canvas, "Settings", BottomCenter, new Vector2(0, -80), new Vector2(420, 96), () => manager.panelAlpha?.PanelOpen(), 36);
        LocalizationText.Attach(open.GetComponentInChildren<Text>()!, "Settings");
    }
}
