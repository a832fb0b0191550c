using Torqueline.Engine.Core;

namespace Torqueline.Content.Scenes.Map;

/// <summary>Keeps a widget turned as another one is (the mini-map's north letter goes round with the picture).</summary>
public sealed class TurnWith : Component
{
    public Transform? source;

    protected override void LateUpdate()
    {
        if (source is not null) Transform.LocalRotation = source.LocalRotation;
    }
}
