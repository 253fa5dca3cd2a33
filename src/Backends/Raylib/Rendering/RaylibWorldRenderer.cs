using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Draws the 3D world of the active camera into an offscreen image sized by the quality level,
/// or straight into the window when that size is the window's own:
/// sky, lit and fogged visuals with their outlines, blob shadows, bullet marks, tracers, flashes
/// and particles, then the view model over a cleared depth buffer so the weapon never sinks into
/// walls. Brief point lights from the world's effects light both passes.
/// </summary>
internal sealed unsafe partial class RaylibWorldRenderer : IDisposable
{
    private const float ViewModelNear = 0.01f;
    private const float ViewModelFar = 20f;

    private static readonly Comparison<(float Distance, Visual Visual)> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly EngineRuntime _runtime;
    private readonly RaylibTextures _textures;
    // Sized for a busy mission (a thousand parts, a few hundred of them fading or in shadow), so
    // a fight that fills the screen does not grow them, and make garbage, in the middle of play.
    private readonly List<Visual> _opaque = new(2048);
    private readonly List<(float Distance, Visual Visual)> _translucent = new(512);
    private readonly List<Visual> _viewModel = new(64);
    private readonly List<string> _patterns = new(32);

    // Made with the type, not in the first frame drawn.
    private static readonly Predicate<Visual> IsDetail = static v => v.Detail;
    private readonly List<Visual> _shadowCasters = new(512);
    private readonly WorldShader _shader;
    private readonly ShapeMeshes _shapes;
    private readonly MeshCache _meshes;
    private readonly Texture2D _white;
    private Material _material;
    private RenderTexture2D _target;
    private bool _targetBlocky;
    private readonly MeshPass? _meshes3D;
    private float _pixelAngle;
    private Camera? _camera;
    private SceneLook? _look;
    private WorldRenderPlan _plan;
    private Vector3 _eye;
    private ViewVolume _view;
    // Set while a warm-up draws: nothing is left out for lying out of view or out of reach.
    private bool _drawEverything;

    /// <param name="fragmentShader">The lighting's fragment stage; another is given only to see how a driver that refuses it is met.</param>
    public RaylibWorldRenderer(EngineRuntime runtime, RaylibTextures textures, string? fragmentShader = null)
    {
        _runtime = runtime;
        _textures = textures;
        _shader = new WorldShader(runtime.Log, fragmentShader);
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // Unlit, the meshes go through Raylib's own call with Raylib's shader and this material.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Program;
        if (_shader.Lit)
            _meshes3D = new MeshPass(_shader.Program);
        _shapes = new ShapeMeshes();
        _meshes = new MeshCache(runtime.Log);
        EffectTextures.Register();
    }

    /// <summary>
    /// Finds what the frame shows and plans it for the quality level and the window; false when
    /// the scene has no active main camera. <see cref="Draw"/> then draws it.
    /// </summary>
    public bool Prepare(int windowWidth, int windowHeight)
    {
        Collect();
        if (_camera == null)
            return false;
        _plan = WorldRenderPlan.For(_runtime.Graphics.Quality, windowWidth, windowHeight, _camera.Far, _look?.FogStart ?? 0.45f);
        _pixelAngle = 2f * MathF.Tan(FieldOfView(_camera) * MathF.PI / 360f) / Math.Max(1, windowHeight);
        return true;
    }

    private static float FieldOfView(Camera camera) => Math.Clamp(camera.FieldOfView, 5f, 170f);

    /// <summary>True when the prepared frame is planned at exactly the window's size, so it can be drawn straight into the window.</summary>
    public bool FillsWindow(int windowWidth, int windowHeight) => _plan.Width == windowWidth && _plan.Height == windowHeight;

    /// <summary>
    /// Draws the prepared frame into the offscreen image, or, <paramref name="inWindow"/>, into the
    /// window's frame that the caller has begun (with the window's own depth buffer): at the
    /// window's size an image of its own would only be memory and a full-window copy every frame.
    /// </summary>
    public void Draw(bool inWindow)
    {
        if (_camera == null)
            return;
        ExpireEffects();
        var cameraObject = _camera.Object;
        DrawView(inWindow, cameraObject.Position, cameraObject.Rotation, FieldOfView(_camera), Math.Max(0.001f, _camera.Near), _runtime.Effects, _runtime.Time.GameTime);
    }

    /// <summary>
    /// Draws the prepared frame with those effects at that game time, as seen from that eye,
    /// turned by that rotation from looking down -Z.
    /// </summary>
    private void DrawView(bool inWindow, Vector3 eye, Quaternion rotation, float fov, float near, WorldEffects effects, double now)
    {
        var look = _look;
        if (inWindow)
            ReleaseTarget();
        else
            EnsureTarget();

        _eye = eye;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        _view = ViewVolume.For(_eye, forward, up, fov, _plan.Width / (float)Math.Max(1, _plan.Height), near);

        if (!inWindow)
            Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground((look?.Fog ?? Rgba.Hex(0xC8D6E0)).ToRaylib());
        DrawSky(look, forward, fov);
        _shader.SetFrame(look, _plan, _eye);
        _shader.SetLights(effects, now, _plan.Effects);

        var camera3D = new Camera3D(_eye, _eye + forward, up, fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        SetProjection(fov, near, _plan.FarPlane);
        SortByDistance();
        DrawOpaque();
        if (_plan.Shadows)
            DrawShadows(look);
        if (_plan.Effects)
            DrawMarks(look, effects, now);
        foreach (var (_, v) in _translucent)
            DrawVisual(v);
        if (_plan.Effects)
        {
            DrawEffects(effects);
            DrawParticles(rotation, effects, now);
        }
        _meshes3D?.End();
        Raylib.EndMode3D();

        if (_viewModel.Count > 0)
        {
            ClearDepthOnly();
            Raylib.BeginMode3D(camera3D);
            SetProjection(fov, ViewModelNear, ViewModelFar);
            foreach (var v in _viewModel)
                DrawVisual(v);
            _meshes3D?.End();
            Raylib.EndMode3D();
        }
        if (!inWindow)
            Raylib.EndTextureMode();
    }

    /// <summary>Stretches the world image over the window; opaque, so no blending darkens it.</summary>
    public void DrawToScreen(int windowWidth, int windowHeight)
    {
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Collect()
    {
        _opaque.Clear();
        _translucent.Clear();
        _viewModel.Clear();
        _shadowCasters.Clear();
        _camera = null;
        _look = null;
        var kept = _runtime.KeptObjects;
        for (int i = 0; i < kept.Count; i++)
            Walk(kept[i]);
        var scene = _runtime.ActiveScene;
        if (scene != null)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
                Walk(roots[i]);
        }
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Visual v when !v.IsDestroyed:
                    if (v.ViewModel)
                        _viewModel.Add(v);
                    else
                        _opaque.Add(v);
                    break;
                case Camera c when _camera == null && c.IsMain && !c.IsDestroyed:
                    _camera = c;
                    break;
                case SceneLook l when _look == null && !l.IsDestroyed:
                    _look = l;
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i]);
    }

    /// <summary>Leaves out what is beyond reach or too fine for the level; moves see-through visuals to a far-to-near list.</summary>
    private void SortByDistance()
    {
        int kept = 0;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var v = _opaque[i];
            if (v.Detail && !_plan.Details)
                continue;
            // Faded all the way out (a body about to go): nothing to draw.
            if (v.Color.A <= 0.002f)
                continue;
            var center = Center(v);
            if (!_drawEverything && _plan.IsBeyondReach(_eye, center, Radius(v)))
                continue;
            float distance = Vector3.Distance(_eye, center);
            bool inView = _drawEverything || _view.MayShow(center, BoundingRadius(v, distance));
            if (v.Color.A < 0.999f)
            {
                if (inView)
                    _translucent.Add((distance, v));
                continue;
            }
            // A body just out of view can still throw its shadow into it.
            if (_plan.Shadows && !v.Emissive && v.Shape is Shape.Capsule or Shape.Cylinder)
                _shadowCasters.Add(v);
            if (inView)
                _opaque[kept++] = v;
        }
        _opaque.RemoveRange(kept, _opaque.Count - kept);
        _translucent.Sort(FarthestFirst);
        if (!_plan.Details)
            _viewModel.RemoveAll(IsDetail);
    }

    private static Vector3 Center(Visual v) => v.Object.Position + Vector3.Transform(v.Offset, v.Object.Rotation);

    private static float Radius(Visual v) => 0.5f * v.Size.Length();

    /// <summary>
    /// A sphere about the visual's centre, that far from the eye, that holds all of it and its
    /// outline: a mesh by its own bounds, which need not fit the unit box the primitives are made in.
    /// </summary>
    private float BoundingRadius(Visual v, float distance)
    {
        float radius = Radius(v);
        if (v.Shape == Shape.Mesh && v.Mesh != null && _meshes.TryGetBuilt(v.Mesh, out var min, out var max))
        {
            var reach = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) * Vector3.Abs(v.Size);
            radius = reach.Length();
        }
        // The outline grows the body by a width that widens with distance; twice that is room enough.
        float outline = 2f * OutlinePixels * _pixelAngle * (distance + radius + 0.5f);
        return radius * 1.01f + outline;
    }

    private void ReleaseTarget()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    private void EnsureTarget()
    {
        if (_target.Id != 0 && _target.Texture.Width == _plan.Width && _target.Texture.Height == _plan.Height)
        {
            if (_targetBlocky != _plan.Blocky)
                ApplyFilter();
            return;
        }
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(_plan.Width, _plan.Height);
        ApplyFilter();
    }

    private void ApplyFilter()
    {
        _targetBlocky = _plan.Blocky;
        Raylib.SetTextureFilter(_target.Texture, _plan.Blocky ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>A gradient from the sky colour down to the horizon where the camera's pitch puts it, fog below.</summary>
    private void DrawSky(SceneLook? look, Vector3 forward, float fov)
    {
        var sky = (look?.Sky ?? Rgba.Hex(0x8EC5E8)).ToRaylib();
        var horizon = (look?.Horizon ?? Rgba.Hex(0xDDE8EE)).ToRaylib();
        var below = (look?.Fog ?? Rgba.Hex(0xC8D6E0)).ToRaylib();
        int w = _plan.Width;
        int h = _plan.Height;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float halfFov = fov * MathF.PI / 360f;
        float ndc = MathF.Tan(pitch) / MathF.Tan(halfFov);
        int horizonY = (int)Math.Clamp(h * 0.5f * (1f + ndc), -h, 2f * h);
        if (horizonY > 0)
            Raylib.DrawRectangleGradientV(0, Math.Min(0, horizonY - h), w, Math.Max(horizonY, h), sky, horizon);
        if (horizonY < h)
            Raylib.DrawRectangle(0, Math.Max(horizonY, 0), w, h - Math.Max(horizonY, 0), below);
    }

    /// <summary>Replaces the projection set by BeginMode3D so near and far follow the camera and the quality level.</summary>
    private void SetProjection(float fov, float near, float far)
    {
        FlushBatch();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(fov * Math.PI / 360.0);
        double right = top * _plan.Width / Math.Max(1, _plan.Height);
        Rlgl.Frustum(-right, right, -top, top, near, Math.Max(far, near * 2));
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Ends the mesh pass and draws what Raylib's batch holds, before the batch is drawn into or the camera or buffers change.</summary>
    private void FlushBatch()
    {
        _meshes3D?.End();
        Rlgl.DrawRenderBatchActive();
    }

    private void ClearDepthOnly()
    {
        FlushBatch();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private Mesh Sphere => _shapes.Sphere(_plan.FineMeshes);

    private Mesh Cylinder => _shapes.Cylinder(_plan.FineMeshes);

    /// <summary>
    /// Builds every registered mesh not built yet, so the first frame that shows a soldier or a
    /// gun neither waits for its geometry nor makes garbage for it.
    /// </summary>
    public void BuildMeshes() => _meshes.BuildAll();

    public void Dispose()
    {
        ReleaseTarget();
        _shapes.Dispose();
        _meshes.Dispose();
        // The material's maps are freed here; its shader is unloaded separately, and the white texture is Raylib's own.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
    }
}
