/*
 * Measures whether a thrown bomb goes where the finger's last stroke pointed. Armed sets up a
 * still scene with the bomb in hand, DragAlong feeds the finger's path frame by frame and returns
 * the stroke, and lifting the finger makes the throw. The tests then compare the flight with the
 * stroke, put an enemy in its path, or check the marker that shows the aim before the throw. The
 * drags are shared by name, so a new entry in the table joins both throw theories.
 */
using Xunit.Abstractions;

namespace BlastArena.Game.Tests;

public class ThrowAimTests(ITestOutputHelper output)
{
    /// <summary>
    /// Drags as a person makes them with a bomb in hand: floor points the finger passes through, each reached over
    /// its frames (the first is the press), relative to where the player stands. The aim the player sees is the
    /// finger's last stroke: the last segment along which it moved.
    /// </summary>
    public static readonly Dictionary<string, (Vector3 To, int Frames)[]> Drags = new()
    {
        ["straight"] = [(new(0f, 0f, 0f), 0), (new(-1.5f, 0f, 0f), 8), (new(-1.5f, 0f, 0f), 6)],
        ["flick after running"] = [(new(0f, 0f, 0f), 0), (new(0f, 0f, -3f), 12), (new(0f, 0f, -3f), 24), (new(-1.2f, 0f, -3f), 4)],
        ["reversal"] = [(new(0f, 0f, 0f), 0), (new(0f, 0f, -2.5f), 12), (new(0f, 0f, -2.5f), 20), (new(0f, 0f, -1f), 8)],
        ["diagonal"] = [(new(0f, 0f, 0f), 0), (new(1.2f, 0f, -1.2f), 8)],
        ["ends still"] = [(new(0f, 0f, 0f), 0), (new(-1.1f, 0f, -1.1f), 10), (new(-1.1f, 0f, -1.1f), 20)],
    };

    public static TheoryData<string> DragNames => [.. Drags.Keys];

    /// <summary>
    /// Pairs each drag with each distance, so five drags and three distances give 15 rows.
    /// </summary>
    public static TheoryData<string, float> DragsAndDistances()
    {
        var rows = new TheoryData<string, float>();
        foreach (var drag in Drags.Keys)
            foreach (float distance in new[] { 2f, 3f, 4f }) rows.Add(drag, distance);
        return rows;
    }

    [Theory]
    [MemberData(nameof(DragNames))]
    public void Throw_AfterADrag_FliesWithin10DegreesOfTheStroke(string drag)
    {
        using var game = Armed();
        var (stroke, markers) = DragAlong(game, Drags[drag]);
        game.Release();
        // The flight is measured from where the player stands at release, not from the hand, so
        // the hand's sideways offset counts toward the 10 degrees.
        var from = GameSession.Floor(game.Player.Transform.Position);
        var bomb = Thrown(game);
        // The position is read as soon as the bomb is found, because Landing steps the world and
        // the bomb moves on.
        var spawn = GameSession.Floor(bomb.Transform.Position);
        var landing = GameSession.Floor(Landing(game, bomb));

        var flight = landing - from;
        float angle = Degrees(stroke, flight);
        var hand = spawn - from;
        // This is a level unit vector at right angles to the stroke. The dot products below split
        // the hand's offset into a part along the stroke and a part aside.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, stroke));
        output.WriteLine($"{drag}: {angle:F1} deg off the stroke; markers {Degrees(markers, flight):F1} deg; hand {Vector3.Dot(hand, stroke):F2} along, {Vector3.Dot(hand, side):F2} aside; lands {flight.Length():F2} away");
        Assert.True(angle <= 10f, $"{drag}: the bomb flew {angle:F1} degrees off the stroke");
    }

    [Theory]
    [MemberData(nameof(DragsAndDistances))]
    public void Throw_AtATargetAlongTheStroke_StrikesIt(string drag, float distance)
    {
        using var game = Armed();
        var (stroke, _) = DragAlong(game, Drags[drag]);
        game.Release();
        var target = game.Level.lstEnemy[0];
        // The stroke has length 1, so the distance is in world units. The enemy is moved in only
        // after the release and before the next step, so it plays no part in the drag.
        target.Transform.Position = GameSession.Floor(game.Player.Transform.Position) + stroke * distance + new Vector3(0f, 1.08f, 0f);
        game.Step();

        bool blasted = false;
        // Waiting ends at the first blast or the first lost health. A blast seen by then fails the
        // test even if it hurt the enemy, so only a direct strike passes. Running out of frames
        // leaves the health full and fails below.
        game.StepUntil(() => (blasted |= Scene.FindAll<BombZone>().Count > 0) || target.hp < target.maxHp, 240);

        output.WriteLine($"{drag} at {distance}: {(target.hp < target.maxHp ? "struck" : "missed")}");
        Assert.True(target.hp < target.maxHp && !blasted, $"{drag}: the bomb passed a target {distance} units along the stroke");
    }

    /// <summary>
    /// The marker shows only when the bomb, the finger and the switch are all there, and each other
    /// row takes one of them away.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void AimMarker_WithABombAndTheFingerDown_LiesOnTheFloorAlongTheThrow(bool bomb, bool fingerDown, bool isOn, bool shown)
    {
        using var game = Armed();
        var player = game.Player;
        var marker = player.Owner.GetInChildren<AimMarker>()!;
        marker.isOn = isOn;
        var mark = marker.Transform.GetChild(0).Owner;

        // The drag is made without a bomb, and the flag under test is set only afterwards. The
        // single step that follows lets the marker react to it.
        player.isBomb = false;
        DragAlong(game, Drags["flick after running"]);
        if (!fingerDown) game.Release();
        player.isBomb = bomb;
        game.Step();

        Assert.Equal(shown, mark.ActiveInHierarchy);
        if (!shown) return;
        // The throw's direction runs from cube1 to cube2, so the marker is compared with these two
        // and not with the finger's path.
        var aim = GameSession.Floor(player.cube2!.Transform.Position - player.cube1!.Transform.Position);
        Assert.True(Degrees(aim, GameSession.Floor(marker.Transform.Forward)) < 0.5f, $"the marker points {marker.Transform.Forward}, the throw goes {aim}");
        Assert.True(Vector3.Distance(GameSession.Floor(player.Transform.Position), GameSession.Floor(marker.Transform.Position)) < 1e-3f);
        Assert.Equal(player.cube1.Transform.Position.Y, marker.Transform.Position.Y, 1e-4f);
    }

    /// <summary>Level 1 with its enemy held still out of the way, and the player, bomb in hand, in the middle of the arena.</summary>
    static GameSession Armed()
    {
        var game = GameSession.Started();
        foreach (var enemy in game.Level.lstEnemy)
        {
            enemy.canMove = false;
            // Being kinematic keeps physics from moving the enemy, and clearing canMove goes with
            // it, so it stays at the spot set next.
            enemy.body!.isKinematic = true;
            enemy.Transform.Position = new Vector3(-4f, 1.08f, -8f);
        }
        var player = game.Player;
        player.Transform.Position = new Vector3(0.8f, 1.08f, 3f);
        player.isBomb = true;
        player.posBomb!.SetActive(true);
        player.PlayAnimIdle();
        game.Step(2);
        return game;
    }

    /// <summary>Drags the finger along <paramref name="path"/>, keeping it down; the stroke the player saw and the markers' direction.</summary>
    static (Vector3 Stroke, Vector3 Markers) DragAlong(GameSession game, (Vector3 To, int Frames)[] path)
    {
        // The path is laid out from where the player stood at the press, so the finger's points do
        // not shift if the player moves during the drag.
        var start = GameSession.Floor(game.Player.Transform.Position);
        game.Down(GameSession.ScreenOf(start + path[0].To));
        game.Step();
        var stroke = Vector3.Zero;
        for (int s = 1; s < path.Length; s++)
        {
            var (from, to) = (path[s - 1].To, path[s].To);
            // A segment that stays in place keeps the stroke before it. In "flick after running"
            // the finger runs, holds for 24 frames and then goes from (0, 0, -3) to (-1.2, 0, -3),
            // so the stroke is (-1, 0, 0).
            if (to != from) stroke = Vector3.Normalize(to - from);
            // Counting from 1 puts the last frame exactly on the segment's end: with 4 frames the
            // finger is at 0.25, 0.5, 0.75 and 1 of the way.
            for (int i = 1; i <= path[s].Frames; i++)
            {
                game.Move(GameSession.ScreenOf(start + Vector3.Lerp(from, to, (float)i / path[s].Frames)));
                game.Step();
            }
        }
        var player = game.Player;
        return (stroke, GameSession.Floor(player.cube2!.Transform.Position - player.cube1!.Transform.Position));
    }

    /// <summary>
    /// Waits for the bomb because it need not exist on the frame of the release.
    /// </summary>
    static BombCs Thrown(GameSession game)
    {
        Assert.True(game.StepUntil(() => Scene.FindAll<BombCs>().Count > 0, 60), "no bomb was thrown");
        return Scene.FindAll<BombCs>()[0];
    }

    /// <summary>Where the bomb first comes down to the floor.</summary>
    static Vector3 Landing(GameSession game, BombCs bomb)
    {
        Assert.True(game.StepUntil(() => bomb.Transform.Position.Y < 0.2f, 120), "the bomb never came down");
        return bomb.Transform.Position;
    }

    static float Degrees(Vector3 a, Vector3 b)
    {
        // Rounding can carry the cosine of two parallel directions just past 1, where Acos gives
        // NaN, hence the clamp. The angle has no sign, and a zero vector has no direction to
        // measure.
        float cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }
}
