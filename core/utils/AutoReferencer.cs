using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Utils;

/// <summary>An empty component, generic over the class it marks; it has no state and no behaviour.</summary>
public class AutoReferencer<T> : Component;
