using System.Collections;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Hud;

/// <summary>
/// Fades a panel's canvas group in or out. A request made while a fade runs only records the
/// wanted state; the running fade finishes in its own direction.
/// </summary>
public sealed class PanelAlpha : Component
{
    public bool opened;
    public CanvasGroup? canvasGroup;
    public float speed = 3f;
    public bool active;
    public bool status;

    public bool Active => active;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        active = opened = canvasGroup.alpha > 0.5f;
    }

    protected override void OnDisable()
    {
        // The engine stops routines with the object; without this the panel could never fade again.
        status = false;
    }

    public void PanelOpen()
    {
        active = true;
        Request();
    }

    public void PanelClose()
    {
        active = false;
        Request();
    }

    void Request()
    {
        if (status) return;
        if (!IsActiveAndEnabled)
        {
            // No frames run on a hidden object: put the group straight into its end state.
            Finish(active);
            return;
        }
        StartCoroutine(Fade());
    }

    IEnumerator Fade()
    {
        status = true;
        var group = canvasGroup!;
        bool opening = active;
        while (true)
        {
            float step = Time.DeltaTime * speed;
            if (opening)
            {
                group.alpha += step;
                if (group.alpha >= 0.8f) Finish(true);
                if (group.alpha >= 1f) break;
            }
            else
            {
                group.alpha -= step;
                if (group.alpha <= 0.2f) Finish(false);
                if (group.alpha <= 0f) break;
            }
            yield return null;
        }
        status = false;
    }

    void Finish(bool open)
    {
        var group = canvasGroup!;
        group.alpha = open ? 1f : 0f;
        group.blocksRaycasts = open;
        group.interactable = open;
        opened = open;
    }
}
