/*
 * Holds the GLSL source that RaylibWorldRenderer compiles to shade its meshes. The vertex stage
 * passes world-space positions and normals on, and the fragment stage works out sun, ambient and
 * fog from them per pixel. The sun direction, eye position and fog range must therefore be given
 * in world space too.
 */
namespace TwinFronts.Engine;

/// <summary>The world's shading: one sun, ambient light, distance fog; glowing surfaces skip all three.</summary>
internal static class LightingShader
{
    /// <summary>
    /// Raylib finds these inputs and matrices by name when it loads the shader, so renaming one
    /// would leave it unset. The normal takes w = 0 so that translation cannot shift it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDirection is the way the light travels, hence the minus, and must have unit length. Fog
    /// grows linearly: with a range of 20 to 60, a pixel 40 away is half fog. The 0.001 floor
    /// prevents a division by zero when both ends are equal.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (emissive > 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Light from the sky above is a little stronger than light bounced from the ground.
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = base.rgb * (ambientColor * sky + sunColor * sun);
            float distance = length(fragPosition - viewPos);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;
}
