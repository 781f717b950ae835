/*
 * Sorts a type into one JsonShape and, for plain classes and structs, works out which fields are
 * saved and in what order. For returns the cached plan, whose constructor settles only the shape
 * and default value. Element, Fields and FieldsByName are filled on first use, so a type that
 * contains itself can be planned without endless recursion. ShapeOf decides support without
 * looking into a record's fields; BuildFields later leaves out those it cannot handle.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace SpireCrowd.Platform;

/// <summary>
/// What the JSON writer and reader need to know about one type, worked out once per type:
/// its shape, the element plan of a list or array, and the saved fields of a plain class or struct
/// (public instance fields and [SerializeField] private ones, base class first, each in declaration order).
/// </summary>
internal sealed class JsonTypePlan
{
    /// <summary>
    /// Threads racing on a new type may each construct a plan, but GetOrAdd hands the same stored
    /// one to all of them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, JsonTypePlan> cache = new();

    private readonly Type? elementType;
    private JsonTypePlan? _element;
    private JsonFieldPlan[]? _fields;
    private Dictionary<string, JsonFieldPlan>? _byName;

    public Type Type { get; }

    public JsonShape Shape { get; }

    /// <summary>The value an unreadable list element becomes.</summary>
    public object? DefaultValue { get; }

    public static JsonTypePlan For(Type type) => cache.GetOrAdd(type, static t => new JsonTypePlan(t));

    private JsonTypePlan(Type type)
    {
        Type = type;
        Shape = ShapeOf(type, out elementType);
        // Boxed zero value or struct constructor result for value types, null for classes. It is
        // shared by all reads, so it must not be changed in place.
        DefaultValue = type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    /// <summary>
    /// Ask only for list and array shapes; scalar and record types have no elementType.
    /// </summary>
    public JsonTypePlan Element => _element ??= For(elementType!);

    public JsonFieldPlan[] Fields => _fields ??= BuildFields();

    public Dictionary<string, JsonFieldPlan> FieldsByName
    {
        get
        {
            if (_byName is not null) return _byName;
            var map = new Dictionary<string, JsonFieldPlan>(StringComparer.Ordinal);
            // Names match by exact case. The map is stored only once filled.
            foreach (var f in Fields) map.TryAdd(f.Name, f);
            return _byName = map;
        }
    }

    /// <summary>A fresh instance through the parameterless constructor, so declared defaults apply.</summary>
    public object CreateInstance() => Activator.CreateInstance(Type, nonPublic: true)!;

    private static JsonShape ShapeOf(Type type, out Type? element)
    {
        element = null;
        if (type == typeof(bool)) return JsonShape.Bool;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(sbyte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(char))
            return JsonShape.Integer;
        if (type == typeof(ulong)) return JsonShape.UInt64;
        if (type == typeof(float)) return JsonShape.Single;
        if (type == typeof(double)) return JsonShape.Double;
        if (type == typeof(string)) return JsonShape.String;
        if (type.IsEnum) return JsonShape.Enum;
        if (type == typeof(Vector2)) return JsonShape.Vector2;
        if (type == typeof(Vector3)) return JsonShape.Vector3;
        if (type == typeof(Vector4)) return JsonShape.Vector4;
        if (type == typeof(Quaternion)) return JsonShape.Quaternion;
        // Must come before the record test, or engine classes could be saved field by field.
        if (typeof(EngineObject).IsAssignableFrom(type)) return JsonShape.EngineReference;
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return JsonShape.Unsupported;
            element = type.GetElementType()!;
            // Elements are checked recursively, so int[][] is supported, while a list of an
            // unsupported type is refused as a whole.
            return ShapeOf(element, out _) == JsonShape.Unsupported ? JsonShape.Unsupported : JsonShape.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return ShapeOf(element, out _) == JsonShape.Unsupported ? JsonShape.Unsupported : JsonShape.List;
        }
        return IsPlainRecord(type) ? JsonShape.Object : JsonShape.Unsupported;
    }

    // Framework types (DateTime, dictionaries, ...) keep their state in private fields this format does not see.
    private static bool IsPlainRecord(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsGenericTypeDefinition) return false;
        if (type.Assembly == typeof(object).Assembly) return false;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        if (Nullable.GetUnderlyingType(type) is not null) return false;
        if (type.IsValueType) return true;
        // The constructor may be private, matching nonPublic in CreateInstance; structs need none.
        return type.IsClass && !type.IsAbstract
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private JsonFieldPlan[] BuildFields()
    {
        if (Shape != JsonShape.Object) return [];
        var chain = new List<Type>();
        // The walk goes from derived to base, so it is reversed to put base fields first.
        for (Type? t = Type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var result = new List<JsonFieldPlan>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            // DeclaredOnly is needed because a derived type does not report its base's private
            // fields; each level is asked for its own.
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // GetFields promises no order; metadata tokens follow the declaration order.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                // An unsupported field is left out silently and does not make its owner
                // unsupported.
                if (ShapeOf(f.FieldType, out _) == JsonShape.Unsupported) continue;
                // When a derived class hides a field by reusing its name, only the base field is
                // saved, which keeps JSON names unique.
                if (!seen.Add(f.Name)) continue;
                result.Add(new JsonFieldPlan(f));
            }
        }
        return result.ToArray();
    }
}
