/*
 * Checks that ContentTools.CheckAll reports a HandController whose two sprite lists are empty or
 * differ in length, by writing a small overlay template into temporary content and comparing the
 * returned error texts.
 */
namespace BlastArena.Game.Tests.Hand;

public sealed class HandContentTests
{
    static string Overlay(int up, int down)
    {
        // The same sprite is repeated n times, so the rows vary the count and nothing else; 0
        // gives an empty list.
        static string Sprites(int n) => "[" + string.Join(", ", Enumerable.Repeat("""{"asset": "Sprites/Dot"}""", n)) + "]";
        return $$"""
            {"name": "Overlay", "components": [
              {"type": "Canvas"}, {"type": "UiRect"},
              {"type": "HandController", "clickEff": {"ref": "Hand", "component": "ParticleEffect"},
               "handTrans": {"ref": "Hand", "component": "UiRect"}, "handImg": {"ref": "Hand", "component": "UiImage"},
               "handShadow": {"ref": "Hand", "component": "UiShadow"},
               "fingerUpSprites": {{Sprites(up)}}, "fingerDownSprites": {{Sprites(down)}}}],
             "children": [{"name": "Hand", "components": [{"type": "UiRect"}, {"type": "UiImage"}, {"type": "UiShadow"}, {"type": "ParticleEffect"}]}]}
            """;
    }

    [Theory]
    [InlineData(2, 2, null)]
    [InlineData(2, 1, "\"fingerDownSprites\": holds 1 pictures but fingerUpSprites holds 2")]
    [InlineData(0, 0, "\"fingerUpSprites\": holds no picture")]
    public void Check_SpriteLists_ReportsUnequalOrEmptyListsAsContentErrors(int up, int down, string? error)
    {
        // Sprites/Dot has to exist, or its unresolved references could add errors of their own to
        // the one expected.
        using var content = new TempContent().Write("Sprites/Dot", """{"shape": "Circle"}""").Write("Templates/Overlay", Overlay(up, down));
        var errors = ContentTools.CheckAll(content.Root);
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors));
    }
}
