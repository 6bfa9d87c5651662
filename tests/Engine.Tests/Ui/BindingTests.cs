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
        Binding.To(calls.Owner, "Take", (Asset)texture).Invoke();

        Assert.Equal(["Hit", "int 3", "float 2.5", "string go", "texture 1"], calls.Calls);
    }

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
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void Binding_NoTargetOrEmptyAsset_IsAResolveError()
    {
        using var ui = new UiFixture();
        var calls = new SceneObject("Receiver").Add<CallRecorder>();
        Assert.False(new Binding { method = "Hit" }.TryResolve(out string noTarget));
        Assert.Contains("no target", noTarget);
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
        binding.Invoke();
        Assert.Equal(["Hit"], calls.Calls);
    }

    [Fact]
    public void Binding_InClonedTree_TargetsTheClone()
    {
        using var ui = new UiFixture();
        var root = new SceneObject("Popup");
        var calls = root.Add<CallRecorder>();
        var button = ui.Element("Button", parent: root.Transform).Owner.Add<UiButton>();
        button.OnClick.Add(Binding.To(root, "Hit"));
        button.Click(); // resolved on the source; the clone must resolve on its own

        var clone = Scene.Instantiate(root);
        clone.GetInChildren<UiButton>()!.Click();

        Assert.Equal(["Hit"], calls.Calls);
        Assert.Equal(["Hit"], clone.Get<CallRecorder>().Calls);
    }
}
