/*
 * Draws what goes over the bodies in a view: ground shadows, bullet marks, particles, tracers and
 * flashes. The shadow, mark and particle passes flush what is queued, turn depth writing off, send
 * their geometry, draw the batch and then restore the state, so the next pass starts from the
 * usual one. Tracers and flashes are drawn as solid shapes with depth writing left alone. _plan
 * and _eye must be set for the view beforehand, since fog and budgets are worked out from them.
 */
using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

// The passes over the bodies: blob shadows, bullet marks, particles, tracers and flashes.
internal sealed unsafe partial class RaylibWorldRenderer
{
    private const float TracerRadius = 0.012f;
    /// <summary>
    /// Opacity of a shadow before fog: 0.38 gives an alpha byte of 96.
    /// </summary>
    private const float ShadowAlpha = 0.38f;

    /// <summary>Particles drawn per unit of the quality level's flash budget.</summary>
    private const int ParticlesPerBudget = 8;

    /// <summary>Drops tracers and flashes whose time is over; the common case of none costs no allocation.</summary>
    private void ExpireEffects()
    {
        var effects = _runtime.Effects;
        double now = _runtime.Time.GameTime;
        bool any = false;
        var lines = effects.Lines;
        // Both scans stop at the first expired entry; one whose Until equals now is still kept.
        for (int i = 0; i < lines.Count && !any; i++)
            any = lines[i].Until < now;
        var flashes = effects.Flashes;
        for (int i = 0; i < flashes.Count && !any; i++)
            any = flashes[i].Until < now;
        if (any)
            effects.Expire(now);
    }

    /// <summary>Dark ellipses on the ground under upright bodies, stretched away from the sun.</summary>
    private void DrawShadows(SceneLook? look)
    {
        if (_shadowCasters.Count == 0)
            return;
        var sun = look?.SunDirection ?? new Vector3(-0.4f, -1f, -0.3f);
        var flat = new Vector2(sun.X, sun.Z);
        // Horizontal over vertical part of the sun's direction: the fallback (-0.4, -1, -0.3)
        // gives 0.5 / 1 = 0.5. The floor of 0.2 avoids dividing by zero when the sun is level.
        float slant = flat.Length() / Math.Max(0.2f, Math.Abs(sun.Y));
        // In degrees, as Rotatef expects; it turns the local Z axis onto the sun's horizontal
        // direction. A sun straight overhead has none, so yaw and shift stay zero.
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI : 0f;
        var awayFromSun = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
        // Queued drawing must go out first, because a batch is drawn with the depth state in force
        // when it is flushed.
        FlushBatch();
        Rlgl.DisableDepthMask();
        foreach (var v in _shadowCasters)
        {
            var center = Center(v);
            float d = v.Size.X;
            // A capsule is never shorter than its diameter, which matches how DrawShape builds it.
            float height = v.Shape == Shape.Capsule ? Math.Max(v.Size.Y, d) : v.Size.Y;
            float alpha = ShadowAlpha * (1f - _plan.FogAt(Vector3.Distance(_eye, center)));
            if (alpha <= 0.01f)
                continue;
            // A slant of 0.5 stretches the ellipse to 1.25 and shifts it by an eighth of the
            // diameter; the cap of 1.5 limits these to 1.75 and three eighths.
            float stretch = 1f + Math.Min(slant, 1.5f) * 0.5f;
            var shift = awayFromSun * d * 0.25f * Math.Min(slant, 1.5f);
            Rlgl.PushMatrix();
            // Placed from the body's own base, not from a ground lookup, and lifted 0.02 so it
            // does not flicker against the floor.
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
    private void DrawMarks(SceneLook? look, WorldEffects effects, double now)
    {
        var marks = effects.Marks;
        if (marks.Count == 0 || !_textures.TryGet(EffectTextures.Mark, TextureFiltering.Smooth, out var texture))
            return;
        var fog = look?.Fog ?? Rgba.Hex(0xC8D6E0);
        FlushBatch();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            // Marks are filtered by time here, since ExpireEffects does not scan them.
            if (m.Until < now || m.Born > now)
                continue;
            float left = (float)(m.Until - now);
            // Full strength until three seconds remain, then linear: 1.5 seconds left gives 0.5.
            float fade = Math.Clamp(left / 3f, 0f, 1f);
            float fogged = _plan.FogAt(Vector3.Distance(_eye, m.At));
            float alpha = m.Color.A * fade * (1f - fogged);
            if (alpha <= 0.01f)
                continue;
            var side = WorldEffects.SideOf(m.Normal);
            var across = Vector3.Cross(m.Normal, side);
            // Size is half the mark's edge, as the corners lie at plus and minus t and b.
            float c = MathF.Cos(m.Spin) * m.Size, s = MathF.Sin(m.Spin) * m.Size;
            var t = side * c + across * s;
            // Crossing in this order makes the corners below run anticlockwise seen from the
            // normal's side, so back-face culling keeps them.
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
    private void DrawParticles(Quaternion cameraRotation, WorldEffects effects, double now)
    {
        var particles = effects.Particles;
        if (particles.Count == 0 || !_textures.TryGet(EffectTextures.Puff, TextureFiltering.Smooth, out var texture))
            return;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        // Keeps the end of the list: a budget of 10 with 200 particles starts at 120. A budget of
        // zero still allows 8.
        int first = Math.Max(0, particles.Count - Math.Max(1, _plan.FlashBudget) * ParticlesPerBudget);
        FlushBatch();
        Rlgl.DisableDepthMask();
        // The streak quads below are wound facing away from the eye, so culling would drop them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        for (int pass = 0; pass < 2; pass++)
        {
            bool glowing = pass == 1;
            if (glowing)
            {
                // The discs must be drawn with alpha blending before the mode changes.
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
                // Fades faster than linearly: at half its life a particle has 0.5 * 0.75 = 0.375
                // of its alpha, before fog.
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
                // Square to both the flight and the line of sight, so the streak turns its broad
                // side to the camera.
                var width = Vector3.Cross(along, _eye - at);
                // A spark at rest or flying along the line of sight gives a near-zero cross
                // product, which cannot be normalised.
                if (width.LengthSquared() < 1e-10f)
                    width = right;
                width = Vector3.Normalize(width) * size;
                // These coordinates are the middles of the texture's edges, so a streak shows the
                // diamond between them and leaves out the texture's corners.
                Corner(tail - width, 0, 0.5f);
                Corner(at - width, 0.5f, 0);
                Corner(at + width, 1, 0.5f);
                Corner(tail + width, 0.5f, 1);
            }
            Rlgl.End();
        }
        // The sparks must be drawn before additive blending is switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        // The coordinate comes first because rlgl attaches the current one to the next vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    /// <summary>
    /// Keeps the alpha of the first colour; t is expected from 0 to 1 and is not clamped.
    /// </summary>
    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);

    private void DrawEffects(WorldEffects effects)
    {
        var lines = effects.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // A tracer with almost no length gives the cylinder no direction.
            if ((l.To - l.From).LengthSquared() < 1e-8f)
                continue;
            // A full batch draws itself on the spot, binding its own shader.
            _meshes3D?.End();
            Raylib.DrawCylinderEx(l.From, l.To, TracerRadius, TracerRadius, 4, l.Color.ToRaylib());
        }
        var flashes = effects.Flashes;
        // Unlike the particles, a budget of zero draws no flashes.
        int budget = _plan.FlashBudget;
        // The newest flashes matter most, so the budget keeps the last ones.
        for (int i = Math.Max(0, flashes.Count - budget); i < flashes.Count; i++)
        {
            var f = flashes[i];
            if (f.Radius <= 0)
                continue;
            // DrawMesh uses the surface set last, so this must come before it.
            SetSurface(f.Color, null, emissive: true);
            // The sphere mesh is scaled by diameter, hence twice the radius.
            DrawMesh(Sphere, Matrix4x4.CreateScale(f.Radius * 2f) * Matrix4x4.CreateTranslation(f.At));
        }
    }
}
