namespace Torqueline.Engine.Rendering;

/// <summary>
/// The glow pass's programs. The glow program's passes: 0 composite (the scene from
/// "_CompositeTex", the blurred glow added in its tint, then the grade and vignette), 2 bright-part
/// extraction. The blur program's passes: 0 horizontal, 1 vertical.
/// </summary>
static class GlowShaders
{
    const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        """;

    /// <summary>Glow pass 2: what is brighter than "_BloomStart", kept in its own colour. Four bilinear taps a source texel apart, so a buffer four times smaller still sees every pixel.</summary>
    public const string Extract = Head + """
        uniform float _BloomStart;
        vec3 bright(vec3 c)
        {
            float b = max(c.r, max(c.g, c.b));
            return c * (max(b - _BloomStart, 0.0) / max(b, 1e-4));
        }
        void main()
        {
            vec3 s = bright(texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y)).rgb)
                   + bright(texture(texture0, fragTexCoord + vec2( texel.x, -texel.y)).rgb)
                   + bright(texture(texture0, fragTexCoord + vec2(-texel.x,  texel.y)).rgb)
                   + bright(texture(texture0, fragTexCoord + vec2( texel.x,  texel.y)).rgb);
            finalColor = vec4(s * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Blur passes 0 and 1: a Gaussian of 2 × "_BlurCount" + 1 taps along <c>direction</c>, "_BlurSize" × 10 texels apart.
    /// The count is compiled in (BLUR_COUNT): a loop of fixed length unrolls, which a software rasteriser runs far faster.
    /// </summary>
    public static string Blur(int blurCount) => (Head + BlurBody).Replace("#version 330\n", $"#version 330\n#define _BlurCount {blurCount}\n");

    const string BlurBody = """
        uniform float _BlurSize;
        uniform vec2 direction;
        void main()
        {
            vec2 step = direction * texel * (_BlurSize * 10.0);
            float sigma = max(float(_BlurCount), 1.0) * 0.6;
            vec3 sum = texture(texture0, fragTexCoord).rgb;
            float total = 1.0;
            for (int i = 1; i <= _BlurCount; i++)
            {
                float w = exp(-float(i * i) / (2.0 * sigma * sigma));
                sum += (texture(texture0, fragTexCoord + step * float(i)).rgb + texture(texture0, fragTexCoord - step * float(i)).rgb) * w;
                total += 2.0 * w;
            }
            finalColor = vec4(sum / total, 1.0);
        }
        """;

    /// <summary>Glow pass 0: the scene plus the glow in its tint, graded.</summary>
    public const string Composite = Head + """
        uniform sampler2D _CompositeTex;
        uniform float _BloomIntensity;
        uniform vec3 _ColorHSV;
        uniform float exposure;
        uniform float contrast;
        uniform float saturation;
        uniform float vignette;
        vec3 hsv2rgb(vec3 c)
        {
            vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }
        void main()
        {
            vec3 c = texture(_CompositeTex, fragTexCoord).rgb + texture(texture0, fragTexCoord).rgb * _BloomIntensity * hsv2rgb(_ColorHSV);
            c *= exposure;
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, saturation);
            c = (c - 0.5) * contrast + 0.5;
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - vignette * dot(d, d) * 2.2;
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
