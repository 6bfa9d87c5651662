/*
 * Checks Binding, which calls a method on a component chosen by name, with no argument or with one
 * int, float, string or asset. The receiver is sought on a target object, or in the scene when
 * only a component type is given. TryResolve reports faults in the binding's content as text, and
 * Invoke throws for them; a receiver that is merely gone makes Invoke drop the call and warn once.
 * The recorder components list the calls that reach them, and each test opens a UiFixture first,
 * which supplies the log that the warning checks read.
 */
namespace BlastArena.Engine.Tests.Ui;

public class BindingTests
{
    [Fact]
    public void Binding_EachArgumentKind_ReachesTheMatchingOverload()
    {
        using var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        var texture = Texture.OnePixel(Color.White);

        Binding.To(calls.Owner, "Hit").Invoke();
        Binding.To(calls.Owner, "Take", 3).Invoke();
        Binding.To(calls.Owner, "Take", 2.5f).Invoke();
        Binding.To(calls.Owner, "Take", "go").Invoke();
        // The cast makes the argument a plain Asset, yet the recorded line shows that the call
        // still reaches the overload for textures.
        Binding.To(calls.Owner, "Take", (Asset)texture).Invoke();

        Assert.Equal(["Hit", "int 3", "float 2.5", "string go", "texture 1"], calls.Calls);
    }

    /// <summary>
    /// In the second case Hit does exist but takes no argument, so asking for it with an int must
    /// fail like a missing method.
    /// </summary>
    [Theory]
    [InlineData(BindingArgument.None, "Missing", "'Receiver'.Missing()", "taking no argument")]
    [InlineData(BindingArgument.Int, "Hit", "'Receiver'.Hit(int)", "taking one int")]
    [InlineData(BindingArgument.String, "Missing", "'Receiver'.Missing(string)", "taking one string")]
    public void Binding_MissingMethod_ResolveErrorNamesTargetMethodAndArgument(BindingArgument argument, string method, string named, string taking)
    {
        using var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        var binding = new Binding { target = calls.Owner, method = method, argument = argument };

        Assert.False(binding.TryResolve(out string error));
        Assert.Contains(named, error);
        Assert.Contains(taking, error);
        var thrown = Assert.Throws<InvalidOperationException>(binding.Invoke);
        // Invoke reports the same text as TryResolve, so a check made beforehand shows just what
        // firing would throw.
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void Binding_NoTargetOrEmptyAsset_IsAResolveError()
    {
        using var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        Assert.False(new Binding { method = "Hit" }.TryResolve(out string noTarget));
        Assert.Contains("no target", noTarget);
        // The argument kind says Asset but no asset is set, which is an error even though the
        // target and method are given.
        Assert.False(new Binding { target = calls.Owner, method = "Take", argument = BindingArgument.Asset }.TryResolve(out string noAsset));
        Assert.Contains("names none", noAsset);
    }

    [Fact]
    public void Binding_TargetDestroyed_CallIsDropped()
    {
        using var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        var binding = Binding.To(calls.Owner, "Hit");
        binding.Invoke();
        Scene.DestroyNow(calls.Owner);
        // This second call must do nothing and not throw; the recorder's list can still be read
        // after its object is destroyed.
        binding.Invoke();
        Assert.Equal(["Hit"], calls.Calls);
    }

    [Fact]
    public void Binding_InClonedTree_TargetsTheClone()
    {
        using var ui = new UiFixture();
        var root = new SceneObject("Popup");
        var calls = root.Add<CallRecorder>();
        // The button sits below the receiver, so cloning the root copies both, and the copied
        // binding has to point at the copied root.
        var button = ui.Element("Button", parent: root.Transform).Owner.Add<UiButton>();
        button.OnClick.Add(Binding.To(root, "Hit"));
        button.Click(); // resolved on the source; the clone must resolve on its own

        var clone = Scene.Instantiate(root);
        clone.GetInChildren<UiButton>()!.Click();

        Assert.Equal(["Hit"], calls.Calls);
        // One entry each shows that the clone's click did not reach the source and that the
        // source's earlier call is not in the clone's list.
        Assert.Equal(["Hit"], clone.Get<CallRecorder>().Calls);
    }

    [Fact]
    public void Binding_NamingTheComponentType_ReachesThatComponentOfTheTarget()
    {
        using var ui = new UiFixture();
        var first = new SceneObject("Receiver").Add<CallRecorder>();
        var named = first.Owner.Add<OtherRecorder>();

        new Binding { target = first.Owner, component = nameof(OtherRecorder), method = "Hit" }.Invoke();
        new Binding { target = first.Owner, component = nameof(OtherRecorder), method = "Take", argument = BindingArgument.Int, intValue = 2 }.Invoke();

        // The unnamed recorder was added first and stays empty, so the component name decides and
        // not the order.
        Assert.Empty(first.Calls);
        Assert.Equal(["Hit", "float 2"], named.Calls); // an int reaches a float parameter
    }

    [Fact]
    public void Binding_ComponentTypeWithoutTarget_FindsTheReceiverInTheSceneWhenFired_KeepsItWhileAlive()
    {
        using var ui = new UiFixture();
        var binding = new Binding { component = nameof(CallRecorder), method = "Take", argument = BindingArgument.Int, intValue = 4 };
        Assert.True(binding.TryResolve(out _)); // valid content before any receiver exists

        var inactive = new SceneObject("Asleep").Add<CallRecorder>();
        // The inactive recorder is the first one created, but a search for a receiver must pass
        // over it.
        inactive.Owner.SetActive(false);
        var a = new SceneObject("A").Add<CallRecorder>();
        binding.Invoke();
        var b = new SceneObject("B").Add<CallRecorder>();
        // A second candidate now exists, but the binding stays with the receiver it already found,
        // so A gets this call as well.
        binding.Invoke();
        Scene.Destroy(a.Owner); // waiting for the end of the frame: no longer a receiver
        binding.Invoke();

        Assert.Empty(inactive.Calls);
        Assert.Equal(["int 4", "int 4"], a.Calls);
        Assert.Equal(["int 4"], b.Calls);
        // A live receiver was there for each call, so changing from A to B logs nothing.
        Assert.Empty(ui.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Binding_ReceiverGone_CallIsDroppedAndLoggedOnce()
    {
        using var ui = new UiFixture();
        var inScene = new Binding { component = nameof(CallRecorder), method = "Hit" };
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        var onTarget = Binding.To(calls.Owner, "Hit");
        inScene.Invoke();
        onTarget.Invoke();

        Scene.DestroyNow(calls.Owner);
        // Six calls are dropped in all, three for each binding, yet each binding warns only the
        // first time.
        for (int i = 0; i < 3; i++)
        {
            inScene.Invoke();
            onTarget.Invoke();
        }

        Assert.Equal(["Hit", "Hit"], calls.Calls);
        var warnings = ui.Log.At(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("CallRecorder.Hit()") && w.Contains("no live CallRecorder in the scene"));
        Assert.Contains(warnings, w => w.Contains("'Receiver'.Hit()") && w.Contains("destroyed"));
    }

    [Fact]
    public void Binding_FiredAgainAfterItsDropWarning_AllocatesNothing()
    {
        using var ui = new UiFixture();
        var inScene = new Binding { component = nameof(CallRecorder), method = "Take", argument = BindingArgument.Int, intValue = 1 };
        var target = new SceneObject("Receiver");
        target.Add<CallRecorder>();
        var onTarget = Binding.To(target, "Hit");
        // This binding has worked once before its target goes, while the other fires for the first
        // time with no receiver in the scene.
        onTarget.Invoke();
        Scene.DestroyNow(target);
        // This first dropped round builds and logs the warnings, which allocates, so it has to
        // come before the measurement.
        inScene.Invoke();
        onTarget.Invoke();

        // The count covers this thread only, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            inScene.Invoke();
            onTarget.Invoke();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, ui.Log.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// The cases fail at different stages: the type is unknown, the type lacks the method, or the
    /// given target lacks the component.
    /// </summary>
    [Theory]
    [InlineData("NoSuchRecorder", null, "Hit", "unknown component type \"NoSuchRecorder\"")]
    [InlineData(nameof(OtherRecorder), null, "Missing", "OtherRecorder has no method Missing taking no argument")]
    [InlineData(nameof(OtherRecorder), "Receiver", "Hit", "the object has no OtherRecorder component")]
    public void Binding_BadComponentType_IsAResolveError(string component, string? target, string method, string expected)
    {
        using var ui = new UiFixture();
        var receiver = new SceneObject("Receiver").Add<CallRecorder>();
        // The target text only tells whether to set a target: null leaves the component type
        // alone, and any other value selects the receiver.
        var binding = new Binding { target = target == null ? null : receiver.Owner, component = component, method = method };

        Assert.False(binding.TryResolve(out string error));
        Assert.Contains(expected, error);
    }
}
