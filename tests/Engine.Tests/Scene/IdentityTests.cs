/*
 * Checks that textures, scene objects and template objects take ids from one sequence.
 */
namespace BlastArena.Engine.Tests;

public sealed class IdentityTests : IDisposable
{
    readonly World world = new(new WorldSettings { Seed = 1 });
    public void Dispose() => world.Dispose();

    [Fact]
    public void Ids_ObjectsAndAssetsMadeInTurn_DrawFromOneRisingSequence()
    {
        var ids = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            ids.Add(Texture.OnePixel(Color.White).Id);
            ids.Add(new SceneObject("o" + i).Id);
            ids.Add(new SceneObject("t" + i, null).Id); // a template object, outside any world
        }
        // Three rounds give nine ids; comparing neighbours strictly also rules out duplicates.
        for (int i = 1; i < ids.Count; i++)
            Assert.True(ids[i] > ids[i - 1], $"ids in creation order: {string.Join(", ", ids)}");
    }
}
