/*
 * Assembles the complete HUD of a map and returns the handles that mode code works with. Build
 * lets DrivingHud make the driving part first, then adds a second canvas above it with the results
 * screen, the online score table and the main menu button. The pieces meet in the GameUiManager,
 * whose fields are filled in along the way, so the order of the steps matters. Leave guards the
 * way out of an event with a question, and the results screen draws its drift graph from the
 * current recording.
 */
using Torqueline.Game.Online.Chat;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Content.Scenes.Map;

/// <summary>
/// A map's HUD as the mode code drives it: the HUD builder's driving panels, pause menu, event
/// banner and offer, plus the results screen and a button back to the menu.
/// </summary>
public static class MapHud
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so a negative y offset from BC
    /// moves a widget up.
    /// </summary>
    static readonly Vector2 TL = new(0, 0), TC = new(0.5f, 0), C = new(0.5f, 0.5f), BC = new(0.5f, 1);

    /// <summary>
    /// EventTime is the banner's own label, which the score table's panel also receives as its
    /// timeText.
    /// </summary>
    public sealed record Parts(GameUiManager Ui, LevelEndPanel Results, Text EventTime, Button Back);

    /// <summary>
    /// DrivingHud.Build has to run first: it sets the ui and eventPanel that are used below without
    /// null checks.
    /// </summary>
    public static Parts Build(MapSetting mapSetting)
    {
        // The driving HUD, pause menu, event banner and event offer come from the HUD's own builder.
        var driving = DrivingHud.Build(mapSetting);
        var ui = driving.ui!;
        var canvas = UiBuilder.Canvas("Results", 20);
        var results = Results(canvas, ui);
        // Takes the first text in the banner, so putting another text ahead of it there would
        // change which label shows the time. Inactive ones are included because the banner may be
        // hidden now, and First throws if there is none.
        var time = ui.eventPanel!.GetComponentsInChildren<Text>(includeInactive: true).First();
        ScoreTable(canvas, ui, time);
        // Under the level bar, right of the flip and rescue buttons, clear of the dials and pedals.
        var back = DrivingHud.Translated(UiBuilder.Button(canvas, "", TL, new Vector2(240, 136), new Vector2(260, 72), () => Leave(ui, driving.info), 28), "Main Menu");
        back.shortcut = Key.Backspace;
        back.GameObject.Name = "MainMenuButton";
        // The results canvas sits above the HUD's pause menu; these two would show through it.
        ui.hiddenWhilePaused.Add(back.GameObject);
        // Only the button goes on this list; the score table is added to the paused list alone.
        ui.hiddenDuringShow.Add(back.GameObject);
        if (ui.scoreTable is { } table) ui.hiddenWhilePaused.Add(table);
        return new Parts(ui, results, time, back);
    }

    /// <summary>
    /// The answer handler now subscribed to InfoPanels.onAgreement, or null when no question is
    /// waiting. It is kept because unsubscribing needs the same delegate again.
    /// </summary>
    static Action<Enums.Agreement>? pending;

    /// <summary>Back to the menu; inside an event the player confirms first, since the attempt is lost.</summary>
    public static void Leave(GameUiManager ui, InfoPanels? info)
    {
        // Without a panel to ask with, without a mode manager or outside an event, the player
        // leaves at once.
        if (info is null || ModManager.Instance is not { } modes || !ModManager.IsEvent(modes.modType))
        {
            ui.MainMenuButton();
            return;
        }
        // One question at a time: asking again replaces the waiting answer.
        if (pending is not null) InfoPanels.onAgreement -= pending;
        pending = a =>
        {
            // Unsubscribes before clearing the field, since removing null would leave the handler
            // attached. Both happen before leaving, so one answer is handled once; any answer but
            // Agree just ends the question.
            InfoPanels.onAgreement -= pending;
            pending = null;
            if (a == Enums.Agreement.Agree) ui.MainMenuButton();
        };
        // Subscribed before the panel opens, so the answer cannot come too early to be heard.
        InfoPanels.onAgreement += pending;
        info.OpenConfirmCancelPanel("Main Menu", "Leave the event? Its progress is lost.");
    }

    /// <summary>Rows of the online scoreboard: as many as a room holds players.</summary>
    public const int ScoreRows = 8;

    // The online event's scoreboard where the mini-map sits in the other modes, and its countdown.
    static StuntModPanel ScoreTable(Canvas canvas, GameUiManager ui, Text attemptTime)
    {
        var TR = new Vector2(1, 0);
        const float rowH = 34f, width = 430f;
        // Eight rows of 34 plus 84 make a height of 356. The rows start at 74 and end at 346,
        // which leaves 10 below the last one; ScoreRows can change without touching this sum.
        var table = UiBuilder.Panel(canvas, "ScoreTable", TR, new Vector2(-28, 28), new Vector2(width, 84 + ScoreRows * rowH), 26);
        // The level's countdown; the mode decides whether it shows (levelTime), the panel whether it has a number.
        var levelTime = UiBuilder.Node(table, "LevelTime", TC, new Vector2(0, 10), new Vector2(width - 40, 60));
        var countdown = UiBuilder.Label(levelTime.GetComponent<RectTransform>()!, "", C, Vector2.Zero, new Vector2(width - 40, 60), 44, TextAnchor.MiddleCenter);
        ui.levelTime = levelTime;
        countdown.color = ColorF.FromHex("#FFD15A");
        // The three arrays share one index per row. The same names array goes to both the marks
        // and the score panel, so a mark always belongs to the name beside it.
        var names = new Text[ScoreRows];
        var scores = new Text[ScoreRows];
        var speaking = new Image[ScoreRows];
        for (int k = 0; k < ScoreRows; k++)
        {
            float y = 74 + k * rowH;
            var place = UiBuilder.Label(table, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TL, new Vector2(18, y), new Vector2(34, rowH), 22, TextAnchor.MiddleRight);
            place.color = ColorF.FromHex("#8A93A6");
            names[k] = UiBuilder.Label(table, "", TL, new Vector2(64, y), new Vector2(174, rowH), 24);
            names[k].color = ColorF.White;
            // Columns run left to right without overlap: place 18 to 52, name 64 to 238, speaker
            // mark 240 to 264, score 266 to 410, then a margin of 20.
            scores[k] = UiBuilder.Label(table, "", TL, new Vector2(266, y), new Vector2(width - 266 - 20, rowH), 24, TextAnchor.MiddleRight);
            scores[k].color = ColorF.FromHex("#7DE3FF");
            // The offset of 5 centres the 24-high icon in its 34-high row.
            speaking[k] = UiBuilder.Widget<Image>(table, "Speaking", TL, new Vector2(240, y + 5), new Vector2(24, 24));
            speaking[k].sprite = VoiceSpeakingMarks.SpeakerIcon();
            speaking[k].color = ColorF.FromHex("#34D399");
            speaking[k].Enabled = false;
        }
        table.GameObject.AddComponent<VoiceSpeakingMarks>(m =>
        {
            m.names = names;
            m.marks = speaking;
            // A function rather than a value, because the player may connect after the table is
            // built; it gives null while there is no manager, client or local player.
            m.localName = () => Torqueline.Game.Online.OnlineManager.Instance?.Client?.LocalPlayer?.NickName;
        });
        var panel = table.GameObject.AddComponent<StuntModPanel>(p =>
        {
            p.playerName = names;
            p.playerScore = scores;
            p.LevelTime = countdown;
            p.timeText = attemptTime;
        });
        // Starts with no players and no seconds, and is then hidden. ui.scoreTable is the handle
        // for showing it later.
        panel.SetScorePanel(new List<string>());
        panel.LevelSecond = 0;
        ui.scoreTable = table.GameObject;
        table.GameObject.SetActive(false);
        return panel;
    }

    static LocalizationText Localized(Text text, string key) => LocalizationText.Attach(text, key, Enums.LocalizationType.Static);

    static PanelAlpha Fader(Component parent, string name, bool open, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Input follows visibility here: a closed panel takes no clicks and does not block the
        // widgets beneath it.
        var node = UiBuilder.Node(parent, name, anchor, position, size);
        node.AddComponent<CanvasGroup>(g => { g.alpha = open ? 1f : 0f; g.interactable = g.blocksRaycasts = open; });
        return node.AddComponent<PanelAlpha>();
    }

    /// <summary>The attempt just driven, played back over the map; the results come back when it closes.</summary>
    static void OpenReplay()
    {
        // Without a recorder the button does nothing.
        if (Torqueline.Game.Modes.Replays.DriveRecorder.Instance is not { } rec) return;
        Torqueline.Game.Modes.Replays.ReplayPlayer.Open(rec.Recording, rec.car);
    }

    // Rebuilt only when the attempt's start or finish moved (a retry, a finish).
    static Func<Torqueline.Game.Modes.Replays.DriftTimeline?> AttemptTimeline()
    {
        // These two variables live as long as the returned function, so each call of
        // AttemptTimeline has its own cache.
        Torqueline.Game.Modes.Replays.DriftTimeline? cached = null;
        (object? rec, int start, int finish) key = default;
        return () =>
        {
            if (Torqueline.Game.Modes.Replays.DriveRecorder.Instance?.Recording is not { } r) return null;
            // The recording is compared by reference and the steps by value. When only FinishStep
            // changes, the next call rebuilds the timeline once and later calls return that
            // result. A null result is not kept as an answer: it is computed again on each call.
            var now = ((object?)r, r.AttemptStartStep, r.FinishStep);
            if (cached is null || now != key) { cached = Torqueline.Game.Modes.Replays.DriftTimeline.Of(r); key = now; }
            return cached;
        };
    }

    /// <summary>
    /// Builds the screen closed and registers its fader as ui.modPanelFinish. The figures start at
    /// "0" and are handed to LevelEndPanel, along with the buttons it controls.
    /// </summary>
    static LevelEndPanel Results(Canvas canvas, GameUiManager ui)
    {
        var p = Fader(canvas, "Results", open: false, C, Vector2.Zero, new Vector2(900, 980));
        ui.modPanelFinish = p;
        var box = UiBuilder.Panel(p, "Box", C, Vector2.Zero, new Vector2(900, 980));
        Localized(UiBuilder.Label(box, "", TC, new Vector2(0, 30), new Vector2(840, 90), 64, TextAnchor.MiddleCenter), "Level Complete");
        Text Row(string label, int row, out Text exp)
        {
            // Row 0 starts at 180 and row 4 at 460, ending at 520, just above the graph at 540. A
            // sixth row would run into the graph.
            float y = 180 + row * 70;
            Localized(UiBuilder.Label(box, "", TL, new Vector2(60, y), new Vector2(340, 60), 36), label);
            var money = UiBuilder.Label(box, "0", TL, new Vector2(380, y), new Vector2(200, 60), 40, TextAnchor.MiddleRight);
            money.color = ColorF.FromHex("#FFD15A");
            exp = UiBuilder.Label(box, "0", TL, new Vector2(640, y), new Vector2(200, 60), 40, TextAnchor.MiddleRight);
            exp.color = ColorF.FromHex("#7DE3FF");
            return money;
        }
        // The two headings use the same x and width as the figures in Row, so a column has to be
        // moved in both places.
        Localized(UiBuilder.Label(box, "", TL, new Vector2(380, 130), new Vector2(200, 44), 28, TextAnchor.MiddleRight), "Money").textRef!.color = UiTheme.TextDim;
        Localized(UiBuilder.Label(box, "", TL, new Vector2(640, 130), new Vector2(200, 44), 28, TextAnchor.MiddleRight), "Experience").textRef!.color = UiTheme.TextDim;
        var driftMoney = Row("Drift", 0, out var driftExp);
        var flightMoney = Row("Flight", 1, out var flightExp);
        var speedMoney = Row("Top Speed", 2, out var speedExp);
        var bonusMoney = Row("Completion Bonus", 3, out var bonusExp);
        var totalMoney = Row("Total", 4, out var totalExp);

        // The attempt's drift timeline, from its recording, under the points.
        var timeline = UiBuilder.Widget<Torqueline.Game.Modes.Replays.DriftTimelineGraph>(box, "DriftTimeline", TL, new Vector2(30, 540), new Vector2(840, 280));
        // Passes the function, not a timeline, since the attempt has not been driven when the
        // screen is built.
        timeline.source = AttemptTimeline();

        // Declared before the buttons because their handlers capture the variable, and assigned
        // once the component exists. The handlers read it at the click, and the null checks cover
        // the time before that.
        LevelEndPanel? panel = null;
        var next = DrivingHud.Translated(UiBuilder.Button(box, "", BC, new Vector2(-318, -40), new Vector2(200, 96), () => panel?.NoThanksButton(), 34), "Collect");
        next.shortcut = Key.Return;
        // Shares its place, key and action with the button above. They are separate objects so
        // that the panel can tell NextEventButton from EndEventButton.
        var end = DrivingHud.Translated(UiBuilder.Button(box, "", BC, new Vector2(-318, -40), new Vector2(200, 96), () => panel?.NoThanksButton(), 34), "Collect");
        end.shortcut = Key.Return;
        // The four button places are 212 apart for widths of 200, which leaves gaps of 12 and a
        // margin of 32 at each side of the box.
        var twoX = DrivingHud.Translated(UiBuilder.Button(box, "", BC, new Vector2(-106, -40), new Vector2(200, 96), () => panel?.TwoXButton(), 26), "Double Reward");
        var replay = UiBuilder.Button(box, "Replay", BC, new Vector2(106, -40), new Vector2(200, 96), OpenReplay, 34);
        replay.GameObject.Name = "ReplayButton";
        var restart = DrivingHud.Translated(UiBuilder.Button(box, "", BC, new Vector2(318, -40), new Vector2(200, 96), () => panel?.RestartButton(), 34), "Restart");
        panel = p.GameObject.AddComponent<LevelEndPanel>(l =>
        {
            l.panelAlpha = p;
            l.driftMoneyText = driftMoney; l.driftExpText = driftExp;
            l.flightMoneyText = flightMoney; l.flightExpText = flightExp;
            l.highSpeedMoneyText = speedMoney; l.highSpeedExpText = speedExp;
            l.LevelEndMoneyText = bonusMoney; l.LevelEndExpText = bonusExp;
            l.totalMoneyText = totalMoney; l.totalExpText = totalExp;
            l.NextEventButton = next.GameObject;
            l.EndEventButton = end.GameObject;
            l.twoXButton = twoX.GameObject;
            l.reStartButton = restart.GameObject;
        });
        return panel;
    }
}
