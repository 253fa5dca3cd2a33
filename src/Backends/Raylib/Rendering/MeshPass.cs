using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Draws meshes with the lighting shader, keeping the shader, the texture and the vertex layout
/// bound from one draw to the next. Raylib's own mesh call binds and unbinds all of them around
/// every draw and sends the colour to the fragment stage, and the software driver copies its
/// whole fragment state (about 60 KB) each time that changes, holding every copy until the frame
/// is rasterised: over ten megabytes a frame in a fight. Here a draw changes only vertex-stage
/// uniforms (the matrices and the surface), so that state is copied only when the texture
/// changes. A pass ends wherever anything else draws, since Raylib's batch binds its own.
/// </summary>
internal sealed unsafe class MeshPass
{
    private readonly Shader _shader;
    private readonly int _locMvp;
    private readonly int _locModel;
    private readonly int _locNormal;
    private readonly int _locColor;
    private readonly int _locSurface;
    private bool _open;
    private uint _texture;
    // Not a value any surface has, so the first draw sends its own.
    private Vector4 _color = new(float.NaN);
    private Vector4 _surface = new(float.NaN);
    private Matrix4x4 _viewProjection;

    public MeshPass(Shader shader)
    {
        _shader = shader;
        _locMvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _locModel = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _locNormal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _locColor = Raylib.GetShaderLocation(shader, "surfaceColor");
        _locSurface = Raylib.GetShaderLocation(shader, "surface");
    }

    /// <summary>
    /// Draws the mesh placed by the model matrix (System.Numerics order) under the camera and
    /// projection rlgl holds now. The colour and the surface (emissive, emissive fog, rim, glow)
    /// are sent only when they differ from the last draw's.
    /// </summary>
    public void Draw(Mesh mesh, Matrix4x4 model, uint texture, Vector4 color, Vector4 surface)
    {
        if (!_open)
            Open();
        if (texture != _texture)
        {
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }
        if (color != _color)
        {
            _color = color;
            Rlgl.SetUniform(_locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (surface != _surface)
        {
            _surface = surface;
            Rlgl.SetUniform(_locSurface, &surface, (int)ShaderUniformDataType.Vec4, 1);
        }
        // Raylib keeps matrices the other way round from System.Numerics. The normal matrix is
        // the inverse's transpose, which in Raylib's order is the inverse itself.
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(model * _viewProjection));
        Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(model));
        Rlgl.SetUniformMatrix(_locNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
            return;
        if (mesh.Indices != null)
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Unbinds what the pass bound; call before anything else draws or the camera changes.</summary>
    public void End()
    {
        if (!_open)
            return;
        _open = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Open()
    {
        _open = true;
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.ActiveTextureSlot(0);
        // Whatever drew in between may have bound another texture. The uniforms are the shader's
        // own and keep the last values sent.
        _texture = uint.MaxValue;
    }
}
