namespace Torqueline.Engine.Rendering;

/// <summary>Our GLSL 330 shaders: one lit program whose <c>kind</c> uniform picks the material model.</summary>
internal static class ShaderSource
{
    public const string Vertex = """
        #version 330
        #ifndef LIGHTS
        #define LIGHTS 0
        #endif
        #ifndef VERTEX_LIGHTS
        #define VERTEX_LIGHTS 0
        #endif
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        #if LIGHTS > 0 && VERTEX_LIGHTS
        uniform vec4 lightPosRange[LIGHTS];
        uniform vec4 lightColorType[LIGHTS];
        uniform vec4 lightDirCone[LIGHTS];
        out vec3 vertLight;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
        #if LIGHTS > 0 && VERTEX_LIGHTS
            // Lower qualities light from lamps and headlights per corner: diffuse only, no highlight.
            vertLight = vec3(0.0);
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 toL = lightPosRange[i].xyz - fragPos;
                float dist = length(toL);
                vec3 ld = toL / max(dist, 1e-4);
                float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                att *= att;
                float c = dot(-ld, lightDirCone[i].xyz);
                att *= mix(1.0, smoothstep(lightDirCone[i].w, mix(lightDirCone[i].w, 1.0, 0.35), c), lightColorType[i].w);
                vertLight += max(dot(fragNormal, ld), 0.0) * att * lightColorType[i].rgb;
            }
        #endif
        }
        """;

    /// <summary>
    /// The lit fragment program. Each material kind, local light count, sun shadow and inline grading
    /// is its own compiled variant (see <see cref="LitProgram"/>): a software rasteriser runs every
    /// side of a branch, so runtime switches would cost every pixel the dearest path.
    /// </summary>
    public const string Fragment = """
        #version 330
        #ifndef KIND
        #define KIND 0
        #endif
        #ifndef LIGHTS
        #define LIGHTS 0
        #endif
        #ifndef SHADOWS
        #define SHADOWS 0
        #endif
        #ifndef SHADOW_SIZE
        #define SHADOW_SIZE 1024.0
        #endif
        #ifndef GRADE
        #define GRADE 0
        #endif
        #ifndef VERTEX_LIGHTS
        #define VERTEX_LIGHTS 0
        #endif
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;   // the sun's depth map
        uniform mat4 lightVP;
        uniform vec4 color1;
        uniform vec4 color2;
        uniform vec4 emission;
        uniform float metallic;
        uniform float smoothness;
        uniform int hasDecal;
        uniform vec4 decalColor;

        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 studio;       // studio lights in reflections, colour × strength
        uniform vec3 grade;        // exposure, contrast, saturation
        uniform vec3 vignette;     // 1 / width, 1 / height, strength

        #if LIGHTS > 0 && VERTEX_LIGHTS
        in vec3 vertLight;
        #elif LIGHTS > 0
        uniform vec4 lightPosRange[LIGHTS];   // xyz position, w range
        uniform vec4 lightColorType[LIGHTS];  // rgb colour × intensity, w 0 point / 1 spot
        uniform vec4 lightDirCone[LIGHTS];    // xyz direction, w cos of half angle
        #endif

        vec3 sky(vec3 d)
        {
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(max(d.y, 0.0), 0.6)) : mix(skyHorizon, groundColor, clamp(-d.y * 3.0, 0.0, 1.0));
        #if KIND == 2 || KIND == 3
            // A showroom's lights as the paint sees them: a soft panel overhead and two bands of
            // strips round the walls, broken where the pillars stand.
            float panel = smoothstep(0.8, 0.9, d.y);
            float bands = smoothstep(0.08, 0.11, d.y) * (1.0 - smoothstep(0.16, 0.19, d.y))
                        + smoothstep(0.3, 0.33, d.y) * (1.0 - smoothstep(0.37, 0.4, d.y))
                        + 0.35 * smoothstep(-0.09, -0.05, d.y) * (1.0 - smoothstep(-0.02, 0.0, d.y));
            bands *= smoothstep(0.08, 0.16, abs(fract(d.x * 2.5 + d.z * 1.5) - 0.5));
            // Glass mirrors more of its surroundings than paint does; it gets the lights dimmer.
            c += studio * (panel * 1.3 + bands) * (KIND == 3 ? 0.35 : 1.0);
        #endif
            return c;
        }

        float sunVisibility(vec3 n)
        {
        #if SHADOWS
            vec4 ls = lightVP * vec4(fragPos + n * 0.04, 1.0);
            vec3 c = ls.xyz / ls.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            vec2 t = vec2(0.75 / SHADOW_SIZE);
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += (c.z - 0.0015 > texture(texture2, c.xy + vec2(x, y) * t).r) ? 0.0 : 1.0;
            return lit * 0.25;
        #else
            return 1.0;
        #endif
        }

        vec3 shade(vec3 base, vec3 n, vec3 v, float metal, float smooth_, out float fres)
        {
            float shininess = exp2(10.0 * smooth_ + 1.0);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0) * sunVisibility(n);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.0 * smooth_;
            vec3 hemi = mix(groundColor * 0.6, ambient, n.y * 0.5 + 0.5);
            vec3 diffuse = base * (1.0 - metal * 0.85);
            vec3 highlightTint = mix(vec3(1.0), base, metal);
            vec3 col = diffuse * (hemi + sunColor * ndl) + highlightTint * sunColor * highlight * ndl;
        #if LIGHTS > 0 && VERTEX_LIGHTS
            col += diffuse * vertLight;
        #elif LIGHTS > 0
            // Unused slots carry no colour, so every slot can run without a branch.
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 toL = lightPosRange[i].xyz - fragPos;
                float dist = length(toL);
                vec3 ld = toL / max(dist, 1e-4);
                float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                att *= att;
                float c = dot(-ld, lightDirCone[i].xyz);
                att *= mix(1.0, smoothstep(lightDirCone[i].w, mix(lightDirCone[i].w, 1.0, 0.35), c), lightColorType[i].w);
                float nl = max(dot(n, ld), 0.0);
                vec3 hl = normalize(ld + v);
                float sl = pow(max(dot(n, hl), 0.0), shininess) * smooth_;
                col += (diffuse * nl + highlightTint * sl * nl) * lightColorType[i].rgb * att;
            }
        #endif
            fres = pow(1.0 - max(dot(n, v), 0.0), 5.0);
            vec3 r = reflect(-v, n);
            float reflectAmount = mix(0.04, 1.0, metal) * smooth_ + fres * smooth_ * 0.6;
            col = mix(col, sky(r) * highlightTint, clamp(reflectAmount, 0.0, 1.0) * 0.75);
            return col;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            vec4 tex = texture(texture0, fragUV) * fragColor;
            vec4 outc;
            float fres = 0.0;
        #if KIND == 1
            outc = tex * color1;
        #elif KIND == 2
            // Two-tone paint: the second colour shows where the surface turns away from the eye.
            float facing = max(dot(n, v), 0.0);
            vec3 paint = mix(color2.rgb, color1.rgb, smoothstep(0.05, 0.55, facing)) * tex.rgb;
            if (hasDecal == 1)
            {
                vec4 d = texture(texture1, fragUV) * decalColor;
                paint = mix(paint, d.rgb, d.a);
            }
            vec3 lit = shade(paint, n, v, metallic, smoothness, fres);
            // Clear coat on top of the metallic base.
            vec3 h = normalize(-sunDir + v);
            lit += sunColor * pow(max(dot(n, h), 0.0), 600.0) * 1.5 * smoothness;
            outc = vec4(lit, 1.0);
        #elif KIND == 3
            // Glass is drawn from both sides: light the far pane's inner face as a surface facing the eye,
            // not as a grazing mirror of the sky.
            if (dot(n, v) < 0.0) n = -n;
            vec3 lit = shade(color1.rgb * tex.rgb, n, v, metallic, smoothness, fres);
            vec3 r = reflect(-v, n);
            lit = mix(lit, sky(r), 0.35 + 0.5 * fres);
            outc = vec4(lit, clamp(color1.a + fres * 0.6, 0.0, 1.0));
        #elif KIND == 4
            vec3 lit = shade(color2.rgb * tex.rgb, n, v, 0.0, 0.5, fres);
            outc = vec4(lit * 0.2 + emission.rgb, 1.0);
        #elif KIND == 5
            float rim = 1.0 - max(dot(n, v), 0.0);
            outc = vec4(color1.rgb * (metallic * (0.7 + rim * 0.6)), 1.0);
        #else
            vec4 base = tex * color1;
            outc = vec4(shade(base.rgb, n, v, metallic, smoothness, fres), base.a);
        #endif
        #if KIND == 0 || KIND == 2 || KIND == 3
            float fd = length(viewPos - fragPos) * fogDensity;
            outc.rgb = mix(outc.rgb, fogColor, 1.0 - exp(-fd * fd));
        #elif KIND == 4 || KIND == 5
            float fd = length(viewPos - fragPos) * fogDensity * 0.5;
            outc.rgb = mix(outc.rgb, fogColor, 1.0 - exp(-fd * fd));
        #endif
        #if GRADE
            // The colour grading of the full-screen pass, for frames drawn straight to the screen.
            vec3 g = outc.rgb * grade.x;
            float luma = dot(g, vec3(0.299, 0.587, 0.114));
            g = mix(vec3(luma), g, grade.z);
            vec2 sd = gl_FragCoord.xy * vignette.xy - 0.5;
            g = (g - 0.5) * grade.y + 0.5;
            outc.rgb = clamp(g * (1.0 - vignette.z * dot(sd, sd) * 2.2), 0.0, 1.0);
        #endif
            finalColor = outc;
        }
        """;

    /// <summary>Depth-only pass for the shadow map.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
