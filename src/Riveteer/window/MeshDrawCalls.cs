using System.Numerics;
using Raylib_cs;

namespace Riveteer.Window;

/// <summary>
/// Draws uploaded meshes with the lit programs straight through rlgl, the way raylib's DrawMesh
/// does but without its per-call churn: DrawMesh binds and unbinds the program, a texture the
/// lit programs never read and the vertex array around every call, and a software GL driver
/// revalidates its whole state after each of those. Here the program and vertex array stay
/// bound from one call to the next, and only the uniforms that change are sent.
/// </summary>
internal sealed unsafe class MeshDrawCalls
{
    private Matrix4x4 _view, _projection, _transform;
    private uint _program;
    private bool _drawing;

    /// <summary>Takes the camera's matrices; call inside BeginMode3D, before the first draw.</summary>
    public void Begin()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _transform = Rlgl.GetMatrixTransform();
        _program = 0;
        _drawing = true;
    }

    /// <param name="world">the mesh's placement in raylib's own (column) order</param>
    public void Draw(Shader shader, Raylib_cs.Mesh mesh, Color color, Matrix4x4 world)
    {
        if (!_drawing) throw new InvalidOperationException("MeshDrawCalls.Draw before Begin.");
        if (shader.Id != _program)
        {
            Rlgl.EnableShader(shader.Id);
            _program = shader.Id;
        }
        int* locations = shader.Locs;
        Matrix4x4 model = Raymath.MatrixMultiply(world, _transform);
        int colour = locations[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour != -1)
        {
            Vector4 diffuse = new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            Rlgl.SetUniform(colour, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        int modelLocation = locations[(int)ShaderLocationIndex.MatrixModel];
        if (modelLocation != -1) Rlgl.SetUniformMatrix(modelLocation, model);
        int normalLocation = locations[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLocation != -1) Rlgl.SetUniformMatrix(normalLocation, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Matrix4x4 modelViewProjection = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _view), _projection);
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], modelViewProjection);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>Leaves rlgl as raylib expects it: no program and no vertex array bound.</summary>
    public void End()
    {
        if (!_drawing) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _drawing = false;
    }
}
