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
internal sealed unsafe class RaylibWorldRenderer : IDisposable
{
    private const float ViewModelNear = 0.01f;
    private const float ViewModelFar = 20f;
    private const float TracerRadius = 0.012f;
    private const float ShadowAlpha = 0.38f;

    /// <summary>Width of an outline on screen, in window pixels, whatever the distance.</summary>
    private const float OutlinePixels = 1.6f;

    /// <summary>Share of the fog an outline takes, so far bodies keep an edge in the haze.</summary>
    private const float OutlineFog = 0.55f;

    /// <summary>Particles drawn per unit of the quality level's flash budget.</summary>
    private const int ParticlesPerBudget = 8;

    private const string PuffTexture = "fx.puff";
    private const string MarkTexture = "fx.mark";

    private const int CoarseSlices = 12;
    private const int FineSlices = 24;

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
    private readonly Shader _shader;
    private readonly bool _lit;
    private readonly int _locSunDirection;
    private readonly int _locSunColor;
    private readonly int _locAmbient;
    private readonly int _locFogColor;
    private readonly int _locFogRange;
    private readonly int _locViewPos;
    private readonly int _locRimColor;
    private readonly int _locLightCount;
    private readonly int _locLightPos;
    private readonly int _locLightColor;
    private readonly Dictionary<string, (Mesh Mesh, int Version, Vector3 Min, Vector3 Max)> _meshes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMeshes = new(StringComparer.Ordinal);
    private readonly Texture2D _white;
    private readonly Mesh _cube;
    private readonly Mesh _sphereCoarse;
    private readonly Mesh _sphereFine;
    private readonly Mesh _cylinderCoarse;
    private readonly Mesh _cylinderFine;
    private readonly CapsuleMeshes _capsuleCoarse;
    private readonly CapsuleMeshes _capsuleFine;
    private Material _material;
    private RenderTexture2D _target;
    private bool _targetBlocky;
    private readonly MeshPass? _meshes3D;
    private uint _surfaceTexture;
    private Vector4 _surfaceColor;
    private Vector4 _surface;
    private float _pixelAngle;
    private Camera? _camera;
    private SceneLook? _look;
    private WorldRenderPlan _plan;
    private Vector3 _eye;
    private ViewVolume _view;

    /// <param name="fragmentShader">The lighting's fragment stage; another is given only to see how a driver that refuses it is met.</param>
    public RaylibWorldRenderer(EngineRuntime runtime, RaylibTextures textures, string? fragmentShader = null)
    {
        _runtime = runtime;
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(LightingShader.Vertex, fragmentShader ?? LightingShader.Fragment);
        _lit = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_lit)
        {
            runtime.Log.Warning("World shading: the lighting shader did not compile, drawing unlit");
            // A refused program comes back without its table of locations: Raylib's own shader is drawn with instead.
            _shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        _locSunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locRimColor = Raylib.GetShaderLocation(_shader, "rimColor");
        _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_shader, "lightPos");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        if (_lit)
            _shader.Locs[(int)ShaderLocationIndex.VectorView] = _locViewPos;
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
        _material.Shader = _shader;
        if (_lit)
            _meshes3D = new MeshPass(_shader);
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphereCoarse = Raylib.GenMeshSphere(0.5f, 8, CoarseSlices);
        _sphereFine = Raylib.GenMeshSphere(0.5f, 16, FineSlices);
        _cylinderCoarse = Raylib.GenMeshCylinder(0.5f, 1f, CoarseSlices);
        _cylinderFine = Raylib.GenMeshCylinder(0.5f, 1f, FineSlices);
        _capsuleCoarse = CapsuleMeshes.Make(CoarseSlices, 4);
        _capsuleFine = CapsuleMeshes.Make(FineSlices, 8);
        if (!TextureRegistry.IsRegistered(PuffTexture))
            TextureRegistry.Register(PuffTexture, 32, 32, PuffPixel);
        if (!TextureRegistry.IsRegistered(MarkTexture))
            TextureRegistry.Register(MarkTexture, 32, 32, MarkPixel);
    }

    /// <summary>A soft round puff: opaque in the middle, fading to nothing at the edge.</summary>
    internal static Rgba PuffPixel(int x, int y)
    {
        float u = (x + 0.5f) / 16f - 1f;
        float v = (y + 0.5f) / 16f - 1f;
        float d = MathF.Sqrt(u * u + v * v);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Rgba(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    /// <summary>A bullet hole: a dark core, a ragged scorched ring and a few cracks running out.</summary>
    internal static Rgba MarkPixel(int x, int y)
    {
        float u = (x + 0.5f) / 16f - 1f;
        float v = (y + 0.5f) / 16f - 1f;
        float d = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        float ragged = 0.55f + 0.08f * MathF.Sin(angle * 7f) + 0.05f * MathF.Sin(angle * 13f + 1f);
        float ring = Math.Clamp((ragged - d) / 0.25f, 0f, 1f);
        float core = d < 0.2f ? 1f : 0f;
        float crack = MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 5f + 0.7f)), 40f) * Math.Clamp(1f - d, 0f, 1f);
        float a = MathF.Max(MathF.Max(ring * 0.75f, core), crack * 0.8f);
        float shade = core > 0 ? 0f : 0.35f * (1f - ring);
        return new Rgba(shade, shade, shade, a);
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
        var look = _look;
        if (inWindow)
            ReleaseTarget();
        else
            EnsureTarget();
        ExpireEffects();

        var cameraObject = _camera.Object;
        _eye = cameraObject.Position;
        var rotation = cameraObject.Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float fov = FieldOfView(_camera);

        _view = ViewVolume.For(_eye, forward, up, fov, _plan.Width / (float)Math.Max(1, _plan.Height), Math.Max(0.001f, _camera.Near));

        if (!inWindow)
            Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground((look?.Fog ?? Rgba.Hex(0xC8D6E0)).ToRaylib());
        DrawSky(look, forward, fov);
        SetFrameUniforms(look);
        SetLights();

        var camera3D = new Camera3D(_eye, _eye + forward, up, fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        SetProjection(fov, Math.Max(0.001f, _camera.Near), _plan.FarPlane);
        SortByDistance();
        DrawOpaque();
        if (_plan.Shadows)
            DrawShadows(look);
        if (_plan.Effects)
            DrawMarks(look);
        foreach (var (_, v) in _translucent)
            DrawVisual(v);
        if (_plan.Effects)
        {
            DrawEffects();
            DrawParticles(rotation);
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

    /// <summary>Drops tracers and flashes whose time is over; the common case of none costs no allocation.</summary>
    private void ExpireEffects()
    {
        var effects = _runtime.Effects;
        double now = _runtime.Time.GameTime;
        bool any = false;
        var lines = effects.Lines;
        for (int i = 0; i < lines.Count && !any; i++)
            any = lines[i].Until < now;
        var flashes = effects.Flashes;
        for (int i = 0; i < flashes.Count && !any; i++)
            any = flashes[i].Until < now;
        if (any)
            effects.Expire(now);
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
            if (_plan.IsBeyondReach(_eye, center, Radius(v)))
                continue;
            float distance = Vector3.Distance(_eye, center);
            bool inView = _view.MayShow(center, BoundingRadius(v, distance));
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
        if (v.Shape == Shape.Mesh && v.Mesh != null && _meshes.TryGetValue(v.Mesh, out var entry))
        {
            var reach = Vector3.Max(Vector3.Abs(entry.Min), Vector3.Abs(entry.Max)) * Vector3.Abs(v.Size);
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

    private void SetFrameUniforms(SceneLook? look)
    {
        if (!_lit)
            return;
        var sun = look?.SunDirection ?? new Vector3(-0.4f, -1f, -0.3f);
        sun = sun.LengthSquared() > 1e-8f ? Vector3.Normalize(sun) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _locSunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, (look?.SunColor ?? new Rgba(1f, 0.95f, 0.85f)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, (look?.Ambient ?? new Rgba(0.45f, 0.45f, 0.5f)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, (look?.Fog ?? Rgba.Hex(0xC8D6E0)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(_plan.FogStart, _plan.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locViewPos, _eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locRimColor, (look?.RimColor ?? new Rgba(1f, 0.95f, 0.85f)).ToVector3(), ShaderUniformDataType.Vec3);
    }

    /// <summary>The newest living point lights of the effects, as many as the shader takes.</summary>
    private void SetLights()
    {
        if (!_lit)
            return;
        Span<Vector4> positions = stackalloc Vector4[LightingShader.MaxLights];
        Span<Vector3> colors = stackalloc Vector3[LightingShader.MaxLights];
        int count = 0;
        if (_plan.Effects)
        {
            var lights = _runtime.Effects.Lights;
            double now = _runtime.Time.GameTime;
            for (int i = lights.Count - 1; i >= 0 && count < LightingShader.MaxLights; i--)
            {
                var l = lights[i];
                if (l.Until < now || l.Radius <= 0f)
                    continue;
                positions[count] = new Vector4(l.At, l.Radius);
                colors[count] = l.Color.ToVector3() * l.Color.A;
                count++;
            }
        }
        Raylib.SetShaderValue(_shader, _locLightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_shader, _locLightPos, positions, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(_shader, _locLightColor, colors, ShaderUniformDataType.Vec3, count);
        }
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

    private Mesh Sphere => _plan.FineMeshes ? _sphereFine : _sphereCoarse;

    private Mesh Cylinder => _plan.FineMeshes ? _cylinderFine : _cylinderCoarse;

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
                DrawMesh(_cube, Matrix4x4.CreateScale(size + new Vector3(g2)) * placement);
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
                var capsule = _plan.FineMeshes ? _capsuleFine : _capsuleCoarse;
                if (body > 0.001f)
                    DrawMesh(capsule.Tube, Matrix4x4.CreateScale(d, body, d) * placement);
                var end = Matrix4x4.CreateScale(d);
                DrawMesh(capsule.Top, end * Matrix4x4.CreateTranslation(0, body / 2, 0) * placement);
                DrawMesh(capsule.Bottom, end * Matrix4x4.CreateTranslation(0, -body / 2, 0) * placement);
                break;
            case Shape.Mesh:
                if (v.Mesh == null || !TryMesh(v.Mesh, out var mesh, out var min, out var max))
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

    private readonly List<string> _meshNames = new();

    /// <summary>
    /// Builds every registered mesh not built yet, so the first frame that shows a soldier or a
    /// gun neither waits for its geometry nor makes garbage for it.
    /// </summary>
    public void BuildMeshes()
    {
        MeshRegistry.CopyNames(_meshNames);
        foreach (var name in _meshNames)
            TryMesh(name, out _, out _, out _);
    }

    /// <summary>The GPU copy of a registered mesh, built ahead or on first use; false (reported once) when it is unknown or broken.</summary>
    private bool TryMesh(string name, out Mesh mesh, out Vector3 min, out Vector3 max)
    {
        mesh = default;
        min = max = Vector3.Zero;
        if (!MeshRegistry.TryGet(name, out var build, out int version))
        {
            ReportMesh(name, $"Mesh \"{name}\" is not registered");
            return false;
        }
        if (_meshes.TryGetValue(name, out var entry) && entry.Version == version)
        {
            (mesh, min, max) = (entry.Mesh, entry.Min, entry.Max);
            return true;
        }
        if (entry.Mesh.VertexCount > 0)
            Raylib.UnloadMesh(entry.Mesh);
        _meshes.Remove(name);
        MeshGeometry geometry;
        try
        {
            geometry = build();
        }
#pragma warning disable CA1031 // a faulty recipe must show as a missing part, not end the game
        catch (Exception e)
#pragma warning restore CA1031
        {
            ReportMesh(name, $"Mesh \"{name}\" could not be built: {e.Message}");
            return false;
        }
        if (geometry.Indices.Length == 0)
            return false;
        mesh = GpuMesh.Upload(new LatheMesh.Geometry(
            geometry.Positions, geometry.Normals, new Vector2[geometry.Positions.Length], geometry.Indices));
        (min, max) = (geometry.Min, geometry.Max);
        _meshes[name] = (mesh, version, min, max);
        return true;
    }

    private void ReportMesh(string name, string message)
    {
        if (_reportedMeshes.Add(name))
            _runtime.Log.Warning(message);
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

    /// <summary>Dark ellipses on the ground under upright bodies, stretched away from the sun.</summary>
    private void DrawShadows(SceneLook? look)
    {
        if (_shadowCasters.Count == 0)
            return;
        var sun = look?.SunDirection ?? new Vector3(-0.4f, -1f, -0.3f);
        var flat = new Vector2(sun.X, sun.Z);
        float slant = flat.Length() / Math.Max(0.2f, Math.Abs(sun.Y));
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI : 0f;
        var awayFromSun = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
        FlushBatch();
        Rlgl.DisableDepthMask();
        foreach (var v in _shadowCasters)
        {
            var center = Center(v);
            float d = v.Size.X;
            float height = v.Shape == Shape.Capsule ? Math.Max(v.Size.Y, d) : v.Size.Y;
            float alpha = ShadowAlpha * (1f - _plan.FogAt(Vector3.Distance(_eye, center)));
            if (alpha <= 0.01f)
                continue;
            float stretch = 1f + Math.Min(slant, 1.5f) * 0.5f;
            var shift = awayFromSun * d * 0.25f * Math.Min(slant, 1.5f);
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X + shift.X, center.Y - height / 2 + 0.02f, center.Z + shift.Y);
            Rlgl.Rotatef(yaw, 0, 1, 0);
            Rlgl.Scalef(d * 0.6f, 1f, d * 0.6f * stretch);
            Raylib.DrawCylinder(Vector3.Zero, 1f, 1f, 0.005f, 16, new Color(0, 0, 0, (int)(alpha * 255)));
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Bullet marks lying flat on their surfaces, fading over their last seconds and into the fog.</summary>
    private void DrawMarks(SceneLook? look)
    {
        var marks = _runtime.Effects.Marks;
        if (marks.Count == 0 || !_textures.TryGet(MarkTexture, TextureFiltering.Smooth, out var texture))
            return;
        double now = _runtime.Time.GameTime;
        var fog = look?.Fog ?? Rgba.Hex(0xC8D6E0);
        FlushBatch();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            if (m.Until < now || m.Born > now)
                continue;
            float left = (float)(m.Until - now);
            float fade = Math.Clamp(left / 3f, 0f, 1f);
            float fogged = _plan.FogAt(Vector3.Distance(_eye, m.At));
            float alpha = m.Color.A * fade * (1f - fogged);
            if (alpha <= 0.01f)
                continue;
            var side = WorldEffects.SideOf(m.Normal);
            var across = Vector3.Cross(m.Normal, side);
            float c = MathF.Cos(m.Spin) * m.Size, s = MathF.Sin(m.Spin) * m.Size;
            var t = side * c + across * s;
            var b = Vector3.Cross(m.Normal, t);
            var color = Mix(m.Color, fog, fogged);
            Rlgl.Color4f(color.R, color.G, color.B, alpha);
            Corner(m.At - t - b, 0, 1);
            Corner(m.At + t - b, 1, 1);
            Corner(m.At + t + b, 1, 0);
            Corner(m.At - t + b, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Dust and blood puffs as soft discs facing the camera, then sparks as short glowing streaks
    /// along their flight, added onto what is behind them.
    /// </summary>
    private void DrawParticles(Quaternion cameraRotation)
    {
        var particles = _runtime.Effects.Particles;
        if (particles.Count == 0 || !_textures.TryGet(PuffTexture, TextureFiltering.Smooth, out var texture))
            return;
        double now = _runtime.Time.GameTime;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        int first = Math.Max(0, particles.Count - Math.Max(1, _plan.FlashBudget) * ParticlesPerBudget);
        FlushBatch();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        for (int pass = 0; pass < 2; pass++)
        {
            bool glowing = pass == 1;
            if (glowing)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
            }
            Rlgl.Begin(DrawMode.Quads);
            for (int i = first; i < particles.Count; i++)
            {
                var p = particles[i];
                if (p.Glowing != glowing)
                    continue;
                float age = p.Age(now);
                if (age < 0f || age > p.Life)
                    continue;
                float life = age / p.Life;
                var at = p.PositionAt(age);
                float fogged = _plan.FogAt(Vector3.Distance(_eye, at));
                float alpha = p.Color.A * (1f - life) * (1f - life * 0.5f) * (1f - fogged);
                if (alpha <= 0.01f)
                    continue;
                Rlgl.Color4f(p.Color.R, p.Color.G, p.Color.B, alpha);
                float size = p.Size + p.Grow * age;
                if (!glowing)
                {
                    var r = right * size;
                    var u = up * size;
                    Corner(at - r - u, 0, 1);
                    Corner(at + r - u, 1, 1);
                    Corner(at + r + u, 1, 0);
                    Corner(at - r + u, 0, 0);
                    continue;
                }
                // A streak from where the spark was a moment ago to where it is.
                var tail = at - p.VelocityAt(age) * 0.025f;
                var along = at - tail;
                var width = Vector3.Cross(along, _eye - at);
                if (width.LengthSquared() < 1e-10f)
                    width = right;
                width = Vector3.Normalize(width) * size;
                Corner(tail - width, 0, 0.5f);
                Corner(at - width, 0.5f, 0);
                Corner(at + width, 1, 0.5f);
                Corner(tail + width, 0.5f, 1);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);

    private void DrawEffects()
    {
        var lines = _runtime.Effects.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if ((l.To - l.From).LengthSquared() < 1e-8f)
                continue;
            // A full batch draws itself on the spot, binding its own shader.
            _meshes3D?.End();
            Raylib.DrawCylinderEx(l.From, l.To, TracerRadius, TracerRadius, 4, l.Color.ToRaylib());
        }
        var flashes = _runtime.Effects.Flashes;
        int budget = _plan.FlashBudget;
        // The newest flashes matter most, so the budget keeps the last ones.
        for (int i = Math.Max(0, flashes.Count - budget); i < flashes.Count; i++)
        {
            var f = flashes[i];
            if (f.Radius <= 0)
                continue;
            SetSurface(f.Color, null, emissive: true);
            DrawMesh(Sphere, Matrix4x4.CreateScale(f.Radius * 2f) * Matrix4x4.CreateTranslation(f.At));
        }
    }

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
        SetFrameUniforms(null);
        var camera = new Camera3D(_eye, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        var meshes = new[] { _cube, _sphereCoarse, _sphereFine, _cylinderCoarse, _cylinderFine, _capsuleCoarse.Tube, _capsuleCoarse.Top, _capsuleFine.Tube, _capsuleFine.Bottom };
        foreach (var mesh in meshes)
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
        DrawMesh(_cube, Matrix4x4.Identity);
        _meshes3D?.End();
        Raylib.EndMode3D();
        _plan = savedPlan;
        _eye = savedEye;
    }

    public void Dispose()
    {
        ReleaseTarget();
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphereCoarse);
        Raylib.UnloadMesh(_sphereFine);
        Raylib.UnloadMesh(_cylinderCoarse);
        Raylib.UnloadMesh(_cylinderFine);
        _capsuleCoarse.Unload();
        _capsuleFine.Unload();
        foreach (var entry in _meshes.Values)
            Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
        // The material's maps are freed here; its shader is unloaded separately, and the white texture is Raylib's own.
        Raylib.MemFree(_material.Maps);
        if (_lit)
            Raylib.UnloadShader(_shader);
    }

    /// <summary>A capsule of unit diameter: a tube of unit height and two domes centred on its ends.</summary>
    private readonly record struct CapsuleMeshes(Mesh Tube, Mesh Top, Mesh Bottom)
    {
        public static CapsuleMeshes Make(int slices, int domeRings) => new(
            GpuMesh.Upload(LatheMesh.Build(LatheMesh.Tube(), slices)),
            GpuMesh.Upload(LatheMesh.Build(LatheMesh.Dome(domeRings, upper: true), slices)),
            GpuMesh.Upload(LatheMesh.Build(LatheMesh.Dome(domeRings, upper: false), slices)));

        public void Unload()
        {
            Raylib.UnloadMesh(Tube);
            Raylib.UnloadMesh(Top);
            Raylib.UnloadMesh(Bottom);
        }
    }
}
