/*
 * Checks how transforms combine along a parent chain, how world values set on a child are
 * converted, and how transforms link to their owners. The tests work on scene objects directly and
 * render nothing. Positions and scales are compared with a tolerance and rotations through a
 * helper of their own, as the results pass through float arithmetic.
 */
using Zemba.Engine;
using Zemba.Engine.Tests.Math;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class TransformTests
{
    public TransformTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void World_values_combine_the_parent_chain()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local forward 1, scaled to 2, turned to +x, moved by 10.
        MathAssert.Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The child has no rotation of its own, so its world rotation is the parent's.
        MathAssert.SameRotation(Quaternion.Euler(0, 90, 0), child.Transform.Rotation);
        MathAssert.Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_parent_reads_back()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Quaternion.Euler(30, 60, 0);
        var child = new SceneObject("child", parent);

        child.Transform.Position = new Vector3(-4, 5, 6);
        // Set after the position, so the checks below also show that turning the child leaves its
        // world position alone.
        child.Transform.Rotation = Quaternion.Euler(0, 0, 45);

        MathAssert.Near(new Vector3(-4, 5, 6), child.Transform.Position);
        MathAssert.SameRotation(Quaternion.Euler(0, 0, 45), child.Transform.Rotation);
    }

    [Fact]
    public void Every_scene_object_has_its_own_transform()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);

        Assert.Same(a, a.Transform.Owner);
        // Passing a scene object as parent links the transforms, so Parent is the parent's
        // transform and not the scene object.
        Assert.Same(a.Transform, b.Transform.Parent);
    }
}
