/*
 * Loads another scene in the background while painting a full-screen progress page. Start picks
 * the scene and begins the load with activation held back, Update counts the time on screen and
 * releases the hold, and DrawOverlay paints straight through Raylib from the same operation and
 * timer.
 */
using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;

namespace Torqueline.Content.Scenes;

/// <summary>The loading page: loads the scene the profile names in the background and shows its progress.</summary>
public sealed class LoadingScreen : Component, IOverlayDrawer
{
    public const string SceneIndexKey = "SceneIndex";

    /// <summary>The page stays up at least this long, so it never flashes.</summary>
    public float minimumSeconds = 1.2f;

    AsyncOperation? operation;
    float shownFor;

    public float Progress => operation?.Progress ?? 0f;

    protected override void Start()
    {
        var scenes = World.Current.Scenes;
        int index = Preferences.GetInt(SceneIndexKey, SceneList.MainMenu);
        // Index 0 is refused along with anything outside the build list: with 5 scenes, 1 to 4
        // pass, while -1, 0 and 5 fall back to the main menu.
        if (index <= 0 || index >= scenes.BuildList.Count) index = SceneList.MainMenu;
        operation = scenes.LoadSceneAsync(index);
        operation.AllowSceneActivation = false;
    }

    protected override void Update()
    {
        // Unscaled time keeps the wait running even if the game's time scale is zero.
        shownFor += Time.UnscaledDeltaTime;
        if (operation is not null && shownFor >= minimumSeconds) operation.AllowSceneActivation = true;
    }

    public void DrawOverlay(ScreenInfo screen)
    {
        float s = screen.Height / 1080f;
        int cx = screen.Width / 2;
        var top = new Color(18, 22, 34, 255);
        var bottom = new Color(6, 7, 12, 255);
        Raylib.DrawRectangleGradientV(0, 0, screen.Width, screen.Height, top, bottom);

        DrawCentered("TORQUELINE", cx, (int)(screen.Height * 0.36f), (int)(120 * s), new Color(240, 244, 255, 255));
        DrawCentered("STREET DRIFT", cx, (int)(screen.Height * 0.36f + 130 * s), (int)(36 * s), new Color(255, 120, 40, 255));

        // The bar follows the slower of load and timer: 90% loaded after 0.6 of 1.2 seconds shows
        // 50%. A minimum of zero or less skips the division.
        float shown = Math.Min(Progress, minimumSeconds > 0 ? shownFor / minimumSeconds : 1f);
        int barW = (int)(720 * s), barH = Math.Max(6, (int)(14 * s));
        int bx = cx - barW / 2, by = (int)(screen.Height * 0.72f);
        Raylib.DrawRectangleRounded(new Rectangle(bx, by, barW, barH), 1f, 8, new Color(40, 44, 58, 255));
        // Nothing is drawn at zero; above it the fill is at least as wide as it is high, which
        // keeps its ends round.
        if (shown > 0f)
            Raylib.DrawRectangleRounded(new Rectangle(bx, by, Math.Max(barH, barW * shown), barH), 1f, 8, new Color(255, 120, 40, 255));
        DrawCentered($"Loading {(int)(shown * 100)}%", cx, by + barH + (int)(24 * s), (int)(30 * s), new Color(200, 206, 222, 255));
    }

    static void DrawCentered(string text, int cx, int y, int size, Color color)
    {
        size = Math.Max(10, size);
        var font = Raylib.GetFontDefault();
        var m = Raylib.MeasureTextEx(font, text, size, size / 10f);
        Raylib.DrawTextEx(font, text, new Vector2(cx - m.X / 2, y), size, size / 10f, color);
    }
}
