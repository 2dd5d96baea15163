/*
 * Keeps one compiled program per texture pattern and limits how often uniforms are sent to them.
 * The renderer calls SetFrame once per frame before drawing, then For ahead of each draw, and
 * hands the returned program to MeshDrawCalls. Uniform values stay with their GL program between
 * draws, which is why each Variant can remember what it last sent and skip repeats.
 */
using System.Numerics;
using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>
/// The lit shader compiled once per surface pattern. Frame uniforms (light, view, rim, time) go
/// to every program once a frame; a draw picks its pattern's program and sends the per-surface
/// uniforms only when they differ from that program's last draw.
/// </summary>
internal sealed unsafe class LitShaders : IDisposable
{
    private readonly Variant[] _variants;

    public LitShaders()
    {
        int count = Enum.GetValues<TexturePattern>().Length;
        _variants = new Variant[count];
        // The pattern's numeric value is both the array index and the argument that selects the
        // fragment source, so the enum's values must run from 0 without gaps.
        for (int i = 0; i < count; i++) _variants[i] = new Variant(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragmentFor(i)));
    }

    /// <summary>The program for a pattern, with its second colour and texture offset set.</summary>
    public Shader For(TexturePattern pattern, Rgba second, Vector2 offset)
    {
        int index = (int)pattern;
        // The unsigned comparison catches both ends at once: -1 becomes 4294967295, fails the test
        // and falls back to program 0.
        Variant v = _variants[(uint)index < (uint)_variants.Length ? index : 0];
        // Until Known is set, LastSecond and LastOffset hold only defaults; without this check a
        // first draw whose offset is (0,0) would look already sent.
        if (!v.Known || second != v.LastSecond)
        {
            Raylib.SetShaderValue(v.Shader, v.SecondColor, &second, ShaderUniformDataType.Vec4);
            v.LastSecond = second;
        }
        if (!v.Known || offset != v.LastOffset)
        {
            Raylib.SetShaderValue(v.Shader, v.TextureOffset, &offset, ShaderUniformDataType.Vec2);
            v.LastOffset = offset;
        }
        v.Known = true;
        return v.Shader;
    }

    /// <summary>
    /// Vectors must already be mirrored in x like the world matrices, and colours already
    /// multiplied by their intensity; the renderer does both before calling.
    /// </summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, float rim, float time)
    {
        foreach (Variant v in _variants)
        {
            Raylib.SetShaderValue(v.Shader, v.LightDir, &lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.LightColor, &lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.Ambient, &ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.ViewPos, &viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.Rim, &rim, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(v.Shader, v.Time, &time, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        foreach (Variant v in _variants) Raylib.UnloadShader(v.Shader);
    }

    /// <summary>
    /// Must stay a class: For changes the remembered values through a local reference, and with a
    /// struct those writes would be lost in a copy.
    /// </summary>
    private sealed class Variant
    {
        public readonly Shader Shader;
        public readonly int SecondColor, TextureOffset, LightDir, LightColor, Ambient, ViewPos, Rim, Time;
        public bool Known;
        public Rgba LastSecond;
        public Vector2 LastOffset;

        public Variant(Shader shader)
        {
            Shader = shader;
            // A name the compiled program does not use gives location -1, and GL ignores values
            // sent there.
            SecondColor = Raylib.GetShaderLocation(shader, "secondColor");
            TextureOffset = Raylib.GetShaderLocation(shader, "textureOffset");
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            Rim = Raylib.GetShaderLocation(shader, "rimStrength");
            Time = Raylib.GetShaderLocation(shader, "time");
        }
    }
}
