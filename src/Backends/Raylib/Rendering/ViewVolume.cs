using System.Numerics;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// What the camera can see: the four sides of its view and the near plane (the far reach is the
/// quality level's, checked apart). A body whose bounding sphere lies wholly outside is not drawn:
/// the driver would transform every one of its triangles only to clip them all, and keep the
/// draw's state for the frame. Kept free of Raylib so it can be checked without a window.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _slantX;
    private readonly float _slantY;
    private readonly float _near;
    private readonly bool _valid;

    private ViewVolume(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanX, float tanY, float near)
    {
        _eye = eye;
        _forward = forward;
        _right = right;
        _up = up;
        _tanX = tanX;
        _tanY = tanY;
        // A side plane's distance is its slanted offset over this length.
        _slantX = MathF.Sqrt(1f + tanX * tanX);
        _slantY = MathF.Sqrt(1f + tanY * tanY);
        _near = near;
        _valid = true;
    }

    /// <summary>
    /// The view of a camera at <paramref name="eye"/> looking along <paramref name="forward"/>,
    /// with a vertical field of view in degrees and the image's width over height. Directions that
    /// do not make a view (zero, parallel, not finite) give a volume that keeps everything.
    /// </summary>
    public static ViewVolume For(Vector3 eye, Vector3 forward, Vector3 up, float fovDegrees, float aspect, float near)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        float rl = r.Length();
        if (!float.IsFinite(rl) || rl < 1e-6f || !float.IsFinite(f.X + f.Y + f.Z) || !float.IsFinite(fovDegrees) || !float.IsFinite(aspect) || aspect <= 0f)
            return default;
        r /= rl;
        var u = Vector3.Cross(r, f);
        float tanY = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new ViewVolume(eye, f, r, u, tanY * aspect, tanY, float.IsFinite(near) ? Math.Max(0f, near) : 0f);
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool MayShow(Vector3 center, float radius)
    {
        if (!_valid)
            return true;
        var p = center - _eye;
        float z = Vector3.Dot(p, _forward);
        if (z < _near - radius)
            return false;
        float x = Vector3.Dot(p, _right);
        if ((z * _tanX - MathF.Abs(x)) < -radius * _slantX)
            return false;
        float y = Vector3.Dot(p, _up);
        return (z * _tanY - MathF.Abs(y)) >= -radius * _slantY;
    }
}
