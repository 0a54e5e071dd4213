/*
 * Checks the generated type descriptions through AuthoredTypes and AuthoredFields. The nested
 * fixtures are the input: each one carries members that should or should not be described, and the
 * tests compare the resulting names, order, access and creation with what the fixtures declare.
 * Adding, renaming or reordering a fixture's members therefore changes the expected lists. Board
 * matters through its field types, which lead to the other plain types and to lists.
 */
namespace Torvane.Engine.Tests.Authoring;

/// <summary>What the generated descriptions of this assembly's types say and do: the fixtures
/// below are compiled with the engine's generator like any game type.</summary>
public sealed class AuthoredTypesTests
{
    /// <summary>
    /// Shows both ways into the description: a private field needs the attribute, while the public
    /// one is taken without it.
    /// </summary>
    internal class Walker : SceneComponent
    {
        [Authored] private int speed = 2;
        public int Steps;

        public int Speed => speed;

        protected override void OnUpdate() => Steps++;
    }

    /// <summary>Updates through its base; its own fields come after the base's.</summary>
    internal sealed class Runner : Walker
    {
        /// <summary>
        /// Sprint is the only one of Runner's own members that counts as a field. The attribute,
        /// readonly, the delegate type, the event and the property each keep one of those below
        /// out.
        /// </summary>
        public float Sprint;
        [NotAuthored] public int Scratch = 1;
        public readonly List<int> Fixed = new();
        public Action? Callback = null;
        public event Action? OnTrip;
        public int Settable { get; set; }

        /// <summary>
        /// Being private, this constructor can be reached from outside only through the
        /// description's Create.
        /// </summary>
        private Runner()
        {
        }

        public void Trip() => OnTrip?.Invoke();
        public void Go() => Steps += 10;
        public void Go(int steps) => Steps += steps;
        public int Measure(SceneNode node) => node.Name.Length;
        /// <summary>
        /// With two parameters this method must be missing from the described ones.
        /// </summary>
        public void Both(int a, int b) => Steps = a + b;
    }

    internal sealed class Still : SceneComponent;

    internal abstract class Holder<T> : SceneComponent
    {
        public T? Held;
        public List<T> All = new();
    }

    /// <summary>A generic base is folded into each class derived from it.</summary>
    internal sealed class NumberHolder : Holder<int>;

    /// <summary>A component of another assembly's base: the engine's description supplies the
    /// base's private authored field.</summary>
    internal sealed class Caption : MarkupTextComponent
    {
        public int Size;
    }

    internal struct Cell
    {
        [Authored] private int hidden;
        public int X;

        public readonly int Hidden => hidden;
    }

    /// <summary>
    /// A class that is no component: its settable Label is described as a property, while the
    /// init-only and read-only ones are left out.
    /// </summary>
    internal class Shape
    {
        public float Size;
        public string Label { get; set; } = "";
        public int Fixed { get; init; }
        public int ReadOnly => 1;
    }

    /// <summary>
    /// No field is declared as Circle. It is found because it derives from Shape, the type of
    /// Board.Outline.
    /// </summary>
    internal sealed class Circle : Shape
    {
        public float Radius;
    }

    internal sealed class Board : DataAsset
    {
        public Cell[] Cells = [];
        public List<List<int>> Rows = new();
        public Shape? Outline;
        public int? Limit;
    }

    [Fact]
    public void Fields_list_the_authored_members_base_first_and_leave_out_the_rest()
    {
        Assert.Equal(["speed", "Steps", "Sprint"], Names(AuthoredFields.Of(typeof(Runner))));
        Assert.Equal(["Held", "All"], Names(AuthoredFields.Of(typeof(NumberHolder))));
        // The base declares Held as T?, and the description for NumberHolder gives it the closed
        // type int.
        Assert.Equal(typeof(int), AuthoredFields.Find(typeof(NumberHolder), "Held")!.MemberType);
        // The first three names come from the engine's base class, with its private text field
        // among them, and Caption's own Size is last.
        Assert.Equal(["text", "Color", "Bold", "Size"], Names(AuthoredFields.Of(typeof(Caption))));
        Assert.Empty(AuthoredTypes.Of(typeof(Runner)).Properties); // components take fields only
        Assert.Equal(["Size"], Names(AuthoredFields.Of(typeof(Shape))));
        Assert.Equal(["Label"], Names(AuthoredTypes.Of(typeof(Shape)).Properties)); // not init-only or read-only ones
        Assert.Equal(["Size", "Radius"], Names(AuthoredFields.Of(typeof(Circle))));
    }

    [Fact]
    public void Members_read_and_write_private_fields_and_boxed_structs_in_place()
    {
        var runner = (Runner)AuthoredTypes.Of(typeof(Runner)).Create();
        AuthoredFields.Find(typeof(Runner), "speed")!.SetValue(runner, 7);
        Assert.Equal((7, 7), (runner.Speed, (int)AuthoredFields.Find(typeof(Runner), "speed")!.GetValue(runner)!));

        var caption = new Caption();
        AuthoredFields.Find(typeof(Caption), "text")!.SetValue(caption, "hi");
        Assert.Equal("hi", caption.Text);

        // The struct is boxed once and both writes go into that same box. Kept in a Cell variable,
        // it would be boxed anew for each call and the writes would be lost.
        object cell = new Cell();
        AuthoredFields.Find(typeof(Cell), "hidden")!.SetValue(cell, 5);
        AuthoredFields.Find(typeof(Cell), "X")!.SetValue(cell, 3);
        Assert.Equal((5, 3), (((Cell)cell).Hidden, ((Cell)cell).X));

        var shape = new Shape();
        AuthoredTypes.Of(typeof(Shape)).FindProperty("Label")!.SetValue(shape, "box");
        Assert.Equal("box", shape.Label);
        Assert.Null(AuthoredTypes.Of(typeof(Shape)).FindProperty("Fixed")); // init-only: set by the constructor
    }

    [Fact]
    public void Components_update_each_frame_only_when_they_or_a_base_override_OnUpdate()
    {
        Assert.True(AuthoredTypes.Of(typeof(Walker)).UpdatesEachFrame);
        // Runner has no OnUpdate of its own and gets this from Walker.
        Assert.True(AuthoredTypes.Of(typeof(Runner)).UpdatesEachFrame);
        Assert.False(AuthoredTypes.Of(typeof(Still)).UpdatesEachFrame);
    }

    [Fact]
    public void Methods_are_the_public_ones_with_at_most_one_parameter_own_first_then_inherited()
    {
        var methods = AuthoredTypes.Of(typeof(Runner)).Methods;
        // The filter drops the many inherited methods but lets Both through, so its absence from
        // the expected list proves that it was not described.
        Assert.Equal(["Trip/0", "Go/0", "Go/1", "Measure/1"], methods.Where(m => m.Name is "Trip" or "Go" or "Measure" or "Both")
            .Select(m => $"{m.Name}/{m.ParameterCount}"));
        Assert.Contains(methods, m => m.Name == nameof(SceneComponent.Destroy)); // from the base component

        var runner = (Runner)AuthoredTypes.Of(typeof(Runner)).Create();
        // Both Go overloads are listed, so the parameter count is needed to pick the one that adds
        // its argument. Steps goes from 0 to 4.
        var go = methods.First(m => m is { Name: "Go", ParameterCount: 1 });
        go.Invoke(runner, 4);
        Assert.Equal((4, "steps", typeof(int)), (runner.Steps, go.ParameterName, go.ParameterType));
    }

    [Fact]
    public void Creation_uses_the_constructor_without_parameters_public_or_not()
    {
        Assert.IsType<Runner>(AuthoredTypes.Of(typeof(Runner)).Create());
        // A struct that declares no constructor can be created too.
        Assert.IsType<Cell>(AuthoredTypes.Of(typeof(Cell)).Create());
        // CanCreate tells beforehand that Create would throw for this type.
        Assert.False(AuthoredTypes.Of(typeof(MarkupTextComponent)).CanCreate);
        Assert.Throws<InvalidOperationException>(() => AuthoredTypes.Of(typeof(MarkupTextComponent)).Create());
    }

    [Fact]
    public void Types_reached_through_fields_lists_and_derived_classes_are_described_and_named()
    {
        // Board holds Cell[] (an array), List<List<int>>, a Shape whose subclass Circle content may name, and int?.
        Assert.NotNull(AuthoredTypes.Find(typeof(Cell)));
        Assert.NotNull(AuthoredTypes.Find(typeof(Circle)));
        Assert.IsType<List<int>>(AuthoredTypes.CreateList(typeof(List<int>), 2));
        Assert.IsType<List<List<int>>>(AuthoredTypes.CreateList(typeof(List<List<int>>), 0));
        // A list type that no description mentions gives null and not an exception, so callers
        // must check for it.
        Assert.Null(AuthoredTypes.CreateList(typeof(List<DateTime>), 0)); // no authored member holds one

        // Reflection joins nested names with a plus sign. Lookup takes that form and the dotted
        // one, while ContentName leaves out the namespace.
        Assert.Equal(typeof(Circle), AuthoredTypes.FindByName(typeof(Circle).FullName!));
        Assert.Equal(typeof(Circle), AuthoredTypes.FindByName("Torvane.Engine.Tests.Authoring.AuthoredTypesTests.Circle"));
        Assert.Contains(AuthoredTypes.All, t => t.Type == typeof(Circle) && t.ContentName == "AuthoredTypesTests.Circle");

        // Find answers null for a type without a description, and Of throws with advice on how to
        // mark it.
        Assert.Null(AuthoredTypes.Find(typeof(AuthoredTypesTests)));
        var refused = Assert.Throws<InvalidOperationException>(() => AuthoredTypes.Of(typeof(AuthoredTypesTests)));
        Assert.Contains("mark it so", refused.Message);
    }

    /// <summary>
    /// Keeps the order of the members, which the tests compare as well.
    /// </summary>
    private static string[] Names(IEnumerable<AuthoredMember> members) => [.. members.Select(m => m.Name)];
}
