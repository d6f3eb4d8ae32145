/*
 * Pins down how Utils finds and calls hook methods by the prefix of their names.
 * GetMethodsByPrefix builds and caches a list per class and prefix, and InvokeMany runs that list
 * on an object, or on null for static hooks. The small nested classes serve as hook owners and
 * record what ran, so the tests can check order, inheritance, argument passing and failures.
 */
namespace Tolvenmark.Game.Tests.Data;

using System.Text;
using Tolvenmark.Game.Data;

public class UtilsHookTests
{
    class Base
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Reflection on a derived class does not report private methods of its base, so this one
        /// runs only when Base itself is the class asked for.
        /// </summary>
        void OnDeath_BasePrivate() => calls.Add("Base.private");
        protected void OnDeath_BaseProtected() => calls.Add("Base.protected");
        public virtual void OnDeath_Virtual() => calls.Add("Base.virtual");
        /// <summary>
        /// Throws so that a lookup on Derived that wrongly picked up inherited statics would fail
        /// the test at once.
        /// </summary>
        protected static void OnDeath_Static() => throw new InvalidOperationException("base statics are not hooks");
    }

    class Derived : Base
    {
        // Declared out of alphabetical order on purpose.
        void OnDeath_Zeta() => calls.Add("Zeta");
        void OnDeath_Alpha() => calls.Add("Alpha");
        /// <summary>
        /// Must run once, as the override and at its place among Derived's own methods; the base
        /// version must not run as well.
        /// </summary>
        public override void OnDeath_Virtual() => calls.Add("Derived.virtual");
        void OnDeathless() => calls.Add("prefix must include the underscore");
        void onDeath_lower() => calls.Add("case-sensitive");
        void OnDeath_Mid() => calls.Add("Mid");
    }

    [Fact]
    public void Methods_run_in_declaration_order_then_inherited_non_private_ones()
    {
        var d = new Derived();
        Utils.InvokeMany(typeof(Derived), d, "OnDeath_");
        // OnDeathless and onDeath_lower are missing because the prefix match includes the
        // underscore and respects case.
        Assert.Equal(new[] { "Zeta", "Alpha", "Derived.virtual", "Mid", "Base.protected" }, d.calls);
    }

    [Fact]
    public void A_base_class_sees_only_its_own_methods()
    {
        var d = new Derived();
        // The object is still a Derived, but the class argument decides which methods are found.
        // The longer prefix also keeps the throwing static out, since it is one of Base's own
        // methods here.
        Utils.InvokeMany(typeof(Base), d, "OnDeath_Base");
        Assert.Equal(new[] { "Base.private", "Base.protected" }, d.calls);
    }

    [Fact]
    public void Lists_are_cached_per_class_and_prefix_even_when_empty()
    {
        var first = Utils.GetMethodsByPrefix(typeof(Derived), "Nothing_");
        Assert.Empty(first);
        Assert.Same(first, Utils.GetMethodsByPrefix(typeof(Derived), "Nothing_"));
        Assert.True(Utils.lookup.ContainsKey((typeof(Derived), "Nothing_")));
        // The second prefix is a separate string instance with the same text, which proves that
        // the cache key compares by value and not by reference.
        Assert.Same(Utils.GetMethodsByPrefix(typeof(Derived), "OnDeath_"), Utils.GetMethodsByPrefix(typeof(Derived), new string("OnDeath_".ToCharArray())));
        Assert.NotSame(Utils.GetMethodsByPrefix(typeof(Derived), "OnDeath_"), Utils.GetMethodsByPrefix(typeof(Base), "OnDeath_"));
    }

    /// <summary>
    /// There is nothing to assert: the test passes if the call returns without throwing.
    /// </summary>
    [Fact]
    public void A_point_without_methods_does_nothing() =>
        Utils.InvokeMany(typeof(Derived), new Derived(), "Update_");

    class ArgumentHooks
    {
        public readonly List<string> seen = new();
        void Change_First(string text, StringBuilder tip, int amount)
        {
            seen.Add($"{text}/{amount}");
            text = "replaced";
            amount = -1;
            tip.Append("[first]");
            _ = text; _ = amount;
        }

        void Change_Second(string text, StringBuilder tip, int amount)
        {
            seen.Add($"{text}/{amount}");
            tip.Append("[second]");
        }
    }

    [Fact]
    public void Each_call_gets_its_own_argument_copy_but_objects_stay_shared()
    {
        var hooks = new ArgumentHooks();
        var tip = new StringBuilder("tip");
        object?[] args = ["hello", tip, 5];
        // A method that assigns to an argument writes into the array it was called with.
        Utils.InvokeMany(typeof(ArgumentHooks), hooks, "Change_", args);
        // The second hook still sees "hello/5" although the first reassigned both parameters. The
        // builder is one shared object, so both appends add up in it.
        Assert.Equal(new[] { "hello/5", "hello/5" }, hooks.seen);
        Assert.Equal("hello", args[0]);
        Assert.Equal(5, args[2]);
        Assert.Equal("tip[first][second]", tip.ToString());
    }

    class ByRefHooks
    {
        /// <summary>
        /// Has to run before Set_B, which checks that the 99 did not carry over. Reflection writes
        /// ref results back into the argument array it is given, so one array reused for both calls
        /// would leak the value.
        /// </summary>
        void Set_A(ref int value) => value = 99;
        void Set_B(ref int value) => Assert.Equal(1, value);
    }

    [Fact]
    public void A_ref_parameter_change_reaches_neither_caller_nor_next_method()
    {
        object?[] args = [1];
        Utils.InvokeMany(typeof(ByRefHooks), new ByRefHooks(), "Set_", args);
        Assert.Equal(1, args[0]);
    }

    class FailingHooks
    {
        public int after;
        void Fail_One() => throw new InvalidOperationException("boom");
        void Fail_Two() => after++;
    }

    [Fact]
    public void A_failure_reaches_the_caller_unwrapped_and_stops_the_point()
    {
        var hooks = new FailingHooks();
        // Throws accepts only the exact type, so a TargetInvocationException around the original
        // would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => Utils.InvokeMany(typeof(FailingHooks), hooks, "Fail_"));
        Assert.Equal("boom", e.Message);
        // The trace must still name the class that threw, which a plain rethrow of the caught
        // exception object would lose.
        Assert.Contains(nameof(FailingHooks), e.StackTrace);
        Assert.Equal(0, hooks.after);
    }

    static class StaticHooks
    {
        public static readonly List<string> saved = new();
        static void CharacterSave_Example(string player) => saved.Add(player);
    }

    [Fact]
    public void Static_hooks_run_without_an_object_and_mismatched_arguments_fail()
    {
        Utils.InvokeMany(typeof(StaticHooks), null, "CharacterSave_", "Alice");
        // The list is static and lives as long as the process. The exact comparison holds because
        // this is the only successful call that adds to it.
        Assert.Equal(new[] { "Alice" }, StaticHooks.saved);
        Assert.ThrowsAny<Exception>(() => Utils.InvokeMany(typeof(StaticHooks), null, "CharacterSave_"));
        // ThrowsAny also accepts types derived from ArgumentException, so just the family of the
        // failure is fixed for a wrongly typed argument.
        Assert.ThrowsAny<ArgumentException>(() => Utils.InvokeMany(typeof(StaticHooks), null, "CharacterSave_", 42));
    }
}
