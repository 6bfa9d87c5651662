namespace BlastArena.Engine.Scenes;

/// <summary>Execution order of a component class: lower runs first; equal orders run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    /// <summary>The order value.</summary>
    public int Order { get; } = order;
}
