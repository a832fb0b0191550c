using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Online;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Controls.Bindings;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Scenes.Map;

// The driving HUD's remaining controls: signals, engine state, radio, push-to-talk, restart, the
// frame-rate readout and the connection-lost panel.
public sealed partial class DrivingHud
{
    public MusicPlayer? radio;
    public FpsCounter? readout;

    /// <summary>
    /// The tray of controls a keyboard reaches by Z, X, C, M and R (signals, hazards, engine state,
    /// radio), in the bottom rows beside the tachometer, and the push-to-talk beside them.
    /// The tray folds away with its "⋯" button.
    /// </summary>
    static void AdvanceControls(Component gui, RectTransform pad, GameUiManager ui, InputUI input, HoldButtons holds)
    {
        var advance = Fader(pad, "AdvanceUI", true);
        advance.GetComponent<RectTransform>()!.Stretch();
        ui.advanceUI = advance;
        var tray = advance.GetComponent<RectTransform>()!;
        Named(RoundButton(pad, "⋯", BL, new Vector2(552, -(48 + 170 + 24)), 72, ui.AdvanceUIButton, 34), "AdvanceButton");

        var left = Named(RoundButton(tray, "", BL, new Vector2(424, -48), 64, input.LeftSignalButton), "LeftSignalButton");
        var hazard = Named(RoundButton(tray, "", BL, new Vector2(498, -48), 64, input.EmergencySignalsButton), "HazardButton");
        var right = Named(RoundButton(tray, "", BL, new Vector2(572, -48), 64, input.RightSignalButton), "RightSignalButton");
        input.leftSignalButton = Glyph(left, "◀", 30);
        input.emergencySignalButton = Glyph(hazard, "▲", 28);
        input.rightSignalButton = Glyph(right, "▶", 30);
        Prompt(left, InputAction.LeftSignal);
        Prompt(hazard, InputAction.Hazards);
        Prompt(right, InputAction.RightSignal);

        var engine = Named(RoundButton(tray, "", BR, new Vector2(-352, -48), 64, input.EngineStateButton), "EngineStateButton");
        Localized(Label(engine, "", C, Vector2.Zero, new Vector2(62, 40), 16, color: ColorF.White), "Mode");
        var radio = Named(RoundButton(tray, "", BR, new Vector2(-428, -48), 64, input.RadioButton), "RadioButton");
        // The band's letters read the same in every language.
        Label(radio, "FM", C, Vector2.Zero, new Vector2(62, 40), 20, color: ColorF.White);

        var talk = Named(RoundButton(pad, "", BR, new Vector2(-504, -48), 64, null), "PushToTalkButton");
        Localized(Label(talk, "", C, Vector2.Zero, new Vector2(60, 56), 13, color: ColorF.White), "Hold to talk").textRef!.wrap = true;
        holds.Add(talk, input.PushToTalkButtonDown, input.PushToTalkButtonUp);
        Prompt(engine, InputAction.DriveMode);
        Prompt(radio, InputAction.Radio);
        Prompt(talk, InputAction.PushToTalk);
        ui.pushToTalk = talk.GameObject;
        talk.GameObject.SetActive(false);
    }

    static Text Glyph(Button b, string glyph, float size)
    {
        var t = b.GetComponentInChildren<Text>()!;
        t.text = glyph;
        t.fontSize = size;
        return t;
    }

    /// <summary>The event's restart, under the flip and rescue buttons; the mode decides when it shows.</summary>
    static void RestartButton(Component gui, GameUiManager ui)
    {
        var b = Translated(UiBuilder.Button(gui, "", TL, new Vector2(30, 276), new Vector2(190, 56), ui.ModRestart, 26), "Restart");
        b.cornerRadius = 28;
        b.topColor = ColorF.FromHex("#2A3147D9");
        b.bottomColor = ColorF.FromHex("#141826D9");
        b.GameObject.Name = "RestartButton";
        ui.restartButton = b.GameObject;
        b.GameObject.SetActive(false);
    }

    /// <summary>The radio, bottom left: the track's name, back, play or pause, next. The radio button shows it; hidden, it is silent.</summary>
    static MusicPlayer Radio(Component gui, InputUI input)
    {
        // Above the gear row at the left, out of the car's way and clear of the flight notice.
        var panel = Glass(gui, "Radio", BL, new Vector2(48, -326), new Vector2(560, 70), 35);
        panel.borderColor = ColorF.FromHex("#A78BFA88");
        var name = Label(panel, "", ML, new Vector2(28, 0), new Vector2(250, 60), 28, TextAnchor.MiddleLeft, ColorF.White, outline: false);
        Button Key(string glyph, float x, string action)
        {
            var b = Named(RoundButton(panel, glyph, MR, new Vector2(x, 0), 60, null, 26), action);
            return b;
        }
        var next = Key("▶▶", -16, "RadioNextButton");
        var pause = Key("II", -88, "RadioPauseButton");
        var play = Key("▶", -88, "RadioPlayButton");
        var back = Key("◀◀", -160, "RadioBackButton");
        var player = panel.GameObject.AddComponent<MusicPlayer>();
        panel.GameObject.AddComponent<MusicPlayerUI>(u =>
        {
            u.musicName = name;
            u.playButton = play;
            u.pauseButton = pause;
            u.backButton = back;
            u.nextButton = next;
        });
        input.musicPlayer = panel.GameObject;
        panel.GameObject.SetActive(false);
        return player;
    }

    /// <summary>Frames a second and the round trip to the room service, small at the bottom left.</summary>
    static FpsCounter Readout(Component gui)
    {
        var box = UiBuilder.Node(gui, "Readout", BL, new Vector2(48, -8), new Vector2(360, 34));
        var rt = box.GetComponent<RectTransform>()!;
        Localized(Label(rt, "", ML, Vector2.Zero, new Vector2(60, 34), 20, TextAnchor.MiddleLeft, Dim), "Fps");
        var fps = Label(rt, "", ML, new Vector2(62, 0), new Vector2(60, 34), 20, TextAnchor.MiddleLeft, ColorF.White);
        Localized(Label(rt, "", ML, new Vector2(130, 0), new Vector2(70, 34), 20, TextAnchor.MiddleLeft, Dim), "Ping");
        var ping = Label(rt, "", ML, new Vector2(202, 0), new Vector2(140, 34), 20, TextAnchor.MiddleLeft, ColorF.White);
        return new GameObject("FpsCounter").AddComponent<FpsCounter>(f =>
        {
            f._fpsText = fps;
            f.Pingtext = ping;
            f.ping = () => OnlineManager.Instance?.Client?.RoundTripTime ?? -1;
        });
    }

    /// <summary>The room service went away in a map: say so, and offer the menu or driving on alone.</summary>
    static PanelAlpha ConnectionLost(Canvas canvas, GameUiManager ui)
    {
        var p = Fader(canvas, "ConnectionFailed", false, C, Vector2.Zero, new Vector2(780, 400));
        var panel = UiBuilder.Panel(p, "Panel", C, Vector2.Zero, new Vector2(780, 400), 34);
        panel.borderColor = Red;
        Localized(Label(panel, "", TC, new Vector2(0, 60), new Vector2(720, 100), 56, color: ColorF.White), "Connection failed");
        var menu = Translated(UiBuilder.Button(panel, "", BC, new Vector2(-180, -36), new Vector2(320, 96), ui.MainMenuButton, 34), "Main Menu");
        menu.GameObject.Name = "ConnectionMainMenuButton";
        var stay = Translated(UiBuilder.Button(panel, "", BC, new Vector2(180, -36), new Vector2(320, 96), () => p.PanelClose(), 34), "Continue");
        stay.GameObject.Name = "KeepDrivingButton";
        stay.topColor = UiTheme.ControlTop; stay.bottomColor = UiTheme.ControlBottom;
        return p;
    }

    /// <summary>The first drive's three hints above the car, one after another; the last comes a minute later.</summary>
    static Tutorial TutorialFor(Component gui)
    {
        Tutorial? tutorial = null;
        var keys = new[] { "Tutorial Drive", "Tutorial Drift", "Tutorial Explore" };
        var panels = new GameObject[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            int step = i;
            var panel = Glass(gui, "TutorialPanel" + i, TC, new Vector2(0, 336), new Vector2(900, 130), 30);
            panel.borderColor = Cyan;
            Torqueline.Game.Services.Notifications.ToastPanel.KeepBelow(panel.GetComponent<RectTransform>()!);
            Localized(Label(panel, "", ML, new Vector2(30, 0), new Vector2(680, 120), 28, TextAnchor.MiddleLeft, ColorF.White, outline: false), keys[i]).textRef!.wrap = true;
            var ok = Translated(UiBuilder.Button(panel, "", MR, new Vector2(-24, 0), new Vector2(140, 76), () => tutorial?.PanelOk(step), 30), "OK");
            ok.GameObject.Name = "TutorialOkButton";
            // No key: Return opens the chat box in online rooms.
            panels[i] = panel.GameObject;
            panel.GameObject.SetActive(false);
        }
        tutorial = new GameObject("Tutorial").AddComponent<Tutorial>(t => { t.panels = panels; t.firstDrive = true; });
        return tutorial;
    }

    /// <summary>The rally's arrow toward the next gate, left of the event clock, with the distance beside it.</summary>
    static RallyGuide RallyGuideFor(Component gui)
    {
        var box = UiBuilder.Node(gui, "RallyGuide", TC, new Vector2(-330, 258), new Vector2(200, 72));
        var rt = box.GetComponent<RectTransform>()!;
        var back = UiBuilder.Widget<Image>(rt, "Back", MR, Vector2.Zero, new Vector2(72, 72));
        back.color = ColorF.FromHex("#0B0F1ACC"); back.cornerRadius = 36; back.borderColor = ColorF.FromHex("#FACC15"); back.raycastTarget = false;
        var arrow = UiBuilder.Widget<Image>(back, "Arrow", C, Vector2.Zero, new Vector2(46, 46));
        arrow.sprite = HudArt.PlayerArrow(ColorF.FromHex("#FACC15"), ColorF.FromHex("#111827"));
        arrow.raycastTarget = false;
        var dist = Label(rt, "", ML, Vector2.Zero, new Vector2(120, 60), 30, TextAnchor.MiddleRight, ColorF.White);
        box.SetActive(false);
        return new GameObject("RallyGuide").AddComponent<RallyGuide>(g => { g.arrow = arrow.RectTransform; g.distance = dist; g.shown = box; });
    }
}
