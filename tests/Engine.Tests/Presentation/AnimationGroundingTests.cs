using System.Numerics;

namespace BlastArena.Engine.Tests.Presentation;

/// <summary>A figure whose legs are scaled to zero rests on what is left of it.</summary>
public sealed class AnimationGroundingTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new(new WorldSettings { Seed = 1, LogSinks = [] });

    // Hips 1 above the origin, their box's bottom at 0.9; a leg whose foot ends on the floor.
    const string Json = """
    {
      "states": {
        "Stand": { "length": 1.0, "loop": true, "tracks": { "hips": { "position": [[0, 0, 1, 0]] } } },
        "Jump":  { "length": 0.5, "loop": true, "tracks": { "hips": { "position": [[0, 0, 1, 0], [0.25, 0, 1.5, 0], [0.5, 0, 1, 0]] } } },
        "Kneel": { "length": 0.5, "tracks": { "hips": { "position": [[0, 0, 1, 0], [0.5, 0, 0.6, 0]] } } }
      }
    }
    """;

    public void Dispose() => world.Dispose();

    sealed class Rig
    {
        public readonly SceneObject Model = new("Model");
        public readonly AnimationPlayer Player;
        public readonly Transform Leg;

        public Rig(float x, bool legHidden)
        {
            Model.Transform.Position = new Vector3(x, 2f, 0f);
            var hips = Child(Model.Transform, "hips", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.2f, 0.4f));
            Leg = Child(hips, "leg", new Vector3(0f, -0.1f, 0f), null);
            Child(Leg, "legShape", new Vector3(0f, -0.45f, 0f), new Vector3(0.2f, 0.9f, 0.2f));
            if (legHidden) Leg.LocalScale = Vector3.Zero;
            Player = Model.Add<AnimationPlayer>();
            Player.crossFade = 0f;
            Player.groundShownParts = true;
            Player.animations = AnimationSet.Parse(Json, "Animations/Grounding.json");
        }

        /// <summary>The lowest shown shape's height above the rig's origin.</summary>
        public float LowestShown()
        {
            float low = float.PositiveInfinity;
            foreach (var r in Model.GetAllInChildren<ShapeRenderer>())
                if (r.TryGetWorldBounds(out var b)) low = MathF.Min(low, b.Min.Y);
            return low - Model.Transform.Position.Y;
        }

        static Transform Child(Transform parent, string name, Vector3 at, Vector3? box)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = at;
            if (box is { } size) o.Add<ShapeRenderer>().size = size;
            return o.Transform;
        }
    }

    void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.Step(Frame);
    }

    [Theory]
    [InlineData("Stand", 0.1f, false, true, 0f)]      // all parts shown: nothing changes
    [InlineData("Stand", 0.1f, true, true, 0f)]       // legless: the hips rest on the floor
    [InlineData("Stand", 0.1f, true, false, 0.9f)]    // the option off: it floats where the hips are
    [InlineData("Jump", 0.25f, true, true, 0.5f)]     // at the jump's top: where the feet would be
    [InlineData("Kneel", 0.6f, true, true, 0f)]       // the feet would dip 0.4 into the floor: the hips stay on it
    public void LowestShownPart_SitsWhereTheFeetWouldBe_NeverUnderTheOrigin(string state, float seconds, bool legHidden, bool on, float expected)
    {
        var rig = new Rig(0f, legHidden);
        rig.Player.groundShownParts = on;
        rig.Player.Play(state);
        Run(seconds);
        Assert.Equal(expected, rig.LowestShown(), 3);
    }

    /// <summary>
    /// A cross-fade blends the animation's poses, not the lowered one: a legless figure that starts a jump
    /// rises as the whole figure's feet do, frame by frame, instead of staying on the floor.
    /// </summary>
    [Fact]
    public void CrossFade_FromALoweredPose_FollowsTheWholeFiguresFeet()
    {
        var whole = new Rig(0f, legHidden: false);
        var legless = new Rig(3f, legHidden: true);
        var offBy = new List<string>();
        foreach (var rig in new[] { whole, legless })
        {
            rig.Player.crossFade = 0.2f;
            rig.Player.Play("Stand");
        }
        Run(0.2f);
        foreach (var rig in new[] { whole, legless }) rig.Player.Play("Jump");
        for (int i = 0; i < 12; i++)
        {
            world.Step(Frame);
            float feet = MathF.Max(whole.LowestShown(), 0f), low = legless.LowestShown();
            if (MathF.Abs(low - feet) > 1e-3f) offBy.Add($"frame {i}: {low:F3} against {feet:F3}");
        }
        Assert.True(offBy.Count == 0, string.Join("; ", offBy));
    }
}
