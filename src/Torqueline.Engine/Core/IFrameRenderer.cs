namespace Torqueline.Engine.Core;

/// <summary>Something that draws the world once per frame (the renderer).</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
