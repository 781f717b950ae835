using System.Reflection;
using System.Text.Json;

namespace SpireCrowd.Platform;

/// <summary>One saved field: its JSON name (pre-encoded for the writer) and the plan of its type.</summary>
internal sealed class JsonFieldPlan(FieldInfo field)
{
    private JsonTypePlan? _plan;

    public FieldInfo Field { get; } = field;

    public string Name => Field.Name;

    public JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(field.Name);

    // Resolved on first use so self-referencing types do not recurse while planning.
    public JsonTypePlan Plan => _plan ??= JsonTypePlan.For(Field.FieldType);
}
