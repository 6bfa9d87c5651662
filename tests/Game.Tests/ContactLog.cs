namespace BlastArena.Game.Tests;

/// <summary>Records the tags of the colliders its object starts touching, with the game time of each contact.</summary>
sealed class ContactLog : Component
{
    public readonly List<(string Tag, float Time)> Touched = [];

    protected internal override void OnCollisionEntered(Contact contact) => Touched.Add((contact.Other.Owner.Tag, Clock.Time));

    public int Count(string tag) => Touched.Count(t => t.Tag == tag);
}
