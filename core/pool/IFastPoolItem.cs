namespace Quorvel.Core.Runtime.Pool;

/// <summary>A component told when its object is returned to a pool that notifies by <see cref="PoolItemNotificationType.Interface"/>.</summary>
public interface IFastPoolItem
{
    /// <summary>Called while the object is being returned, just before it is deactivated.</summary>
    void OnFastDestroy();
}
