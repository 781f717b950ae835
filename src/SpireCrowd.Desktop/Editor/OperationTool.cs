using SpireCrowd.Game;

namespace SpireCrowd.Desktop;

/// <summary>
/// The builder operation being prepared in the workshop: which one, its parameters and the one being changed.
/// Each kind starts from values that show its shape at the layer in view.
/// </summary>
public sealed class OperationTool
{
    public sealed record Kind(string label, string op, (string name, int value)[] start);

    public static readonly Kind[] Kinds =
    [
        new("ring", "BuildColContinuous", [("tileIndex", 0), ("startX_Temp", 0), ("startY_Temp", 0), ("count_Temp", 30), ("deltaX_Temp", 6)]),
        new("column", "BuildContinuous", [("tileIndex", 0), ("startX_Temp", 0), ("startY_Temp", 0), ("count_Temp", 5), ("deltaX_Temp", 0), ("deltaY_Temp", 1)]),
        new("continuous", "BuildContinuous", [("tileIndex", 0), ("startX_Temp", 0), ("startY_Temp", 0), ("count_Temp", 8), ("deltaX_Temp", -1), ("deltaY_Temp", 1)]),
        new("random single", "BuildRandomSingle", [("tileIndex", 0), ("startY_Temp", 0), ("endY_Temp", 10), ("count_Temp", 6)]),
        new("clear layers", "ClearBlocks", [("startY_Temp", 0), ("endY_Temp", 0)]),
        new("tower height", "TowerLen", [("useHigh_Temp", 30)]),
    ];

    public Kind? kind { get; private set; }
    public readonly List<(string name, int value)> values = new();
    public int selected;

    /// <summary>Bumped on every change, so a preview knows when to build again.</summary>
    public int version { get; private set; }

    public bool active => kind is not null;

    /// <summary>Opens kind <paramref name="index"/> at <paramref name="layer"/>, slot <paramref name="slot"/>, on a tower <paramref name="height"/> tall.</summary>
    public void Open(int index, int layer, int slot, int height)
    {
        kind = Kinds[index];
        values.Clear();
        foreach (var (name, value) in kind.start)
            values.Add((name, name switch
            {
                "startY_Temp" => layer,
                "startX_Temp" => slot,
                "endY_Temp" => kind.op == "ClearBlocks" ? layer : Math.Min(height, layer + value),
                "useHigh_Temp" => height,
                _ => value,
            }));
        selected = Math.Min(1, values.Count - 1);
        version++;
    }

    public void Close()
    {
        kind = null;
        version++;
    }

    public void Select(int step)
    {
        if (values.Count == 0) return;
        selected = ((selected + step) % values.Count + values.Count) % values.Count;
    }

    public void Change(int step)
    {
        if (values.Count == 0) return;
        var (name, value) = values[selected];
        values[selected] = (name, value + step);
        version++;
    }

    /// <summary>Moves the start to a cell of the tower, keeping an end layer at or above it.</summary>
    public void StartAt(int layer, int slot)
    {
        int shift = 0;
        for (int i = 0; i < values.Count; i++)
        {
            var (name, value) = values[i];
            if (name == "startY_Temp")
            {
                shift = layer - value;
                values[i] = (name, layer);
            }
            else if (name == "startX_Temp") values[i] = (name, slot);
        }
        for (int i = 0; i < values.Count; i++)
            if (values[i].name == "endY_Temp") values[i] = ("endY_Temp", values[i].value + shift);
        version++;
    }

    public Dictionary<string, int> Parameters() => values.ToDictionary(v => v.name, v => v.value);

    /// <summary>Applies the operation to the draft; false (and the draft's message) when the loader refuses it.</summary>
    public bool Apply(TowerDraft draft) => kind is not null && draft.Add(kind.op, Parameters());
}
