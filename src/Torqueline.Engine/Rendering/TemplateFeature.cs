namespace Torqueline.Engine.Rendering;

/// <summary>
/// The renderer's glow feature: it holds the pass settings and adds its <see cref="TemplatePass"/>
/// to the frame after the transparent geometry, when the quality and the post volume ask for glow.
/// </summary>
public sealed class TemplateFeature : IDisposable
{
    public readonly PassSettings passSettings;
    public readonly TemplatePass pass;

    public TemplateFeature(PassSettings? settings = null)
    {
        passSettings = settings ?? new PassSettings();
        pass = new TemplatePass(passSettings);
    }

    /// <summary>
    /// Runs the pass over the camera's picture for this frame. The profile (the map's look) sets where
    /// glow starts and scales its strength; 0 glow in the profile means the renderer does not come here.
    /// </summary>
    public void AddRenderPasses(RenderTexture cameraColour, PostProcessProfile profile, ScreenInfo screen)
    {
        passSettings.bloomStart = profile.BloomThreshold;
        pass.Execute(cameraColour, profile, screen, passSettings.bloomIntensity * profile.Bloom);
    }

    public void Dispose() => pass.Dispose();
}
