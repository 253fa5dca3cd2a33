/*
 * Turns the active scene into one offscreen image per frame. Render first walks the object trees
 * for visuals, camera and look, then derives a plan whose image size, far plane, fog and detail
 * switches steer the later steps, so walk, plan, target and drawing must run in that order. Opaque
 * visuals are drawn first, then ground shadows, see-through visuals, effects and last the view
 * model. DrawToScreen copies the image to the window, and WarmUp runs the same drawing helpers
 * ahead of time. From the constructor to Dispose, the code needs the window's graphics context.
 */
using System.Numerics;
using Raylib_cs;

namespace TwinFronts.Engine;

/// <summary>
/// Draws the 3D world of the active camera into an offscreen image sized by the quality level:
/// sky, lit and fogged visuals, blob shadows, tracers and flashes, then the view model over a
/// cleared depth buffer so the weapon never sinks into walls.
/// </summary>
internal sealed unsafe class RaylibWorldRenderer : IDisposable
{
    /// <summary>
    /// The view model has its own short depth range, so the camera's near plane does not cut into
    /// parts held close to the eye.
    /// </summary>
    private const float ViewModelNear = 0.01f;
    private const float ViewModelFar = 20f;
    private const float TracerRadius = 0.012f;
    /// <summary>
    /// Opacity of a shadow with no fog in front of it; DrawShadows lowers it with distance.
    /// Unfogged, 0.38 becomes an alpha byte of 96.
    /// </summary>
    private const float ShadowAlpha = 0.38f;

    private const int CoarseSlices = 12;
    private const int FineSlices = 24;

    /// <summary>
    /// Comparing b with a sorts in descending order, which blending needs: a see-through surface
    /// must be painted after whatever lies behind it.
    /// </summary>
    private static readonly Comparison<(float Distance, Visual Visual)> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly EngineRuntime _runtime;
    private readonly RaylibTextures _textures;
    /// <summary>
    /// These four lists live only for one frame's drawing: Collect empties and refills them, which
    /// reuses their storage. After Collect, _opaque still holds see-through and distant visuals
    /// too; SortByDistance thins it out and fills _translucent and _shadowCasters.
    /// </summary>
    private readonly List<Visual> _opaque = new();
    private readonly List<(float Distance, Visual Visual)> _translucent = new();
    private readonly List<Visual> _viewModel = new();
    private readonly List<Visual> _shadowCasters = new();
    private readonly Shader _shader;
    private readonly bool _lit;
    private readonly int _locSunDirection;
    private readonly int _locSunColor;
    private readonly int _locAmbient;
    private readonly int _locFogColor;
    private readonly int _locFogRange;
    private readonly int _locViewPos;
    private readonly int _locEmissive;
    private readonly Texture2D _white;
    private readonly Mesh _cube;
    private readonly Mesh _sphereCoarse;
    private readonly Mesh _sphereFine;
    private readonly Mesh _cylinderCoarse;
    private readonly Mesh _cylinderFine;
    private readonly CapsuleMeshes _capsuleCoarse;
    private readonly CapsuleMeshes _capsuleFine;
    /// <summary>
    /// One material serves all the meshes. SetSurface rewrites its albedo map, so it has to be
    /// called before the DrawMesh it is meant for.
    /// </summary>
    private Material _material;
    private RenderTexture2D _target;
    private bool _targetBlocky;
    /// <summary>
    /// The emissive value last sent to the shader. The starting -1 equals neither 0 nor 1, so the
    /// first SetSurface is sure to upload.
    /// </summary>
    private float _emissiveSet = -1;
    private Camera? _camera;
    private SceneLook? _look;
    private WorldRenderPlan _plan;
    private Vector3 _eye;

    public RaylibWorldRenderer(EngineRuntime runtime, RaylibTextures textures)
    {
        _runtime = runtime;
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(LightingShader.Vertex, LightingShader.Fragment);
        // When compiling fails, raylib hands back its default shader instead of an error, so the
        // id is compared with the default one. The result guards the uniform uploads and decides
        // whether Dispose unloads the shader.
        _lit = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_lit)
            runtime.Log.Warning("World shading: the lighting shader did not compile, drawing unlit");
        _locSunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locEmissive = Raylib.GetShaderLocation(_shader, "emissive");
        // Also enters the location in raylib's own table for this shader; the per-frame upload
        // uses _locViewPos directly.
        _shader.Locs[(int)ShaderLocationIndex.VectorView] = _locViewPos;
        // Wraps raylib's built-in white texel. The shader multiplies texture by colour, so an
        // untextured surface shows its plain colour.
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // The solids are one unit across, so a visual's size can be used directly as its scale.
        // For spheres and cylinders the 0.5 is a radius, giving a diameter of 1.
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphereCoarse = Raylib.GenMeshSphere(0.5f, 8, CoarseSlices);
        _sphereFine = Raylib.GenMeshSphere(0.5f, 16, FineSlices);
        _cylinderCoarse = Raylib.GenMeshCylinder(0.5f, 1f, CoarseSlices);
        _cylinderFine = Raylib.GenMeshCylinder(0.5f, 1f, FineSlices);
        _capsuleCoarse = CapsuleMeshes.Make(CoarseSlices, 4);
        _capsuleFine = CapsuleMeshes.Make(FineSlices, 8);
    }

    /// <summary>The offscreen image of the last frame; valid after <see cref="Render"/> returned true.</summary>
    public RenderTexture2D Target => _target;

    public WorldRenderPlan Plan => _plan;

    /// <summary>Draws the world; false when the scene has no active main camera (nothing to show).</summary>
    public bool Render(int windowWidth, int windowHeight)
    {
        // The walk comes first because the plan needs the camera's far distance and the look's fog
        // start. Without a camera the method leaves before touching the target, which keeps its
        // last image.
        Collect();
        if (_camera == null)
            return false;
        var look = _look;
        _plan = WorldRenderPlan.For(_runtime.Graphics.Quality, windowWidth, windowHeight, _camera.Far, look?.FogStart ?? 0.45f);
        EnsureTarget();
        ExpireEffects();

        // Orientation follows the convention that an unturned camera looks along -Z with +Y up.
        // _eye is kept in a field because culling, shadow fading and the shader's fog all measure
        // from it.
        var cameraObject = _camera.Object;
        _eye = cameraObject.Position;
        var rotation = cameraObject.Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The limits keep the tangent of the half angle, used by the sky and the projection, above
        // zero and finite.
        float fov = Math.Clamp(_camera.FieldOfView, 5f, 170f);

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground((look?.Fog ?? Rgba.Hex(0xC8D6E0)).ToRaylib());
        DrawSky(look, forward, fov);
        SetFrameUniforms(look);

        var camera3D = new Camera3D(_eye, _eye + forward, up, fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        // Must follow BeginMode3D, which loads a projection of its own and would overwrite this
        // one.
        SetProjection(fov, Math.Max(0.001f, _camera.Near), _plan.FarPlane);
        SortByDistance();
        foreach (var v in _opaque)
            DrawVisual(v);
        // Shadows come after the opaque visuals, whose depth hides them where something stands in
        // front, and before the see-through ones, which must blend over them.
        if (_plan.Shadows)
            DrawShadows(look);
        foreach (var (_, v) in _translucent)
            DrawVisual(v);
        if (_plan.Effects)
            DrawEffects();
        Raylib.EndMode3D();

        if (_viewModel.Count > 0)
        {
            // With the world's depth gone, the weapon is tested only against itself. It uses the
            // same eye and field of view as the world, with only the near and far planes changed.
            ClearDepthOnly();
            Raylib.BeginMode3D(camera3D);
            SetProjection(fov, ViewModelNear, ViewModelFar);
            foreach (var v in _viewModel)
                DrawVisual(v);
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>Stretches the world image over the window; opaque, so no blending darkens it.</summary>
    public void DrawToScreen(int windowWidth, int windowHeight)
    {
        // The negative height flips the image, because OpenGL stores render textures bottom row
        // first. The batch is flushed before and after the draw since blending applies when queued
        // vertices are sent, not when they are queued.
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
        // Both scans stop at the first expired entry, and Expire is called only if one was found.
        // An effect whose Until equals the current time is still drawn.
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

    /// <summary>
    /// Refills the lists and picks the camera and look from scratch. Kept objects are walked before
    /// the scene's roots, so a main camera or look among them wins over one in the scene.
    /// </summary>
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

    /// <summary>
    /// Goes depth first, an object before its children. An inactive or destroyed object ends the
    /// walk there, so its whole subtree stays hidden. The first main camera and the first look
    /// found are used; later ones are ignored.
    /// </summary>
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
        // Compacts the list in place: kept visuals slide forward over dropped ones in their old
        // order, and the tail is cut off afterwards. This is sound because kept never overtakes i.
        int kept = 0;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var v = _opaque[i];
            if (v.Detail && !_plan.Details)
                continue;
            var center = Center(v);
            if (_plan.IsBeyondReach(_eye, center, Radius(v)))
                continue;
            if (v.Color.A < 0.999f)
            {
                _translucent.Add((Vector3.Distance(_eye, center), v));
                continue;
            }
            // The pattern reads as "is (Capsule or Cylinder)", so the earlier conditions apply to
            // both shapes. Visuals skipped above, including see-through ones, cast no shadow.
            if (_plan.Shadows && !v.Emissive && v.Shape is Shape.Capsule or Shape.Cylinder)
                _shadowCasters.Add(v);
            _opaque[kept++] = v;
        }
        _opaque.RemoveRange(kept, _opaque.Count - kept);
        _translucent.Sort(FarthestFirst);
        if (!_plan.Details)
            _viewModel.RemoveAll(static v => v.Detail);
    }

    /// <summary>
    /// Gives the same point as the placement in DrawVisual: the offset turns with the object, then
    /// its position is added. Culling and shadows would drift from the drawn mesh if the two
    /// differed.
    /// </summary>
    private static Vector3 Center(Visual v) => v.Object.Position + Vector3.Transform(v.Offset, v.Object.Rotation);

    /// <summary>
    /// Half the diagonal of the size encloses the shape however it is turned: a 2 by 2 by 1 box
    /// gives 0.5 * 3 = 1.5.
    /// </summary>
    private static float Radius(Visual v) => 0.5f * v.Size.Length();

    /// <summary>
    /// Reads _plan, so the plan must be made first. The image is replaced only when its size
    /// changes; a change of filter alone keeps it. The Id is 0 until the first call, so there is
    /// nothing to unload then.
    /// </summary>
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
        // Projects the horizon as the 3D camera would: a level view gives ndc 0 and the middle
        // row. Looking up 30 degrees with a 60 degree field of view gives ndc 1, so the horizon
        // falls on the bottom edge. The clamp keeps steep views within integer range.
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float halfFov = fov * MathF.PI / 360f;
        float ndc = MathF.Tan(pitch) / MathF.Tan(halfFov);
        int horizonY = (int)Math.Clamp(h * 0.5f * (1f + ndc), -h, 2f * h);
        // The gradient is at least one image high and ends at the horizon, so its colours slide
        // with the pitch instead of being squeezed. With h = 600 and the horizon at 200 it runs
        // from -400 to 200.
        if (horizonY > 0)
            Raylib.DrawRectangleGradientV(0, Math.Min(0, horizonY - h), w, Math.Max(horizonY, h), sky, horizon);
        if (horizonY < h)
            Raylib.DrawRectangle(0, Math.Max(horizonY, 0), w, h - Math.Max(horizonY, 0), below);
    }

    /// <summary>
    /// Sends the values that stay the same for the whole frame. It reads _plan and _eye, so both
    /// must be set before. A scene without a look gets the default colours and sun given here.
    /// </summary>
    private void SetFrameUniforms(SceneLook? look)
    {
        if (!_lit)
            return;
        var sun = look?.SunDirection ?? new Vector3(-0.4f, -1f, -0.3f);
        // The shader takes a plain dot product with this vector, so it must have unit length. A
        // direction near zero cannot be normalized and becomes straight down.
        sun = sun.LengthSquared() > 1e-8f ? Vector3.Normalize(sun) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _locSunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, (look?.SunColor ?? new Rgba(1f, 0.95f, 0.85f)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, (look?.Ambient ?? new Rgba(0.45f, 0.45f, 0.5f)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, (look?.Fog ?? Rgba.Hex(0xC8D6E0)).ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(_plan.FogStart, _plan.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locViewPos, _eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Replaces the projection set by BeginMode3D so near and far follow the camera and the quality level.</summary>
    private void SetProjection(float fov, float near, float far)
    {
        // Vertices already queued would otherwise be drawn with the new projection. ModelView is
        // selected again at the end because the matrix calls that follow act on the current mode.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Half the height of the near plane: at 90 degrees and near 0.01 it is 0.01, and a 16:9
        // image makes the half width about 0.0178. Far is held to at least twice near so that the
        // depth range cannot collapse.
        double top = near * Math.Tan(fov * Math.PI / 360.0);
        double right = top * _plan.Width / Math.Max(1, _plan.Height);
        Rlgl.Frustum(-right, right, -top, top, near, Math.Max(far, near * 2));
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// ClearScreenBuffers wipes colour and depth together, so colour writes are masked off
    /// meanwhile to keep the world already drawn. The mask must be opened again or later drawing
    /// would leave no colour.
    /// </summary>
    private static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private Mesh Sphere => _plan.FineMeshes ? _sphereFine : _sphereCoarse;

    private Mesh Cylinder => _plan.FineMeshes ? _cylinderFine : _cylinderCoarse;

    /// <summary>
    /// Builds the model matrix for row vectors, so the leftmost factor acts first: scale, offset,
    /// rotation, then position. Spheres read only size.X; cylinders and capsules take X as diameter
    /// and Y as full height.
    /// </summary>
    private void DrawVisual(Visual v)
    {
        var obj = v.Object;
        var placement = Matrix4x4.CreateTranslation(v.Offset) * Matrix4x4.CreateFromQuaternion(obj.Rotation) * Matrix4x4.CreateTranslation(obj.Position);
        SetSurface(v.Color, v.Texture, v.Emissive);
        var size = v.Size;
        switch (v.Shape)
        {
            case Shape.Box:
                DrawMesh(_cube, Matrix4x4.CreateScale(size) * placement);
                break;
            case Shape.Sphere:
                DrawMesh(Sphere, Matrix4x4.CreateScale(size.X) * placement);
                break;
            case Shape.Cylinder:
                DrawMesh(Cylinder, CylinderBody(size.X, size.Y) * placement);
                break;
            case Shape.Capsule:
                float d = size.X;
                // The domes together take up one diameter of the height. A size of 0.6 by 1.8
                // leaves a tube of 1.2 with domes centred at 0.6 above and below, 1.8 in all. A
                // height at or below the diameter leaves no tube, and the domes meet as a sphere.
                float body = Math.Max(size.Y, d) - d;
                var capsule = _plan.FineMeshes ? _capsuleFine : _capsuleCoarse;
                if (body > 0.001f)
                    DrawMesh(capsule.Tube, Matrix4x4.CreateScale(d, body, d) * placement);
                var end = Matrix4x4.CreateScale(d);
                DrawMesh(capsule.Top, end * Matrix4x4.CreateTranslation(0, body / 2, 0) * placement);
                DrawMesh(capsule.Bottom, end * Matrix4x4.CreateTranslation(0, -body / 2, 0) * placement);
                break;
        }
    }

    /// <summary>The cylinder mesh stands on its base; this centres it and sizes it.</summary>
    private static Matrix4x4 CylinderBody(float diameter, float height) =>
        Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(diameter, height, diameter);

    private void DrawMesh(Mesh mesh, Matrix4x4 model) =>
        // Raylib keeps matrices the other way round from System.Numerics.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));

    private void SetSurface(Rgba color, string? texture, bool emissive)
    {
        // Maps is an unmanaged array, so writing through the pointer changes the shared material
        // itself. A texture that cannot be had shows as magenta on white, keeping the caller's
        // alpha. The emissive uniform is sent only when it changes.
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _white;
        if (texture != null)
        {
            if (_textures.TryGet(texture, _plan.Textures, out var t))
                map->Texture = t;
            else
                color = new Rgba(1f, 0f, 1f, color.A);
        }
        map->Color = color.ToRaylib();
        float e = emissive ? 1f : 0f;
        if (_lit && e != _emissiveSet)
        {
            Raylib.SetShaderValue(_shader, _locEmissive, e, ShaderUniformDataType.Float);
            _emissiveSet = e;
        }
    }

    /// <summary>Dark ellipses on the ground under upright bodies, stretched away from the sun.</summary>
    private void DrawShadows(SceneLook? look)
    {
        if (_shadowCasters.Count == 0)
            return;
        var sun = look?.SunDirection ?? new Vector3(-0.4f, -1f, -0.3f);
        var flat = new Vector2(sun.X, sun.Z);
        // How far the light travels sideways per unit of drop. The default sun has a flat length
        // of 0.5 and a drop of 1, so the slant is 0.5; the 0.2 floor bounds it for a sun near the
        // horizon.
        float slant = flat.Length() / Math.Max(0.2f, Math.Abs(sun.Y));
        // The angle that turns local +Z onto the light's flat direction, so the Z scale below
        // stretches the shadow that way. A sun straight overhead has no such direction and leaves
        // a round, unshifted shadow.
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI : 0f;
        var awayFromSun = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
        Rlgl.DrawRenderBatchActive();
        // Shadows test depth but do not write it, so overlapping ones and later see-through
        // surfaces are not cut off by them. The flushes on both sides confine the switch to the
        // shadows.
        Rlgl.DisableDepthMask();
        foreach (var v in _shadowCasters)
        {
            var center = Center(v);
            float d = v.Size.X;
            float height = v.Shape == Shape.Capsule ? Math.Max(v.Size.Y, d) : v.Size.Y;
            float alpha = ShadowAlpha * (1f - _plan.FogAt(Vector3.Distance(_eye, center)));
            if (alpha <= 0.01f)
                continue;
            // A slant of 0.5 stretches the ellipse to 1.25 and shifts it by an eighth of the
            // diameter. The cap of 1.5 limits the stretch to 1.75.
            float stretch = 1f + Math.Min(slant, 1.5f) * 0.5f;
            var shift = awayFromSun * d * 0.25f * Math.Min(slant, 1.5f);
            Rlgl.PushMatrix();
            // The height comes from the body's own centre and size, taken as upright, not from a
            // search for the ground. The 0.02 lift keeps the disc from flickering against a floor
            // at the same depth.
            Rlgl.Translatef(center.X + shift.X, center.Y - height / 2 + 0.02f, center.Z + shift.Y);
            Rlgl.Rotatef(yaw, 0, 1, 0);
            Rlgl.Scalef(d * 0.6f, 1f, d * 0.6f * stretch);
            Raylib.DrawCylinder(Vector3.Zero, 1f, 1f, 0.005f, 16, new Color(0, 0, 0, (int)(alpha * 255)));
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawEffects()
    {
        var lines = _runtime.Effects.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // A tracer with almost no length has no direction to build a cylinder along.
            if ((l.To - l.From).LengthSquared() < 1e-8f)
                continue;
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
            // The sphere mesh has a diameter of 1, so twice the radius is its scale.
            DrawMesh(Sphere, Matrix4x4.CreateScale(f.Radius * 2f) * Matrix4x4.CreateTranslation(f.At));
        }
    }

    /// <summary>
    /// Draws every mesh with every kind of surface, a shadow, a tracer and the sky once into a
    /// tiny image, then copies it to the window as a frame does, so the driver has prepared each
    /// drawing state of the world before the first frame of a mission needs it. The software
    /// driver prepares a state on first use, which made that frame several milliseconds late.
    /// </summary>
    public void WarmUp(string? texture)
    {
        // The drawing helpers read _plan and _eye, so both are replaced for this run and put back
        // at the end. The scene is not walked, and the frame lists and _target stay untouched.
        var savedPlan = _plan;
        var savedEye = _eye;
        _plan = WorldRenderPlan.For(_runtime.Graphics.Quality, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0f, 0.45f);
        _eye = new Vector3(0, 0, 3);
        var target = Raylib.LoadRenderTexture(8, 8);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, 8, 8, Color.SkyBlue, Color.White);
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
        Rlgl.DrawRenderBatchActive();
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
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // The copy to the window lands in a back buffer that the first frame clears before use.
        Raylib.SetTextureFilter(target.Texture, _plan.Blocky ? TextureFilter.Point : TextureFilter.Bilinear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 8, -8), new Rectangle(0, 0, 8, 8), Vector2.Zero, 0f, Color.White);
        // The queued copy still refers to the small texture, so it must be sent before that
        // texture is unloaded.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.UnloadRenderTexture(target);
        // Leaves the shader and the cached value agreeing on "not glowing", so that SetSurface's
        // skip of unchanged values stays right in the first frame.
        if (_lit)
        {
            Raylib.SetShaderValue(_shader, _locEmissive, 0f, ShaderUniformDataType.Float);
            _emissiveSet = 0f;
        }
        _plan = savedPlan;
        _eye = savedEye;
    }

    /// <summary>
    /// Frees what this class created; the texture store passed to the constructor is left to its
    /// owner. Must run while the graphics context still exists, since the unload calls go to the
    /// driver.
    /// </summary>
    public void Dispose()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphereCoarse);
        Raylib.UnloadMesh(_sphereFine);
        Raylib.UnloadMesh(_cylinderCoarse);
        Raylib.UnloadMesh(_cylinderFine);
        _capsuleCoarse.Unload();
        _capsuleFine.Unload();
        // The material's maps are freed here; its shader is unloaded separately, and the white texture is Raylib's own.
        Raylib.MemFree(_material.Maps);
        if (_lit)
            Raylib.UnloadShader(_shader);
    }

    /// <summary>A capsule of unit diameter: a tube of unit height and two domes centred on its ends.</summary>
    private readonly record struct CapsuleMeshes(Mesh Tube, Mesh Top, Mesh Bottom)
    {
        /// <summary>
        /// All three parts take the same slice count, so their rims share vertex angles. With 12
        /// slices and 4 dome rings, the tube has 2 * 13 = 26 vertices and each dome 5 * 13 = 65.
        /// </summary>
        public static CapsuleMeshes Make(int slices, int domeRings) => new(
            LatheMesh.Upload(LatheMesh.Build(LatheMesh.Tube(), slices)),
            LatheMesh.Upload(LatheMesh.Build(LatheMesh.Dome(domeRings, upper: true), slices)),
            LatheMesh.Upload(LatheMesh.Build(LatheMesh.Dome(domeRings, upper: false), slices)));

        public void Unload()
        {
            Raylib.UnloadMesh(Tube);
            Raylib.UnloadMesh(Top);
            Raylib.UnloadMesh(Bottom);
        }
    }
}
