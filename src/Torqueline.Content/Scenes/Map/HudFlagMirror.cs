using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Map;

/// <summary>Copies one flag of an animator to another, so one set of flags can move widgets in two places.</summary>
public sealed class HudFlagMirror : Component
{
    public Animator? source;
    public Animator? target;
    public string flag = "";

    protected override void Update()
    {
        if (source is not null && target is not null) target.SetBool(flag, source.GetBool(flag));
    }
}
