/*
 * Copies saved field values from one object onto another during cloning, through a delegate
 * compiled per type from expression trees. For returns the cached plan of a type; building a plan
 * selects the fields by reflection and compiles one assignment for each. Copy runs that delegate,
 * which calls back into the generic static helpers for arrays, lists, dictionaries and records,
 * and CopyRecord fetches a further plan for the nested object. The CloneContext handed down
 * through these calls remaps engine references and carries the nesting depth.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SpireCrowd.Platform;

/// <summary>
/// The saved fields of one type and a compiled copier for them, built once per type.
/// Value-type and string fields are assigned directly; engine references are remapped;
/// plain [Serializable] classes, arrays, lists and dictionaries are copied deeply.
/// </summary>
internal sealed class FieldPlan
{
    private const int MaxDepth = 16;
    private static readonly ConcurrentDictionary<Type, FieldPlan> plans = new();

    private readonly Type type;
    private readonly Action<object, object, CloneContext> copy;
    private readonly Func<object>? factory;

    private FieldPlan(Type type)
    {
        this.type = type;
        copy = Compile(type);
        // Non-public constructors count too. A type without a parameterless one still gets a plan:
        // Create and CreateAsset then throw, while CreateRecord falls back to a blank object whose
        // initializers never ran.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null && !type.IsAbstract)
            factory = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }

    /// <summary>
    /// Threads racing on a new type may each build a plan, but GetOrAdd keeps one and returns it to
    /// them all.
    /// </summary>
    public static FieldPlan For(Type type) => plans.GetOrAdd(type, static t => new FieldPlan(t));

    public Component Create() => (Component)(factory ?? throw MissingCtor())();

    public EngineObject CreateAsset() => (EngineObject)(factory ?? throw MissingCtor())();

    /// <summary>A fresh instance of a plain record: its constructor runs, so declared defaults hold.</summary>
    public object CreateRecord() => factory is not null ? factory() : RuntimeHelpers.GetUninitializedObject(type);

    private InvalidOperationException MissingCtor() => new($"{type.Name} needs a parameterless constructor to be cloned");

    /// <summary>
    /// Both objects must be of the plan's type or derived from it, or the casts in the delegate
    /// throw. Fields that a derived class adds are not copied by this plan.
    /// </summary>
    public void Copy(object source, object target, CloneContext ctx) => copy(source, target, ctx);

    /// <summary>Saved fields in declaration order, base classes first.</summary>
    public static List<FieldInfo> SavedFields(Type type)
    {
        var chain = new List<Type>();
        // Stopping before EngineObject keeps the name and the destroyed flags out of the copy.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Each class is asked only for its own fields, because reflection on a derived type
            // does not return the private fields of its bases. Reflection promises no order
            // either, hence the sort by metadata token.
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(IsSaved)
                .OrderBy(f => f.MetadataToken);
            result.AddRange(declared);
        }
        return result;
    }

    /// <summary>
    /// A field that fails here is never assigned, so the target keeps whatever its constructor gave
    /// it. Private fields need SerializeField to pass.
    /// </summary>
    private static bool IsSaved(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) return false;
        return IsCopyable(f.FieldType);
    }

    /// <summary>
    /// Recurses through element types, so List&lt;int[]&gt; passes by way of int[] and int, while
    /// int[,] fails on its rank. A list or dictionary is decided by its arguments alone and does
    /// not fall through to the record test, so List&lt;Action&gt; is refused.
    /// </summary>
    private static bool IsCopyable(Type t)
    {
        if (t.IsPointer || t.IsByRef || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType || t == typeof(string)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!);
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>)) return IsCopyable(args[0]);
            if (def == typeof(Dictionary<,>)) return IsCopyable(args[0]) && IsCopyable(args[1]);
        }
        return IsRecord(t);
    }

    private static bool IsRecord(Type t) => t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false)
                                            && !typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// Nested record types are not compiled here; CopyRecord looks their plans up while copying. A
    /// class with a field of its own type can therefore be compiled without endless recursion.
    /// </summary>
    private static Action<object, object, CloneContext> Compile(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in SavedFields(type))
        {
            var value = CopyValue(Expression.Field(s, f), f.FieldType, ctx);
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        body.Add(Expression.Empty());
        var block = Expression.Block([s, d], body);
        return Expression.Lambda<Action<object, object, CloneContext>>(block, src, dst, ctx).Compile();
    }

    /// <summary>
    /// Builds the expression that yields the copied value, choosing by the declared type of the
    /// field. A struct is taken whole, so references inside it stay as they are.
    /// </summary>
    private static Expression CopyValue(Expression value, Type t, ParameterExpression ctx)
    {
        if (t.IsValueType || t == typeof(string)) return value;
        // The lookup by name alone needs Remap to stay public and without overloads.
        if (typeof(EngineObject).IsAssignableFrom(t))
            return Expression.Convert(Expression.Call(ctx, typeof(CloneContext).GetMethod(nameof(CloneContext.Remap))!, value), t);
        // The helpers are found by name among the private static methods, so making one public
        // would break this lookup and the one in CopyObject.
        var helper = typeof(FieldPlan).GetMethod(HelperFor(t), BindingFlags.Static | BindingFlags.NonPublic)!;
        helper = t.IsArray ? helper.MakeGenericMethod(t.GetElementType()!)
            : t.IsGenericType ? helper.MakeGenericMethod(t.GetGenericArguments())
            : helper.MakeGenericMethod(t);
        return Expression.Call(helper, value, ctx);
    }

    private static string HelperFor(Type t)
    {
        if (t.IsArray) return nameof(CopyArray);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return nameof(CopyList);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return nameof(CopyDictionary);
        return nameof(CopyRecord);
    }

    /// <summary>Copies one element of a collection by the same rules as a field.</summary>
    private static T CopyElement<T>(T value, CloneContext ctx)
    {
        if (value is null) return value;
        if (typeof(T).IsValueType || typeof(T) == typeof(string)) return value;
        return (T)CopyObject(value, ctx)!;
    }

    /// <summary>
    /// The counterpart of CopyValue for collection elements: it chooses by the runtime type and
    /// calls the helper through reflection. An element whose runtime type is not copyable becomes
    /// null, as with a subclass that lacks its own Serializable attribute, which is not inherited.
    /// </summary>
    private static object? CopyObject(object value, CloneContext ctx)
    {
        if (value is EngineObject) return ctx.Remap(value);
        var t = value.GetType();
        if (t.IsValueType || t == typeof(string)) return value;
        if (!IsCopyable(t)) return null;
        var helper = typeof(FieldPlan).GetMethod(HelperFor(t), BindingFlags.Static | BindingFlags.NonPublic)!;
        helper = t.IsArray ? helper.MakeGenericMethod(t.GetElementType()!)
            : t.IsGenericType ? helper.MakeGenericMethod(t.GetGenericArguments())
            : helper.MakeGenericMethod(t);
        return helper.Invoke(null, [value, ctx]);
    }

    /// <summary>
    /// A null array stays null and an empty one gives a new empty array. Elements that need no
    /// remapping are copied in bulk, which skips the per-element dispatch.
    /// </summary>
    private static T[]? CopyArray<T>(T[]? source, CloneContext ctx)
    {
        if (source is null) return null;
        var result = new T[source.Length];
        if (typeof(T).IsValueType || typeof(T) == typeof(string))
        {
            Array.Copy(source, result, source.Length);
            return result;
        }
        for (int i = 0; i < source.Length; i++) result[i] = CopyElement(source[i], ctx);
        return result;
    }

    private static List<T>? CopyList<T>(List<T>? source, CloneContext ctx)
    {
        if (source is null) return null;
        if (typeof(T).IsValueType || typeof(T) == typeof(string)) return new List<T>(source);
        var result = new List<T>(source.Count);
        foreach (var item in source) result.Add(CopyElement(item, ctx));
        return result;
    }

    private static Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? source, CloneContext ctx)
        where TKey : notnull
    {
        if (source is null) return null;
        // Passing the comparer on keeps the lookup rules, such as ignoring case. Keys are copied
        // too, and if two copies compare equal the later entry wins.
        var result = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        foreach (var (k, v) in source) result[CopyElement(k, ctx)] = CopyElement(v, ctx);
        return result;
    }

    /// <summary>
    /// Uses the plan of the runtime type, so a subclass held in a base-typed field keeps its own
    /// saved fields. Depth counts nesting, not records: entered at depth 0, an object that refers
    /// to itself gives a chain of 16 copies, the last with a null link. Two references to one
    /// record give two separate copies.
    /// </summary>
    private static T? CopyRecord<T>(T? source, CloneContext ctx) where T : class
    {
        if (source is null) return null;
        // Deeper than any sane record: a reference cycle. Cut it rather than recurse forever.
        if (ctx.depth >= MaxDepth) return null;
        var plan = For(source.GetType());
        var result = plan.CreateRecord();
        ctx.depth++;
        try { plan.Copy(source, result, ctx); }
        finally { ctx.depth--; }
        return (T)result;
    }
}
