namespace Riveteer.Window;

/// <summary>GLSL 330 sources of the lit shader and the edge-smoothing pass.</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float rimStrength;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragRim;
        // Light is worked out per corner: the models are flat-faced, so diffuse light is the same
        // across a face, and the software rasteriser spends most of a frame on per-pixel work.
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = ambientColor + lightColor * max(-dot(n, lightDir), 0.0);
            float edge = 1.0 - max(dot(n, normalize(viewPos - fragPosition)), 0.0);
            fragRim = edge * edge * edge * rimStrength;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit shader for one pattern (numbered as the engine's TexturePattern). Each pattern is
    /// its own program: the software rasteriser runs every branch of a shader whatever the
    /// uniforms say, so one shader holding all patterns paid for all of them on every pixel.
    /// </summary>
    public static string LitFragmentFor(int pattern) => LitFragment.Replace("#version 330\n", $"#version 330\n#define PATTERN {pattern}\n");

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragRim;
        uniform vec4 colDiffuse;
        uniform vec4 secondColor;
        uniform vec2 textureOffset;
        uniform float time;
        out vec4 finalColor;

        // Arithmetic hash: the software rasteriser evaluates sin slowly, and noise calls this four times.
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec2 uv = fragTexCoord + textureOffset;
            vec3 base = colDiffuse.rgb;
            float alpha = colDiffuse.a;
            bool lit = true;
            #if PATTERN == 1
                float rows = uv.y * 4.0;
                float row = floor(rows);
                float x = uv.x * 2.0 + mod(row, 2.0) * 0.5;
                float mortar = max(step(fract(rows), 0.1), step(fract(x), 0.05));
                float tint = hash(vec2(floor(x), row)) * 0.18;
                base = mix(base * (0.9 + tint), secondColor.rgb, mortar);
            #elif PATTERN == 2
                float a = abs(noise(uv * 2.5) - 0.5);
                float b = abs(noise(uv * 5.0 + 3.1) - 0.5);
                float crack = 1.0 - smoothstep(0.0, 0.03, min(a, b * 1.4));
                base = mix(base * (0.9 + 0.12 * noise(uv * 14.0)), secondColor.rgb, crack * 0.9);
            #elif PATTERN == 3
                vec2 f = fract(uv);
                float border = max(max(step(f.x, 0.1), step(0.9, f.x)), max(step(f.y, 0.1), step(0.9, f.y)));
                float plank = step(fract(f.y * 3.0), 0.05);
                float brace = step(abs(f.x - f.y), 0.06);
                base = mix(base, secondColor.rgb, clamp(max(border * 0.8, max(plank * 0.5, brace * 0.7)), 0.0, 1.0));
            #elif PATTERN == 4
                vec2 g = fract(uv * vec2(4.0, 6.0)) - 0.5;
                float rivet = 1.0 - smoothstep(0.12, 0.2, length(g));
                base = mix(base * (0.94 + 0.08 * noise(uv * 20.0)), secondColor.rgb, rivet * 0.7);
            #elif PATTERN == 5
                base = mix(colDiffuse.rgb, secondColor.rgb, clamp(uv.y, 0.0, 1.0));
                lit = false;
            #elif PATTERN == 6
                // Rock follows world position, so a wall of blocks shows no repeat.
                uv = fragPosition.xy + vec2(fragPosition.z * 0.7, 0.0);
                float n = noise(uv * 3.0) * 0.6 + noise(uv * 9.0) * 0.4;
                base = mix(base, secondColor.rgb, smoothstep(0.4, 0.85, n)) * (0.94 + 0.12 * noise(uv * 23.0));
            #elif PATTERN == 7
                // Lava follows world position like rock, so a pool of any size shows stripes of
                // one width; the texture offset still makes them flow.
                vec2 w = vec2(fragPosition.x + fragPosition.z * 0.6, fragPosition.y + fragPosition.z * 0.8) * 0.45 + textureOffset;
                float s = sin((w.x + w.y * 0.5) * 6.0) * 0.5 + 0.5;
                float crust = smoothstep(0.55, 0.85, noise(w * 1.7 + 4.0));
                base = mix(base, secondColor.rgb, s * noise(w * 3.0));
                base = mix(base, base * 0.55, crust * 0.6);
                lit = false;
            #elif PATTERN == 8
                vec2 p = uv * 2.0 - 1.0;
                float up = p.y * 0.5 + 0.5;
                // A tongue that narrows upwards and licks sideways over time.
                float sway = sin(p.y * 5.0 - time * 11.0 + fragPosition.x * 3.0) * 0.12 * up;
                float width = max(0.95 - up * up * 0.9, 0.04);
                float d = abs(p.x - sway) / width;
                float body = (1.0 - smoothstep(0.65, 1.0, d)) * (1.0 - smoothstep(0.55, 1.0, p.y)) * smoothstep(-1.0, -0.8, p.y);
                float heat = clamp(1.0 - d * 0.9 - up * 0.5, 0.0, 1.0);
                base = mix(colDiffuse.rgb, secondColor.rgb, heat) * (1.2 + heat * 0.5);
                alpha *= body;
                lit = false;
            #elif PATTERN == 9
                float d = length(uv * 2.0 - 1.0);
                alpha *= 1.0 - smoothstep(0.15, 1.0, d);
                lit = false;
            #elif PATTERN == 10
                base = mix(base, secondColor.rgb, step(0.5, fract((uv.x + uv.y) * 2.0)));
            #elif PATTERN == 11
                lit = false;
            #endif
            vec3 color = base;
            if (lit) color = base * fragLight + fragRim * vec3(1.0, 0.97, 0.9);
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>A light FXAA-style pass: blends across strong luminance edges of the offscreen picture (any scale, filtered reads).</summary>
    public const string SmoothEdgesFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            vec3 n = texture(texture0, fragTexCoord + vec2(0.0, texelSize.y)).rgb;
            vec3 s = texture(texture0, fragTexCoord - vec2(0.0, texelSize.y)).rgb;
            vec3 e = texture(texture0, fragTexCoord + vec2(texelSize.x, 0.0)).rgb;
            vec3 w = texture(texture0, fragTexCoord - vec2(texelSize.x, 0.0)).rgb;
            float lc = luma(c), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float range = max(max(max(ln, ls), max(le, lw)), lc) - min(min(min(ln, ls), min(le, lw)), lc);
            if (range < 0.06) { finalColor = vec4(c, 1.0) * fragColor; return; }
            vec2 dir = normalize(vec2(-((ln + ls) - (le + lw)), (le + lw) - (ln + ls)) + 1e-4);
            vec3 a = texture(texture0, fragTexCoord + dir * texelSize * 0.5).rgb;
            vec3 b = texture(texture0, fragTexCoord - dir * texelSize * 0.5).rgb;
            vec3 blurred = (a + b) * 0.5;
            finalColor = vec4(mix(c, blurred, clamp(range * 2.0, 0.0, 0.75)), 1.0) * fragColor;
        }
        """;

    /// <summary>
    /// The same pass for a picture drawn one texel to one pixel, from seven exact reads in place of
    /// seven filtered ones (each of those costs four reads and a blend on a software rasteriser).
    /// The filtered version's two reads half a texel along the diagonal are their bilinear sums of
    /// the centre, its four neighbours and the two corners on that diagonal, so the result is the same.
    /// </summary>
    public const string SmoothEdgesExactFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(fragTexCoord * vec2(size));
            ivec2 lo = max(p - 1, ivec2(0));
            ivec2 hi = min(p + 1, size - 1);
            vec3 c = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, ivec2(p.x, hi.y), 0).rgb;
            vec3 s = texelFetch(texture0, ivec2(p.x, lo.y), 0).rgb;
            vec3 e = texelFetch(texture0, ivec2(hi.x, p.y), 0).rgb;
            vec3 w = texelFetch(texture0, ivec2(lo.x, p.y), 0).rgb;
            vec3 ne = texelFetch(texture0, hi, 0).rgb;
            vec3 sw = texelFetch(texture0, lo, 0).rgb;
            float lc = luma(c), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float range = max(max(max(ln, ls), max(le, lw)), lc) - min(min(min(ln, ls), min(le, lw)), lc);
            // Offsets of (0.354, 0.354) texels: weights (1 - o)^2, o (1 - o) and o^2, halved over the two reads.
            vec3 blurred = 0.41789 * c + 0.11428 * (n + s + e + w) + 0.0625 * (ne + sw);
            float amount = range < 0.06 ? 0.0 : clamp(range * 2.0, 0.0, 0.75);
            finalColor = vec4(mix(c, blurred, amount), 1.0) * fragColor;
        }
        """;
}
