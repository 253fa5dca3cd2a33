namespace TwinFronts.RaylibBackend;

/// <summary>
/// The world's shading: one sun, ambient light, a few brief point lights (muzzle flashes,
/// blasts), distance fog, and per surface a rim light along the silhouette and a faint glow of
/// its own. Glowing surfaces (emissive) skip the light, and take only part of the fog.
/// What changes from one draw to the next (the surface's colour and its emissive, fog, rim and
/// glow values) is a vertex-stage uniform handed on unchanged, so a draw never changes the
/// fragment stage's uniforms: the software driver copies the whole fragment state each time
/// they change.
/// </summary>
internal static class LightingShader
{
    /// <summary>Point lights the shader adds up; more at once keep the newest.</summary>
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 surfaceColor;
        uniform vec4 surface;
        // The texture coordinate rides in the spare fourth places: the software driver keeps
        // each value handed on, four numbers wide, for every triangle of the frame.
        out vec4 fragPositionU;
        out vec4 fragNormalV;
        flat out vec4 fragColor;
        flat out vec4 fragSurface;
        void main()
        {
            fragColor = surfaceColor;
            fragSurface = surface;
            fragPositionU = vec4(vec3(matModel * vec4(vertexPosition, 1.0)), vertexTexCoord.x);
            fragNormalV = vec4(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexTexCoord.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragPositionU;
        in vec4 fragNormalV;
        flat in vec4 fragColor;
        // x: emissive (above 0.5), y: the share of fog an emissive surface takes, z: rim, w: glow.
        flat in vec4 fragSurface;
        uniform sampler2D texture0;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 rimColor;
        uniform int lightCount;
        uniform vec4 lightPos[4];
        uniform vec3 lightColor[4];
        out vec4 finalColor;
        void main()
        {
            vec3 fragPosition = fragPositionU.xyz;
            vec3 fragNormal = fragNormalV.xyz;
            vec4 base = texture(texture0, vec2(fragPositionU.w, fragNormalV.w)) * fragColor;
            float distance = length(fragPosition - viewPos);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            if (fragSurface.x > 0.5)
            {
                finalColor = vec4(mix(base.rgb, fogColor, fog * fragSurface.y), base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Light from the sky above is a little stronger than light bounced from the ground.
            float sky = 0.8 + 0.2 * n.y;
            vec3 light = ambientColor * sky + sunColor * sun;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPos[i].xyz - fragPosition;
                float d = length(toLight);
                float reach = max(1.0 - d / max(lightPos[i].w, 0.001), 0.0);
                // Half the light wraps round, so a flash also brightens what faces away a little.
                float facing = 0.35 + 0.65 * max(dot(n, toLight / max(d, 0.001)), 0.0);
                light += lightColor[i] * reach * reach * facing;
            }
            vec3 lit = base.rgb * (light + vec3(fragSurface.w));
            // A body with a rim light (a soldier) takes part of the fog only, so a far one keeps
            // its world's colours through the haze instead of greying into the walls behind it.
            float haze = fragSurface.z > 0.0 ? fog * 0.45 : fog;
            vec3 color = mix(lit, fogColor, haze);
            if (fragSurface.z > 0.0)
            {
                vec3 toEye = normalize(viewPos - fragPosition);
                float edge = 1.0 - max(dot(n, toEye), 0.0);
                // The rim keeps part of its strength in the fog, so a far body still stands off the haze.
                color += rimColor * (fragSurface.z * edge * edge * (1.0 - 0.6 * fog));
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
