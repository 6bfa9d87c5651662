namespace Quorvel.Core.Runtime.Extensions;

/// <summary>Tests on lists.</summary>
public static class ListExtensions
{
    /// <summary>True when the list reference is null or the list has no elements.</summary>
    public static bool IsNullOrEmpty<T>(this List<T>? list) => list == null || list.Count == 0;
}
