/*
 * Converts objects to JSON text and back by walking a value and its JsonTypePlan together. Both
 * directions recurse on the plan's shape: ToJson hands the root to WriteValue, while FromJson
 * parses the text and hands the root element to TryRead. Member plans come from declared field
 * types, so the text carries no type names. Saving reuses a buffer and writer kept per thread;
 * reading keeps its state within the call, including an optional Report that tracks the current
 * path and collects clamped numbers. A wrong kind travels up as a false return and becomes an
 * exception only at the root.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SpireCrowd.Platform;

/// <summary>
/// Saves the fields of plain objects as compact JSON and reads them back, the way templates and save data
/// expect: public instance fields and [SerializeField] private ones, in declaration order; enums as numbers;
/// vectors as {"x":..}; floats in their shortest exact form; engine objects as {"instanceID":0}, which read
/// back as null. Reading starts from a new object, so members missing from the text keep their declared
/// defaults, unknown members are ignored and a member of the wrong kind keeps its default. A number too large
/// for its field (5000000000 for an int, 1e39 for a float) is held at the nearest value the field can take and
/// listed for the caller, who can say so. Malformed text throws <see cref="FormatException"/>.
/// </summary>
public static class JsonFields
{
    /// <summary>
    /// Shared by both directions. CheckDepth counts from 0, so objects and lists may sit at depths
    /// 0 to 63, and the parser is given the same number.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// With validation skipped the writer does not notice a missing end token or property name, so
    /// WriteValue and WriteVector must keep these paired themselves. The relaxed encoder leaves
    /// characters such as &amp; and accented letters readable instead of escaping them.
    /// </summary>
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>
    /// Text nested past the limit fails in the parser with a JsonException, which FromJson reports
    /// as malformed. This also bounds the recursion of TryRead, since it descends one level of text
    /// at a time.
    /// </summary>
    private static readonly JsonDocumentOptions readerOptions = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// Names are encoded once here, so writing a vector does not escape them again.
    /// </summary>
    private static readonly JsonEncodedText instanceIdName = JsonEncodedText.Encode("instanceID");
    private static readonly JsonEncodedText xName = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText yName = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText zName = JsonEncodedText.Encode("z");
    private static readonly JsonEncodedText wName = JsonEncodedText.Encode("w");

    /// <summary>
    /// These have no initialiser because one on a thread-static field would run for a single thread
    /// and leave null on the others; ToJson creates them on demand instead.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    /// <summary>
    /// The root's plan comes from its runtime type, unlike nested values, whose plans come from the
    /// declared field or element type.
    /// </summary>
    public static string ToJson(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var plan = JsonTypePlan.For(value.GetType());
        if (plan.Shape == JsonShape.Unsupported)
            throw new ArgumentException($"{value.GetType().Name} cannot be saved as JSON fields", nameof(value));

        var buf = buffer ??= new ArrayBufferWriter<byte>(1024);
        buf.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(buf, writerOptions);
        // The writer outlives the buffer: once a large save has dropped its buffer, the kept
        // writer must be pointed at the new one before anything is written.
        w.Reset(buf);
        try
        {
            WriteValue(w, value, plan, 0);
            // The writer holds back its latest bytes until flushed, so without this the text would
            // lose its end.
            w.Flush();
            return Encoding.UTF8.GetString(buf.WrittenSpan);
        }
        finally
        {
            // WriteValue can throw halfway, for example on a cycle. Resetting here discards the
            // open objects and unflushed bytes it leaves in the shared writer.
            w.Reset(buf);
            // A one-off huge save should not pin its buffer for the rest of the run.
            if (buf.Capacity > 1 << 20) buffer = null;
        }
    }

    /// <summary>
    /// For an engine object type this returns null in spite of the declared T, because TryRead
    /// yields null for that shape whatever the text holds.
    /// </summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <summary>Reads <typeparamref name="T"/>, adding to <paramref name="held"/> every number held at the end of its field's range.</summary>
    public static T FromJson<T>(string json, List<JsonHeldNumber> held) => (T)FromJson(json, typeof(T), held)!;

    /// <summary>
    /// Clamped numbers are appended to held, which is not cleared first and may already have gained
    /// entries when a later text throws. With no list, numbers are clamped all the same but no path
    /// is tracked.
    /// </summary>
    public static object? FromJson(string json, Type type, List<JsonHeldNumber>? held = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var plan = JsonTypePlan.For(type);
        if (plan.Shape == JsonShape.Unsupported)
            throw new ArgumentException($"{type.Name} cannot be read from JSON fields", nameof(type));

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, readerOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException($"malformed JSON for {type.Name}: {e.Message}", e);
        }
        // Elements are views into the document's memory, so everything in the result has to be
        // copied out of them before the document is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            // Matters for a vector at the root, whose missing components are taken from here; the
            // object shape ignores it and creates its own instance.
            object? current = plan.DefaultValue;
            var report = held is null ? null : new Report(held);
            bool read;
            object? result;
            try
            {
                read = TryRead(root, plan, current, report, out result);
            }
            catch (InvalidOperationException e)
            {
                // An escaped half of a surrogate pair is valid JSON but no text; reading it throws.
                throw new FormatException($"JSON for {type.Name} holds a text that is not valid Unicode: {e.Message}", e);
            }
            // A nested value of the wrong kind falls back to its field's default, but the root has
            // no field to fall back on. Reading [1] as an object type therefore throws and names
            // the kind Array.
            if (!read) throw new FormatException($"JSON {root.ValueKind} cannot be read as {type.Name}");
            return result;
        }
    }

    // Writing.

    private static void WriteValue(Utf8JsonWriter w, object? value, JsonTypePlan plan, int depth)
    {
        switch (plan.Shape)
        {
            case JsonShape.Bool:
                w.WriteBooleanValue((bool)value!);
                break;
            case JsonShape.Integer:
                // The boxed value may be any integer type up to long, or a char, and a direct
                // unboxing cast would demand the exact type. Convert widens them all, so the char
                // 'A' is written as 65.
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // Kept apart from Integer because a ulong above long.MaxValue would overflow the
            // conversion to long.
            case JsonShape.UInt64:
                w.WriteNumberValue((ulong)value!);
                break;
            case JsonShape.Single:
                WriteSingle(w, (float)value!);
                break;
            case JsonShape.Double:
                WriteDouble(w, (double)value!);
                break;
            case JsonShape.String:
                // A null string is written as a string, not as JSON null, so it does not come back
                // as null.
                w.WriteStringValue((string?)value ?? "");
                break;
            case JsonShape.Enum:
                // The same overflow applies to enums backed by ulong, so they are converted
                // without passing through long.
                if (Enum.GetUnderlyingType(plan.Type) == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case JsonShape.Vector2:
                var v2 = (Vector2)value!;
                // The null arguments leave z and w out of the text altogether.
                WriteVector(w, v2.X, v2.Y, null, null);
                break;
            case JsonShape.Vector3:
                var v3 = (Vector3)value!;
                WriteVector(w, v3.X, v3.Y, v3.Z, null);
                break;
            case JsonShape.Vector4:
                var v4 = (Vector4)value!;
                WriteVector(w, v4.X, v4.Y, v4.Z, v4.W);
                break;
            case JsonShape.Quaternion:
                var q = (Quaternion)value!;
                WriteVector(w, q.X, q.Y, q.Z, q.W);
                break;
            case JsonShape.EngineReference:
                // Scene references cannot live in text; the reader turns this back into null.
                w.WriteStartObject();
                w.WriteNumber(instanceIdName, 0);
                w.WriteEndObject();
                break;
            case JsonShape.List:
            case JsonShape.Array:
                w.WriteStartArray();
                // A null list is written as [] and so reads back as an empty one.
                if (value is IList list)
                {
                    CheckDepth(depth);
                    var element = plan.Element;
                    for (int i = 0; i < list.Count; i++) WriteValue(w, list[i], element, depth + 1);
                }
                w.WriteEndArray();
                break;
            case JsonShape.Object:
                if (value is null)
                {
                    // The reader takes null as a wrong kind, so on reading, the field keeps
                    // whatever its owner's constructor gave it; a null does not overwrite a
                    // non-null default.
                    w.WriteNullValue();
                    break;
                }
                // Must come before the recursion: an object that refers to itself would otherwise
                // recurse until the stack overflows, which cannot be caught.
                CheckDepth(depth);
                w.WriteStartObject();
                foreach (var f in plan.Fields)
                {
                    w.WritePropertyName(f.EncodedName);
                    // The plan follows the declared field type, so an object of a derived class
                    // held in a base-typed field is saved with the base plan's fields.
                    WriteValue(w, f.Field.GetValue(value), f.Plan, depth + 1);
                }
                w.WriteEndObject();
                break;
            default:
                throw new InvalidOperationException($"{plan.Type.Name} cannot be written");
        }
    }

    private static void CheckDepth(int depth)
    {
        // A chain of 64 nested objects passes, the innermost at depth 63; a 65th arrives with
        // depth 64 and throws.
        if (depth >= MaxDepth) throw new InvalidOperationException($"objects nested deeper than {MaxDepth} levels (a reference cycle?) cannot be saved");
    }

    private static void WriteVector(Utf8JsonWriter w, float x, float y, float? z, float? wv)
    {
        w.WriteStartObject();
        w.WritePropertyName(xName);
        WriteSingle(w, x);
        w.WritePropertyName(yName);
        WriteSingle(w, y);
        if (z is float zv)
        {
            w.WritePropertyName(zName);
            WriteSingle(w, zv);
        }
        if (wv is float ww)
        {
            w.WritePropertyName(wName);
            WriteSingle(w, ww);
        }
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity, so those go as strings the reader understands.
    private static void WriteSingle(Utf8JsonWriter w, float f)
    {
        // NaN needs its own test because f > 0 is false for it, which would turn it into
        // "-Infinity".
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    // Reading: each TryRead returns false for a value of the wrong kind, and the caller keeps its default.

    /// <summary>Where the reader is (member names and list indexes) and the numbers it has held so far.</summary>
    private sealed class Report(List<JsonHeldNumber> held)
    {
        /// <summary>
        /// Acts as a stack: TryRead and TryReadList pair each Enter with a Leave around the nested
        /// read. An exception skips the Leave, which does no harm because the report ends with its
        /// FromJson call.
        /// </summary>
        private readonly List<string> path = new();

        public void Enter(string step) => path.Add(step);

        public void Leave() => path.RemoveAt(path.Count - 1);

        public void Held(JsonElement e, object value)
        {
            var at = new StringBuilder();
            foreach (var step in path)
            {
                // Index steps join without a dot, so "rows", "[0]" and "life" become
                // "rows[0].life". A number at the root gets an empty path.
                if (at.Length > 0 && step[0] != '[') at.Append('.');
                at.Append(step);
            }
            // The raw text keeps the number as the file spelled it, so 5000000000 in an int field
            // is listed as "5000000000" with "2147483647" as the held value.
            held.Add(new JsonHeldNumber(at.ToString(), e.GetRawText(), Convert.ToString(value, CultureInfo.InvariantCulture)!));
        }
    }

    /// <summary>
    /// On false, value is null and must not be stored; the caller chooses the fallback. The current
    /// value serves vectors, which are merged into it, while the other shapes are built from the
    /// text alone.
    /// </summary>
    private static bool TryRead(JsonElement e, JsonTypePlan plan, object? current, Report? report, out object? value)
    {
        value = null;
        switch (plan.Shape)
        {
            case JsonShape.Bool:
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = e.GetBoolean();
                return true;
            case JsonShape.Integer:
                return TryReadInteger(e, plan.Type, report, out value);
            case JsonShape.UInt64:
                return TryReadUInt64(e, report, out value);
            case JsonShape.Single:
                if (!TryReadSingle(e, out float f)) return false;
                // A number past float's range parses as an infinity; the writer never writes one as a number.
                if (e.ValueKind == JsonValueKind.Number && float.IsInfinity(f)) f = Held(e, report, f > 0f ? float.MaxValue : float.MinValue);
                value = f;
                return true;
            case JsonShape.Double:
                if (!TryReadDouble(e, out double d)) return false;
                // The kind test separates the string "Infinity", which stays an infinity, from a
                // number such as 1e400, which is held at double.MaxValue.
                if (e.ValueKind == JsonValueKind.Number && double.IsInfinity(d)) d = Held(e, report, d > 0d ? double.MaxValue : double.MinValue);
                value = d;
                return true;
            case JsonShape.String:
                if (e.ValueKind != JsonValueKind.String) return false;
                value = e.GetString();
                return true;
            case JsonShape.Enum:
                return TryReadEnum(e, plan.Type, out value);
            case JsonShape.Vector2:
            case JsonShape.Vector3:
            case JsonShape.Vector4:
            case JsonShape.Quaternion:
                return TryReadVector(e, plan.Shape, current, out value);
            case JsonShape.EngineReference:
                // The reference text never names a live object.
                return true;
            case JsonShape.List:
            case JsonShape.Array:
                return TryReadList(e, plan, report, out value);
            case JsonShape.Object:
                if (e.ValueKind != JsonValueKind.Object) return false;
                // A nested object starts from a new instance too, so values that the enclosing
                // constructor put into the old one are not carried over.
                var obj = plan.CreateInstance();
                var byName = plan.FieldsByName;
                foreach (var p in e.EnumerateObject())
                {
                    if (!byName.TryGetValue(p.Name, out var field)) continue;
                    report?.Enter(p.Name);
                    // Fields are set as they are met, so when a name is repeated the last readable
                    // value wins: {"life":3,"life":"x"} gives 3. Setting through the boxed obj
                    // also works for structs, as the box itself is changed.
                    if (TryRead(p.Value, field.Plan, field.Field.GetValue(obj), report, out var fieldValue)) field.Field.SetValue(obj, fieldValue);
                    report?.Leave();
                }
                value = obj;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads through long and then narrows to the field's type. A byte field takes 300 as 255 and
    /// -1 as 0, both reported, while 1.5 is refused and leaves the default.
    /// </summary>
    private static bool TryReadInteger(JsonElement e, Type type, Report? report, out object? value)
    {
        value = null;
        if (!TryReadWhole(e, out long n, out int past)) return false;
        var (min, max) = IntegerRange(type);
        // The past flag has to be checked beside n, because n is 0 when the number did not fit a
        // long and would look in range.
        if (past < 0 || n < min) n = Held(e, report, min);
        else if (past > 0 || n > max) n = Held(e, report, max);
        // Cannot overflow, since n has been clamped to the range of this very type.
        value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Has its own path because the upper half of ulong does not fit the long used by
    /// TryReadInteger.
    /// </summary>
    private static bool TryReadUInt64(JsonElement e, Report? report, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetUInt64(out ulong u))
        {
            value = u;
            return true;
        }
        // Reached by negatives, oversized numbers and spellings such as 3.0 or 1e3, which the
        // exact parse rejects. The floor test refuses fractions.
        if (!e.TryGetDouble(out double d) || d != Math.Floor(d)) return false;
        // The upper bound below is 2^64, the double nearest to ulong.MaxValue. It is one past the
        // range, hence the >=, and anything under it can be cast.
        if (d < 0d) value = Held(e, report, ulong.MinValue);
        else if (d >= 1.8446744073709552E19) value = Held(e, report, ulong.MaxValue);
        else value = (ulong)d;
        return true;
    }

    /// <summary>
    /// A whole number (3, 3.0 and 1e3 all are) as a long, or which end of long it lies past: -1 below, 1 above.
    /// False for anything else.
    /// </summary>
    private static bool TryReadWhole(JsonElement e, out long n, out int past)
    {
        past = 0;
        n = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        // The exact parse goes first because a double cannot represent every long beyond 2^53.
        if (e.TryGetInt64(out n)) return true;
        // A number past double's range reads as an infinity, which counts as whole here.
        if (!e.TryGetDouble(out double d) || d != Math.Floor(d)) return false;
        // The two ends differ because -2^63 is exactly long.MinValue and still fits, whereas 2^63
        // is already one too many. So 1e19 sets past to 1, -1e19 sets it to -1, and 1e3 gives n =
        // 1000.
        if (d < long.MinValue) past = -1;
        else if (d >= 9.2233720368547758E18) past = 1;
        else n = (long)d;
        return true;
    }

    /// <summary>
    /// The bounds are longs, so ulong cannot appear here; its maximum would not fit.
    /// </summary>
    private static (long min, long max) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Char => (char.MinValue, char.MaxValue),
        _ => throw new InvalidOperationException($"{type.Name} is not an integer type"),
    };

    /// <summary>
    /// Returns the value it reports, letting callers clamp and record in one expression. A null
    /// report drops the record, not the clamping.
    /// </summary>
    private static T Held<T>(JsonElement e, Report? report, T value) where T : notnull
    {
        report?.Held(e, value);
        return value;
    }

    /// <summary>
    /// Accepts exactly the three strings WriteSingle produces; a quoted number such as "1.5" is
    /// refused.
    /// </summary>
    private static bool TryReadSingle(JsonElement e, out float f)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out f);
        f = 0f;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static bool TryReadDouble(JsonElement e, out double d)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetDouble(out d);
        d = 0d;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": d = double.NaN; return true;
            case "Infinity": d = double.PositiveInfinity; return true;
            case "-Infinity": d = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static bool TryReadEnum(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            // The writer produces numbers, but names are read as well, with matching case.
            // Enum.TryParse also takes digits in a string, such as "3".
            if (!Enum.TryParse(type, e.GetString(), ignoreCase: false, out var parsed)) return false;
            value = parsed;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Number) return false;
        // ToObject does not require a declared member, so unknown numbers are kept as they are.
        // The unsigned attempt that follows covers values above long.MaxValue. Neither parse takes
        // 3.0, which an integer field would accept.
        if (e.TryGetInt64(out long n)) value = Enum.ToObject(type, n);
        else if (e.TryGetUInt64(out ulong u)) value = Enum.ToObject(type, u);
        else return false;
        return true;
    }

    /// <summary>
    /// All four shapes are merged in a Vector4 and narrowed at the end. With a current value of (1,
    /// 2, 3), the text {"y":5} gives (1, 5, 3).
    /// </summary>
    private static bool TryReadVector(JsonElement e, JsonShape shape, object? current, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        // Components missing from the text keep the field's current value.
        Vector4 v = current switch
        {
            Vector2 c => new Vector4(c, 0f, 0f),
            Vector3 c => new Vector4(c, 0f),
            Vector4 c => c,
            Quaternion c => new Vector4(c.X, c.Y, c.Z, c.W),
            _ => default,
        };
        foreach (var p in e.EnumerateObject())
        {
            // An unreadable component is skipped, so it keeps its current value without spoiling
            // the rest of the vector.
            if (!TryReadSingle(p.Value, out float f)) continue;
            if (p.NameEquals("x")) v.X = f;
            else if (p.NameEquals("y")) v.Y = f;
            else if (p.NameEquals("z")) v.Z = f;
            else if (p.NameEquals("w")) v.W = f;
        }
        // Components the shape lacks are dropped here, so a z given for a Vector2 has no effect.
        value = shape switch
        {
            JsonShape.Vector2 => new Vector2(v.X, v.Y),
            JsonShape.Vector3 => new Vector3(v.X, v.Y, v.Z),
            JsonShape.Vector4 => v,
            _ => new Quaternion(v.X, v.Y, v.Z, v.W),
        };
        return true;
    }

    /// <summary>
    /// An array in the text replaces the field's default list entirely, even when it is empty; null
    /// or another kind returns false and leaves that default in place.
    /// </summary>
    private static bool TryReadList(JsonElement e, JsonTypePlan plan, Report? report, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array) return false;
        var element = plan.Element;
        int count = e.GetArrayLength();
        // The count means different things: an array gets that many slots at once, while a list
        // gets capacity and still has no elements.
        IList target = plan.Shape == JsonShape.Array
            ? Array.CreateInstance(element.Type, count)
            : (IList)Activator.CreateInstance(plan.Type, count)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // An unreadable element keeps its place so indexes stay put.
            report?.Enter("[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            // In [1,"x",3] read as ints, the middle element becomes the element plan's default and
            // 3 stays at index 2.
            var v = TryRead(item, element, element.DefaultValue, report, out var read) ? read : element.DefaultValue;
            report?.Leave();
            // A list has to grow through Add, as assigning by index to a still empty one would
            // throw; an array has a fixed size and refuses Add.
            if (plan.Shape == JsonShape.Array) target[i] = v;
            else target.Add(v);
            i++;
        }
        value = target;
        return true;
    }
}
