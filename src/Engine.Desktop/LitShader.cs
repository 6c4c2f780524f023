/*
 * Holds the GLSL sources for the scene's draws as string constants. DepthVertex and DepthFragment
 * render the scene from the sun into a depth map, which must be filled before Vertex and Fragment
 * draw surfaces, since Fragment compares each point against it. SkyFragment and PostFragment have
 * no vertex stage here; GlView.Compile accepts null for that and raylib's default passes on the
 * fragTexCoord PostFragment reads. PostFragment takes the drawn picture as texture0, so it runs
 * last. Uniform names are a contract with the calling code: GlView.Uniform throws for one that is
 * renamed, or that the compiler drops because an edit stopped using it.
 */
namespace Engine.Desktop;

/// <summary>
/// The lit shader: a directional sun, a sky-to-ground ambient, linear fog by distance from the camera, the main
/// texture, emission, the sun's shadow map; the same program draws unlit surfaces and veils (mode 1 and 2). Attribute,
/// matrix and sampler names are raylib's defaults, so DrawMesh fills mvp, matModel, matNormal, texture0 and texture2
/// (the shadow map) itself. Lighting is done in Raylib's world space; the backend hands it the sun and camera already
/// converted.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// Hands Fragment a world-space position and normal, interpolated across each triangle, while
    /// gl_Position alone decides where the triangle lands. The position is extended with 1.0 so the
    /// model matrix's translation applies, the normal with 0.0 so it only turns and scales. The
    /// normal is left unnormalised because interpolation would shorten it again; Fragment
    /// normalises it per pixel. fragTexCoord carries the v that GpuMeshCache.Upload stored as 1 -
    /// v, which the veil branch has to undo. The out names and types must match Fragment's in
    /// variables or the program will not link, and mvp must contain the same model transform as
    /// matModel, or lighting and fog drift from the visible surface.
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

    /// <summary>
    /// Modes are floats, hence the tests at 0.5 and 1.5. Shadow lookups skip the divide by w, so
    /// lightMatrix must be orthographic; points outside the map count as lit. Four depth
    /// comparisons are blended, not the depths: with f = (0.25, 0.5) and only a shadowed, the rows
    /// give 0.25 and 1, so lit is 0.625. With a shadow distance of 100, shadows are full up to 85,
    /// half at 92.5 and gone at 100. A veil of height 0.5 has 0.4 of its alpha at v = 0.49. Fog
    /// from 10 to 60 is half at 35; the 0.0001 floor avoids dividing by zero when start equals end.
    /// </summary>
    public const string Fragment = """
        #version 330

        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform sampler2D texture2;  // the sun's depth, seen from the sun
        uniform vec4 objectColor;
        uniform vec3 emissionColor;
        uniform vec3 surface;        // mode (0 lit, 1 unlit, 2 veil), veil height, 1 for additive blending
        uniform vec3 sunDirection;   // the way the light travels, normalised
        uniform vec3 sunColor;       // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;       // start, end, 1 when fog is on
        uniform mat4 lightMatrix;    // world to the shadow map's clip space
        uniform vec4 shadowParams;   // 1 / map size, world size of a map texel, depth range, shadow distance (0: off)

        out vec4 finalColor;

        // How much of the sun reaches this point: 3 x 3 samples of the map. The receiver is pushed out along its
        // normal and its depth biased by the slope, so lit faces do not shadow themselves (acne) while the bias stays
        // small enough that shadows still touch the objects that cast them.
        float sunlight(vec3 normal, float cosine, float distance)
        {
            float sine = sqrt(max(1.0 - cosine * cosine, 0.0));
            vec3 position = fragPosition + normal * (shadowParams.y * 1.5 * sine);
            vec4 clip = lightMatrix * vec4(position, 1.0);
            vec3 p = clip.xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float slope = min(sine / max(cosine, 0.05), 4.0);
            float bias = shadowParams.y * (0.5 + 1.5 * slope) / shadowParams.z;
            // The four texels around the point, weighted by how near each is: a soft edge one texel wide.
            vec2 texels = p.xy / shadowParams.x - 0.5;
            vec2 f = fract(texels);
            vec2 base = (floor(texels) + 0.5) * shadowParams.x;
            float z = p.z - bias;
            float a = z > texture(texture2, base).r ? 0.0 : 1.0;
            float b = z > texture(texture2, base + vec2(shadowParams.x, 0.0)).r ? 0.0 : 1.0;
            float c = z > texture(texture2, base + vec2(0.0, shadowParams.x)).r ? 0.0 : 1.0;
            float d = z > texture(texture2, base + vec2(shadowParams.x)).r ? 0.0 : 1.0;
            float lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);

            // Faded out towards the far edge of the shadowed area, so its end is no line across the ground.
            float fade = clamp((shadowParams.w - distance) / (shadowParams.w * 0.15), 0.0, 1.0);
            return mix(1.0, lit, fade);
        }

        void main()
        {
            vec4 albedo = objectColor * texture(texture0, fragTexCoord);
            float distance = length(fragPosition - cameraPosition);
            vec3 rgb;
            if (surface.x < 0.5)
            {
                // Faces seen from behind (double-sided materials) are lit as their front.
                vec3 normal = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
                float sun = max(dot(normal, -sunDirection), 0.0);
                if (sun > 0.0 && shadowParams.w > 0.0 && distance < shadowParams.w)
                    sun *= sunlight(normal, sun, distance);
                // Faces turned to the sky get a little more ambient than faces turned to the ground.
                float sky = 0.8 + 0.2 * normal.y;
                rgb = albedo.rgb * (ambientColor * sky + sunColor * sun) + emissionColor;
            }
            else
            {
                rgb = albedo.rgb + emissionColor;
                if (surface.x > 1.5)
                {
                    // The mesh's own v, which the upload turned upside down for the textures.
                    float v = 1.0 - fragTexCoord.y;
                    if (v > surface.y)
                        discard;
                    // A soft top edge, so a lowering veil does not look cut with scissors.
                    albedo.a *= clamp((surface.y - v) * 40.0, 0.0, 1.0);
                }
            }

            float fog = fogRange.z * clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            // What is added onto the picture fades away in the fog rather than adding the fog's colour once more.
            finalColor = vec4(mix(rgb, surface.z > 0.5 ? vec3(0.0) : fogColor, fog), albedo.a);
        }
        """;

    /// <summary>The sun's depth pass: only the depth buffer is written.</summary>
    public const string DepthVertex = """
        #version 330

        in vec3 vertexPosition;

        uniform mat4 mvp;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The body is empty because the rasteriser writes depth from DepthVertex's gl_Position without
    /// any help, and leaving out a colour output lets the pass work with a depth-only target.
    /// Nothing here samples a texture or discards, so a mesh casts the shadow of its full geometry,
    /// even where its texture is transparent. Fragment reads the result back through texture2's red
    /// channel and adds the bias itself, so the stored depth stays exact. The mvp used in this pass
    /// must equal the lightMatrix given to Fragment combined with the mesh's model matrix; if the
    /// two differ, shadows slide away from their casters.
    /// </summary>
    public const string DepthFragment = """
        #version 330

        void main()
        {
        }
        """;

    /// <summary>The sky: a vertical gradient by the elevation of each pixel's view ray.</summary>
    public const string SkyFragment = """
        #version 330

        uniform vec2 resolution;
        uniform vec3 cameraRight;    // engine space; only the height of the ray matters
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 lens;           // tan(fov / 2), aspect
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;

        out vec4 finalColor;

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 ray = normalize(cameraForward + cameraRight * ndc.x * lens.x * lens.y + cameraUp * ndc.y * lens.x);
            float e = ray.y;
            vec3 rgb = e >= 0.0 ? mix(horizonColor, topColor, pow(e, 0.6)) : mix(horizonColor, bottomColor, pow(-e, 0.6));
            finalColor = vec4(rgb, 1.0);
        }
        """;

    /// <summary>
    /// The full-screen effects: lens distortion, chromatic aberration, vignette, in that order. Where the scene could not
    /// be multisampled, each sample the lens takes is first smoothed across the edge it lies on, if any.
    /// </summary>
    public const string PostFragment = """
        #version 330

        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec3 vignetteColor;
        uniform vec3 vignette;       // intensity, smoothness, aspect
        uniform vec2 lensEffects;    // chromatic aberration, lens distortion
        uniform vec3 smoothing;      // texel size, 1 when edges are to be smoothed here

        out vec4 finalColor;

        vec2 distort(vec2 uv)
        {
            vec2 c = uv - 0.5;
            float k = lensEffects.y * 0.8;
            // Corners stay corners; positive bulges the middle out, negative pinches it in.
            return 0.5 + c * (1.0 + k * dot(c, c)) / (1.0 + k * 0.5);
        }

        float luma(vec3 rgb)
        {
            return dot(rgb, vec3(0.299, 0.587, 0.114));
        }

        vec3 scene(vec2 uv)
        {
            uv = clamp(uv, 0.0, 1.0);
            vec3 middle = texture(texture0, uv).rgb;
            if (smoothing.z < 0.5)
                return middle;

            vec2 px = smoothing.xy;
            float nw = luma(texture(texture0, uv + vec2(-px.x, px.y)).rgb);
            float ne = luma(texture(texture0, uv + px).rgb);
            float sw = luma(texture(texture0, uv - px).rgb);
            float se = luma(texture(texture0, uv + vec2(px.x, -px.y)).rgb);
            float m = luma(middle);
            float low = min(m, min(min(nw, ne), min(sw, se)));
            float high = max(m, max(max(nw, ne), max(sw, se)));
            // Flat areas and faint texture keep their detail; most of the screen stops here.
            if (high - low < max(0.03, high * 0.125))
                return middle;

            // Along the edge, square to the way the brightness changes fastest; stretched the nearer the edge runs
            // to a row or column, at most 8 texels.
            vec2 gradient = vec2((ne + se) - (nw + sw), (nw + ne) - (sw + se));
            vec2 along = vec2(-gradient.y, gradient.x);
            float damp = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), -8.0, 8.0) * px;

            vec3 near = 0.5 * (texture(texture0, uv - along / 6.0).rgb + texture(texture0, uv + along / 6.0).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            // The wide blend reaches past a thin line into what lies beyond it; then the near one is kept.
            float w = luma(wide);
            return w < low || w > high ? near : wide;
        }

        void main()
        {
            vec2 uv = distort(fragTexCoord);
            vec2 shift = (uv - 0.5) * lensEffects.x * 0.06;
            vec3 rgb = scene(uv);
            // Red and blue come from apart only once they are half a texel or more apart.
            if (any(greaterThan(abs(shift), smoothing.xy * 0.5)))
            {
                rgb.r = scene(uv - shift).r;
                rgb.b = scene(uv + shift).b;
            }

            vec2 d = abs(fragTexCoord - 0.5) * vignette.x * 1.5;
            d.x *= vignette.z;
            float mask = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), vignette.y * 5.0);
            rgb *= mix(vignetteColor, vec3(1.0), mask);
            finalColor = vec4(rgb, 1.0);
        }
        """;
}
