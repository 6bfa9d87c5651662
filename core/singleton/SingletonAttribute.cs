namespace Quorvel.Core.Runtime.Singleton;

/// <summary>Describes how a singleton class is resolved: the template it can be made from and whether it survives scene loads.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SingletonAttribute(string _name, bool _isDontDestroy) : Attribute
{
    /// <summary>Content path of the template an instance is cloned from when none exists; may be empty.</summary>
    public string Name { get; } = _name;
    /// <summary>True: the resolved instance's scene object is kept across scene loads.</summary>
    public bool IsDontDestroy { get; } = _isDontDestroy;
}
