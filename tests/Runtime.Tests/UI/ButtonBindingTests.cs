/*
 * Checks how a button's bindings find a method by name on a target object and call it with at most
 * one argument. The tests that click call Click directly, so no frame step or pointer input is
 * involved. The bound methods sit on Probe, which writes calls as text into Calls, and the tests
 * compare that list. A button from stage.Button already has one Click binding to its own probe, so
 * a test either clears the list first or counts on that entry.
 */
using System.Numerics;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.UI;

public sealed class ButtonBindingTests
{
    /// <summary>
    /// Each row holds the argument, the method name and the text that Probe should record. A null
    /// argument picks a method without parameters. The int 4 given to Speed comes out as "float 4",
    /// so an int is widened when the method takes a float.
    /// </summary>
    public static TheoryData<object?, string, string> Arguments => new()
    {
        { null, nameof(Probe.Clicked), "click" },
        { 3, nameof(Probe.Take), "int 3" },
        { "hi", nameof(Probe.Take), "string hi" },
        { 2.5f, nameof(Probe.Speed), "float 2.5" },
        { 4, nameof(Probe.Speed), "float 4" },
        { true, nameof(Probe.Flag), "bool True" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void BindingCallsTheMethodThatFitsItsArgument(object? argument, string method, string expected)
    {
        using var stage = new UiStage();
        var (button, _) = stage.Button("B", new Vector2(640, 360));
        // With the button's own bindings gone, Bindings[0] below is sure to be the one this test
        // adds.
        button.Bindings.Clear();
        var target = stage.Engine.CreateObject("Target");
        var probe = target.AddComponent<Probe>();
        button.AddBinding(ButtonEvent.Click, target, method, argument);

        Assert.Null(button.Bindings[0].Validate());
        button.Click();
        Assert.Equal([expected], probe.Calls);
    }

    [Fact]
    public void ObjectArgumentFitsTransformAndComponentParameters()
    {
        using var stage = new UiStage();
        var (button, _) = stage.Button("B", new Vector2(640, 360));
        button.Bindings.Clear();
        var target = stage.Engine.CreateObject("Target").AddComponent<Probe>();
        var other = stage.Engine.CreateObject("Other");
        other.AddComponent<Probe>();
        // The same scene object is turned into what each parameter asks for: its transform for
        // Aim, its Probe component for Other. That is why the second object needs a Probe too.
        button.AddBinding(ButtonEvent.Click, target.SceneObject, nameof(Probe.Aim), other);
        button.AddBinding(ButtonEvent.Click, target.SceneObject, nameof(Probe.Other), other);
        button.Click();
        Assert.Equal(["transform Other", "probe Other"], target.Calls);
    }

    [Fact]
    public void BindingCanSwitchObjectsOnAndOff()
    {
        using var stage = new UiStage();
        var (on, _) = stage.Button("MusicOn", new Vector2(640, 360));
        var off = stage.Engine.CreateObject("MusicOff");
        off.SetActive(false);
        // The clicked button's own object is switched off first, so the test also shows that the
        // later bindings of the same click still run.
        on.AddBinding(ButtonEvent.Click, on.SceneObject, "SetActive", false);
        on.AddBinding(ButtonEvent.Click, off, "SetActive", true);
        on.Click();
        Assert.False(on.SceneObject.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }

    [Fact]
    public void BindingChangedBetweenClicksCallsWhatItNowNames()
    {
        using var stage = new UiStage();
        var (button, probe) = stage.Button("B", new Vector2(640, 360));
        var binding = button.Bindings.Single(b => b.Event == ButtonEvent.Click);
        button.Click();
        // The binding is edited in place, so Click has to go by the current Method, Argument and
        // Target. A method kept from the first click would record "click" again.
        binding.Method = nameof(Probe.Take);
        binding.Argument = 7;
        button.Click();
        var other = stage.Engine.CreateObject("Other").AddComponent<Probe>();
        binding.Target = other.SceneObject;
        button.Click();
        Assert.Equal(["click", "int 7"], probe.Calls);
        Assert.Equal(["int 7"], other.Calls);
    }

    /// <summary>
    /// The expected text is only a part of the message. A null argument is worded as "taking no
    /// argument"; any other is described by its type, such as "one int".
    /// </summary>
    [Theory]
    [InlineData("Nope", null, "no method 'Nope' taking no argument on 'Target' (components: Probe)")]
    [InlineData("Clicked", 5, "no method 'Clicked' taking one int on 'Target'")]
    [InlineData("Flag", "yes", "no method 'Flag' taking one string")]
    [InlineData("", null, "names no method")]
    public void ValidateNamesWhatIsWrong(string method, object? argument, string expected)
    {
        using var stage = new UiStage();
        var target = stage.Engine.CreateObject("Target");
        target.AddComponent<Probe>();
        var error = ButtonBinding.Validate(new ButtonBinding(ButtonEvent.Click, target, method, argument));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void ValidateRejectsMissingTargetAndUnsupportedArgument()
    {
        Assert.Contains("no target", ButtonBinding.Validate(null, "Go", null));
        using var stage = new UiStage();
        var target = stage.Engine.CreateObject("Target");
        // 2.0 is a double, which is refused, while the float 2.5f binds. The message is about the
        // argument even though the target has no method "Go" either.
        Assert.Contains("not supported", ButtonBinding.Validate(target, "Go", 2.0));
    }

    [Fact]
    public void BrokenBindingIsLoggedAndTheOthersStillRun()
    {
        using var stage = new UiStage();
        var (button, probe) = stage.Button("B", new Vector2(640, 360));
        // Inserted at the front so that it fails before the button's working binding; "click" in
        // the probe then proves that the run went on.
        button.Bindings.Insert(0, new ButtonBinding(ButtonEvent.Click, button.SceneObject, "Missing"));
        button.Click();
        Assert.Equal(["click"], probe.Calls);
        Assert.Contains(stage.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("'Missing'"));
    }

    [Fact]
    public void FaultInTheBoundMethodIsReportedLikeAHookFault()
    {
        using var stage = new UiStage();
        var (button, _) = stage.Button("B", new Vector2(640, 360));
        button.AddBinding(ButtonEvent.Click, button.SceneObject, nameof(Probe.Fail));
        // A method that is missing only gets logged, but an exception thrown inside a bound method
        // leaves Click, wrapped in a HookFaultException that names the method and the button.
        var fault = Assert.Throws<HookFaultException>(() => button.Click());
        Assert.IsType<InvalidOperationException>(fault.InnerException);
        Assert.Contains("Fail (from button 'B')", fault.Message);
    }

    [Fact]
    public void TemplateCopyPointsItsBindingsAtItsOwnObjects()
    {
        using var stage = new UiStage();
        var template = new SceneObject("Row");
        var label = new SceneObject("Label");
        label.Transform.SetParent(template.Transform);
        var probe = label.AddComponent<Probe>();
        var button = template.AddComponent<Button>();
        var outside = stage.Engine.CreateObject("Outside").AddComponent<Probe>();
        button.AddBinding(ButtonEvent.Click, label, nameof(Probe.Clicked));
        button.AddBinding(ButtonEvent.Click, outside.SceneObject, nameof(Probe.Clicked));

        // Instantiate must redirect targets inside the copied tree and leave others alone: the
        // binding to the label moves to the copy's label, the one to "Outside" stays.
        var copy = stage.Engine.Instantiate(template, stage.Canvas.Transform);
        var copyButton = copy.GetComponent<Button>()!;
        copyButton.Click();

        Assert.Empty(probe.Calls);
        Assert.Equal(["click"], copy.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!.Calls);
        Assert.Equal(["click"], outside.Calls);
        // Bindings can be changed after creation, so sharing one between template and copy would
        // let an edit to either affect both.
        Assert.NotSame(button.Bindings[0], copyButton.Bindings[0]);
    }
}
