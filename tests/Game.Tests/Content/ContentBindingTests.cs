/*
 * Checks component bindings against reflection, once per component type. Checked gathers the
 * concrete, nameable component types of the engine and game assemblies, and ComponentTypes hands
 * their names to the theory, which loads each type and compares its Update flag, members and
 * methods with its binding. A separate fact fills a registry and makes sure that what it holds is
 * within the checked set, so a registered type cannot escape the comparison. Both sides must apply
 * the same filters, or a correct binding would fail.
 */
using System.Reflection;
using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game.Tests.Content;

/// <summary>
/// The bindings written at compile time against what the type itself declares, read here by
/// reflection: every member content may set or connect, every method a signal may call, and
/// whether it runs every frame. A generator that missed or invented one would bind content differently.
/// </summary>
public class ContentBindingTests
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// Types travel as assembly-qualified names, because Type.GetType needs the assembly part to
    /// find a type outside the calling assembly and the core library.
    /// </summary>
    public static TheoryData<string> ComponentTypes()
    {
        var data = new TheoryData<string>();
        foreach (var type in Checked()) data.Add(type.AssemblyQualifiedName!);
        return data;
    }

    private static IEnumerable<Type> Checked() => ComponentsOf(typeof(Component).Assembly).Concat(ComponentsOf(typeof(GameComponents).Assembly));

    [Fact]
    public void EveryRegisteredTypeIsAmongTheCheckedOnes()
    {
        var registry = new ComponentRegistry();
        GameComponents.Register(registry);
        var checkedTypes = Checked().ToHashSet();
        // Assert.All passes on an empty collection, so this floor keeps the check below from
        // succeeding on a registry that was never filled.
        Assert.True(registry.Names.Count() > 50);
        Assert.All(registry.Names, name =>
        {
            Assert.True(registry.TryGet(name, out var binding, out _));
            Assert.Contains(binding.Type, checkedTypes);
        });
    }

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void BindingMatchesTheType(string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true)!;
        var binding = ComponentBinding.For(type);
        Assert.NotNull(binding);

        // The search includes non-public methods and takes only the overload without parameters.
        // Since an inherited Update is found too, the declaring type decides: Component itself
        // means there is no override, while an override in an intermediate base class counts.
        var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        Assert.Equal(update != null && update.DeclaringType != typeof(Component), binding.OverridesUpdate);

        var expected = new List<string>();
        // Distinct looks up a repeated name once, so it cannot enter the expected list twice.
        foreach (var name in type.GetFields(Public).Select(f => f.Name).Concat(type.GetProperties(Public).Select(p => p.Name)).Distinct())
        {
            var field = type.GetField(name, Public);
            var property = type.GetProperty(name, Public);
            // A read-only field can't be set, but one that holds a signal can still be connected
            // to, so it is expected all the same.
            if (field != null && (!field.IsInitOnly || MemberAccessorIsSignal(field.FieldType))) expected.Add($"{name}: {field.FieldType}");
            if (property != null && ((property.SetMethod?.IsPublic ?? false) || MemberAccessorIsSignal(property.PropertyType))) expected.Add($"{name}: {property.PropertyType}");
        }
        // A bound member that is neither settable nor a signal is left out here, as the expected
        // list has no place for it.
        var bound = binding.Members.Where(m => m.Settable || MemberAccessorIsSignal(m.Type)).Select(m => $"{m.Name}: {m.Type}");
        Assert.Equal(expected.Order(StringComparer.Ordinal), bound.Order(StringComparer.Ordinal));
        Assert.All(binding.Members.Where(m => m.Settable), m => Assert.NotNull(m.Set));
        Assert.All(binding.Members.Where(m => MemberAccessorIsSignal(m.Type)), m => Assert.NotNull(m.Get));

        // Property accessors and operators drop out through IsSpecialName, and methods declared on
        // object through the declaring type. What remains returns void and takes at most one
        // parameter.
        var methods = type.GetMethods(Public)
            .Where(m => m.ReturnType == typeof(void) && !m.IsGenericMethod && !m.IsSpecialName && m.GetParameters().Length <= 1 && m.DeclaringType != typeof(object))
            .Select(m => $"{m.Name}({string.Join("", m.GetParameters().Select(p => p.ParameterType))})").Distinct();
        // A null Parameter prints as nothing, so a method without parameters reads "Name()" on
        // both sides, and one taking a float reads "Name(System.Single)".
        var targets = binding.Methods.Select(m => $"{m.Name}({m.Parameter})");
        Assert.Equal(methods.Order(StringComparer.Ordinal), targets.Order(StringComparer.Ordinal));
    }

    private static bool MemberAccessorIsSignal(Type type) => type == typeof(Signal) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Signal<>));

    /// <summary>The component types generated code can name: not abstract, not generic, not inside a private or protected type.</summary>
    private static IEnumerable<Type> ComponentsOf(Assembly assembly) => assembly.GetTypes().Where(t =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.IsSubclassOf(typeof(Component)) && Nameable(t));

    /// <summary>
    /// Walks outwards through the enclosing types, since a public class nested in a private one is
    /// just as unreachable. Internal types pass.
    /// </summary>
    private static bool Nameable(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.IsNestedPrivate || t.IsNestedFamily || t.IsNestedFamANDAssem) return false;
        }
        return true;
    }
}
