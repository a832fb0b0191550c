using Torqueline.Engine.UI;

namespace Torqueline.Game.Menu;

/// <summary>
/// What a settings page is built into: its own area under the tabs, and the screen and panel
/// around it, the screen's fade group and its drawing order, for a page that opens a dialog of its
/// own over the settings.
/// </summary>
public readonly record struct SettingsPageContext(RectTransform Area, Image Screen, Image Panel, CanvasGroup Group, int SortingOrder);
