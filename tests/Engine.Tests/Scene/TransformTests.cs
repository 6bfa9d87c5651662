/*
 * Tests placement in a transform tree and the rotation and movement helpers in Motion. The
 * transform tests build small parent and child trees, change one end and read world or local
 * values from the other. The Motion tests need no objects and check limits and degenerate input.
 * Results that pass through trigonometry or matrices are mostly compared to a few decimals, while
 * values expected back unchanged are compared exactly.
 */
using System.Numerics;
using BlastArena.Engine;

namespace BlastArena.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    readonly World world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void ChildWorldPlacement_FollowsParentChanges()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);

        // Without this read there would be no cached placement for the parent's changes to make
        // stale.
        _ = child.Transform.Position;                       // cache it
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var p = child.Transform.Position;
        // Scale, then rotation, then translation: (0, 0, -1) becomes (0, 0, -2), then (-2, 0, 0),
        // and adding the parent's 5 gives x = 3.
        Assert.Equal(3f, p.X, 4);                            // -Z turned by +90° about Y is -X, doubled
        Assert.Equal(0f, p.Z, 4);
    }

    [Fact]
    public void SetParent_KeepWorld_PreservesWorldPlacement()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(4, 0, 0);

        // Keeping the world placement is the default here, so the local values must absorb the
        // parent's offset and 45° turn.
        child.Transform.SetParent(parent.Transform);

        var p = child.Transform.Position;
        Assert.Equal(4f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(0f, p.Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]          // zero forward
    [InlineData(0f, 1f, 0f)]          // straight up: parallel to up
    [InlineData(0f, -3f, 0f)]
    public void LookRotation_DegenerateForward_KeepsFallback(float x, float y, float z)
    {
        var fallback = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // None of these directions fixes a heading about the up axis, so the fallback must come
        // back exactly as passed.
        var q = Motion.LookRotation(new Vector3(x, y, z), Vector3.UnitY, fallback);
        Assert.Equal(fallback, q);
    }

    [Fact]
    public void LookRotation_ForwardMapsMinusZ()
    {
        var q = Motion.LookRotation(new Vector3(1, 0, 0));
        // An object's forward is its local -Z, so turning that axis must give the requested +X.
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }

    [Fact]
    public void RotateTowards_AndMoveTowards_StopAtTheTarget()
    {
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var step = Motion.RotateTowards(Quaternion.Identity, to, 30);
        Assert.Equal(30f, Motion.Angle(Quaternion.Identity, step), 2);
        // After 30° of the 90° turn, 60° remain. A limit of 400° exceeds that, so the result is
        // the target itself, with no overshoot.
        Assert.Equal(to, Motion.RotateTowards(step, to, 400));
        Assert.Equal(new Vector3(1, 0, 0), Motion.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1));
        // Only 0.5 is left and the step allows 1, so the move ends at 10, not 10.5.
        Assert.Equal(new Vector3(10, 0, 0), Motion.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1));
    }

    [Fact]
    public void Find_AndSiblingOrder()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        var deep = new SceneObject("deep"); deep.Transform.SetParent(b.Transform);

        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        // A path is followed level by level: deep lies under b, so it is not found through a.
        Assert.Null(root.Transform.Find("a/deep"));
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        // Moving b to the front shifts a from index 0 to 1.
        Assert.Equal(1, a.Transform.SiblingIndex);
    }

    [Fact]
    public void SetParent_UnderInactiveParent_DeactivatesAndRunsHooks()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        var c = o.Add<EnableCounter>();
        // The component was enabled while its object was a root; moving under an inactive parent
        // runs OnDisabled within this call.
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal(1, c.disabled);
        // The object is already a child of off, so the reverse link would close a cycle and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => off.Transform.SetParent(o.Transform));
    }

    sealed class EnableCounter : Component
    {
        public int disabled;
        protected internal override void OnDisabled() => disabled++;
    }
}
