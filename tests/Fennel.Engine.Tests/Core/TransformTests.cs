/*
 * Checks world transforms, parenting, sibling order and name lookup on small hierarchies of scene
 * objects. Chain builds a rotated and scaled three-level hierarchy for the pose, round-trip and
 * parenting tests, while the other tests make the objects they need inline. Near and SameRotation
 * compare floating-point results within a tolerance, because a value that passes through several
 * rotations and scales does not come back bit for bit. Within a test the steps share the same
 * objects, so an assertion often depends on the moves made before it.
 */
using System.Numerics;

namespace Fennel.Engine.Tests.Core;

public class TransformTests : WorldTest
{
    /// <summary>
    /// The tolerance applies to the straight-line distance, not to each component: an error of 1e-4
    /// on all three axes is about 1.7e-4 apart and fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value of the
    /// dot product. For unit quaternions the dot is the cosine of half the angle between them, so
    /// the default tolerance lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tol = 1e-4f)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1 - tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent and child carry rotation, offset and scale together, so a step applied in the
    /// wrong order shows up in the result. Scales are uniform, and 2 times 0.5 brings the
    /// grandchild back to a world scale of 1.
    /// </summary>
    private (SceneObject parent, SceneObject child, SceneObject grandchild) Chain()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(10, 45, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Child(parent, "C");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 20);
        child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var grandchild = Child(child, "G");
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 4);
        return (parent, child, grandchild);
    }

    [Fact]
    public void WorldPoseIsTheChainOfLocalPoses()
    {
        var (p, c, g) = Chain();
        Near(p.Transform.TransformPoint(c.Transform.LocalPosition), c.Transform.Position);
        Near(c.Transform.TransformPoint(g.Transform.LocalPosition), g.Transform.Position);
        SameRotation(p.Transform.Rotation * c.Transform.LocalRotation, c.Transform.Rotation);
        Near(new Vector3(1, 1, 1), g.Transform.LossyScale);

        // A parent's move reaches an already-read grandchild (cached world values refresh).
        var before = g.Transform.Position;
        p.Transform.LocalPosition += new Vector3(0, 10, 0);
        Near(before + new Vector3(0, 10, 0), g.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, -3f, 7f)]
    [InlineData(-20f, 0.5f, 100f)]
    public void SettingWorldValues_RoundTripsThroughNestedRotationAndScale(float x, float y, float z)
    {
        var (_, c, g) = Chain();
        var pos = new Vector3(x, y, z);
        // The y angle is ten times the position's y, so the second row gives the angles 5, -30 and
        // 7.
        var rot = Rotations.Euler(x, y * 10, z);

        // Position is set first and checked after the rotation is set, so the test also shows that
        // turning an object does not move it.
        g.Transform.Position = pos;
        g.Transform.Rotation = rot;
        Near(pos, g.Transform.Position);
        SameRotation(rot, g.Transform.Rotation);

        // Going into the child's frame and back must cancel the parent's rotation and scale as
        // well as the child's own.
        Near(pos, c.Transform.TransformPoint(c.Transform.InverseTransformPoint(pos)));
        var dir = Vector3.Normalize(new Vector3(1, 2, 3));
        Near(dir, c.Transform.TransformDirection(c.Transform.InverseTransformDirection(dir)));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose_OrTheLocalValues()
    {
        var (p, _, _) = Chain();
        var o = new SceneObject("O");
        // The object has no parent yet, so these world values are its local values too.
        o.Transform.Position = new Vector3(4, 5, 6);
        o.Transform.Rotation = Rotations.Euler(0, 90, 0);
        o.Transform.LocalScale = new Vector3(3, 3, 3);

        o.Transform.SetParent(p.Transform, worldPositionStays: true);
        Near(new Vector3(4, 5, 6), o.Transform.Position);
        SameRotation(Rotations.Euler(0, 90, 0), o.Transform.Rotation);
        Near(new Vector3(3, 3, 3), o.Transform.LossyScale);
        // The world scale of 3 is kept under a parent of scale 2 by storing 3 / 2 = 1.5 locally.
        Near(new Vector3(1.5f, 1.5f, 1.5f), o.Transform.LocalScale);

        o.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(4, 5, 6), o.Transform.Position);
        // Without a parent the local scale must be the world scale again, so 1.5 goes back to 3.
        Near(new Vector3(3, 3, 3), o.Transform.LocalScale);

        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local offset survives and the world position changes: (1, 0, 0) is now read in
        // the parent's frame.
        o.Transform.SetParent(p.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), o.Transform.LocalPosition);
        Near(p.Transform.TransformPoint(new Vector3(1, 0, 0)), o.Transform.Position);
    }

    [Fact]
    public void SetParent_RefusesACycle()
    {
        var (p, _, g) = Chain();
        // Both a descendant and the object itself are refused as parent, since either would make a
        // walk up the parents endless.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(g.Transform));
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(p.Transform));
    }

    [Fact]
    public void ChildOrder_FollowsParentingAndSiblingIndex()
    {
        var p = new SceneObject("P");
        var a = Child(p, "A");
        var b = Child(p, "B");
        var c = Child(p, "C");
        string Order() => string.Concat(p.Transform.Children.Select(t => t.SceneObject.Name));

        Assert.Equal("ABC", Order());
        a.Transform.SetAsLastSibling();
        Assert.Equal("BCA", Order());
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        c.Transform.SetSiblingIndex(0);
        Assert.Equal("CBA", Order());
        // An index past the end is clamped: B leaves CBA, giving CA, and is put back last.
        b.Transform.SetSiblingIndex(99);
        Assert.Equal("CAB", Order());
        b.Transform.SetAsFirstSibling();
        Assert.Equal("BCA", Order());

        // Roots keep an order too.
        var r1 = new SceneObject("R1");
        // R2 is created after R1, so R1 is not already the last root when it is moved.
        new SceneObject("R2");
        r1.Transform.SetAsLastSibling();
        Assert.Same(r1, World.Roots[^1]);
    }

    [Fact]
    public void Find_ByNameAndByPath()
    {
        var root = new SceneObject("Root");
        var panel = Child(root, "Panel");
        var button = Child(panel, "Button");
        var hidden = Child(root, "Hidden");
        hidden.SetActive(false);

        Assert.Same(panel.Transform, root.Transform.Find("Panel"));
        Assert.Same(button.Transform, root.Transform.Find("Panel/Button"));
        Assert.Null(root.Transform.Find("Button"));           // not a direct child
        Assert.Null(root.Transform.Find("Panel/Nope"));
        Assert.Same(hidden.Transform, root.Transform.Find("Hidden")); // finds inactive children
        Assert.Same(button.Transform, root.Transform.FindDeep("Button"));

        Assert.Same(button, SceneObject.Find("Button"));
        Assert.Same(button, SceneObject.Find("Root/Panel/Button"));
        Assert.Same(button, SceneObject.Find("/Root/Panel/Button"));
        // Transform.Find accepts this same path from Root, but the world search has no starting
        // object to resolve it against.
        Assert.Null(SceneObject.Find("Panel/Button"));        // a path starts at a root
        Assert.Null(SceneObject.Find("Hidden"));              // the world search skips inactive objects
        Assert.Null(SceneObject.Find("Root/Hidden"));
    }

    [Fact]
    public void Translate_InTheOwnFrame_UsesRotationButNotScale()
    {
        var p = new SceneObject("P");
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = Child(p, "O");
        o.Transform.LocalScale = new Vector3(5, 5, 5);
        // This sets the world rotation. A quarter turn about Y takes local forward (0, 0, 1) to
        // world (1, 0, 0).
        o.Transform.Rotation = Rotations.Euler(0, 90, 0);

        o.Transform.Translate(new Vector3(0, 0, 1));
        // One unit of movement stays one unit, although the object's scale is 5 and its parent's
        // is 2.
        Near(new Vector3(1, 0, 0), o.Transform.Position);
        // The offset is now taken along the world axes, so z grows by 1 and x keeps the 1 from the
        // first move.
        o.Transform.Translate(new Vector3(0, 0, 1), inOwnFrame: false);
        Near(new Vector3(1, 0, 1), o.Transform.Position);
    }

    [Fact]
    public void LookAt_TurnsForwardToTheTarget_AndAZeroDirectionLeavesTheRotation()
    {
        var o = new SceneObject("O");
        o.Transform.Position = new Vector3(1, 1, 1);

        o.Transform.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        // With Y up and +X forward, right is the cross product of up and forward, which is -Z.
        Near(-Vector3.UnitZ, o.Transform.Right);

        // Forward is now parallel to the usual up axis, so their cross product is zero and gives
        // no right vector.
        o.Transform.LookAt(new Vector3(1, 5, 1)); // straight up: still a valid rotation
        Near(Vector3.UnitY, o.Transform.Forward);
        Assert.Equal(0f, Vector3.Dot(o.Transform.Forward, o.Transform.Right), 4);

        var before = o.Transform.Rotation;
        o.Transform.LookAt(o.Transform.Position);
        // Equality is exact here, since the rotation must be left untouched rather than
        // recomputed.
        Assert.Equal(before, o.Transform.Rotation);
    }
}
