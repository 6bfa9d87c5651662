namespace Quorvel.Core.Runtime.Pool;

/// <summary>How an object returned to a <see cref="FastPool"/> is told so.</summary>
public enum PoolItemNotificationType
{
    /// <summary>Not told.</summary>
    None = 0,
    /// <summary><see cref="IFastPoolItem.OnFastDestroy"/> on each implementing component of the object.</summary>
    Interface = 1,
    /// <summary>The method "OnFastDestroy", called by name on every component of the object that has it.</summary>
    SendMessage = 2,
    /// <summary>Not told (kept as a distinct setting).</summary>
    BroadcastMessage = 3,
}
