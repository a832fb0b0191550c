using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes.Levels;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// One row of the layouts list. It builds its buttons when it starts, so they act on this row's
/// own layout and not on the template's.
/// </summary>
internal sealed class LayoutRow : Component
{
    public const float Height = 104f;
    public MenuUIManager? ui;

    protected override void Start()
    {
        var info = GetComponent<LevelInfo>();
        var list = GetComponentInParent<LevelList>();
        if (info is null || list is null) return;
        int index = list.levelList.IndexOf(GameObject);
        R(this).Place(TopLeft, new Vector2(0, index * Height), new Vector2(1100, Height - 14));
        var card = Card(this, "Row", TopLeft, Vector2.Zero, new Vector2(1100, Height - 14), 18);
        R(card).Stretch();
        int probes = LevelLayoutCount(info.levelData);
        Label(card, info.levelName.Length > 0 ? info.levelName : "—", MiddleLeft, new Vector2(30, -14), new Vector2(560, 44), 34);
        Label(card, "● " + probes.ToString(System.Globalization.CultureInfo.InvariantCulture), MiddleLeft, new Vector2(30, 22), new Vector2(560, 30), 22, color: Engine.UI.UiTheme.TextDim);
        Key? key = index < 9 ? Key.Alpha1 + index : null;
        Btn(card, () => T("Offline"), MiddleRight, new Vector2(-380, 0), new Vector2(220, 64), () =>
        {
            info.OnClickOffline();
            LayoutPlay.Requested = false;
            ui?.FreeModCity();
        }, key, accent: true, font: 28);
        Btn(card, () => T("Online"), MiddleRight, new Vector2(-140, 0), new Vector2(220, 64), () =>
        {
            info.OnClickOnline();
            LayoutPlay.Requested = true;
            // As the main page's Multiplayer: connect, and the room list takes this page's place once
            // in the lobby. The layout goes with the room created there.
            MenuUIManager.PanelClose(GetComponentInParent<Torqueline.Game.Modes.Hud.PanelAlpha>());
            ui?.OnlineManagerConnectButton();
            ui?.BackButtonActive(true);
        }, font: 28);
    }

    static int LevelLayoutCount(string data) => LevelLayout.Parse(data).Count;
}
