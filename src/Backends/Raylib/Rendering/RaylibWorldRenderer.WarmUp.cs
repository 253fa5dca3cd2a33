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

    /// <summary>
    /// Draws every visual of the scene just loaded once, as a frame draws it and where it draws
    /// it (the world's own image at the level's size, or the window's back buffer when
    /// <paramref name="mayDrawInWindow"/> and the level draws at the window's size), then waits
    /// for the driver to finish. The software driver prepares each drawing state, surface and
    /// image on first use and the runtime compiles the drawing code on first call, which made a
    /// new scene's first frame late by tens of milliseconds at the higher levels. While a scene
    /// loads it has no camera yet (the player's rig places it when it starts), so the view is a
    /// stand-in above the scene looking down, with nothing left out for being out of view or
    /// reach; one of each effect is drawn in front of it. Every frame clears what it draws into
    /// before drawing, so none of this is ever shown. Returns the number of visuals drawn (0, and
    /// nothing drawn, for a scene without any).
    /// </summary>
    public int WarmUpScene(int windowWidth, int windowHeight, bool mayDrawInWindow)
    {
        Collect();
        // A menu has no world: it would only make the world's image (tens of megabytes at the top level) early.
        if (_opaque.Count == 0 && _viewModel.Count == 0)
            return 0;
        var plan = WorldRenderPlan.For(_runtime.Graphics.Quality, windowWidth, windowHeight, _camera?.Far ?? 0f, _look?.FogStart ?? 0.45f);
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var v in _opaque)
        {
            var center = Center(v);
            var reach = new Vector3(Radius(v));
            low = Vector3.Min(low, center - reach);
            high = Vector3.Max(high, center + reach);
        }
        if (_opaque.Count == 0)
            low = high = Vector3.Zero;
        var middle = (low + high) / 2f;
        float radius = Math.Max(1f, Vector3.Distance(low, high) / 2f);
        const float fov = 60f;
        float distance = radius / MathF.Sin(fov * MathF.PI / 360f);
        var eye = middle + Vector3.UnitY * distance;
        // Looking straight down, with -Z at the top of the view.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        _plan = plan with { FarPlane = Math.Max(plan.FarPlane, distance + radius) };
        _pixelAngle = 2f * MathF.Tan(fov * MathF.PI / 360f) / Math.Max(1, windowHeight);
        bool inWindow = mayDrawInWindow && FillsWindow(windowWidth, windowHeight);
        var samples = SampleEffects(eye + Vector3.Transform(-Vector3.UnitZ, down) * 2f, _runtime.Time.GameTime);
        _drawEverything = true;
        try
        {
            DrawView(inWindow, eye, down, fov, 0.05f, samples, _runtime.Time.GameTime);
        }
        finally
        {
            _drawEverything = false;
        }
        int drawn = _opaque.Count + _translucent.Count + _viewModel.Count;
        WaitForDriver(inWindow ? 0 : _target.Id);
        return drawn;
    }

    /// <summary>One tracer, flash, light, bullet mark, dust puff and spark at that point, for a warm-up to draw.</summary>
    private static WorldEffects SampleEffects(Vector3 at, double now)
    {
        var effects = new WorldEffects();
        effects.AddLine(at - Vector3.UnitX * 0.5f, at + Vector3.UnitX * 0.5f, Rgba.White, now + 1);
        effects.AddFlash(at, 0.2f, Rgba.White, now + 1);
        effects.AddLight(at, Rgba.White, 3f, now + 1);
        effects.AddImpact(at, Vector3.UnitY, ImpactKind.Sparks, Rgba.White, now);
        return effects;
    }

    /// <summary>Reads one pixel back from that framebuffer (0: the window's), which waits until the driver has drawn everything sent to it.</summary>
    private static void WaitForDriver(uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        if (framebuffer != 0)
            Rlgl.EnableFramebuffer(framebuffer);
        Raylib.MemFree(Rlgl.ReadScreenPixels(1, 1));
        if (framebuffer != 0)
            Rlgl.DisableFramebuffer();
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
