/*
 * Pins the conventions of transforms: the range and order of Euler angles, what reparenting does
 * to a pose, and the shape of the hierarchy. Expected vectors are worked by hand from a yaw of 90
 * degrees and a scale of 2. Rotations are compared by angle or by the vectors they turn, because
 * different angle triples can mean the same rotation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public class TransformTests
{
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 },
        { 30, 45, 60 },
        { 350, 10, 200 },
        { 89, 270, 15 },
        { 300, 120, 359 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_in_0_to_360_and_give_the_same_rotation(float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;

        // The upper bound leaves out 360 itself, so a full turn has to read back as 0.
        foreach (var c in new[] { back.X, back.Y, back.Z })
            Assert.InRange(c, 0f, 359.9999f);
        Assert.True(Rotations.Angle(Rotations.Euler(back), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_in_a_left_handed_world()
    {
        // Yaw 90 turns forward (+z) to the right (+x) when y is up and the world is left-handed.
        var q = Rotations.Euler(0, 90, 0);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));

        // Pitch 90 tips forward down.
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));

        // z is applied first: roll 90 then yaw 90 sends right (+x) to up (+y), and yaw leaves it there.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 90, 90)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        // The offset from the parent is (0, 0, 4). Undoing yaw 90 and scale 2 makes the local
        // position (-2, 0, 0) and the local scale 0.5.
        child.Position = new Vector3(10, 0, 4);

        child.SetParent(parent);
        AssertNear(new Vector3(10, 0, 4), child.Position);
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        // The local (0, 0, 1) is kept: scale 2 gives (0, 0, 2), yaw 90 turns it to (2, 0, 0), and
        // the parent adds 10 on x.
        AssertNear(new Vector3(12, 0, 0), other.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_a_parent_cannot_go_under_its_child()
    {
        var root = new SceneObject("r").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(root);
        b.SetParent(root);
        b.SetAsFirstSibling();

        Assert.Same(b, root.GetChild(0));
        Assert.Same(a, root.Find("a"));
        // Here a is already under root, so this link would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
