using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Levels;
using Torqueline.Game.Modes.Hud;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The list of level layouts, built-in and the player's own, reached from the free drive page.</summary>
internal static class MainMenuLayoutsPage
{
    public static PanelAlpha Build(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "Layouts");
        Heading(page, () => T("Level Layouts"), new Vector2(150, 150));
        var listNode = UiBuilder.Node(page, "LevelList", TopLeft, new Vector2(660, 300), new Vector2(1100, 700));
        var list = listNode.AddComponent<LevelList>(l => l.listItem = TemplateBuilder.Build("LayoutRow", row =>
        {
            row.AddComponent<RectTransform>();
            row.AddComponent<LevelInfo>();
            row.AddComponent<LayoutRow>(r => r.ui = ui);
        }));
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>(l => l.levelList = list);
        loader.Transform.SetParent(page.Transform, false);
        Btn(page, () => T("Built-in"), TopLeft, new Vector2(150, 300), new Vector2(360, 84), loader.SingleMapList, Key.B, accent: true);
        Btn(page, () => T("My Layouts"), TopLeft, new Vector2(150, 404), new Vector2(360, 84), loader.CustomMapList, Key.M);
        Btn(page, () => T("New Layout"), TopLeft, new Vector2(150, 508), new Vector2(360, 84), () =>
        {
            // The runway's open apron is the editor's ground.
            LayoutEditor.Requested = true;
            ui.FreeModRunway();
        }, Key.E);
        loader.SingleMapList();
        // The header's back button leads to the main page; this page goes with it.
        ui.backButton?.GetComponent<Button>()?.onClick.AddListener(() => MenuUIManager.PanelClose(page));
        return page;
    }

    /// <summary>The free drive page's button that opens the list.</summary>
    public static void AddOpener(PanelAlpha freeDrive, PanelAlpha layouts) =>
        Btn(freeDrive, () => T("Level Layouts") + "  ›", TopLeft, new Vector2(150, 830), new Vector2(460, 84), () =>
        {
            MenuUIManager.PanelClose(freeDrive);
            MenuUIManager.PanelOpen(layouts);
        }, Key.L);
}
