/*
 * Multiplies engine points through RaylibSpace's model, view and perspective matrices with plain
 * arithmetic, so no window is needed. ToScreen is the path the tests share: two of them look at
 * where single points land, the third at the winding of a box's triangles after
 * RaylibSpace.Winding has reordered them.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Mathematics;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>The handedness conversion, checked where a mistake shows: which side of the screen a point lands on, and which faces survive culling.</summary>
public class RaylibSpaceTests
{
    /// <summary>
    /// Gives normalised device coordinates, y up. System.Numerics multiplies row vectors, so the
    /// product applies model, then view, then perspective. W must be positive before the division:
    /// a point behind the camera would come out mirrored and could still look plausible.
    /// </summary>
    private static Vector3 ToScreen(Vector3 engineLocal, Matrix4x4 engineWorld, Vector3 eye, Quaternion look)
    {
        var mvp = RaylibSpace.Model(engineWorld) * RaylibSpace.View(eye, look) * RaylibSpace.Perspective(60f, 9f / 16f, 0.1f, 100f);
        var clip = Vector4.Transform(new Vector4(engineLocal, 1f), mvp);
        Assert.True(clip.W > 0f, $"{engineLocal} should be in front of the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    public static TheoryData<float, float, float, int, int> Points => new()
    {
        // engine point seen from the origin looking along +z; expected sign of screen x and y
        { 2, 0, 10, 1, 0 },
        { -2, 0, 10, -1, 0 },
        { 0, 3, 10, 0, 1 },
        { 0, -3, 10, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Right_and_up_in_the_world_are_right_and_up_on_screen(float x, float y, float z, int screenX, int screenY)
    {
        var ndc = ToScreen(new Vector3(x, y, z), Matrix4x4.Identity, Vector3.Zero, Quaternion.Identity);

        // Rounding first turns float noise such as 0.00001 into 0, so that Sign gives 0 for a
        // centred point.
        Assert.Equal(screenX, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(screenY, Math.Sign(MathF.Round(ndc.Y, 4)));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void A_camera_turned_by_positive_yaw_looks_towards_plus_x()
    {
        // An X of 0 alone would also fit a camera looking towards -x; the check on W in ToScreen
        // rules that out.
        var ndc = ToScreen(new Vector3(10, 0, 0), Matrix4x4.Identity, Vector3.Zero, Rotations.Euler(0, 90, 0));

        Assert.Equal(0f, ndc.X, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Faces_turned_to_the_camera_wind_counter_clockwise_after_upload_unless_mirrored(float scaleX)
    {
        var box = Mesh.Primitive(PrimitiveMesh.Box);
        var world = Matrix4x4.CreateScale(scaleX, 1f, 1f) * Matrix4x4.CreateTranslation(0, 0, 5);
        var uploaded = new ushort[box.Triangles.Length];
        RaylibSpace.Winding(box.Triangles, uploaded);
        var counterClockwise = 0;
        var clockwise = 0;
        for (var i = 0; i < uploaded.Length; i += 3)
        {
            var a = ToScreen(box.Positions[uploaded[i]], world, Vector3.Zero, Quaternion.Identity);
            var b = ToScreen(box.Positions[uploaded[i + 1]], world, Vector3.Zero, Quaternion.Identity);
            var c = ToScreen(box.Positions[uploaded[i + 2]], world, Vector3.Zero, Quaternion.Identity);
            // Twice the signed area: (0,0), (1,0), (0,1) gives +1, which is counter-clockwise with
            // y up.
            var area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            // The normal comes from the engine's own index order at the same offset i, so Winding
            // has to keep each triangle in its place. The camera looks along +z, so a front face
            // has a negative z.
            var facesCamera = Vector3.TransformNormal(Normal(box, i), world).Z < 0f;
            if (!facesCamera || MathF.Abs(area) < 1e-6f)
                continue;
            if (area > 0f)
                counterClockwise++;
            else
                clockwise++;
        }

        // OpenGL keeps counter-clockwise fronts; the backend culls the other way for a mirrored world matrix.
        Assert.True(counterClockwise + clockwise >= 2);
        // The count above ensures that these zeros are not reached with no triangle examined.
        if (scaleX > 0f)
            Assert.Equal(0, clockwise);
        else
            Assert.Equal(0, counterClockwise);
        Assert.Equal(scaleX < 0f, world.GetDeterminant() < 0f);
    }

    /// <summary>
    /// The corner is the offset of a triangle's first index, so it must be a multiple of three.
    /// </summary>
    private static Vector3 Normal(Mesh mesh, int corner)
    {
        var t = mesh.Triangles;
        var p = mesh.Positions;
        var normal = Vector3.Cross(p[t[corner + 1]] - p[t[corner]], p[t[corner + 2]] - p[t[corner]]);
        return Vector3.Normalize(normal);
    }
}
