/*
 * Uses reflection to prove that the game's static fields return to their launch values on reset.
 * GameStatics lists the fields, Dirty changes each one, ProcessState.ResetAll runs, and Same
 * compares the result with the twin field in a second copy of the assembly loaded by FreshGame. A
 * second test replaces the artificial changes with a short real run. Types of the two copies are
 * different to the runtime even when their names match, so twins are found and compared by full
 * name.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using HallPass.Core;
using HallPass.Tests.Support;

namespace HallPass.Tests.Core;

/// <summary>
/// Every mutable static of the game is back to its launch value after <see cref="ProcessState.ResetAll"/>.
/// Launch values come from a fresh copy of the game's assembly in a context of its own, so they are the
/// values a new process starts with, whatever earlier tests did. Each static is first made to differ
/// from that value, so one that no reset covers cannot pass by chance.
/// </summary>
public sealed class ProcessStateTests
{
    /// <summary>
    /// DeclaredOnly makes each static turn up once, under the type that declares it; that also
    /// fixes the name used as a key in Caches.
    /// </summary>
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Process-wide caches: built once, shared by every scene, and the same whatever a run did. Nothing
    /// else belongs here. Lazily painted sprites and pictures (<see cref="Lazy{T}"/> fields) count as
    /// caches without being named.
    /// </summary>
    private static readonly Dictionary<string, string> Caches = new()
    {
        ["HallPass.Content.AssetPaths._root"] = "where the assets folder was found",
        ["HallPass.Content.Items.GameItems._catalog"] = "the shared item table",
        ["HallPass.Content.Sounds.SoundBank._shared"] = "the shared sound bank, clips made on first use",
        ["HallPass.Content.Textures.SchoolTextures.Cache"] = "painted textures shared by the scenes",
        ["HallPass.Content.Art.ItemIcons.icons"] = "painted item icons",
        ["HallPass.Content.Items.ItemModels.Materials"] = "item materials by colour",
        ["HallPass.Content.PlaceholderScene.Colours"] = "materials by colour",
        ["HallPass.Content.Hud.Introductions.Painted"] = "painted introduction pictures",
        ["HallPass.Core.UI.GameTimerDisplay._firstHour"] = "the run timer's texts for its first hour",
        ["HallPass.Core.Managers.UIManager.DetentionLines"] = "the detention notice's text for each count of seconds",
    };

    /// <summary>
    /// Open generic types, matched against a field's declared type and not its value: a List held
    /// in a field declared as IReadOnlyList is not added to.
    /// </summary>
    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(SortedDictionary<,>), typeof(System.Collections.Concurrent.ConcurrentQueue<>),
        typeof(System.Collections.Concurrent.ConcurrentDictionary<,>),
    ];

    private static Assembly Game => typeof(ProcessState).Assembly;

    [Fact]
    public void Every_mutable_static_of_the_game_is_back_to_its_launch_value_after_the_reset()
    {
        var failures = new List<string>();
        var fresh = new FreshGame(Path.GetDirectoryName(Game.Location)!);
        try
        {
            Assembly launch = fresh.LoadFromAssemblyName(Game.GetName());
            // GameStatics is lazy and writes to failures while it runs. ToList runs it once;
            // enumerating it again would report the same generic types again.
            List<FieldInfo> fields = GameStatics(failures).ToList();
            // An empty scan would let every later loop pass without checking anything.
            Assert.True(fields.Count > 50, "the scan found almost no statics: " + fields.Count);

            var launchValues = new Dictionary<FieldInfo, object?>();
            foreach (FieldInfo field in fields)
            {
                // Reading the twin runs that type's static initialisers in the fresh copy, which
                // is where the launch value comes from. The running game's FieldInfo cannot be
                // used on the other copy, hence the lookup by name.
                FieldInfo twin = launch.GetType(field.DeclaringType!.FullName!, throwOnError: true)!.GetField(field.Name, StaticFields)!;
                launchValues[field] = twin.GetValue(null);
            }

            // Starts from a reset state, so what earlier tests left cannot cancel the change. A
            // list that launches with one item but was left empty would have the launch count
            // again after one addition.
            ProcessState.ResetAll();
            foreach (FieldInfo field in fields)
            {
                string? why = Dirty(field, launchValues[field]);
                if (why is not null) failures.Add($"{Name(field)}: {why}");
            }

            // This is the reset being tested; the one before only prepares the fields.
            ProcessState.ResetAll();

            foreach (FieldInfo field in fields)
            {
                object? now = field.GetValue(null);
                // Each field gets its own set of seen pairs, because Same treats a pair it has met
                // as equal. With a shared set, a difference found under one field would be hidden
                // under the next.
                if (!Same(now, launchValues[field], 0, new HashSet<(object, object)>(ReferencePairs.Instance)))
                    failures.Add($"{Name(field)} is {Show(now)} after ProcessState.ResetAll(), not its launch value {Show(launchValues[field])}. " +
                                 "Put it back in ProcessState (ResetRun if it belongs to one run, ResetAll otherwise), " +
                                 "or, if it is a process-wide cache, name it in ProcessStateTests.Caches with the reason.");
            }
        }
        finally
        {
            // Dirty leaves objects whose constructors never ran in the game's statics, so they
            // must be cleared even when the test throws, before other tests use them.
            ProcessState.ResetAll();
            fresh.Unload();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_run_in_the_real_school_leaves_nothing_behind_after_the_reset()
    {
        // Real play changes the statics here, not Dirty, so the values left behind are ones the
        // game itself produces: menu, school, detention, a wrong act and a loss. The block ends
        // before the comparison because disposal does the reset.
        using (var game = new GameTest())
        {
            HallPass.Content.GameScenes.Register(game.Host.Scenes);
            game.Host.Scenes.LoadNow(HallPass.Content.GameScenes.Menu);
            game.Host.Step(5);
            HallPass.Core.Managers.GameplayCore.GameMode = 1;
            game.Host.Scenes.LoadNow(HallPass.Content.GameScenes.School);
            game.Host.Step(60);
            HallPass.Core.Managers.GameplayCore.Instance!.StarDetensionTime();
            HallPass.Core.Managers.GameplayCore.DoWrong();
            game.Host.Step(60);
            HallPass.Core.Managers.GameplayCore.Lose();
            game.Host.Advance(2f);
        }
        // The test's own reset ran on dispose: nothing of the run may be left.
        var fresh = new FreshGame(Path.GetDirectoryName(Game.Location)!);
        try
        {
            Assembly launch = fresh.LoadFromAssemblyName(Game.GetName());
            var left = new List<string>();
            // The list also serves as the scan's failure list, so a static in a generic type fails
            // this test too.
            foreach (FieldInfo field in GameStatics(left))
            {
                object? before = launch.GetType(field.DeclaringType!.FullName!)!.GetField(field.Name, StaticFields)!.GetValue(null);
                object? now = field.GetValue(null);
                if (!Same(now, before, 0, new HashSet<(object, object)>(ReferencePairs.Instance))) left.Add($"{Name(field)} = {Show(now)}, at launch {Show(before)}");
            }
            Assert.True(left.Count == 0, string.Join("\n", left));
        }
        finally
        {
            fresh.Unload();
        }
    }

    // ---- the scan -----------------------------------------------------------------------------------

    /// <summary>Static fields of the game that can hold state: constants and caches left out.</summary>
    private static IEnumerable<FieldInfo> GameStatics(List<string> failures)
    {
        // Ordinal order keeps the report in the same order on each machine. A nested type's full
        // name contains its outer type's name, so the test for '<' also drops types nested inside
        // generated ones.
        foreach (Type type in Game.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            // Lambda caches and iterator classes of the compiler hold nothing of the game's.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.FullName!.Contains('<')) continue;
            // Only the type's name is tested for '<', so the backing fields of static
            // auto-properties are still scanned.
            foreach (FieldInfo field in type.GetFields(StaticFields))
            {
                // Constants are literals and drop out; static readonly fields stay, since their
                // contents can change even though the reference cannot.
                if (field.IsLiteral || Caches.ContainsKey(Name(field))) continue;
                if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(Lazy<>)) continue;
                // Such a field has no single value to read until the type arguments are known, so
                // it is reported and not yielded. Constants and named caches in generic types were
                // already let through above.
                if (type.ContainsGenericParameters)
                {
                    failures.Add($"{Name(field)}: a static in a generic type has one copy per type argument; keep state out of generic types");
                    continue;
                }
                yield return field;
            }
        }
    }

    private static string Name(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name;

    // ---- making a static differ from its launch value ----------------------------------------------

    /// <summary>Makes the field differ from <paramref name="launch"/>; the reason when it cannot.</summary>
    private static string? Dirty(FieldInfo field, object? launch)
    {
        Type type = field.FieldType;
        object? current = field.GetValue(null);
        // A writable field is replaced outright, with a value derived from the launch value and
        // not from the current one. Null is a proper result when the launch value is an object;
        // only null against null means no change was made.
        if (!field.IsInitOnly)
        {
            object? other = Different(type, launch);
            if (other is null && launch is null) return "cannot make a value other than its launch value";
            field.SetValue(null, other);
            return null;
        }
        // A read-only field holding null can be neither assigned nor added to.
        if (current is null) return null;
        // Tables declared read-only (arrays, IReadOnly… types) and constant objects are only compared.
        if (type.IsGenericType && Array.IndexOf(MutableCollections, type.GetGenericTypeDefinition()) >= 0) return AddOne(current);
        // Event types are recognised by having a public one-argument AddListener, whatever their
        // class. The extra listener is the change that the reset must remove.
        if (FindMethod(current.GetType(), "AddListener", 1) is { } addListener)
        {
            addListener.Invoke(current, [Instance(addListener.GetParameters()[0].ParameterType)]);
            return null;
        }
        return null;
    }

    /// <summary>
    /// Picks a value by type: false becomes true, 0 becomes 1, null text becomes "dirty", and an
    /// enum moves up by one even if no member has that number. Nullable types are handled first,
    /// since their launch value arrives either as null or as the plain underlying value. References
    /// switch between null and some object.
    /// </summary>
    private static object? Different(Type type, object? launch)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying) return launch is null ? Activator.CreateInstance(underlying) : null;
        if (type == typeof(bool)) return !(bool)launch!;
        if (type == typeof(string)) return (launch as string ?? "") + "dirty";
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(launch) + 1);
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(launch) + 1, type);
        if (!type.IsValueType) return launch is null ? Instance(type) : null;
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>Some non-null value of <paramref name="type"/>, made without running game code.</summary>
    private static object Instance(Type type)
    {
        // Compiles a lambda with the delegate's own signature that ignores its arguments and
        // returns the default. Delegates need this branch because they cannot be created
        // uninitialised like ordinary classes.
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            MethodInfo invoke = type.GetMethod("Invoke")!;
            ParameterExpression[] parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // The proxy class must stay unsealed and keep a parameterless constructor, or
        // DispatchProxy refuses to derive from it.
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(InertProxy));
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        // Takes the first concrete subclass in any loaded assembly, and throws when there is none.
        // Subclasses in the fresh copy do not match, because their base is a different type to the
        // runtime.
        if (type.IsAbstract)
        {
            Type concrete = AppDomain.CurrentDomain.GetAssemblies().SelectMany(SafeTypes)
                .First(t => !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t));
            return RuntimeHelpers.GetUninitializedObject(concrete);
        }
        // No constructor runs and the fields stay zeroed, so the object is fit to be stored and
        // compared but not used.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        // When some types fail to load, the exception carries an array with null in their places;
        // OfType drops those nulls and keeps the rest.
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private static string? AddOne(object collection)
    {
        Type[] args = collection.GetType().GetGenericArguments();
        // Dictionaries go first because their Add takes two arguments, which the search below for
        // one-argument methods would miss. Add throws on a key already present, so the key must
        // not be in the table at launch.
        if (collection is IDictionary dictionary)
        {
            dictionary.Add(Key(args[0]), Default(args[1]));
            return null;
        }
        // Lists and sets offer Add, queues Enqueue and stacks Push. The element may be null or
        // zero, since a changed count is enough for Same to notice.
        MethodInfo? add = FindMethod(collection.GetType(), "Add", 1) ?? FindMethod(collection.GetType(), "Enqueue", 1) ?? FindMethod(collection.GetType(), "Push", 1);
        if (add is null) return "a collection the test cannot add to";
        add.Invoke(collection, [Default(args[0])]);
        return null;
    }

    /// <summary>
    /// Returns unlikely keys to avoid a clash with real entries, and never null, which dictionaries
    /// reject.
    /// </summary>
    private static object Key(Type type)
    {
        if (type == typeof(string)) return "dirty";
        if (type.IsEnum) return Enum.ToObject(type, 12345);
        if (type.IsPrimitive) return Convert.ChangeType(12345, type);
        return Instance(type);
    }

    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static MethodInfo? FindMethod(Type type, string name, int parameters) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(m => m.Name == name && m.GetParameters().Length == parameters);

    // ---- comparing a value with its twin from the fresh assembly -------------------------------------

    private static bool Same(object? a, object? b, int depth, HashSet<(object, object)> seen)
    {
        // Null equals only null; past this line both values exist.
        if (a is null || b is null) return a is null && b is null;
        if (ReferenceEquals(a, b)) return true;
        Type ta = a.GetType(), tb = b.GetType();
        // Comparing the Type objects would fail for each of the game's own classes, as each copy
        // has its own.
        if (ta.FullName != tb.FullName) return false;
        // Enum values from the two copies are never equal through Equals, so their numbers are
        // compared. Primitives and strings come from the shared core library and can use Equals
        // directly.
        if (ta.IsEnum) return Convert.ToInt64(a) == Convert.ToInt64(b);
        if (ta.IsPrimitive || a is string || a is decimal) return a.Equals(b);
        if (a is Type typeA) return typeA.FullName == ((Type)b).FullName;
        if (a is Delegate da)
        {
            var db = (Delegate)b;
            // Delegates match by method name, declaring type, having a target or not, and number
            // of subscribers; the target's own fields are not followed.
            return da.Method.Name == db.Method.Name && da.Method.DeclaringType?.FullName == db.Method.DeclaringType?.FullName
                   && (da.Target is null) == (db.Target is null) && da.GetInvocationList().Length == db.GetInvocationList().Length;
        }
        // Ends cycles and bounds the depth. If an object refers back to itself, its pair comes up
        // a second time, Add returns false, and the pair counts as equal here while the first
        // visit goes on to decide the result.
        if (depth > 8 || !seen.Add((a, b))) return true;
        if (a is IEnumerable ea)
        {
            // Sequences are compared by their elements in enumeration order, not by private
            // fields, so spare capacity in a list does not count as a difference. A dictionary
            // yields key-value pairs, which then go through the field walk below.
            List<object?> la = ea.Cast<object?>().ToList(), lb = ((IEnumerable)b).Cast<object?>().ToList();
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!Same(la[i], lb[i], depth + 1, seen)) return false;
            return true;
        }
        // Climbs the base classes one at a time, because a private field of a base class is not
        // returned when asking the derived type.
        for (Type? t = ta; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Finds the level of b's hierarchy with the same name. Both values have the same full
            // type name, so their chains run in parallel and the loop finds a match.
            Type twin = tb;
            while (twin.FullName != t.FullName) twin = twin.BaseType!;
            foreach (FieldInfo f in t.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
            {
                FieldInfo g = twin.GetField(f.Name, InstanceFields | BindingFlags.DeclaredOnly)!;
                if (!Same(f.GetValue(a), g.GetValue(b), depth + 1, seen)) return false;
            }
        }
        return true;
    }

    private static string Show(object? value)
    {
        // The order of the cases matters: text and delegates need their own forms, and a
        // collection shows its count because its ToString gives only a type name.
        string text = value switch
        {
            null => "null",
            string s => '"' + s + '"',
            Delegate d => "delegate " + d.Method.DeclaringType?.Name + "." + d.Method.Name,
            ICollection c => $"{value.GetType().Name} of {c.Count}",
            _ when value.GetType().GetProperty("ListenerCount") is { } count => $"{value.GetType().Name} with {count.GetValue(value)} listeners",
            _ => value.ToString() ?? value.GetType().Name,
        };
        return text.Length > 120 ? text[..120] + "…" : text;
    }

    /// <summary>The game's own assemblies loaded afresh; the rest is shared with the running tests.</summary>
    private sealed class FreshGame(string folder) : AssemblyLoadContext("fresh game", isCollectible: true)
    {
        /// <summary>
        /// Returning null hands the name to the default context, so framework types are shared and
        /// can be compared directly. Slate is loaded afresh along with the game, so the fresh
        /// copy's initialisers act on their own engine statics and not on those of the running
        /// tests.
        /// </summary>
        protected override Assembly? Load(AssemblyName name) =>
            name.Name is "HallPass" or "Slate" ? LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
    }

    /// <summary>
    /// Compares by identity, because ordinary tuple equality would call Equals on the game's
    /// objects and could take two distinct but equal objects for a pair already visited.
    /// </summary>
    private sealed class ReferencePairs : IEqualityComparer<(object, object)>
    {
        public static readonly ReferencePairs Instance = new();

        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        /// <summary>
        /// Uses the identity hash to agree with Equals above; an object's own GetHashCode might be
        /// overridden, and could fail on one whose constructor never ran.
        /// </summary>
        public int GetHashCode((object, object) pair) => HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Item1), RuntimeHelpers.GetHashCode(pair.Item2));
    }
}

/// <summary>An interface stand-in that does nothing; only its being there matters.</summary>
public class InertProxy : DispatchProxy
{
    /// <summary>
    /// A value-type result needs a boxed default, since null cannot be unboxed into it; void and
    /// reference results can be null.
    /// </summary>
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        targetMethod is { ReturnType.IsValueType: true } m && m.ReturnType != typeof(void) ? Activator.CreateInstance(m.ReturnType) : null;
}
