using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

// Drawing each state of the world once before play, so the driver has them ready for the first frame.
internal sealed unsafe partial class RaylibWorldRenderer
{
    /// <summary>
    /// Draws every mesh with every kind of surface, a shadow, a tracer and the sky once into a
    /// tiny image, then copies it to the window as a frame does, so the driver has prepared each
    /// drawing state of the world before the first frame of a mission needs it. The software
    /// driver prepares a state on first use, which made that frame several milliseconds late.
    /// <paramref name="plan"/> is the plan the window has just made for its size.
    /// </summary>
    public void WarmUp(WorldRenderPlan plan, string? texture)
    {
        var target = Raylib.LoadRenderTexture(8, 8);
        Raylib.BeginTextureMode(target);
        DrawEveryState(plan, texture, 8, 8);
        Raylib.EndTextureMode();
        // The copy to the window lands in a back buffer that the first frame clears before use.
        Raylib.SetTextureFilter(target.Texture, plan.Blocky ? TextureFilter.Point : TextureFilter.Bilinear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 8, -8), new Rectangle(0, 0, 8, 8), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// The same drawing states prepared for the window's own frame, which the driver keeps apart
    /// from an image's (another colour and depth layout), for frames drawn straight into the
    /// window. Call between BeginDrawing and a clear of the window: it draws into an 8x8 corner.
    /// </summary>
    public void WarmUpInWindow(WorldRenderPlan plan, string? texture)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, 8, 8);
        DrawEveryState(plan, texture, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Draws each kind of body, surface, shadow, tracer and the sky once into what is being drawn now, <paramref name="width"/> by <paramref name="height"/> in its 2D units.</summary>
    private void DrawEveryState(WorldRenderPlan plan, string? texture, int width, int height)
    {
        var savedPlan = _plan;
        var savedEye = _eye;
        _plan = plan;
        _eye = new Vector3(0, 0, 3);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, width, height, Color.SkyBlue, Color.White);
        _shader.SetFrame(null, _plan, _eye);
        var camera = new Camera3D(_eye, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        foreach (var mesh in _shapes.ForWarmUp)
        {
            SetSurface(Rgba.White, null, emissive: false);
            DrawMesh(mesh, Matrix4x4.Identity);
            SetSurface(new Rgba(1f, 1f, 1f, 0.5f), texture, emissive: false);
            DrawMesh(mesh, Matrix4x4.Identity);
        }
        SetSurface(Rgba.White, null, emissive: true);
        DrawMesh(Sphere, Matrix4x4.Identity);
        FlushBatch();
        Rlgl.DisableDepthMask();
        Raylib.DrawCylinder(Vector3.Zero, 1f, 1f, 0.005f, 16, new Color(0, 0, 0, 90));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.DrawCylinderEx(Vector3.Zero, Vector3.One, TracerRadius, TracerRadius, 4, Color.Yellow);
        Raylib.EndMode3D();
        ClearDepthOnly();
        Raylib.BeginMode3D(camera);
        SetSurface(Rgba.White, null, emissive: false);
        DrawMesh(_shapes.Cube, Matrix4x4.Identity);
        _meshes3D?.End();
        Raylib.EndMode3D();
        _plan = savedPlan;
        _eye = savedEye;
    }
}
