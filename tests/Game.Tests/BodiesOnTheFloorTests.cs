namespace BlastArena.Game.Tests;

public class BodiesOnTheFloorTests
{
    const float Tolerance = 0.05f;

    /// <summary>The limbs hidden as hit points fall: below full, below 0.68, below 0.34 (and at death).</summary>
    static readonly string[][] HiddenLimbs =
    [
        ["hips/legRight"],
        ["hips/legRight", "hips/legLeft"],
        ["hips/legRight", "hips/legLeft", "hips/spine/armLeft/handLeft/handLeftShape"],
    ];

    public static TheoryData<string, string> StatesOfEachCombatant()
    {
        var rows = new TheoryData<string, string>();
        foreach (var template in new[] { "Templates/Player", "Templates/EnemyRed" })
            foreach (var state in new[] { "Idle", "Idle_NoBom", "Run", "Run_NoBom", "Hop", "Prone", "Grab_Bomb", "Atk", "Impact", "Revert_Impact", "Win", "Die" })
                rows.Add(template, state);
        return rows;
    }

    /// <summary>
    /// Side by side, a combatant's model with every limb and one with limbs hidden play a state through. The one
    /// with hidden limbs stands where the whole one's feet are, never floating above them (a legless figure used
    /// to hang a unit above its shadow) nor sinking into the floor, and comes down onto the floor.
    /// </summary>
    [Theory]
    [MemberData(nameof(StatesOfEachCombatant))]
    public void LowestShownPart_WithLimbsHidden_StaysOnTheFloor(string template, string state)
    {
        using var game = new GameSession(loadScene: false);
        var whole = Model(template, new Vector3(-3f, 0f, 0f));
        var models = HiddenLimbs.Select((limbs, i) =>
        {
            var model = Model(template, new Vector3(i, 0f, 0f));
            foreach (var limb in limbs) model.Transform.Find(limb)!.LocalScale = Vector3.Zero;
            return model;
        }).ToArray();
        foreach (var model in models.Append(whole))
        {
            // The state's own poses, not the blend into it from the idle the model started in.
            var animation = model.Get<AnimationPlayer>();
            animation.crossFade = 0f;
            animation.Play(state);
        }

        var faults = new List<string>();
        var touched = new float[models.Length];
        Array.Fill(touched, float.PositiveInfinity);
        var player = whole.Get<AnimationPlayer>();
        for (int frame = 0; frame < 150 && player.CurrentState == state; frame++)
        {
            game.Step();
            float feet = Lowest(whole);
            if (feet < -Tolerance) faults.Add($"the whole figure sinks to {feet:F3} at {player.StateTime:F2} s");
            for (int i = 0; i < models.Length; i++)
            {
                float low = Lowest(models[i]);
                touched[i] = MathF.Min(touched[i], low);
                // Feet that dip into the floor leave the rest of the figure on it.
                if (low > MathF.Max(feet, 0f) + Tolerance || low < -Tolerance)
                    faults.Add($"{string.Join(" + ", HiddenLimbs[i])} hidden: lowest part at {low:F3}, the feet at {feet:F3}, {player.StateTime:F2} s in");
            }
        }
        for (int i = 0; i < models.Length; i++)
            if (touched[i] > Tolerance) faults.Add($"{string.Join(" + ", HiddenLimbs[i])} hidden: never comes down to the floor, lowest {touched[i]:F3}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(8)));
    }

    /// <summary>A dead enemy falls and lies on the floor through the win's close-up, then sinks under it from 5 s to 8 s of game time.</summary>
    [Fact]
    public void DeadEnemy_LiesInItsDeathPose_ThenSinksUnderTheFloor()
    {
        using var game = GameSession.StartedWithStore(("Level", 1));
        var enemy = game.Level.lstEnemy[0];
        game.BlastAt(enemy, enemy.hp + 1f);
        Assert.True(enemy.isDie && game.Level.isComplete, "the blast should kill the level's one enemy and win the level");

        game.StepGameSeconds(1.5f);
        var lying = ShownBounds.Of(enemy.Owner);
        Assert.True(MathF.Abs(lying.Min.Y) <= Tolerance, $"the dead enemy's lowest part is at {lying.Min.Y:F3}, not on the floor");
        Assert.True(lying.Max.Y < 0.8f, $"the dead enemy reaches {lying.Max.Y:F2} above the floor: it is not lying");

        game.StepGameSeconds(3f);
        Assert.True(MathF.Abs(ShownBounds.Of(enemy.Owner).Min.Y - lying.Min.Y) < 1e-3f, "the dead enemy sank before 5 s");
        game.StepGameSeconds(3.6f);
        var sunk = ShownBounds.Of(enemy.Owner);
        Assert.True(sunk.Max.Y < 0f, $"8 s after its death the enemy still reaches {sunk.Max.Y:F2}: it has not sunk under the floor");
    }

    /// <summary>A fresh copy of <paramref name="template"/>'s model standing at <paramref name="at"/> at the combatant's scale, its animation player unposed.</summary>
    static SceneObject Model(string template, Vector3 at)
    {
        var root = Content.Load<Template>(template).Root;
        var model = Scene.Instantiate(root.Transform.Find("Model")!.Owner);
        model.Transform.Position = at;
        model.Transform.LocalScale = root.Transform.LocalScale;
        return model;
    }

    static float Lowest(SceneObject model) => ShownBounds.Of(model).Min.Y;
}
