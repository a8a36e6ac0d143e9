using System.Reflection;
using System.Runtime.CompilerServices;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Tests.Layers
{
    /// <summary>
    /// Every class of the game that holds static state registers the reset of that state itself
    /// (<see cref="GameStatics.Register"/>, from a module initializer, or from the static constructor of
    /// a generic base), so that every boot starts clean and no class resets another's.
    /// </summary>
    public class StaticResetTests
    {
        private static readonly Assembly Game = typeof(PrefData).Assembly;

        [Fact]
        public void Every_class_with_static_state_registers_its_own_reset()
        {
            // A generic base registers once for each type made from it, when that type is first used.
            foreach (var b in Game.GetTypes().SelectMany(Bases))
                if (b.IsConstructedGenericType && !b.ContainsGenericParameters && b.Assembly == Game) RuntimeHelpers.RunClassConstructor(b.TypeHandle);

            var missing = Unreset(Game, "Zorblax.Game.", GameStatics.Registered);
            Assert.True(missing.Count == 0,
                "classes with static state that register no reset of their own (GameStatics.Register from a module initializer):\n" + string.Join("\n", missing));
        }

        [Fact]
        public void A_class_whose_state_another_class_resets_is_named_with_its_fields()
        {
            var missing = Unreset(typeof(StaticResetTests).Assembly, "Zorblax.Game.Tests.Layers.ResetFixture.", [Fixture.Resetter.Reset, ResetFixture.Own.Reset]);
            Assert.Equal(["Zorblax.Game.Tests.Layers.ResetFixture.Counted: count, Current"], missing);
        }

        /// <summary>Each class under <paramref name="root"/> with static state that none of <paramref name="resets"/> belongs to.</summary>
        internal static List<string> Unreset(Assembly assembly, string root, IEnumerable<Action> resets)
        {
            var owners = resets.Select(r => Definition(Outer(r.Method.DeclaringType!))).ToHashSet();
            // A generic base holds state only in the types made from it, and each registers when first used.
            var madeFrom = assembly.GetTypes().SelectMany(t => Bases(t)).Where(b => b.IsConstructedGenericType && !b.ContainsGenericParameters)
                .Select(b => b.GetGenericTypeDefinition()).ToHashSet();
            var missing = new List<string>();
            foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                if (type.Namespace is null || !(type.Namespace + ".").StartsWith(root, StringComparison.Ordinal) || type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<'))
                    continue;
                var state = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsLiteral && !f.IsInitOnly)
                    .Select(f => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name)
                    .ToList();
                if (state.Count > 0 && !owners.Contains(Definition(type)) && (!type.IsGenericTypeDefinition || madeFrom.Contains(type)))
                    missing.Add($"{type.FullName}: {string.Join(", ", state)}");
            }
            return missing;
        }

        // A reset written as a lambda is compiled into a nested class of the one that wrote it.
        private static Type Outer(Type type)
        {
            while (type.DeclaringType is not null && type.IsDefined(typeof(CompilerGeneratedAttribute)))
                type = type.DeclaringType;
            return type;
        }

        private static IEnumerable<Type> Bases(Type type)
        {
            for (var b = type.BaseType; b is not null; b = b.BaseType) yield return b;
        }

        private static Type Definition(Type type) => type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;

        private static class Fixture
        {
            public static class Resetter
            {
                public static void Reset() => ResetFixture.Counted.count = 0;
            }
        }
    }
}

// A class whose static state is reset by another, and one that resets its own.
namespace Zorblax.Game.Tests.Layers.ResetFixture
{
    public static class Counted
    {
        public static int count;

        public static string? Current { get; set; }
    }

    public static class Own
    {
        public static int count;

        internal static void Reset() => count = 0;
    }
}
