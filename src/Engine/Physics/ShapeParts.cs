/*
 * Turns collider geometry into physics shapes for one body in two passes. The Add methods take a
 * collider's local sizes or points with a collider-to-body matrix and append a part holding size,
 * placement, volume and mass centre to the caller's list. Build later takes each part with a
 * centre of mass and appends the finished shapes, so it must run after the parts have been
 * gathered. Boxes, spheres and capsules stay as numbers until Build, while hulls and triangle
 * meshes are created in the first pass with the matrix already applied to their points.
 */
using System.Numerics;
using Engine.Logging;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Decides which fields of a part are filled and which branch of Build reads them.
/// </summary>
internal enum PartKind
{
    Box,
    Sphere,
    Capsule,
    Hull,
    Triangles,
}

/// <summary>
/// One collider's geometry expressed in its body's frame, before the body is centred on its centre of mass.
/// Built in two passes because Jitter2 turns bodies about their origin: the parts give the centre of mass,
/// then the shapes are made shifted by it.
/// </summary>
internal struct ShapePart
{
    public Collider Collider;
    public PartKind Kind;

    // Box: full size. Sphere: X = radius. Capsule: X = radius, Y = length of the straight part.
    public Vector3 Size;
    /// <summary>
    /// Left at its all-zero default for sheared boxes and capsules, so read it only when Sheared is
    /// false.
    /// </summary>
    public Quaternion Rotation;
    /// <summary>
    /// Set whenever TryDecompose fails, which covers mirrored and collapsed frames as well as
    /// skewed ones.
    /// </summary>
    public bool Sheared;

    // Used instead of Rotation when the collider's frame is skewed (rotated under unevenly scaled parents).
    public Matrix4x4 Linear;
    /// <summary>
    /// The collider's centre in the body's frame; stays zero for hulls and triangles, whose points
    /// already contain the offset.
    /// </summary>
    public Vector3 Translation;
    /// <summary>
    /// In the body's frame, after scaling; stays zero for triangles.
    /// </summary>
    public float Volume;
    public Vector3 MassCenter;
    public PointCloudShape? Hull;
    public TriangleMesh? Mesh;
}

internal static class ShapeParts
{
    /// <summary>
    /// Floor for box edges and radii, so a zero size or scale still leaves a shape with some
    /// extent.
    /// </summary>
    private const float MinimumSize = 1e-4f;

    // Rotations that carry Jitter2's capsule axis (local y) onto a capsule collider's axis.
    private static readonly Quaternion CapsuleOnX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion CapsuleOnZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>Splits the linear part of a collider-to-body matrix into a rotation and per-axis scale when it has no skew.</summary>
    public static bool TryDecompose(in Matrix4x4 m, out Quaternion rotation, out Vector3 scale)
    {
        // Vectors are rows here, so each row is the image of one local axis and its length is that
        // axis's scale.
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        rotation = Quaternion.Identity;
        // A collapsed axis has no direction to normalise, and dividing by its length would give
        // NaN or infinity.
        if (scale.X < 1e-12f || scale.Y < 1e-12f || scale.Z < 1e-12f)
            return false;
        x /= scale.X;
        y /= scale.Y;
        z /= scale.Z;
        const float tolerance = 1e-4f;
        // The axes are unit length by now, so each dot product is the cosine of the angle between
        // two; anything beyond the tolerance is skew.
        if (MathF.Abs(Vector3.Dot(x, y)) > tolerance || MathF.Abs(Vector3.Dot(y, z)) > tolerance || MathF.Abs(Vector3.Dot(x, z)) > tolerance)
            return false;
        // A negative triple product means a mirrored frame, which no quaternion can express, so it
        // takes the matrix path.
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0f)
            return false;
        var r = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
        return true;
    }

    /// <summary>
    /// The signed factor by which the matrix scales volume: axis scales 2, 3 and 4 give 24. Callers
    /// take the absolute value because mirroring makes it negative.
    /// </summary>
    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>
    /// Drops the translation, which parts carry separately in Translation.
    /// </summary>
    private static Matrix4x4 LinearOnly(in Matrix4x4 m)
    {
        var l = m;
        l.M41 = l.M42 = l.M43 = 0f;
        return l;
    }

    public static void AddBox(List<ShapePart> parts, Collider collider, Vector3 center, Vector3 size, in Matrix4x4 toBody)
    {
        size = Vector3.Abs(size);
        var part = new ShapePart { Collider = collider, Kind = PartKind.Box, Translation = Vector3.Transform(center, toBody) };
        if (TryDecompose(toBody, out var rotation, out var scale))
        {
            part.Size = Vector3.Max(size * scale, new Vector3(MinimumSize));
            part.Rotation = rotation;
            part.Volume = part.Size.X * part.Size.Y * part.Size.Z;
        }
        else
        {
            // The size stays in local units because Linear applies the scale in Build; scaling
            // here too would count it twice.
            part.Size = Vector3.Max(size, new Vector3(MinimumSize));
            part.Sheared = true;
            part.Linear = LinearOnly(toBody);
            part.Volume = part.Size.X * part.Size.Y * part.Size.Z * MathF.Abs(Determinant3(toBody));
        }

        part.MassCenter = part.Translation;
        parts.Add(part);
    }

    public static void AddSphere(List<ShapePart> parts, Collider collider, Vector3 center, float radius, in Matrix4x4 toBody)
    {
        radius = MathF.Abs(radius);
        var part = new ShapePart { Collider = collider, Kind = PartKind.Sphere, Translation = Vector3.Transform(center, toBody), Rotation = Quaternion.Identity };
        if (TryDecompose(toBody, out _, out var scale))
        {
            // A sphere cannot stretch, so the largest axis scale wins: radius 0.5 under scales 1,
            // 3 and 2 becomes 1.5.
            part.Size = new Vector3(MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinimumSize), 0f, 0f);
            part.Volume = 4f / 3f * MathF.PI * part.Size.X * part.Size.X * part.Size.X;
        }
        else
        {
            part.Size = new Vector3(MathF.Max(radius, MinimumSize), 0f, 0f);
            part.Sheared = true;
            part.Linear = LinearOnly(toBody);
            part.Volume = 4f / 3f * MathF.PI * radius * radius * radius * MathF.Abs(Determinant3(toBody));
        }

        part.MassCenter = part.Translation;
        parts.Add(part);
    }

    public static void AddCapsule(List<ShapePart> parts, Collider collider, Vector3 center, float radius, float height, CapsuleDirection direction, in Matrix4x4 toBody)
    {
        radius = MathF.Abs(radius);
        height = MathF.Abs(height);
        var onAxis = direction switch
        {
            CapsuleDirection.X => CapsuleOnX,
            CapsuleDirection.Z => CapsuleOnZ,
            _ => Quaternion.Identity,
        };
        var part = new ShapePart { Collider = collider, Kind = PartKind.Capsule, Translation = Vector3.Transform(center, toBody) };
        float r, h, det = 1f;
        if (TryDecompose(toBody, out var rotation, out var scale))
        {
            // Height follows the scale of the capsule's own axis, the radius the larger of the
            // other two, which keeps the cross-section round.
            var (along, across) = direction switch
            {
                CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
                CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
                _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
            };
            r = radius * across;
            h = height * along;
            // The right-hand quaternion acts first: the capsule is laid on its axis, then turned
            // with the collider.
            part.Rotation = Quaternion.Normalize(rotation * onAxis);
        }
        else
        {
            r = radius;
            h = height;
            part.Sheared = true;
            // Same order as the quaternion product above, but with row vectors the left-hand
            // matrix acts first.
            part.Linear = Matrix4x4.CreateFromQuaternion(onAxis) * LinearOnly(toBody);
            det = MathF.Abs(Determinant3(toBody));
        }

        r = MathF.Max(r, MinimumSize);
        // Height includes both caps: height 2 with radius 0.5 leaves a straight part of 1, and
        // height 0.5 leaves 0, a plain sphere.
        var length = MathF.Max(h - 2f * r, 0f);
        part.Size = new Vector3(r, length, 0f);
        part.Volume = (MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r) * det;
        part.MassCenter = part.Translation;
        parts.Add(part);
    }

    /// <summary>The convex hull of the points, in the body's frame. Points that span no volume are logged and give no part.</summary>
    public static void AddHull(List<ShapePart> parts, Collider collider, ReadOnlySpan<Vector3> points, in Matrix4x4 toBody)
    {
        if (points.Length < 4)
        {
            Log.Error($"{collider}: a convex collider needs at least 4 points, the mesh has {points.Length}; it collides with nothing.");
            return;
        }

        // Moving the points themselves handles skew, mirroring and scale without decomposing the
        // matrix.
        var moved = new JVector[points.Length];
        for (var i = 0; i < points.Length; i++)
            moved[i] = Vector3.Transform(points[i], toBody).ToJ();
        LinkedHull hull;
        try
        {
            hull = new LinkedHull(collider, moved);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{collider}: the mesh spans no volume, so it cannot be a convex collider ({e.Message}); it collides with nothing.");
            return;
        }

        // Measured before Build sets a shift, so the mass centre is in the body's uncentred frame
        // like that of the other parts.
        hull.CalculateMassInertia(out _, out var com, out var volume);
        parts.Add(new ShapePart { Collider = collider, Kind = PartKind.Hull, Hull = hull, Volume = volume, MassCenter = com.ToEngine(), Rotation = Quaternion.Identity });
    }

    /// <summary>Every triangle of the mesh as a shape of a static body; degenerate triangles are left out.</summary>
    public static void AddTriangles(List<ShapePart> parts, Collider collider, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, in Matrix4x4 toBody)
    {
        if (indices.Length < 3)
            return;
        var moved = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            moved[i] = Vector3.Transform(vertices[i], toBody).ToJ();
        var mesh = TriangleMesh.Create<JVector>(moved, indices, ignoreDegenerated: true);
        parts.Add(new ShapePart { Collider = collider, Kind = PartKind.Triangles, Mesh = mesh, Rotation = Quaternion.Identity });
    }

    /// <summary>Makes the part's shapes with the body's centre of mass moved to the origin, linked to their collider.</summary>
    public static void Build(in ShapePart part, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        var collider = part.Collider;
        var t = part.Translation - centerOfMass;
        // Sheared is tested first because Rotation may be unset then. Only an unmoved, unturned
        // shape can go in without a transforming wrapper.
        var plain = !part.Sheared && t.LengthSquared() < 1e-12f && IsIdentity(part.Rotation);
        switch (part.Kind)
        {
            case PartKind.Box:
                // In the wrapped case the inner shape has no link; the wrapper carries the
                // collider.
                into.Add(plain ? new LinkedBox(collider, part.Size.ToJ()) : Transformed(part, new BoxShape(part.Size.ToJ()), t));
                break;
            case PartKind.Sphere:
                into.Add(plain ? new LinkedSphere(collider, part.Size.X) : Transformed(part, new SphereShape(part.Size.X), t));
                break;
            case PartKind.Capsule:
                into.Add(plain ? new LinkedCapsule(collider, part.Size.X, part.Size.Y) : Transformed(part, new CapsuleShape(part.Size.X, part.Size.Y), t));
                break;
            case PartKind.Hull:
                // The hull made in AddHull is reused, so building the same part again changes the
                // shift of that same instance.
                part.Hull!.Shift = (-centerOfMass).ToJ();
                into.Add(part.Hull);
                break;
            case PartKind.Triangles:
                // One entry per triangle, each becoming its own shape. centerOfMass is not applied
                // here: the vertices stay where AddTriangles put them.
                var count = part.Mesh!.Indices.Length;
                for (var i = 0; i < count; i++)
                    into.Add(new LinkedTriangle(collider, part.Mesh, i));
                break;
        }
    }

    private static LinkedTransformed Transformed(in ShapePart part, RigidBodyShape inner, Vector3 translation)
    {
        var linear = part.Sheared ? JitterMath.ToJ(part.Linear) : JMatrix.CreateFromQuaternion(part.Rotation.ToJ());
        return new LinkedTransformed(part.Collider, inner, translation.ToJ(), linear);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so W near -1 counts as well.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;
}
