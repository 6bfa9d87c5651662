using BlastArena.Engine.Assets;
using BlastArena.Engine.Scenes;
using BlastArena.Engine.Worlds;

namespace BlastArena.Engine.Ui;

/// <summary>
/// A clickable area: its object's <see cref="UiRect"/>. A click is a press and a release of the
/// primary pointer both on this button, where it is the topmost interactable button; its bindings
/// run in list order in step 4 of the frame, after the frame hooks.
/// </summary>
public sealed class UiButton : Component
{
    [Stored] List<Binding> onClick = [];
    [Stored] bool interactable = true;

    /// <summary>Calls made on a click, in order.</summary>
    public List<Binding> OnClick => onClick;
    /// <summary>While false the button takes no clicks (buttons beneath may).</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Runs the click bindings now, as a click would.</summary>
    public void Click()
    {
        var bindings = onClick;
        var world = Owner.World ?? World.Current;
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(world, enabledReceiversOnly: false);
    }

    /// <inheritdoc/>
    protected internal override void OnContentCheck(ContentCheck check) => Binding.Check(onClick, nameof(onClick), check);
}
