/*
 * Creates the HUD's whole widget tree once, in code, and wires it to the game components that
 * later write its labels and answer its buttons. The build entry point makes the canvas and a
 * GameUiManager first, because the panel helpers store their panels and labels in that manager and
 * bind clicks to its methods. Panels that come and go are made as a CanvasGroup plus PanelAlpha
 * pair, so they start open or closed without being deactivated. The returned record gives the
 * scene setup what it still has to connect, such as the clock label that goes to the mode manager.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;

namespace Torqueline.Content.Scenes;

/// <summary>
/// A map's HUD as the mode code drives it: the driving panel (speed, gear, drift points, total),
/// the event banner with its timer, the event offer, the results screen and the way back to the menu.
/// </summary>
public static class MapHud
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downward: (0, 0) is the top left and (1,
    /// 1) the bottom right. Offsets follow the same direction, so a bottom-anchored widget needs a
    /// negative y to move up into view, as the menu button does with -60.
    /// </summary>
    static readonly Vector2 TL = new(0, 0), TC = new(0.5f, 0), TR = new(1, 0), C = new(0.5f, 0.5f), BC = new(0.5f, 1), BR = new(1, 1);

    public sealed record Parts(GameUiManager Ui, LevelEndPanel Results, Text EventTime, Button Back);

    public static Parts Build()
    {
        var canvas = UiBuilder.Canvas("HUD", 10);
        var ui = new GameObject("GameUiManager").AddComponent<GameUiManager>();

        ui.GUI = Fader(canvas, "GUI", open: true, C, Vector2.Zero, new Vector2(1920, 1080));
        // Stretching ties the panel to its parent instead of the 1920 by 1080 box, so the
        // corner-anchored speedometer and total follow the real edges.
        ui.GUI.GetComponent<RectTransform>()!.Stretch();
        Driving(ui.GUI);

        // Starts hidden, and the clock label inside fades with it; the label is still returned so
        // that its text can be written from outside.
        ui.eventPanel = Fader(canvas, "EventPanel", open: false, TC, new Vector2(0, 24), new Vector2(420, 96));
        var time = UiBuilder.Label(ui.eventPanel, "00:00:00", C, Vector2.Zero, new Vector2(400, 80), 56, TextAnchor.MiddleCenter);

        ui.eventStartPanel = EventOffer(canvas, ui);
        var results = Results(canvas, ui);

        // Parented to the canvas, not to the driving panel, so fading that panel leaves the way
        // out visible and clickable.
        var back = UiBuilder.Button(canvas, "MAIN MENU", BC, new Vector2(0, -60), new Vector2(420, 88), ui.MainMenuButton, 34);
        back.shortcut = Key.Escape;
        return new Parts(ui, results, time, back);
    }

    /// <summary>
    /// A closed panel has alpha 0 and neither takes nor blocks clicks, while its object stays
    /// active. The three values must agree: a transparent group that still blocked raycasts would
    /// swallow clicks meant for the widgets beneath it.
    /// </summary>
    static PanelAlpha Fader(Component parent, string name, bool open, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = UiBuilder.Node(parent, name, anchor, position, size);
        node.AddComponent<CanvasGroup>(g => { g.alpha = open ? 1f : 0f; g.interactable = g.blocksRaycasts = open; });
        return node.AddComponent<PanelAlpha>();
    }

    static void Driving(PanelAlpha gui)
    {
        var speedBox = UiBuilder.Panel(gui, "Speedometer", BR, new Vector2(-40, -40), new Vector2(340, 200));
        var speed = UiBuilder.Label(speedBox, "0", TL, new Vector2(24, 20), new Vector2(220, 120), 104, TextAnchor.MiddleRight);
        var unit = UiBuilder.Label(speedBox, "KmH", TL, new Vector2(250, 70), new Vector2(90, 50), 28);
        unit.color = UiTheme.TextDim;
        var gear = UiBuilder.Label(speedBox, "N", TL, new Vector2(24, 140), new Vector2(292, 48), 36, TextAnchor.MiddleCenter);
        gear.color = UiTheme.Accent;
        speedBox.GameObject.AddComponent<CursorUI>(c => { c.speedTypeText = speed; c.isMpHorKmH = unit; c.gear = gear; });

        // The three scorers share this node, and the total takes references to them, so it has to
        // be added after them.
        var scores = UiBuilder.Node(gui, "Scores", TC, new Vector2(0, 140), new Vector2(900, 200));
        var points = UiBuilder.Label(scores.GetComponent<RectTransform>()!, "", TC, Vector2.Zero, new Vector2(900, 110), 84, TextAnchor.MiddleCenter);
        points.outlineColor = new ColorF(0, 0, 0, 0.8f);
        var multiplier = UiBuilder.Label(scores.GetComponent<RectTransform>()!, "", TC, new Vector2(0, 110), new Vector2(900, 60), 44, TextAnchor.MiddleCenter);
        multiplier.color = UiTheme.Accent;
        var drift = scores.AddComponent<DriftMeter>(d => { d.driftScore = points; d.amount = multiplier; });
        var flight = scores.AddComponent<FlightScore>();
        var top = scores.AddComponent<HighSpeed>();
        // Hangs on the full-size panel rather than the 900-wide scores node, so that its top-right
        // anchor means the screen's corner.
        var total = UiBuilder.Label(gui, "", TR, new Vector2(-40, 24), new Vector2(600, 56), 34, TextAnchor.MiddleRight);
        scores.AddComponent<TotalScoreText>(t => { t.driftMeter = drift; t.flight = flight; t.highSpeed = top; t.allTotalScoreText = total; });
    }

    static PanelAlpha EventOffer(Canvas canvas, GameUiManager ui)
    {
        var p = Fader(canvas, "EventStart", open: false, C, new Vector2(0, 40), new Vector2(860, 400));
        var box = UiBuilder.Panel(p, "Box", C, Vector2.Zero, new Vector2(860, 400));
        ui.eventTitleText = UiBuilder.Label(box, "", TC, new Vector2(0, 40), new Vector2(800, 80), 56, TextAnchor.MiddleCenter);
        ui.eventDisText = UiBuilder.Label(box, "", TC, new Vector2(0, 140), new Vector2(800, 80), 32, TextAnchor.MiddleCenter);
        // Both answers close the offer before telling the manager, so anything the manager opens
        // in response comes after this close.
        var yes = UiBuilder.Button(box, "YES", BC, new Vector2(-170, -40), new Vector2(300, 96), () => { p.PanelClose(); ui.EventRecive(); }, 40);
        yes.shortcut = Key.Return;
        var no = UiBuilder.Button(box, "NO", BC, new Vector2(170, -40), new Vector2(300, 96), () => { p.PanelClose(); ui.EventCancel(); }, 40);
        no.shortcut = Key.Backspace;
        return p;
    }

    static LevelEndPanel Results(Canvas canvas, GameUiManager ui)
    {
        var p = Fader(canvas, "Results", open: false, C, Vector2.Zero, new Vector2(1000, 720));
        // The manager gets the fading panel, while the caller gets the LevelEndPanel that sits on
        // the same object.
        ui.modPanelFinish = p;
        var box = UiBuilder.Panel(p, "Box", C, Vector2.Zero, new Vector2(1000, 720));
        UiBuilder.Label(box, "LEVEL COMPLETE", TC, new Vector2(0, 30), new Vector2(900, 90), 64, TextAnchor.MiddleCenter);
        var head = UiBuilder.Label(box, "", TL, new Vector2(80, 130), new Vector2(840, 44), 28);
        head.color = UiTheme.TextDim;
        // Adds one result line and hands back its two number labels, money as the return value and
        // experience through the out parameter. Both read "0" until the results are filled in.
        Text Row(string label, int row, out Text exp)
        {
            // Rows are 60 high at a pitch of 70, leaving a gap of 10: row 0 starts at 180 and row
            // 4, the total, at 460, ending at 520. The x positions 440 and 700 must match the
            // MONEY and EXP headings.
            float y = 180 + row * 70;
            UiBuilder.Label(box, label, TL, new Vector2(80, y), new Vector2(360, 60), 36);
            var money = UiBuilder.Label(box, "0", TL, new Vector2(440, y), new Vector2(220, 60), 40, TextAnchor.MiddleRight);
            money.color = ColorF.FromHex("#FFD15A");
            exp = UiBuilder.Label(box, "0", TL, new Vector2(700, y), new Vector2(220, 60), 40, TextAnchor.MiddleRight);
            exp.color = ColorF.FromHex("#7DE3FF");
            return money;
        }
        UiBuilder.Label(box, "MONEY", TL, new Vector2(440, 130), new Vector2(220, 44), 28, TextAnchor.MiddleRight).color = UiTheme.TextDim;
        UiBuilder.Label(box, "EXP", TL, new Vector2(700, 130), new Vector2(220, 44), 28, TextAnchor.MiddleRight).color = UiTheme.TextDim;
        var driftMoney = Row("Drift", 0, out var driftExp);
        var flightMoney = Row("Flight", 1, out var flightExp);
        var speedMoney = Row("Top speed", 2, out var speedExp);
        var bonusMoney = Row("Completion", 3, out var bonusExp);
        var totalMoney = Row("TOTAL", 4, out var totalExp);

        // Buttons and panel need each other: the panel stores the buttons' objects, and their
        // handlers call the panel. The handlers capture this variable, not its present null, so
        // they see the panel assigned further down; a click before then does nothing.
        LevelEndPanel? panel = null;
        // This button and the next share place, caption, key and handler, and differ only in the
        // panel field they fill, NextEventButton or EndEventButton. Move or restyle them together.
        var next = UiBuilder.Button(box, "COLLECT", BC, new Vector2(-330, -40), new Vector2(300, 96), () => panel?.NoThanksButton(), 38);
        next.shortcut = Key.Return;
        var end = UiBuilder.Button(box, "COLLECT", BC, new Vector2(-330, -40), new Vector2(300, 96), () => panel?.NoThanksButton(), 38);
        end.shortcut = Key.Return;
        var twoX = UiBuilder.Button(box, "2X", BC, new Vector2(0, -40), new Vector2(300, 96), () => panel?.TwoXButton(), 38);
        var restart = UiBuilder.Button(box, "RESTART", BC, new Vector2(330, -40), new Vector2(300, 96), () => panel?.RestartButton(), 38);
        // Each money label must stay paired with the experience label of its own row; the
        // "Completion" row feeds the LevelEnd fields.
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
