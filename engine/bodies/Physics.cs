using BlastArena.Engine.Assets;
using BlastArena.Engine.Maths;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Bodies;

/// <summary>Queries of the current world's physics.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest non-trigger collider on <paramref name="layerMask"/> along <paramref name="ray"/>
    /// closer than <paramref name="maxDistance"/> (may be infinite). Sees transforms written since the
    /// last physics step. A ray starting inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance, LayerMask layerMask, out RayHit hit) =>
        World.Current.Physics.Raycast(ray, maxDistance, layerMask, out hit);
}
