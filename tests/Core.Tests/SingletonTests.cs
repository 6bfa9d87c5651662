/*
 * Checks how a singleton class obtains its one instance, either when a component is created in the
 * scene or when SingletonResolution clones a template for it. The small classes below differ in
 * their attribute, which gives the template name and whether the object is kept across loads. The
 * instance is static for each class, so the constructor resets them all before every test. Most
 * resolution tests pass their own loader to Resolve, which shows the requested path or proves that
 * nothing was loaded; others read content files through a TestWorld with a content root.
 */
using BlastArena.Engine;
using Quorvel.Core.Runtime.Extensions;
using Quorvel.Core.Runtime.Singleton;
using Quorvel.Core.Runtime.TickManager;

namespace Quorvel.Core.Tests;

/// <summary>
/// Has no attribute, so creation in the scene is its only source: Resolve has no template to ask
/// for, and the object is not kept across loads.
/// </summary>
public sealed class Solo : Singleton<Solo>
{
    public int inits;
    protected override void Init() => inits++;
}

/// <summary>
/// Has the attribute but an empty template name, which separates that failure from a missing
/// attribute.
/// </summary>
[Singleton("", true)]
public sealed class Unnamed : Singleton<Unnamed>
{
    protected override void Init() { }
}

/// <summary>
/// The first argument is the path handed to the loader; false leaves the clone unkept.
/// </summary>
[Singleton("Templates/Made", false)]
public sealed class Made : Singleton<Made>
{
    public int inits;
    protected override void Init() => inits++;
}

/// <summary>
/// Never resolved from a template here; the true argument is what marks its object as kept when it
/// is created.
/// </summary>
[Singleton("", true)]
public sealed class KeptRecordSingleton : SerializedSingleton<KeptRecordSingleton>
{
    public int inits;
    protected override void Init() => inits++;
}

public sealed class SingletonTests : IDisposable
{
    readonly TestWorld w = new();

    public SingletonTests()
    {
        // Static fields of a generic type exist once per type argument, so each class needs its
        // own reset. Without it, an instance from an earlier test could decide the outcome.
        SingletonResolution<Solo>.instance = null;
        SingletonResolution<Unnamed>.instance = null;
        SingletonResolution<Made>.instance = null;
        SingletonResolution<KeptRecordSingleton>.instance = null;
        SingletonResolution<TickManager>.instance = null;
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void Creation_FirstComponentWithoutDescriptor_BecomesInstanceRunsInitOnceAndIsNotKept()
    {
        var solo = TestWorld.Spawn<Solo>("solo");

        Assert.Same(solo, Solo.Instance);
        Assert.Equal(1, solo.inits);
        Assert.False(solo.Owner.KeepAcrossLoads);
        // Later frames must not run Init a second time.
        w.Step(3);
        Assert.Equal(1, solo.inits);
    }

    [Fact]
    public void Creation_CopyFromNewSceneWhileInstanceLives_DestroysCopyAtEndOfFrameWithoutInit()
    {
        var first = TestWorld.Spawn<KeptRecordSingleton>("kept");
        Assert.True(first.Owner.KeepAcrossLoads);
        var nextScene = TestWorld.Template("Scene", tree => tree.Add("copy"));
        // The component sits on a child, as it would in a scene, so the copy is found by searching
        // the clone and removes the child it sits on.
        nextScene.Root.Transform.GetChild(0).Owner.Add<KeptRecordSingleton>();

        var clone = Scene.Instantiate(nextScene);
        var copy = clone.GetInChildren<KeptRecordSingleton>()!;

        // Init is skipped at creation, while removal waits for the end of the frame. The copy can
        // therefore still be inspected here and is gone after the step.
        Assert.Equal(0, copy.inits);
        Assert.True(copy.Owner.IsDestroyPending, "the copy removes its own scene object");
        Assert.Same(first, KeptRecordSingleton.Instance);
        w.Step();
        Assert.False(copy.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Equal(1, first.inits);
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void Creation_SeveralLiveCopiesAndDeadInstance_KeepsFirstWarnsAndDestroysOthersAtOnce()
    {
        var a = TestWorld.Spawn<Solo>("a");
        // Deactivating each object before spawning the next lets several copies live side by side,
        // although a is still the instance.
        a.Owner.SetActive(false);
        var b = TestWorld.Spawn<Solo>("b");
        b.Owner.SetActive(false);
        // Keeps the scene object rather than the component, as it is checked after its
        // destruction.
        var c = TestWorld.Spawn<Solo>("c").Owner;
        // Active again, b comes before c as the first live copy when d's creation looks for an
        // instance.
        b.Owner.SetActive(true);
        // Leaves a dead instance behind, so creating d cannot simply defer to it and has to search
        // the scene.
        Scene.DestroyNow(a.Owner);

        var d = TestWorld.Spawn<Solo>("d");

        Assert.Same(b, Solo.Instance);
        Assert.Equal(["There is more than one instance of Singleton of type \"Quorvel.Core.Tests.Solo\". Keeping the first. Destroying the others."], w.Warnings);
        Assert.True(c.IsDestroyed, "further copies are destroyed immediately");
        Assert.True(d.Owner.IsDestroyPending, "the creating copy removes itself at the end of the frame");
        Assert.Equal(0, d.inits);
    }

    [Fact]
    public void Creation_InstanceWaitingForDeferredDestroy_CopyCreatedInSameFrameTakesOver()
    {
        var old = TestWorld.Spawn<Solo>("old");
        // Destruction is deferred, so old still exists when the replacement is created. An
        // instance waiting to be destroyed must not count as living, or both would be gone after
        // the step.
        Scene.Destroy(old.Owner);

        var replacement = TestWorld.Spawn<Solo>("replacement");

        Assert.Same(replacement, Solo.Instance);
        Assert.Equal(1, replacement.inits);
        w.Step();
        Assert.True(Solo.Instance.IsAlive());
    }

    [Fact]
    public void Resolve_NoComponentAndNoDescriptor_LogsMissingAttributeErrorAndLeavesNull()
    {
        // The loader throws if called, so passing proves that resolution stops at the missing
        // attribute.
        SingletonResolution<Solo>.Resolve(_ => throw new InvalidOperationException("not to be loaded"));

        Assert.Null(Solo.Instance);
        Assert.Equal(["Quorvel.Core.Tests.Soloclass does not have SingletonAttribute ! Please add SingletonAttribute for Quorvel.Core.Tests.Solo"], w.Errors);
    }

    [Fact]
    public void Resolve_NoComponentAndEmptyTemplateName_LogsTemplateErrorAndLeavesNull()
    {
        // An empty name is reported without trying to load it.
        SingletonResolution<Unnamed>.Resolve(_ => throw new InvalidOperationException("not to be loaded"));

        Assert.Null(Unnamed.Instance);
        var error = Assert.Single(w.Errors);
        Assert.Contains("Quorvel.Core.Tests.Unnamed", error);
        Assert.Contains("cannot be found", error);
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("template without the component")]
    public void Resolve_NoComponentAndNoUsableTemplate_NamesClassTwiceAndLeavesNull(string fault)
    {
        // A valid template without the Made component, used by the second case; the first case
        // gives the loader's null.
        var empty = TestWorld.Template("Made");
        SingletonResolution<Made>.Resolve(path => fault == "missing file" ? null : empty);

        Assert.Null(Made.Instance);
        var error = Assert.Single(w.Errors);
        // Splitting at the class name gives one piece more than its occurrences, so three pieces
        // mean it is named twice.
        Assert.Equal(2, error.Split("Quorvel.Core.Tests.Made").Length - 1);
        Assert.Contains("Templates/Made", error);
        // An unusable template must leave no clone behind.
        Assert.Empty(Scene.Roots);
    }

    /// <summary>
    /// With null no file is written at all; the other text is valid JSON that names an unknown
    /// component type.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"name\": \"Made\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] }")]
    public void Resolve_TemplateFileMissingOrBroken_LogsThePackageLineOnceWithoutTheContentFolder(string? file)
    {
        var root = Directory.CreateTempSubdirectory("singleton-content").FullName;
        try
        {
            if (file != null)
            {
                Directory.CreateDirectory(Path.Combine(root, "Templates"));
                File.WriteAllText(Path.Combine(root, "Templates", "Made.json"), file);
            }
            // Declared inside the try block, so this world is disposed before the finally block
            // deletes its folder.
            using var content = new TestWorld(root);

            SingletonResolution<Made>.Resolve();

            Assert.Null(Made.Instance);
            var own = Assert.Single(content.Errors, e => e.StartsWith("The template of Quorvel.Core.Tests.Made cannot be found"));
            // The message may name the template but not the folder it was looked for in.
            Assert.DoesNotContain(root, own);
            // A broken file adds the loader's own errors about it; a missing one adds nothing.
            Assert.Equal(file == null ? 1 : 2, content.Errors.Count);
            if (file != null) Assert.Contains(content.Errors, e => e.Contains("NoSuchComponent"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Resolve_NoComponentWithTemplate_ClonesItRenamedAfterTheClassWithoutKeepingIt()
    {
        var template = TestWorld.Template("Made", tree => tree.Root.Add<Made>());
        string? asked = null;

        // Records the requested path, to be compared with the one in the attribute.
        SingletonResolution<Made>.Resolve(path => { asked = path; return template; });

        Assert.Equal("Templates/Made", asked);
        var made = Made.Instance;
        Assert.True(made.IsAlive());
        // The clone takes the full class name in place of the template's own name, Made.
        Assert.Equal("Quorvel.Core.Tests.Made", made.Owner.Name);
        Assert.Equal(1, made.inits);
        Assert.False(made.Owner.KeepAcrossLoads);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Resolve_TickManagerTemplate_ClonedManagerIsInitialisedAndKeptAcrossLoads()
    {
        var template = TestWorld.Template("UpdateManager", tree => tree.Root.Add<TickManager>());

        // Any other path throws, which pins the name under which the tick manager's template is
        // requested.
        SingletonResolution<TickManager>.Resolve(path => path == "UpdateManager" ? template : throw new FileNotFoundException(path));

        var manager = TickManager.Instance;
        Assert.True(manager.IsAlive());
        Assert.Equal("Quorvel.Core.Runtime.TickManager.TickManager", manager.Owner.Name);
        Assert.NotNull(manager.TickableDict);
        Assert.True(manager.Owner.KeepAcrossLoads, "the clone's own creation resolves it and marks it kept");
    }

    [Fact]
    public void Resolve_TemplateHoldingTwoManagers_LogsWhyInsteadOfCloningWithoutEnd()
    {
        // Creating a TickManager runs resolution itself, so a template with two could set off one
        // clone after another. It has to be refused before cloning, and therefore no manager is
        // found in the scene.
        var template = TestWorld.Template("UpdateManager", tree => { tree.Root.Add<TickManager>(); tree.Root.Add<TickManager>(); });

        SingletonResolution<TickManager>.Resolve(path => template);

        Assert.False(TickManager.Instance.IsAlive());
        Assert.Contains("more than one TickManager", Assert.Single(w.Errors));
        Assert.Empty(Scene.FindAll<TickManager>());
    }

    [Fact]
    public void Resolve_UpdateManagerContentFile_GivesAKeptTickManager()
    {
        // Uses the project's real content, so a broken or renamed UpdateManager.json fails here.
        using var content = new TestWorld(ContentRoot());
        SingletonResolution<TickManager>.Resolve(Content.Load<Template>);

        Assert.True(TickManager.Instance.IsAlive());
        Assert.True(TickManager.Instance.Owner.KeepAcrossLoads);
        Assert.Empty(content.Errors);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void IsNullOrEmpty_ListOfCount_MatchesNullOrNoElements(int? count, bool expected)
    {
        // A null count gives a null list. The call below still works because an extension method
        // receives null as an ordinary argument.
        List<int>? list = count == null ? null : [.. Enumerable.Range(0, count.Value)];
        Assert.Equal(expected, list.IsNullOrEmpty());
    }

    /// <summary>
    /// Walks up from the test binaries until a folder holds content/UpdateManager.json and returns
    /// its content folder. Above the drive root the parent is null, so a failed search ends in the
    /// exception.
    /// </summary>
    static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "UpdateManager.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/UpdateManager.json not found above the test binaries.");
    }
}
