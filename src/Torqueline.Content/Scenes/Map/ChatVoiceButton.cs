/*
 * Refreshes the push-to-talk button every frame from the microphone and the recorder, setting its
 * text, colours and whether it can be pressed. The press itself is handled elsewhere.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Economy;

namespace Torqueline.Content.Scenes.Map;

/// <summary>The push-to-talk button's face: says when there is no microphone, and lights up while talking.</summary>
internal sealed class ChatVoiceButton : Component
{
    public Button? button;
    public Text? label;
    public Func<VoiceRecorder?>? recorder;

    protected override void Update()
    {
        if (button is null || label is null) return;
        bool mic = VoiceRecorder.DefaultMicrophone.Available;
        // The recorder is looked up anew each frame, so it may appear late; a missing one counts
        // as not talking.
        bool talking = mic && recorder?.Invoke()?.TransmitEnabled == true;
        label.text = Localize.Text(!mic ? "No microphone" : talking ? "Talking" : "Hold to talk");
        button.interactable = mic;
        button.topColor = talking ? ColorF.FromHex("#22C55E") : UiTheme.ControlTop;
        button.bottomColor = talking ? ColorF.FromHex("#15803D") : UiTheme.ControlBottom;
    }
}
