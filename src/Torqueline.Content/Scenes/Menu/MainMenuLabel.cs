using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// A menu text made of table texts (upper-cased titles, "Stage 2", joined map names): composed
/// when created and again whenever the language changes.
/// </summary>
internal sealed class MainMenuLabel : Component
{
    public Text? text;
    public Func<string>? compose;
    // Composed while a translator ran; before that the texts are the keys themselves.
    bool translated;

    public static MainMenuLabel Attach(Text widget, Func<string> compose)
    {
        var label = widget.GameObject.AddComponent<MainMenuLabel>(l => { l.text = widget; l.compose = compose; });
        label.Redraw();
        return label;
    }

    protected override void Awake() => LocalizationManager.onChangeLangue += Changed;

    protected override void OnDestroy() => LocalizationManager.onChangeLangue -= Changed;

    void Changed(Enums.Language language) => Redraw();

    // The menu can be built in the same frame as the translator; compose again once it is there.
    protected override void Update()
    {
        if (!translated && LocalizationManager.Instance is not null) Redraw();
    }

    public void Redraw()
    {
        translated = LocalizationManager.Instance is not null;
        if (text is not null && compose is not null) text.text = compose();
    }
}
