using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Ui;

/// <summary>
/// Makes its calls each time it is enabled: when its object is instantiated active or activated,
/// and on <c>Enabled = true</c>. Lets content react to something appearing, such as an effect
/// that plays its sound, with a binding that may reach a component in another file by its type.
/// </summary>
public sealed class EnableCalls : Component
{
    [Stored] List<Binding> calls = [];

    /// <summary>The bindings called, in order, at every enabling.</summary>
    public List<Binding> Calls => calls;

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        var world = Owner.World ?? World.Current;
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke(world, enabledReceiversOnly: false);
    }

    /// <inheritdoc/>
    protected internal override void OnContentCheck(ContentCheck check) => Binding.Check(calls, nameof(calls), check);
}
