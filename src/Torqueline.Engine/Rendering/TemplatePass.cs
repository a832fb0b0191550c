using System.Numerics;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// The glow over the camera's picture: its bright parts into a buffer the camera's size divided by
/// <see cref="PassSettings.downsample"/>, blurred <see cref="PassSettings.renderCount"/> times across
/// and down between two such buffers, then added back over the picture in the pass's tint.
/// </summary>
public sealed class TemplatePass : IDisposable
{
    public const string TemporaryBuffer = "_TemporaryBuffer", TemporaryBuffer1 = "_TemporaryBuffer1", TemporaryBuffer2 = "_TemporaryBuffer2";
    public const string BlurSize = "_BlurSize", BlurCount = "_BlurCount", BloomStart = "_BloomStart", BloomIntensity = "_BloomIntensity", ColorHSV = "_ColorHSV", CompositeTex = "_CompositeTex";

    public readonly PassSettings settings;
    Raylib_cs.Shader bloomMat, blurMat, extractMat;
    bool loaded;
    int blurCompiled = -1;
    RenderTexture? buffer, buffer1;
    readonly ShaderUniforms uniforms = new();

    public TemplatePass(PassSettings settings) => this.settings = settings;

    /// <summary>The size of "_TemporaryBuffer" and "_TemporaryBuffer1" for a camera of this size.</summary>
    public static (int width, int height) BufferSize(int width, int height, int downsample)
    {
        int d = Math.Max(1, downsample);
        return (Math.Max(1, width / d), Math.Max(1, height / d));
    }

    /// <summary>
    /// Draws <paramref name="cameraColour"/> with its glow to the current target at <paramref name="screen"/>'s size.
    /// The picture is read straight from the camera's target ("_TemporaryBuffer2"'s part): nothing
    /// writes it before the composite, so no copy is made.
    /// </summary>
    public void Execute(RenderTexture cameraColour, PostProcessProfile grade, ScreenInfo screen, float intensity)
    {
        Load();
        var (w, h) = BufferSize(cameraColour.Width, cameraColour.Height, settings.downsample);
        buffer ??= new RenderTexture(w, h);
        buffer1 ??= new RenderTexture(w, h);
        buffer.Ensure(w, h);
        buffer1.Ensure(w, h);

        // 2: the bright parts, into the small buffer.
        Set(extractMat, "texel", new Vector2(1f / cameraColour.Width, 1f / cameraColour.Height));
        Set(extractMat, BloomStart, settings.bloomStart);
        Blit(cameraColour, buffer, extractMat);

        // 5: blur rounds, across into the second buffer and down back into the first.
        Set(blurMat, "texel", new Vector2(1f / w, 1f / h));
        Set(blurMat, BlurSize, settings.UVScale);
        for (int i = 0; i < settings.renderCount; i++)
        {
            Set(blurMat, "direction", Vector2.UnitX);
            Blit(buffer, buffer1, blurMat);
            Set(blurMat, "direction", Vector2.UnitY);
            Blit(buffer1, buffer, blurMat);
        }

        // 6: the composite over the picture, to the screen, graded.
        Set(bloomMat, BloomIntensity, intensity);
        uniforms.Set(bloomMat, ColorHSV, new Vector3(settings.H, settings.S, settings.V));
        Set(bloomMat, "exposure", grade.Exposure);
        Set(bloomMat, "contrast", grade.Contrast);
        Set(bloomMat, "saturation", grade.Saturation);
        Set(bloomMat, "vignette", grade.Vignette);
        Raylib.BeginShaderMode(bloomMat);
        Raylib.SetShaderValueTexture(bloomMat, Loc(bloomMat, CompositeTex), cameraColour.target.Texture);
        var t = buffer.target.Texture;
        // Render targets are stored bottom-up; both textures are, so one flipped rectangle serves both.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screen.Width, screen.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    static void Blit(RenderTexture from, RenderTexture to, Raylib_cs.Shader shader)
    {
        Raylib.BeginTextureMode(to.target);
        Raylib.BeginShaderMode(shader);
        var t = from.target.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, to.Width, to.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    void Load()
    {
        int count = Math.Clamp(settings.blurCount, 0, 16);
        if (loaded && count == blurCompiled) return;
        if (loaded) Raylib.UnloadShader(blurMat);
        else
        {
            bloomMat = Raylib.LoadShaderFromMemory(null, GlowShaders.Composite);
            extractMat = Raylib.LoadShaderFromMemory(null, GlowShaders.Extract);
        }
        loaded = true;
        blurCompiled = count;
        blurMat = Raylib.LoadShaderFromMemory(null, GlowShaders.Blur(count));
        uniforms.Clear();
    }

    int Loc(Raylib_cs.Shader s, string name) => uniforms.Loc(s, name);
    void Set(Raylib_cs.Shader s, string name, float v) => uniforms.Set(s, name, v);
    void Set(Raylib_cs.Shader s, string name, Vector2 v) => uniforms.Set(s, name, v);

    /// <summary>The buffers go with the camera's frame: released when the pass is.</summary>
    public void Dispose()
    {
        buffer?.Dispose();
        buffer1?.Dispose();
        buffer = buffer1 = null;
        if (loaded && Raylib.IsWindowReady())
        {
            Raylib.UnloadShader(bloomMat);
            Raylib.UnloadShader(extractMat);
            Raylib.UnloadShader(blurMat);
        }
        loaded = false;
        blurCompiled = -1;
        uniforms.Clear();
    }
}
