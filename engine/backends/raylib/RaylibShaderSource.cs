/*
 * Holds the two halves of one GLSL program as text. The vertex stage carries each vertex into
 * world space and the fragment stage lights, tints and fogs it there, so the camera and fog
 * distances must be in world units too. Each out of the first stage has to match an in of the
 * second by name and type.
 */
namespace Windlark.Engine.Raylib;

/// <summary>GLSL 330 sources of the world shaders. One program serves Lit, Unlit and Character by switches.</summary>
internal static class RaylibShaderSource
{
    /// <summary>
    /// Raylib finds these attributes and matrices by name when it loads the shader, so renaming one
    /// unbinds it. The normal goes in with w = 0, which drops any translation.
    /// </summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// u_value 0.25 on a character gives three quarters warning colour; alpha is untouched. Diffuse
    /// reaches zero at ndl = -0.35, and a surface edge-on to the light still gets 0.35 / 1.35,
    /// about 0.26. The shoulder meets the straight line at 0.8 with equal slope, so no band shows,
    /// and takes 1.0 to about 0.93; emission is added later and can exceed 1. u_fog holds start,
    /// end and strength: with 10, 50 and 0.8, distance 30 mixes in 0.4, and the 0.001 floor avoids
    /// dividing by zero when start equals end.
    /// </summary>
    public const string WorldFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform float u_lit;
        uniform float u_character;
        uniform float u_value;
        uniform vec4 u_warningColor;
        uniform vec3 u_lightDirection;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_skyColor;
        uniform vec3 u_groundColor;
        uniform vec3 u_cameraPosition;
        uniform vec3 u_fogColor;
        uniform vec3 u_fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = u_color * texture(texture0, fragTexCoord) * fragColor;
            if (u_character > 0.5) base.rgb = mix(u_warningColor.rgb, base.rgb, clamp(u_value, 0.0, 1.0));
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(u_lightDirection);
            vec3 toEye = normalize(u_cameraPosition - fragPosition);
            float ndl = dot(n, toLight);
            // Wrapped diffuse keeps the shadow side soft and pastel rather than black.
            float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            vec3 hemisphere = mix(u_groundColor, u_skyColor, n.y * 0.5 + 0.5);
            vec3 ambient = u_ambient * hemisphere;
            float specular = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 40.0) * 0.25 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            vec3 lit = base.rgb * (ambient + u_lightColor * diffuse * 0.55) + u_lightColor * specular + hemisphere * rim;
            // A soft shoulder instead of a hard clip keeps bright pastels from burning out to white.
            lit = mix(lit, 1.0 - 0.2 * exp(-(lit - 0.8) * 5.0), step(0.8, lit));
            vec3 color = mix(base.rgb, lit, u_lit) + u_emission;
            float distance = length(u_cameraPosition - fragPosition);
            float fog = u_fog.z * clamp((distance - u_fog.x) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0);
            color = mix(color, u_fogColor, fog);
            finalColor = vec4(color, base.a);
        }
        """;
}
