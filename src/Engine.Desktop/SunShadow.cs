using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Engine.Rendering.Material;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// The sun's shadow map: the depth of opaque lit objects seen from the sun, over the part of the main camera's view
/// nearer than <see cref="Distance"/>. The lit shader samples it for every pass of the frame.
/// </summary>
internal sealed class SunShadow : IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public const int Size = 1024;

    /// <summary>How far from the main camera shadows are drawn; they fade out before it.</summary>
    public const float Distance = 35f;

    /// <summary>How far towards the sun, beyond the shadowed area, casters are still drawn (tall objects, the sun low).</summary>
    private const float CasterReach = 40f;

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private RenderTexture2D _target;
    private bool _failed;

    public SunShadow()
    {
        _shader = GlView.Compile(LitShader.DepthVertex, LitShader.DepthFragment, "shadow depth");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The depth texture of the last <see cref="Draw"/>.</summary>
    public GpuTexture Depth => _target.Depth;

    /// <summary>
    /// Fits the map around what <paramref name="view"/> sees, then draws the casters into it. False (shadows off for the
    /// frame) when the map cannot be made.
    /// </summary>
    public unsafe bool Draw(RaylibRenderBackend backend, in CameraView view, float aspect, Vector3 sunDirection, ReadOnlySpan<DrawItem> items, out Fit fit)
    {
        fit = default;
        if (!Target())
            return false;
        fit = Fit.Around(view, aspect, sunDirection, Size);

        Raylib.BeginTextureMode(_target);
        try
        {
            Raylib.ClearBackground(Raylib_cs.Color.White);
            GlView.Begin3D(fit.Projection, fit.View);
            foreach (ref readonly var item in items)
            {
                if (!Casts(item) || backend.GetMesh(item.Mesh, item.SubMesh) is not { } mesh)
                    continue;
                GlView.DrawMesh(mesh, _material, item.World, item.DoubleSided);
            }
        }
        finally
        {
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }

        return true;
    }

    /// <summary>Opaque lit surfaces cast; glass, glow-only, unlit and veil surfaces do not.</summary>
    public static bool Casts(in DrawItem item) => item.Blend == MaterialBlend.Opaque && item.Shader == MaterialShader.Lit;

    private unsafe bool Target()
    {
        if (_target.Id != 0)
            return true;
        if (_failed)
            return false;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = fbo != 0 ? Rlgl.LoadTextureDepth(Size, Size, false) : 0;
        if (depth != 0)
        {
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }

        var complete = depth != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // No colour attachment; BeginTextureMode takes the viewport from the colour texture's size all the same.
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new GpuTexture { Id = 0, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new GpuTexture { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = OneChannelTarget.DepthFormat },
        };
        if (!complete)
        {
            if (fbo != 0)
                Raylib.UnloadRenderTexture(target);
            _failed = true;
            Log.Error($"The sun's shadow map ({Size} x {Size}) could not be made; shadows are off.");
            return false;
        }

        _target = target;
        return true;
    }

    public unsafe void Dispose()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
        // Unloads the depth shader with it.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new GpuTexture { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(_material);
        _material = default;
    }

    /// <summary>Where the map looks from: an orthographic view along the sun, in Raylib's world (System.Numerics layout).</summary>
    public readonly struct Fit
    {
        public Matrix4x4 View { get; init; }

        public Matrix4x4 Projection { get; init; }

        /// <summary>World units across one texel.</summary>
        public float Texel { get; init; }

        /// <summary>World units from the map's near plane to its far plane.</summary>
        public float DepthRange { get; init; }

        /// <summary>Raylib world to the map's clip space.</summary>
        public Matrix4x4 WorldToClip => View * Projection;

        /// <summary>
        /// A square around the sphere that holds the view's first <see cref="Distance"/> units. The sphere's size does not
        /// change as the camera turns or moves, and its centre is moved in whole texels, so shadow edges stay still
        /// instead of crawling while the camera moves.
        /// </summary>
        public static Fit Around(in CameraView view, float aspect, Vector3 engineSunDirection, int size)
        {
            var near = Math.Max(view.Near, 0.01f);
            var far = Math.Clamp(view.Far, near + 0.01f, Distance);
            var tan = MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * Mathematics.Rotations.Deg2Rad * 0.5f);
            var rotation = Quaternion.Normalize(view.Rotation);

            // The slice's corners in the camera's own space: its centroid and radius depend on the lens only.
            Span<Vector3> corners = stackalloc Vector3[8];
            var k = 0;
            foreach (var d in (ReadOnlySpan<float>)[near, far])
            {
                for (var sy = -1; sy <= 1; sy += 2)
                {
                    for (var sx = -1; sx <= 1; sx += 2)
                        corners[k++] = new Vector3(sx * tan * aspect * d, sy * tan * d, d);
                }
            }

            var centroid = Vector3.Zero;
            foreach (var c in corners)
                centroid += c / 8f;
            var radius = 0f;
            foreach (var c in corners)
                radius = MathF.Max(radius, Vector3.Distance(c, centroid));
            radius = MathF.Ceiling(radius * 4f) / 4f;

            var centre = RaylibSpace.Point(view.Position + Vector3.Transform(centroid, rotation));
            var sun = Vector3.Normalize(RaylibSpace.Direction(engineSunDirection));
            var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            var lookAt = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);

            // Snap the centre, as the sun sees it, to whole texels.
            var texel = 2f * radius / size;
            var seen = Vector3.Transform(centre, lookAt);
            var snapped = new Vector3(MathF.Round(seen.X / texel) * texel, MathF.Round(seen.Y / texel) * texel, seen.Z);
            var depth = 2f * radius + CasterReach;
            // The eye sits up-sun of the sphere by its radius and the casters' reach; view space looks along -z.
            var lightView = lookAt * Matrix4x4.CreateTranslation(-snapped.X, -snapped.Y, -(snapped.Z + radius + CasterReach));
            return new Fit
            {
                View = lightView,
                Projection = Orthographic(radius, 0f, depth),
                Texel = texel,
                DepthRange = depth,
            };
        }

        /// <summary>OpenGL orthographic projection (depth to [-1, 1]) of a square 2 x <paramref name="half"/> wide.</summary>
        private static Matrix4x4 Orthographic(float half, float near, float far) => new(
            1f / half, 0f, 0f, 0f,
            0f, 1f / half, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    /// <summary>The shadow uniforms of the lit shader, looked up once.</summary>
    internal readonly struct Uniforms(Shader lit)
    {
        public int LightMatrix { get; } = GlView.Uniform(lit, "lightMatrix", "lit");

        public int Params { get; } = GlView.Uniform(lit, "shadowParams", "lit");

        public void Set(Shader lit, in Fit fit)
        {
            Raylib.SetShaderValueMatrix(lit, LightMatrix, RaylibSpace.ToRaylib(fit.WorldToClip));
            Raylib.SetShaderValue(lit, Params, new Vector4(1f / Size, fit.Texel, fit.DepthRange, Distance), ShaderUniformDataType.Vec4);
        }

        public void Off(Shader lit) => Raylib.SetShaderValue(lit, Params, Vector4.Zero, ShaderUniformDataType.Vec4);
    }
}
