using System.Numerics;
using BlastArena.Engine;
using BlastArena.Engine.Hosting;

namespace BlastArena.Game.Tests;

/// <summary>
/// Plays a level as a person does, through the pointer alone: drags to the nearest bomb item (or to a health pack
/// when badly hurt), carries the bomb to the nearest living enemy and lifts the finger to throw it from close by,
/// and steps sideways when it runs into something. Call <see cref="Act"/> once before each frame; it writes the next
/// frame's pointer events to the world's host, allocating nothing.
/// </summary>
sealed class ScriptedPlayer(WorldHost host)
{
    /// <summary>Distance to the enemy from which a throw is made: the bomb then strikes it before it lands.</summary>
    const float ThrowDistance = 2.2f;

    /// <summary>Frames of steering after which a player that has not got 0.5 units further counts as stuck.</summary>
    const int StuckFrames = 40;
    /// <summary>Health ratio below which a health pack goes before a bomb.</summary>
    const float HurtRatio = 0.6f;

    bool held;
    bool aimed;
    Vector2 pointer;
    Vector3 checkpoint;
    int steeringFrames, detourFrames;
    float detourSide = 1f;

    /// <summary>Chooses this frame's pointer events.</summary>
    public void Act()
    {
        var level = LevelCs.Ins;
        var player = PlayerController.Ins;
        if (!level.IsAlive() || !player.IsAlive() || level.isComplete || player.isDie)
        {
            Lift();
            return;
        }
        // While a pickup, throw or hit locks the player, the game does not see the pointer.
        if (!player.canMove) return;

        var at = Floor(player.Transform.Position);
        if (player.isBomb && NearestEnemy(at) is { } enemy)
        {
            var target = Floor(enemy.Transform.Position);
            if (Vector3.Distance(at, target) <= ThrowDistance) Throw(player, target - at);
            else Steer(at, target);
        }
        else if (!player.isBomb && NearestItem(at, player.hp < HurtRatio * player.maxHp ? ItemStt.Hp : ItemStt.Bomb) is { } item) Steer(at, Floor(item.Transform.Position));
        else if (!player.isBomb && NearestItem(at, ItemStt.Bomb) is { } bomb) Steer(at, Floor(bomb.Transform.Position));
        // Health packs on every point leave no bomb to find; taking one makes its point refill with a bomb.
        else if (!player.isBomb && NearestItem(at, ItemStt.Hp) is { } pack) Steer(at, Floor(pack.Transform.Position));
        else Lift();
    }

    void Steer(Vector3 at, Vector3 target)
    {
        aimed = false;
        if (!held)
        {
            Press(at);
            checkpoint = at;
            steeringFrames = 0;
            return;
        }
        var to = target - at;
        if (detourFrames > 0)
        {
            detourFrames--;
            to = Vector3.Cross(Vector3.UnitY, to) * detourSide;
        }
        else if (++steeringFrames >= StuckFrames)
        {
            if (Vector3.Distance(at, checkpoint) < 0.5f)
            {
                detourFrames = StuckFrames;
                detourSide = -detourSide;
            }
            checkpoint = at;
            steeringFrames = 0;
        }
        var finger = to.LengthSquared() > 1e-6f ? at + Vector3.Normalize(to) * 3f : at;
        pointer = ScreenOf(finger);
        host.Feed(new InputEvent(InputEventKind.Move, 0, pointer));
    }

    void Throw(PlayerController player, Vector3 direction)
    {
        if (!held)
        {
            Press(Floor(player.Transform.Position));
            return;
        }
        if (!aimed)
        {
            pointer = ScreenOf(Floor(player.cube1!.Transform.Position) + Vector3.Normalize(direction) * 1.5f);
            host.Feed(new InputEvent(InputEventKind.Move, 0, pointer));
            aimed = true;
            return;
        }
        Lift();
    }

    void Press(Vector3 floor)
    {
        pointer = ScreenOf(floor);
        host.Feed(new InputEvent(InputEventKind.Down, 0, pointer));
        held = true;
    }

    void Lift()
    {
        if (held) host.Feed(new InputEvent(InputEventKind.Up, 0, pointer));
        held = false;
        aimed = false;
    }

    static EnemyCs? NearestEnemy(Vector3 at)
    {
        EnemyCs? best = null;
        foreach (var enemy in LevelCs.Ins.lstEnemy)
            if (!enemy.isDie && (best == null || Distance(at, enemy) < Distance(at, best))) best = enemy;
        return best;
    }

    static SceneObject? NearestItem(Vector3 at, ItemStt kind)
    {
        SceneObject? best = null;
        foreach (var point in LevelCs.Ins.lstPosSpawn)
        {
            if (point.IsEmpty || point.item!.Get<Item>().stt != kind) continue;
            if (best == null || Vector3.Distance(at, Floor(point.item.Transform.Position)) < Vector3.Distance(at, Floor(best.Transform.Position))) best = point.item;
        }
        return best;
    }

    static float Distance(Vector3 at, Component c) => Vector3.Distance(at, Floor(c.Transform.Position));

    static Vector3 Floor(Vector3 world) => new(world.X, 0f, world.Z);

    static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
