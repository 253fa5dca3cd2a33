using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

// The bodies: opaque ones grouped by pattern, see-through ones one by one, each with its outline, in the surface it asks for.
internal sealed unsafe partial class RaylibWorldRenderer
{
    /// <summary>Width of an outline on screen, in window pixels, whatever the distance.</summary>
    private const float OutlinePixels = 1.6f;

    /// <summary>Share of the fog an outline takes, so far bodies keep an edge in the haze.</summary>
    private const float OutlineFog = 0.55f;

    private uint _surfaceTexture;
    private Vector4 _surfaceColor;
    private Vector4 _surface;

    /// <summary>
    /// The opaque bodies grouped by pattern, then all their outlines. Every change of pattern or
    /// of the culled side makes the software driver copy its drawing state and keep the copy for
    /// the frame (about 60 KB each), and a body's outline switches both: drawn body by body that
    /// was over ten megabytes a frame. Outlines drawn last also blend over what truly lies behind
    /// them, where before a body drawn later behind an outline was hidden by it.
    /// </summary>
    private void DrawOpaque()
    {
        _patterns.Clear();
        foreach (var v in _opaque)
        {
            if (v.Texture == null)
                DrawBody(v);
            else if (!IsListed(_patterns, v.Texture))
                _patterns.Add(v.Texture);
        }
        foreach (var pattern in _patterns)
        {
            foreach (var v in _opaque)
            {
                if (v.Texture != null && string.Equals(v.Texture, pattern, StringComparison.Ordinal))
                    DrawBody(v);
            }
        }
        bool culledFront = false;
        foreach (var v in _opaque)
        {
            if (!HasOutline(v))
                continue;
            if (!culledFront)
            {
                Rlgl.SetCullFace(0);
                culledFront = true;
            }
            DrawOutline(v, Placement(v));
        }
        if (culledFront)
            Rlgl.SetCullFace(1);
    }

    // A plain loop: a list's own search goes through a comparer made on its first use, in play.
    private static bool IsListed(List<string> names, string name)
    {
        foreach (var n in names)
        {
            if (string.Equals(n, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private void DrawVisual(Visual v)
    {
        var placement = DrawBody(v);
        if (HasOutline(v))
        {
            Rlgl.SetCullFace(0);
            DrawOutline(v, placement);
            Rlgl.SetCullFace(1);
        }
    }

    private Matrix4x4 DrawBody(Visual v)
    {
        var placement = Placement(v);
        SetSurface(v.Color, v.Texture, v.Emissive, v.Rim, v.Glow, 0f);
        DrawShape(v, placement, 0f);
        return placement;
    }

    private static Matrix4x4 Placement(Visual v)
    {
        var obj = v.Object;
        return Matrix4x4.CreateTranslation(v.Offset) * Matrix4x4.CreateFromQuaternion(obj.Rotation) * Matrix4x4.CreateTranslation(obj.Position);
    }

    private static bool HasOutline(Visual v) => v.Outline is { } outline && !v.ViewModel && outline.A > 0f;

    /// <summary>The same shape a little larger with only its far side drawn (the front faces culled): what shows round the body is its edge.</summary>
    private void DrawOutline(Visual v, Matrix4x4 placement)
    {
        var outline = v.Outline!.Value;
        float distance = Vector3.Distance(_eye, placement.Translation);
        float width = OutlinePixels * _pixelAngle * Math.Max(distance, 0.5f);
        SetSurface(outline.WithAlpha(outline.A * v.Color.A), null, emissive: true, 0f, 0f, OutlineFog);
        DrawShape(v, placement, width);
    }

    /// <summary>Draws the visual's shape, grown by the width on every side when it is an outline.</summary>
    private void DrawShape(Visual v, Matrix4x4 placement, float grow)
    {
        var size = v.Size;
        float g2 = 2f * grow;
        switch (v.Shape)
        {
            case Shape.Box:
                DrawMesh(_shapes.Cube, Matrix4x4.CreateScale(size + new Vector3(g2)) * placement);
                break;
            case Shape.Sphere:
                DrawMesh(Sphere, Matrix4x4.CreateScale(size.X + g2) * placement);
                break;
            case Shape.Cylinder:
                DrawMesh(Cylinder, CylinderBody(size.X + g2, size.Y + g2) * placement);
                break;
            case Shape.Capsule:
                float d = size.X + g2;
                float body = Math.Max(size.Y, size.X) - size.X;
                var capsule = _shapes.Capsule(_plan.FineMeshes);
                if (body > 0.001f)
                    DrawMesh(capsule.Tube, Matrix4x4.CreateScale(d, body, d) * placement);
                var end = Matrix4x4.CreateScale(d);
                DrawMesh(capsule.Top, end * Matrix4x4.CreateTranslation(0, body / 2, 0) * placement);
                DrawMesh(capsule.Bottom, end * Matrix4x4.CreateTranslation(0, -body / 2, 0) * placement);
                break;
            case Shape.Mesh:
                if (v.Mesh == null || !_meshes.TryGet(v.Mesh, out var mesh, out var min, out var max))
                    break;
                var model = Matrix4x4.CreateScale(size);
                if (grow > 0f)
                {
                    // Grown about the middle of its bounds, by the same width along each axis.
                    var extent = (max - min) * size;
                    var middle = (max + min) / 2 * size;
                    var scale = new Vector3(
                        1f + g2 / Math.Max(extent.X, 0.01f), 1f + g2 / Math.Max(extent.Y, 0.01f), 1f + g2 / Math.Max(extent.Z, 0.01f));
                    model *= Matrix4x4.CreateTranslation(-middle) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(middle);
                }
                DrawMesh(mesh, model * placement);
                break;
        }
    }

    /// <summary>The cylinder mesh stands on its base; this centres it and sizes it.</summary>
    private static Matrix4x4 CylinderBody(float diameter, float height) =>
        Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(diameter, height, diameter);

    private void DrawMesh(Mesh mesh, Matrix4x4 model)
    {
        if (_meshes3D != null)
            _meshes3D.Draw(mesh, model, _surfaceTexture, _surfaceColor, _surface);
        else
            // Raylib keeps matrices the other way round from System.Numerics.
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));
    }

    private void SetSurface(Rgba color, string? texture, bool emissive, float rim = 0f, float glow = 0f, float emissiveFog = 0f)
    {
        var chosen = _white;
        if (texture != null)
        {
            if (_textures.TryGet(texture, _plan.Textures, out var t))
                chosen = t;
            else
                color = new Rgba(1f, 0f, 1f, color.A);
        }
        // In bytes, as a material's colour is, so surfaces keep the shades they have always had.
        var bytes = color.ToRaylib();
        if (_meshes3D == null)
        {
            var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
            map->Texture = chosen;
            map->Color = bytes;
            return;
        }
        _surfaceTexture = chosen.Id;
        _surfaceColor = new Vector4(bytes.R / 255f, bytes.G / 255f, bytes.B / 255f, bytes.A / 255f);
        _surface = new Vector4(emissive ? 1f : 0f, emissiveFog, rim, glow);
    }
}
