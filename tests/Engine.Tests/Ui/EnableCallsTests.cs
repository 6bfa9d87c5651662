/*
 * Checks that EnableCalls makes its bound calls at each enabling, reaching a receiver on another
 * object by component type, and that content checking reports a binding to a missing method.
 */
namespace BlastArena.Engine.Tests.Ui;

public sealed class EnableCallsTests
{
    [Fact]
    public void EnableCalls_EachEnabling_CallsTheReceiverFoundByType()
    {
        using var ui = new UiFixture();
        var receiver = new SceneObject("Receiver").Add<CallRecorder>();
        var effect = new SceneObject("Effect");
        effect.SetActive(false);
        var calls = effect.Add<EnableCalls>();
        // Take is overloaded; the Int argument picks Take(int), which records "int 7" and not
        // "float 7".
        calls.Calls.Add(new Binding { component = nameof(CallRecorder), method = "Take", argument = BindingArgument.Int, intValue = 7 });
        Assert.Empty(receiver.Calls);

        effect.SetActive(true);
        var clone = Scene.Instantiate(effect);
        effect.SetActive(false);
        effect.SetActive(true);
        calls.Enabled = false;
        calls.Enabled = true;

        // One call each for the activation, the clone's own enabling, the reactivation, and
        // switching the component off and on.
        Assert.Equal(["int 7", "int 7", "int 7", "int 7"], receiver.Calls);
        Assert.True(clone.IsAlive());
    }

    [Fact]
    public void EnableCalls_BindingToAMissingMethod_IsAContentError()
    {
        using var content = Content.ContentFixture.Temp();
        content.Write("Templates/Fx", """{"name": "Fx", "components": [{"type": "EnableCalls", "calls": [{"component": "CallRecorder", "method": "Nope"}]}]}""");
        var error = Assert.Single(ContentTools.CheckAll(content.Root));
        Assert.Contains("\"calls[0]\"", error);
        Assert.Contains("no method Nope", error);
    }
}
