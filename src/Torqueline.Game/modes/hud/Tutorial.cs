using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Modes.Hud;

/// <summary>The first-drive tutorial: one panel after another, each confirmed by the player.</summary>
public sealed class Tutorial : Component
{
    public const float LastPanelDelay = 60f;

    /// <summary>Set once the first drive has shown the tutorial.</summary>
    public const string SeenKey = "TutorialSeen";

    public GameObject[] panels = Array.Empty<GameObject>();
    public int step;
    /// <summary>Starts by itself on the first drive (the map HUD's tutorial); otherwise only <see cref="TutorialStart"/> starts it.</summary>
    public bool firstDrive;

    protected override void OnEnable() => SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;

    protected override void OnDisable() => SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;

    public void SceneCarLoader_onReadyCar(GameObject car)
    {
        if (Preferences.GetInt("FirstOpen", 0) == 0) Preferences.SetInt("FirstOpen", 1);
        // The name screen already set "FirstOpen", so the first drive is told by a key of its own.
        if (!firstDrive || Preferences.GetInt(SeenKey, 0) != 0) return;
        Preferences.SetInt(SeenKey, 1);
        TutorialStart();
    }

    public void TutorialStart()
    {
        if (step < panels.Length) panels[step].SetActive(true);
    }

    public void PanelOk(int step)
    {
        if (step != this.step || step >= panels.Length) return;
        panels[step].SetActive(false);
        this.step++;
        if (this.step >= panels.Length) return;
        if (this.step == panels.Length - 1) Invoke(nameof(ShowCurrent), LastPanelDelay);
        else ShowCurrent();
    }

    public void ShowCurrent()
    {
        if (step < panels.Length) panels[step].SetActive(true);
    }

    public void TutorialEnd() => SceneManagerAPI.LoadScene(SceneManagerAPI.MainMenuIndex, false);
}
