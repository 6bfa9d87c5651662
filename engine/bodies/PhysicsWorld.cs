using BlastArena.Engine.Assets;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;
using World = BlastArena.Engine.Worlds.World;

namespace BlastArena.Engine.Bodies;

/// <summary>
/// The physics of one engine world. Joining is deferred to the next step or ray cast (so a body and
/// its colliders found in one batch meet), leaving is immediate. One <see cref="Step"/>: joins,
/// transforms pushed to bodies, one single-threaded library step, bodies pulled to transforms,
/// trigger scan, then the queued entry events. Triggers stay out of the library's world: the scan
/// places them itself, so the library never pairs, filters or weighs them.
/// The library's regular solver and its contact begin events follow an order that comes from
/// hash codes seeded per process, so the same world stepped in two processes drifted apart from
/// the first contact. The deterministic solver orders contacts by creation, and new touches are
/// settled and reported in the order of their colliders (<see cref="ContactPairs.Resolve"/>), so a
/// recorded session replays bit for bit in any process.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable, INarrowPhaseFilter
{
    readonly World world;
    readonly JWorld jitter = new() { SolveMode = SolveMode.Deterministic };
    readonly List<Body> bodies = [];            // in the world, join order
    readonly List<Collider> colliders = [];     // enabled, join order; in the world unless without volume
    readonly List<Body> pendingBodies = [];
    readonly List<Collider> pendingColliders = [];
    readonly List<Collider> subtree = [];
    readonly List<PhysicsEvent> events = [];
    readonly ContactPairs pairs = new();
    readonly TriggerOverlaps triggers = new();
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly Stack<RigidBody> spareRigids = new(); // library bodies that bodies left, for the next body to join
    readonly Stack<RigidBody> spareStatics = new(); // shapeless static library bodies that static colliders left, for the next one
    TimeSpan? deactivationTime;                 // the library's own, read from the first body made
    PhysicsHost? staticTriggers;                // the shapeless static body static triggers hang on, made on first need
    Layers layers;
    bool layersChecked;
    LayerMask rayMask;

    public PhysicsWorld(World world)
    {
        this.world = world;
        layers = world.PhysicsLayers;
        UseLayers(layers);
        rayFilter = RayAccepts;
    }

    internal JWorld Jitter => jitter;
    internal IReadOnlyList<Body> Bodies => bodies;

    public void Dispose() => jitter.Dispose();
}
