using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quenvale.Game.Simulation;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Tests.Copies;

/// <summary>
/// The copy code generated ahead of time (what a natively compiled build copies templates with) must
/// copy exactly what the plans compiled from IL copy, field for field and in the same way.
/// </summary>
public sealed class GeneratedCopyCodeTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<string> ComponentAssemblies() =>
        new(typeof(Component).Assembly.GetName().Name!, typeof(Simulator).Assembly.GetName().Name!, "Quenvale.Services");

    [Theory]
    [MemberData(nameof(ComponentAssemblies))]
    public void Every_component_type_has_generated_code_for_the_fields_its_compiled_plan_copies(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var types = assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component))).ToList();
        Assert.NotEmpty(types);
        foreach (var type in types)
        {
            var expected = CopyPlan.CopiedFields(type).Where(f => f.DeclaringType == type).Select(f => f.Name).Order();
            var generated = GeneratedCopies.FieldsOf(type);
            Assert.True(generated is not null, $"{type.FullName} has no generated copy code.");
            Assert.Equal(expected, generated.Order());
            if (!type.IsAbstract && !type.IsGenericTypeDefinition) Assert.NotNull(GeneratedCopies.PlanFor(type));
        }
    }

    [Fact]
    public void Generated_copies_of_the_game_scene_and_its_templates_equal_the_compiled_copies()
    {
        using var world = new GameWorld();
        using var entered = world.Host.Enter();
        var components = ReachableComponents(world.Host.Scenes.ActiveScene);
        Assert.Contains(components, c => c.SceneObject.Scene is null); // templates are among them

        // Each side copies into stand-ins made by its own plans; a reference into the copied set must
        // land on the same original's stand-in on both sides.
        // Objects and transforms inside the copy all stand for one other object on both sides, so a
        // field remapped on one side and copied as it stands on the other shows.
        var elsewhere = SceneObject.CreateTemplate("stand-in");
        var compiled = new Side(components, CopyPlan.CompileIL, elsewhere);
        var generated = new Side(components, t => GeneratedCopies.PlanFor(t)!, elsewhere);
        foreach (var c in components)
        {
            var a = compiled.Copy(c);
            var b = generated.Copy(c);
            AssertSameCopy(c, a, b, compiled, generated, "first copy");
            // Copied again into the same object, as a reused copy is: lists are refilled in place.
            var aLists = ListsOf(a);
            var bLists = ListsOf(b);
            compiled.Copy(c);
            generated.Copy(c);
            AssertSameCopy(c, a, b, compiled, generated, "second copy");
            Assert.Equal(aLists.Keys, bLists.Keys);
            foreach (var (field, list) in aLists)
                Assert.True(ReferenceEquals(list, field.GetValue(a)) == ReferenceEquals(bLists[field], field.GetValue(b)), $"{c}: {field.Name} refilled differently");
        }
    }

    /// <summary>One way of copying: plans of one kind, stand-ins made by them, and a map from each original to its stand-in.</summary>
    private sealed class Side
    {
        private readonly Func<Type, CopyPlan> _planOf;
        private readonly Dictionary<Type, CopyPlan> _plans = [];
        private readonly CopyMap _map = new();

        public Side(IReadOnlyList<Component> originals, Func<Type, CopyPlan> planOf, SceneObject elsewhere)
        {
            _planOf = planOf;
            foreach (var original in originals)
            {
                var standIn = Plan(original.GetType()).Create();
                Assert.IsType(original.GetType(), standIn);
                StandIns[original] = standIn;
                OriginalOf[standIn] = original;
                _map.Add(original, standIn);
                _map.Add(original.SceneObject, elsewhere);
                _map.Add(original.SceneObject.Transform, elsewhere.Transform);
            }
        }

        public Dictionary<Component, Component> StandIns { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<Component, Component> OriginalOf { get; } = new(ReferenceEqualityComparer.Instance);

        public Component Copy(Component original)
        {
            var copy = StandIns[original];
            Plan(original.GetType()).CopyFields(original, copy, _map);
            return copy;
        }

        private CopyPlan Plan(Type type)
        {
            if (!_plans.TryGetValue(type, out var plan)) _plans[type] = plan = _planOf(type);
            return plan;
        }
    }

    private static void AssertSameCopy(Component original, Component a, Component b, Side compiled, Side generated, string when)
    {
        for (var t = original.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Declared))
            {
                var va = field.GetValue(a);
                var vb = field.GetValue(b);
                var source = field.GetValue(original);
                var where = $"{original} ({when}): {t.Name}.{field.Name}";
                Assert.True(SameValue(va, vb, source, compiled, generated), $"{where}: compiled copy has {Describe(va)}, generated copy {Describe(vb)}.");
            }
        }
    }

    private static bool SameValue(object? a, object? b, object? source, Side compiled, Side generated)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.GetType() != b.GetType()) return false;
        if (a.GetType().IsValueType) return a.Equals(b);
        // A copy either shares the template's value or has a fresh one; both sides alike.
        if (ReferenceEquals(a, source) != ReferenceEquals(b, source)) return false;
        if (ReferenceEquals(a, b)) return true;
        if (a is Component ca && b is Component cb)
            return compiled.OriginalOf.TryGetValue(ca, out var oa) && ReferenceEquals(generated.StandIns.GetValueOrDefault(oa), cb);
        if (a is Delegate da && b is Delegate db) return da.Method == db.Method;
        if (a is IList la && b is IList lb && (a is Array || a.GetType().IsGenericType && a.GetType().GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (la.Count != lb.Count) return false;
            var sl = source as IList;
            for (var i = 0; i < la.Count; i++)
            {
                if (!SameValue(la[i], lb[i], sl is not null && i < sl.Count ? sl[i] : null, compiled, generated)) return false;
            }
            return true;
        }
        // Two fresh objects neither copy took from the template (made by each stand-in's constructor).
        return source is null || !ReferenceEquals(a, source);
    }

    private static Dictionary<FieldInfo, object> ListsOf(Component c)
    {
        var lists = new Dictionary<FieldInfo, object>();
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Declared))
            {
                if (field.GetValue(c) is { } value && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)) lists[field] = value;
            }
        }
        return lists;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ICollection collection => $"{value.GetType().Name} of {collection.Count} ({RuntimeHelpers.GetHashCode(value):x})",
        _ => $"{value} ({RuntimeHelpers.GetHashCode(value):x})",
    };

    /// <summary>Every component of the scene and of every object its components reach (the templates they copy), through fields of the game's and the host's own types.</summary>
    private static List<Component> ReachableComponents(Scene scene)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var components = new List<Component>();
        var pending = new Stack<object>(scene.RootObjects);
        while (pending.TryPop(out var item))
        {
            if (!seen.Add(item)) continue;
            switch (item)
            {
                case SceneObject obj:
                    foreach (var c in obj.Components) pending.Push(c);
                    foreach (var child in obj.Transform.Children) pending.Push(child.SceneObject);
                    continue;
                case Transform transform:
                    pending.Push(transform.SceneObject);
                    continue;
                case Component component:
                    components.Add(component);
                    pending.Push(component.SceneObject);
                    break;
            }
            if (item is IEnumerable items and not string)
            {
                foreach (var element in items)
                {
                    if (element is not null && IsOurs(element.GetType())) pending.Push(element);
                }
                continue;
            }
            for (var t = item.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(Declared))
                {
                    if (field.GetValue(item) is { } value && !value.GetType().IsValueType && (IsOurs(value.GetType()) || value is IList)) pending.Push(value);
                }
            }
        }
        return components;
    }

    private static bool IsOurs(Type type) => type.Namespace?.StartsWith("Quenvale.", StringComparison.Ordinal) == true;
}
