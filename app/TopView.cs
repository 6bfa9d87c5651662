using System.Numerics;
using BlastArena.Engine.Hosting;

namespace BlastArena.App;

/// <summary>
/// A level seen from above as it starts, north (−z) up, drawn in software: its floor, walls and boxes in their own
/// colours, its spawn points (orange rings) and where the player (green ring) and the enemies (rings of their
/// kind's colour) start; over it, where the combatants of the games played died (the player: a cross in the first
/// profile's games, a plus in the others'; an enemy: a ring of its kind's colour in the first profile's games, a dot
/// in the others') and where objects left the arena (magenta squares).
/// </summary>
internal static class TopView
{
    const float PixelsPerUnit = 32f, Margin = 1f;
    static readonly Color Background = new(0.12f, 0.13f, 0.16f), Spawn = new(1f, 0.62f, 0.11f), Player = new(0.18f, 0.8f, 0.44f), Escape = new(1f, 0.2f, 0.85f);
    static readonly Color Rim = new(0.08f, 0.08f, 0.1f);

    /// <summary>The HUD's colours of enemy kinds 1 to 4: red, violet, yellow, grey.</summary>
    static Color Kind(int kind) => kind switch
    {
        1 => new(0.91f, 0.3f, 0.24f),
        2 => new(0.61f, 0.35f, 0.71f),
        3 => new(0.95f, 0.77f, 0.06f),
        _ => new(0.58f, 0.65f, 0.65f),
    };

    /// <summary>The picture of <paramref name="level"/> with the deaths and escapes of <paramref name="trials"/>, as a PNG file's bytes.</summary>
    public static byte[] Draw(string contentRoot, int level, IReadOnlyList<LevelTrial> trials)
    {
        using var world = new World(new WorldSettings { ContentRoot = contentRoot, LogSinks = [] });
        RunChoices.Start(new RunChoices { Level = level });
        Scene.Load(LevelTrial.MainScene);
        var host = new WorldHost(world);
        for (int i = 0; i < 10 && !MapManager.Ins.level.IsAlive(); i++) host.Step(LevelTrial.FrameSeconds);
        var root = MapManager.Ins.level ?? throw new InvalidOperationException($"level {level} did not load");

        var floors = new List<ShapeRenderer>();
        foreach (var renderer in root.Owner.GetAllInChildren<ShapeRenderer>())
            if (renderer.Owner.Tag == "Ground") floors.Add(renderer);
        var (min, max) = Bounds(Arena.Of(root), floors);
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        var size = (max - min) * PixelsPerUnit;
        var picture = new Raster((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y), Background);
        Vector2 Pixel(Vector3 world) => (new Vector2(world.X, world.Z) - min) * PixelsPerUnit;

        foreach (var floor in floors) Outline(picture, floor, min);
        if (root.Transform.Find("Walls") is { } walls)
            foreach (var wall in walls.Owner.GetAllInChildren<ShapeRenderer>()) Outline(picture, wall, min);
        foreach (var body in root.Owner.GetAllInChildren<Body>())
            if (body.Owner.Tag == "BoxWood" && body.Owner.TryGet<ShapeRenderer>(out var box)) Outline(picture, box, min);

        float ring = 0.45f * PixelsPerUnit;
        foreach (var point in root.lstPosSpawn) picture.Ring(Pixel(point.Transform.Position), ring - 3f, ring, Spawn);
        picture.Ring(Pixel(PlayerController.Ins.Transform.Position), ring - 3f, ring, Player);
        foreach (var enemy in root.lstEnemy) picture.Ring(Pixel(enemy.Transform.Position), ring - 3f, ring, Kind(enemy.idEnemy));

        foreach (var trial in trials)
        {
            bool first = IndexOf(trial.Profile) == 0;
            foreach (var at in trial.Escapes)
            {
                var p = Pixel(at);
                var half = new Vector2(5f);
                picture.FillPolygon([p - half, new(p.X + half.X, p.Y - half.Y), p + half, new(p.X - half.X, p.Y + half.Y)], Escape);
            }
            foreach (var death in trial.Deaths)
            {
                var p = Pixel(death.At);
                if (death.Kind != 0)
                {
                    picture.FillCircle(p, 7f, Rim);
                    picture.Ring(p, first ? 3f : 0f, 5.5f, Kind(death.Kind));
                    continue;
                }
                // A cross for the first profile, a plus for the others: white on a dark rim, seen on any floor.
                var (a1, a2) = first ? (new Vector2(6f, 6f), new Vector2(6f, -6f)) : (new Vector2(8f, 0f), new Vector2(0f, 8f));
                foreach (var (width, colour) in new[] { (5f, Rim), (2.5f, Color.White) })
                {
                    picture.Line(p - a1, p + a1, width, colour);
                    picture.Line(p - a2, p + a2, width, colour);
                }
            }
        }
        return Png.Write(picture.Width, picture.Height, picture.Pixels);
    }

    static int IndexOf(AutoPlayProfile profile)
    {
        for (int i = 0; i < AutoPlayProfile.All.Count; i++)
            if (AutoPlayProfile.All[i] == profile) return i;
        return -1;
    }

    /// <summary>The walls' rectangle, or the floor's when the level has no walls.</summary>
    static (Vector2 Min, Vector2 Max) Bounds(Arena? arena, List<ShapeRenderer> floors)
    {
        if (arena != null) return (arena.Min, arena.Max);
        Vector2 min = new(-5f), max = new(5f);
        foreach (var floor in floors)
            foreach (var corner in Arena.Footprint(floor.DrawMatrix)) (min, max) = (Vector2.Min(min, corner), Vector2.Max(max, corner));
        return (min, max);
    }

    /// <summary>The renderer's outline on the floor, filled in its colour: its box, or for round shapes the circle its box holds.</summary>
    static void Outline(Raster picture, ShapeRenderer renderer, Vector2 min)
    {
        var draw = renderer.DrawMatrix;
        Span<Vector2> outline = stackalloc Vector2[24];
        if (renderer.shape is Engine.Presentation.Shape.Box or Engine.Presentation.Shape.Plane)
        {
            var corners = Arena.Footprint(draw);
            outline = outline[..4];
            for (int i = 0; i < 4; i++) outline[i] = corners[i];
        }
        else
            for (int i = 0; i < outline.Length; i++)
            {
                float angle = i * MathF.Tau / outline.Length;
                var p = PortableMath.TransformPoint(new Vector3(0.5f * PortableMath.Cos(angle), 0f, 0.5f * PortableMath.Sin(angle)), draw);
                outline[i] = new Vector2(p.X, p.Z);
            }
        for (int i = 0; i < outline.Length; i++) outline[i] = (outline[i] - min) * PixelsPerUnit;
        picture.FillPolygon(outline, renderer.color);
    }
}
