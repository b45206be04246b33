#pragma warning disable CS0169, CS0414 // fields only the lookup reads

namespace Tovasko.Runtime.Tests.Core;

/// The by-name rules, once: every caller (animation events, value tweens, buttons, delayed calls,
/// content fields, the cloner) asks `MemberLookup`, so they are tested here and not per caller.
public sealed class MemberLookupTests
{
    public class Base : Component
    {
        public void Inherited() { }
        void BasePrivate() { }
        public virtual void Turn() { }
        [Field] float baseSpeed = 1;
    }

    public sealed class Target : Base
    {
        public void Open() { }
        void Hidden() { }
        public int Counted() => 1;
        public void Take(int n) { }
        public void Take(string s) { }
        public void Speed(float f) { }
        public void Exact(float f) { }
        public void Exact(int n) { }
        public void Far(double d) { }
        public void Aim(Transform t) { }
        public void Probe(Target t) { }
        public void Generic<T>() { }
        public static void Shared() { }
        public override void Turn() { }
        public float Level { get; set; }
        public float Shown { get; private set; }
        public float ReadOnly => 0;
        [Field] int hits;
        public static int Count;

        protected override void Update() { }
    }

    public static TheoryData<string, object?, string?> Methods => new()
    {
        // name, argument, the parameter list of the method found (null: none found)
        { "Open", null, "" },
        { "Hidden", null, "" },                  // private counts
        { "Inherited", null, "" },               // a base class's public method
        { "BasePrivate", null, "" },             // and its private one
        { "Turn", null, "" },                    // an override is found once, on the type
        { "Counted", null, "" },                 // the return value is ignored
        { "Take", 3, "Int32" },                  // overloads pick by the argument
        { "Take", "hi", "String" },
        { "Take", null, null },                  // no overload takes nothing
        { "Take", true, null },
        { "Open", 5, null },                     // a method taking nothing takes no argument
        { "Speed", 4, "Single" },                // an int fits a float
        { "Exact", 4, "Int32" },                 // an exact fit beats a converted one
        { "Far", 2.5f, "Double" },               // a float fits a double
        { "Shared", null, null },                // static members are never found
        { "Generic", null, null },
        { "set_Level", 1f, null },               // accessors are not methods to call
        { "Nope", null, null },
        { "Update", null, "" },                  // a type's own hook override
        { "Start", null, null },                 // Component's non-public members stay hidden
        { "StopAllRoutines", null, "" },         // its public ones do not
        { "SetActive", true, null },             // the object's methods are not a component's
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Methods_are_found_by_the_one_rule(string name, object? argument, string? parameters)
    {
        var m = MemberLookup.Method(typeof(Target), name, argument);
        Assert.Equal(parameters, m is null ? null : string.Join(",", m.GetParameters().Select(p => p.ParameterType.Name)));
    }

    [Fact]
    public void An_object_argument_fits_its_transform_and_components_it_has()
    {
        var other = new SceneObject("Other");
        Assert.NotNull(MemberLookup.Method(typeof(Target), "Aim", other));
        Assert.Null(MemberLookup.Method(typeof(Target), "Probe", other));
        var component = other.AddComponent<Target>();

        var m = MemberLookup.Method(typeof(Target), "Probe", other)!;
        Assert.True(MemberLookup.TryArguments(m, other, out var args));
        Assert.Same(component, args[0]);
    }

    [Fact]
    public void The_object_itself_offers_its_public_methods_only()
    {
        Assert.NotNull(MemberLookup.Method(typeof(SceneObject), "SetActive", false));
        Assert.Null(MemberLookup.Method(typeof(SceneObject), "OnParentChanged", null));
    }

    [Theory]
    [InlineData("hits", true)]          // a private field
    [InlineData("baseSpeed", true)]     // a base class's private field
    [InlineData("Level", true)]         // a property with a setter
    [InlineData("Shown", true)]         // a private setter is a setter
    [InlineData("ReadOnly", false)]
    [InlineData("<Level>k__BackingField", false)]
    [InlineData("Count", false)]        // static
    [InlineData("Enabled", true)]       // Component's public switch
    [InlineData("IsDestroyed", false)]  // Component's bookkeeping
    public void Data_members_are_the_fields_and_settable_properties(string name, bool found) =>
        Assert.Equal(found, MemberLookup.DataMembers(typeof(Target)).ContainsKey(name));

    [Fact]
    public void Stored_fields_include_what_the_compiler_made_and_skip_statics()
    {
        var names = MemberLookup.StoredFields(typeof(Target)).Select(f => f.Name).ToList();
        Assert.Contains("<Level>k__BackingField", names);
        Assert.Contains("hits", names);
        Assert.Contains("baseSpeed", names);
        Assert.DoesNotContain("Count", names);
        Assert.DoesNotContain("_enabled", names);
    }

    [Theory]
    [InlineData(null, "no method 'Nope' taking no argument on 'Host' (components: Target)")]
    [InlineData(3, "no method 'Nope' taking one int on 'Host' (components: Target)")]
    [InlineData(2.5f, "no method 'Nope' taking one float on 'Host' (components: Target)")]
    [InlineData("x", "no method 'Nope' taking one string on 'Host' (components: Target)")]
    public void A_missing_name_reads_the_same_everywhere(object? argument, string expected)
    {
        var host = new SceneObject("Host");
        host.AddComponent<Target>();
        Assert.Equal(expected, MemberLookup.MissingOn(host, "Nope", argument));
    }

    [Fact]
    public void Answers_are_cached_per_type()
    {
        Assert.Same(MemberLookup.DataMembers(typeof(Target)), MemberLookup.DataMembers(typeof(Target)));
        Assert.Same(MemberLookup.Method(typeof(Target), "Take", 1), MemberLookup.Method(typeof(Target), "Take", 2));
    }
}
