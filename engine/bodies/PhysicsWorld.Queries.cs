/*
 * Finds the nearest way from a ray to an engine collider through the library's tree. Raycast first
 * brings joins, field changes and teleports up to date, then stores the mask in rayMask, which
 * RayAccepts reads while the tree is searched.
 */
using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace BlastArena.Engine.Bodies;

// Ray casts against the solid colliders.
internal sealed partial class PhysicsWorld
{
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RayHit hit)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) throw new ArgumentOutOfRangeException(nameof(maxDistance), $"Ray cast distance must be ≥ 0 (or infinite), not {maxDistance}.");
        float length = ray.Direction.Length();
        // Negated so that a NaN length fails too, since NaN > 0 is false.
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentException($"Ray direction must be non-zero and finite, not {ray.Direction}.", nameof(ray));
        hit = default;
        SyncForQuery();
        rayMask = mask;
        var origin = ray.Origin.ToJ();
        // With a unit direction lambda is a distance in world units: direction (0, 0, 2) and a
        // surface 3 units away give 3, not 1.5.
        var direction = (ray.Direction / length).ToJ();
        if (!jitter.DynamicTree.RayCast(origin, direction, maxDistance, rayFilter, null, out var proxy, out var normal, out float lambda)) return false;
        var collider = proxy is RigidBodyShape shape ? PhysicsHost.Find(shape) : null;
        if (collider == null) return false;
        hit = new RayHit(ray.Origin + ray.Direction / length * lambda, normal.ToV(), lambda, collider);
        return true;
    }

    // Triggers are not in the library's tree, so every shape found is solid.
    bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && PhysicsHost.Find(shape) is { } c && rayMask.Contains(c.OwnerOrNull!.Layer);
}
