namespace Engine.Desktop;

/// <summary>
/// The one lit shader: a directional sun, a sky-to-ground ambient, linear fog by distance from the camera.
/// Attribute and matrix names are raylib's defaults, so DrawMesh fills mvp, matModel and matNormal itself.
/// Lighting is done in Raylib's world space; the backend hands it the sun and camera already converted.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330

        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;

        uniform vec4 objectColor;
        uniform vec3 sunDirection;   // the way the light travels, normalised
        uniform vec3 sunColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;       // start, end, 1 when fog is on

        out vec4 finalColor;

        void main()
        {
            vec3 normal = normalize(fragNormal);
            float sun = max(dot(normal, -sunDirection), 0.0);
            // Faces turned to the sky get a little more ambient than faces turned to the ground.
            float sky = 0.8 + 0.2 * normal.y;
            vec3 lit = objectColor.rgb * (ambientColor * sky + sunColor * sun);

            float distance = length(fragPosition - cameraPosition);
            float fog = fogRange.z * clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), objectColor.a);
        }
        """;
}
