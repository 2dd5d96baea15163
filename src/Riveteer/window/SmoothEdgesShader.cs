/*
 * Runs drawing issued between Begin and End through one fragment program, which Begin first tells
 * the size of a picture texel.
 */
using System.Numerics;
using Raylib_cs;

namespace Riveteer.Window;

/// <summary>The edge-smoothing pass over the offscreen picture, as one program with its texel size.</summary>
internal sealed unsafe class SmoothEdgesShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texelSize;
    private Vector2 _lastTexel;

    public SmoothEdgesShader(string fragmentSource)
    {
        _shader = Raylib.LoadShaderFromMemory(null, fragmentSource);
        // SmoothEdgesExactFragment declares no such uniform; the location is then -1 and raylib
        // skips the upload.
        _texelSize = Raylib.GetShaderLocation(_shader, "texelSize");
    }

    public void Begin(int pictureWidth, int pictureHeight)
    {
        Vector2 texel = new(1f / pictureWidth, 1f / pictureHeight);
        // The program keeps its uniform between frames, so only a changed picture size needs an
        // upload.
        if (texel != _lastTexel)
        {
            Raylib.SetShaderValue(_shader, _texelSize, &texel, ShaderUniformDataType.Vec2);
            _lastTexel = texel;
        }
        Raylib.BeginShaderMode(_shader);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
