using BlastArena.Engine.Assets;
using BlastArena.Engine.Bodies;

namespace BlastArena.Engine.Worlds;

// The world's physics: made when the first body or collider joins, stepped by the frame loop.
public sealed partial class World
{
    PhysicsWorld? physics;

    internal PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    /// <summary>The physics world if one was made (the host reads it without making one).</summary>
    internal PhysicsWorld? PhysicsIfAny => physics;

    Layers? physicsLayers;

    /// <summary>Which layers collide: the content's layer table unless set (tests set their own).</summary>
    internal Layers PhysicsLayers { get => physicsLayers ??= content.Layers; set => physicsLayers = value; }

    /// <summary>For drawing: how far (0..1) game time has run from the last physics state toward the next one.</summary>
    internal float PhysicsInterpolation => Math.Clamp(time.Accumulator / Clock.FixedStep, 0f, 1f);

    void StepPhysicsEngine() => physics?.Step(Clock.FixedStep);

    void DisposePhysics()
    {
        physics?.Dispose();
        physics = null;
    }
}
