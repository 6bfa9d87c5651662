namespace BlastArena.Engine.Tests.Presentation;

/// <summary>The game's own content (copied beside the test binaries), for presentation tests.</summary>
internal static class TestContent
{
    public static string PathOf(string relative) => Path.Combine(AppContext.BaseDirectory, "content", relative);

    public static AnimationSet HumanoidAnimations() => Engine.Assets.Content.Load<AnimationSet>("Animations/Humanoid");

    /// <summary>A live clone of Templates/Humanoid under a new root named <paramref name="rootName"/>.</summary>
    public static SceneObject BuildHumanoid(string rootName = "Player")
    {
        var root = new SceneObject(rootName);
        Scene.Instantiate(Engine.Assets.Content.Load<Template>("Templates/Humanoid"), root.Transform);
        return root;
    }
}
