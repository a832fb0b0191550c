using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Scenes;

/// <summary>
/// A menu text made of table texts (upper-cased titles, "Stage 2", joined map names): composed
/// when created and again whenever the language changes.
/// </summary>
internal sealed class MainMenuLabel : Component
{
    public Text? text;
    public Func<string>? compose;

    public static MainMenuLabel Attach(Text widget, Func<string> compose)
    {
        widget.text = compose();
        return widget.GameObject.AddComponent<MainMenuLabel>(l => { l.text = widget; l.compose = compose; });
    }

    protected override void Awake() => LocalizationManager.onChangeLangue += Changed;

    protected override void OnDestroy() => LocalizationManager.onChangeLangue -= Changed;

    void Changed(Enums.Language language) => Redraw();

    public void Redraw()
    {
        if (text is not null && compose is not null) text.text = compose();
    }
}
