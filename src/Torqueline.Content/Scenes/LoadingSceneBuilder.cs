/*
 * Lays out the loading scene in code and hands its widgets to a LoadingPage component. Build makes
 * the canvas with the background, title, progress bar and version label, then creates the page,
 * and only then calls the three panel helpers, because their buttons are bound to the page's
 * methods. Each helper leaves its panel inactive, and nothing here opens one again. The
 * InAppUpdateApi goes onto the page's own object last, with a reference back to the page.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Services;

namespace Torqueline.Content.Scenes;

/// <summary>Scene 0: the loading page with its name panel, and the update check that starts it.</summary>
internal static class LoadingSceneBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards: 0 is the top, 1 the bottom. An
    /// offset from BottomLeft therefore needs a negative y to move up, as the version label's (40,
    /// -28) does.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f), TopCenter = new(0.5f, 0f), BottomLeft = new(0, 1);

    /// <summary>
    /// As an iterator this does nothing until the result is enumerated; no step is yielded, so the
    /// first MoveNext builds the whole scene.
    /// </summary>
    public static IEnumerable<object?> Build(Scene scene)
    {
        Bootstrap.AddTo();
        // The stored frame-rate target holds from the first frame, before any settings screen exists.
        Time.TargetFrameRate = Torqueline.Game.Profile.Data.GetGameSetting().targetFps;
        var canvas = UiBuilder.Canvas("LoadingCanvas");
        var background = UiBuilder.Widget<Image>(canvas, "Background", Center, Vector2.Zero, new Vector2(1920, 1080));
        background.RectTransform.Stretch();
        background.color = ColorF.FromHex("#121622");
        background.gradientBottom = ColorF.FromHex("#06070C");
        // The backdrop covers the whole canvas, so it must not take pointer hits.
        background.raycastTarget = false;

        var brand = UiBuilder.Node(canvas, "Brand", TopCenter, new Vector2(0, 300), new Vector2(1400, 260));
        var title = UiBuilder.Label(brand.GetComponent<RectTransform>()!, "TORQUELINE", TopCenter, Vector2.Zero, new Vector2(1400, 150), 132, TextAnchor.MiddleCenter);
        title.shadowColor = new ColorF(0, 0, 0, 0.6f);
        var sub = UiBuilder.Label(brand.GetComponent<RectTransform>()!, "", TopCenter, new Vector2(0, 160), new Vector2(1400, 60), 40, TextAnchor.MiddleCenter);
        sub.color = UiTheme.Accent;
        LocalizationText.Attach(sub, "STREET DRIFT");

        var progress = UiBuilder.Node(canvas, "Progress", TopCenter, new Vector2(0, 760), new Vector2(760, 120));
        var progressRect = progress.GetComponent<RectTransform>()!;
        var track = UiBuilder.Widget<Image>(progressRect, "Track", TopCenter, Vector2.Zero, new Vector2(720, 16));
        track.color = ColorF.FromHex("#282C3A");
        track.cornerRadius = 8;
        var fill = UiBuilder.Widget<Image>(track, "Fill", Center, Vector2.Zero, new Vector2(720, 16));
        fill.RectTransform.Stretch();
        fill.color = UiTheme.Accent;
        fill.cornerRadius = 8;
        // Filled lets fillAmount set how much of the bar is drawn, so it starts empty although its
        // rectangle covers the whole track.
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        var percent = UiBuilder.Label(progressRect, "%0", TopCenter, new Vector2(0, 36), new Vector2(400, 50), 34, TextAnchor.MiddleCenter);
        percent.color = ColorF.FromHex("#C8CEDE");

        var version = UiBuilder.Label(canvas, "", BottomLeft, new Vector2(40, -28), new Vector2(700, 40), 26);
        version.color = UiTheme.TextDim;

        var page = new GameObject("LoadingPage").AddComponent<LoadingPage>();
        page.LoadingText = percent;
        page.testText = version;
        page.progressBar = fill;
        // Only the progress group is listed, so the title and the version label stay outside
        // whatever the page does with this array.
        page.otherPanel = new[] { progress };
        page.namePanel = NamePanel(canvas, page);
        page.connectionPanel = ConnectionPanel(canvas, page);
        ProfilePanel(canvas, page);
        page.GameObject.AddComponent<InAppUpdateApi>(u => u.loadingPage = page);
        yield break;
    }

    /// <summary>
    /// Sets the page's input field and error label itself, but returns the panel object for Build
    /// to store; ProfilePanel instead stores everything on the page and returns nothing.
    /// </summary>
    static GameObject NamePanel(Canvas canvas, LoadingPage page)
    {
        var panel = UiBuilder.Panel(canvas, "NamePanel", TopCenter, new Vector2(0, 620), new Vector2(780, 340));
        var prompt = UiBuilder.Label(panel, "", TopCenter, new Vector2(0, 28), new Vector2(700, 60), 40, TextAnchor.MiddleCenter);
        LocalizationText.Attach(prompt, "Enter your name");
        var field = UiBuilder.Widget<InputField>(panel, "NameInput", TopCenter, new Vector2(0, 112), new Vector2(680, 80));
        field.fontSize = 36;
        LocalizationPlaceholder.Attach(field, "Player");
        var ok = UiBuilder.Button(panel, "OK", TopCenter, new Vector2(0, 224), new Vector2(300, 84), page.SetNameOk, 38);
        LocalizationText.Attach(ok.GetComponentInChildren<Text>()!, "OK");
        ok.shortcut = Engine.Input.Key.Return;
        // Return in the field confirms too, so the name can be given without the mouse.
        field.onSubmit.AddListener(_ =>
        {
            page.SetNameOk();
            // If the panel is still open after the confirm, the field takes the focus back so the
            // player can go on typing; once it is hidden, focus is left alone.
            if (field.IsActiveAndEnabled) UiEventSystem.Current.Focus(field);
        });
        page.inputField = field;
        // Fits exactly between its neighbours: the field ends at 112 + 80 = 192, and this line
        // runs from 194 to 224, where the button begins. A taller error text would overlap the
        // button.
        var error = UiBuilder.Label(panel, "", TopCenter, new Vector2(0, 194), new Vector2(680, 30), 24, TextAnchor.MiddleCenter);
        error.color = ColorF.FromHex("#FF6B5A");
        page.nameError = error;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // Shown before anything else when the profile cannot be read or saved as usual.
    static void ProfilePanel(Canvas canvas, LoadingPage page)
    {
        var panel = UiBuilder.Panel(canvas, "ProfilePanel", TopCenter, new Vector2(0, 580), new Vector2(1300, 440));
        var message = UiBuilder.Label(panel, "", TopCenter, new Vector2(0, 30), new Vector2(1180, 250), 38, TextAnchor.MiddleCenter);
        message.wrap = true;
        var go = UiBuilder.Button(panel, "OK", TopCenter, new Vector2(-220, 310), new Vector2(400, 90), page.ProfileContinue, 36);
        go.shortcut = Engine.Input.Key.Return;
        var quit = UiBuilder.Button(panel, "Exit", TopCenter, new Vector2(220, 310), new Vector2(400, 90), page.ProfileQuit, 36);
        LocalizationText.Attach(quit.GetComponentInChildren<Text>()!, LoadingPage.QuitGame);
        page.profilePanel = panel.GameObject;
        page.profileMessage = message;
        page.profileContinue = go;
        // This label has no LocalizationText, unlike the quit button's, so its wording follows no
        // table key; the page gets the Text itself and can set it.
        page.profileContinueText = go.GetComponentInChildren<Text>();
        page.profileQuit = quit;
        panel.GameObject.SetActive(false);
    }

    static GameObject ConnectionPanel(Canvas canvas, LoadingPage page)
    {
        var panel = UiBuilder.Panel(canvas, "ConnectionPanel", Center, Vector2.Zero, new Vector2(700, 300));
        var message = UiBuilder.Label(panel, "", TopCenter, new Vector2(0, 40), new Vector2(640, 60), 40, TextAnchor.MiddleCenter);
        LocalizationText.Attach(message, "Connection failed");
        var ok = UiBuilder.Button(panel, "OK", TopCenter, new Vector2(0, 170), new Vector2(260, 84), page.ConnnectionFailed, 36);
        LocalizationText.Attach(ok.GetComponentInChildren<Text>()!, "OK");
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
