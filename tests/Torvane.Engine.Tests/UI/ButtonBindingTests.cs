/*
 * Checks that a button binding finds a public method by name on its target and calls it on each
 * press, and that it reports a setup it cannot use. A test arranges a button and a receiver on the
 * fixture's canvas, adds a configured binding, presses the button in code and reads the receiver's
 * recorded calls. Failures are read from the error list, which the constructor fills by listening
 * to the world's log. Bindings take effect as they are added, so the tests press or inspect
 * without stepping the host first.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class ButtonBindingTests
{
    private readonly UIFixture ui = new();
    private readonly List<string> errors = new();

    public ButtonBindingTests() =>
        // The world logs to the shared log; keep only what this test's bindings report.
        ui.World.Log.Written += entry =>
        {
            // The text filter picks out binding reports and the message thrown by Fail. The lock
            // is there because a shared log may be written from several threads.
            if (entry.Level == LogLevel.Error && (entry.Message.Contains("Button binding on") || entry.Message.Contains("boom")))
                lock (errors)
                    errors.Add(entry.Message);
        };

    /// <summary>A target with methods of every shape a binding may meet.</summary>
    internal sealed class Receiver : SceneComponent
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("Ping");
        public bool Answer() { Calls.Add("Answer"); return true; }
        public void Take(SceneNode node) => Calls.Add("Take " + node.Name);
        /// <summary>
        /// The parameter name matters: the report for an argument that does not fit quotes 'label',
        /// and a test looks for that text.
        /// </summary>
        public void TakeLabel(Label label) => Calls.Add("TakeLabel " + label.Text);
        public void Fail() => throw new InvalidOperationException("boom");
        /// <summary>
        /// Has a parameter count that fits neither form of binding, so it must be rejected even
        /// when an argument is given.
        /// </summary>
        public void Two(int a, int b) { }
    }

    /// <summary>
    /// The receiver sits on the canvas node and not on the button's, so a binding reaches it only
    /// through Target. The button name "Ok" appears in the expected error texts.
    /// </summary>
    private (Button Button, Receiver Receiver) Arrange()
    {
        var button = ui.AddButton(ui.CanvasNode, "Ok", new Vector2(100, 50), Vector2.Zero);
        var receiver = ui.CanvasNode.AddComponent<Receiver>();
        return (button, receiver);
    }

    private static SceneNode Template(string name, string? labelText = null)
    {
        // The node is never put in a scene; a binding needs it only as a value to pass or to
        // search for a component.
        var node = new SceneNode(name);
        if (labelText is not null)
            node.AddComponent<Label>().Text = labelText;
        return node;
    }

    /// <summary>
    /// The columns are the method, the name of the argument node, the text of its label and the
    /// call expected in the receiver's list. A null name means no argument, and a null text a node
    /// without a label.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Calls() => new()
    {
        { "Ping", null, null, "Ping" },
        { "Answer", null, null, "Answer" },                // a return value is dropped
        { "Take", "Progression", null, "Take Progression" },
        { "TakeLabel", "Holder", "hello", "TakeLabel hello" }, // the argument's component of the parameter's type
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_press_calls_the_named_method_with_the_authored_argument(string method, string? argument, string? labelText, string expected)
    {
        var (button, receiver) = Arrange();
        // The properties are set in the initializer because the binding is resolved during
        // AddComponent; values set afterwards would come too late.
        button.Node.AddComponent(new ButtonBinding
        {
            Target = receiver,
            Method = method,
            Argument = argument is null ? null : Template(argument, labelText),
        });

        Assert.True(button.Press());
        // The second press shows that the handler stays subscribed after it has been called.
        Assert.True(button.Press());
        Assert.Equal([expected, expected], receiver.Calls);
    }

    [Fact]
    public void A_binding_on_another_node_listens_to_the_authored_button_and_lets_go_when_destroyed()
    {
        var (button, receiver) = Arrange();
        var holder = new SceneNode("Binding");
        holder.SetParent(ui.CanvasNode);
        // The holder has no button of its own, so the binding must use the one given in Button.
        var binding = holder.AddComponent(new ButtonBinding { Button = button, Target = receiver, Method = "Ping" });
        Assert.Same(button, ((ButtonBinding)binding).BoundButton);

        holder.Destroy();
        ui.Host.Step();
        button.Press();
        Assert.Empty(receiver.Calls);
        // A count of zero shows that the handler was removed from the button, not just silenced.
        Assert.Equal(0, button.PressHandlerCount);
    }

    /// <summary>
    /// Whether Argument is set decides which form is looked for: without one a method with no
    /// parameters, with one a method with a single parameter. That is why Take fails without an
    /// argument and Ping fails with one.
    /// </summary>
    [Theory]
    [InlineData("Missing", null, "has no public method 'Missing' without parameters")]
    [InlineData("Take", null, "has no public method 'Take' without parameters")]
    [InlineData("Ping", "Node", "has no public method 'Ping' with one parameter")]
    [InlineData("Two", "Node", "has no public method 'Two' with one parameter")]
    [InlineData("TakeLabel", "Node", "does not fit parameter 'label'")] // the node has no Label
    [InlineData("", null, "no method is named")]
    public void A_binding_that_does_not_fit_is_reported_with_its_node_and_stays_unsubscribed(string method, string? argument, string message)
    {
        var (button, receiver) = Arrange();
        button.Node.AddComponent(new ButtonBinding
        {
            Target = receiver,
            Method = method,
            Argument = argument is null ? null : Template(argument),
        });

        Assert.Equal(0, button.PressHandlerCount);
        // Exactly one report is expected, so a bad binding must not log again for the same
        // mistake.
        var error = Assert.Single(errors);
        Assert.Contains("Button binding on 'Ok'", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_failing_method_is_logged_as_itself_and_the_button_keeps_working()
    {
        var (button, receiver) = Arrange();
        button.Node.AddComponent(new ButtonBinding { Target = receiver, Method = "Fail" });
        // Added after the failing binding, so it runs only if the button carries on past the
        // exception.
        button.AddPressHandler(receiver.Ping);

        Assert.True(button.Press());
        Assert.Equal(["Ping"], receiver.Calls);
        var error = Assert.Single(errors);
        Assert.Contains("boom", error);
        // Reflection wraps an exception from the called method in a TargetInvocationException. The
        // log must show the inner one, which names the real failure.
        Assert.DoesNotContain("TargetInvocationException", error);
    }

    [Fact]
    public void A_binding_without_a_target_or_a_button_is_reported()
    {
        var (button, _) = Arrange();
        var lone = new SceneNode("Lone");
        lone.SetParent(ui.CanvasNode);
        button.Node.AddComponent(new ButtonBinding { Method = "Ping" });
        // Target and method are valid here, so the missing button is the only thing left to
        // report.
        lone.AddComponent(new ButtonBinding { Target = button, Method = "Press" });

        // Assert.Collection also checks count and order: one report per binding, in the order they
        // were added.
        Assert.Collection(errors,
            e => Assert.Contains("no target is set", e),
            e => Assert.Contains("no button is set and 'Lone' has none", e));
    }
}
