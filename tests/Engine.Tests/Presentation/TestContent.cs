using System.Numerics;
using System.Text.Json;

namespace BlastArena.Engine.Tests.Presentation;

/// <summary>The repository's content files and a rig built from the humanoid template, for presentation tests.</summary>
internal static class TestContent
{
    static readonly Lazy<string> root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BlastArena.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No BlastArena.slnx above the test binaries.");
    });

    public static string PathOf(string relative) => Path.Combine(root.Value, relative);

    public static AnimationSet HumanoidAnimations() => AnimationSet.Load(PathOf("Animations/Humanoid.json"));

    /// <summary>
    /// The nodes of Templates/Humanoid.json as live objects under a new root. Only the fields the
    /// file uses are read; an unknown component type fails the test.
    /// </summary>
    public static SceneObject BuildHumanoid(string rootName = "Player")
    {
        var player = new SceneObject(rootName);
        using var doc = JsonDocument.Parse(File.ReadAllText(PathOf("Templates/Humanoid.json")));
        Build(doc.RootElement, player.Transform);
        return player;
    }

    static void Build(JsonElement node, Transform parent)
    {
        var o = new SceneObject(node.GetProperty("name").GetString()!);
        o.Transform.SetParent(parent, keepWorld: false);
        if (node.TryGetProperty("tag", out var tag)) o.Tag = tag.GetString()!;
        if (node.TryGetProperty("position", out var p)) o.Transform.LocalPosition = Vec(p);
        if (node.TryGetProperty("rotation", out var r)) o.Transform.LocalEulerAngles = Vec(r);
        if (node.TryGetProperty("scale", out var s)) o.Transform.LocalScale = Vec(s);
        foreach (var c in node.GetProperty("components").EnumerateArray())
        {
            Assert.Equal("ShapeRenderer", c.GetProperty("type").GetString());
            var renderer = o.Add<ShapeRenderer>();
            renderer.shape = Enum.Parse<Shape>(c.GetProperty("shape").GetString()!);
            Assert.True(Color.TryParse(c.GetProperty("color").GetString()!, out renderer.color));
            renderer.size = Vec(c.GetProperty("size"));
        }
        foreach (var child in node.GetProperty("children").EnumerateArray()) Build(child, o.Transform);
        if (node.TryGetProperty("active", out var active) && !active.GetBoolean()) o.SetActive(false);
    }

    static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
