using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SpireCrowd.Game;

/// <summary>
/// A tower authored as data: its height, whether it allows the speed-up, and the authoring operations that lay
/// its blocks, replayed into a level template when the scene is built. Each operation names the level's
/// authoring parameters it sets (<c>tileIndex</c>, <c>startX_Temp</c>, ...); the others keep their defaults.
/// A <c>BuildRandomSingle</c> scatter is drawn from its <c>seed</c> (by default its place in the file), so the
/// tower comes out the same every time. <c>BuildOne</c> and <c>ClearOne</c> lay and take away one block by hand
/// (<c>isDanger</c> 0 lays a safe stair, 1, the default, a dangerous block). A fault in a file is an <see cref="InvalidDataException"/> naming the
/// file and the operation.
/// </summary>
internal sealed class TowerFile
{
    private static readonly Dictionary<string, string[]> parameters = new()
    {
        ["BuildColContinuous"] = ["tileIndex", "startX_Temp", "startY_Temp", "count_Temp", "deltaX_Temp"],
        ["BuildContinuous"] = ["tileIndex", "startX_Temp", "startY_Temp", "count_Temp", "deltaX_Temp", "deltaY_Temp"],
        ["BuildRandomSingle"] = ["tileIndex", "startY_Temp", "endY_Temp", "count_Temp", "seed"],
        ["BuildOne"] = ["tileIndex", "startX_Temp", "startY_Temp", "isDanger"],
        ["ClearOne"] = ["startX_Temp", "startY_Temp"],
        ["ClearBlocks"] = ["startY_Temp", "endY_Temp"],
        ["TowerLen"] = ["useHigh_Temp"],
    };

    /// <summary>Tallest tower a file may build; far above any authored one, low enough that a typo cannot exhaust memory.</summary>
    public const int MaxTowerLen = 500;

    /// <summary>Most blocks one line or scatter may try to lay: every slot of the tallest tower.</summary>
    public const int MaxCount = MaxTowerLen * 36;

    private static readonly string[] topLevel = ["name", "idea", "towerLen", "isSupportFast", "operations"];

    /// <summary>The file's path under the assets folder, for messages.</summary>
    public readonly string file;

    public readonly string name;
    public readonly string idea;
    public readonly int towerLen;
    public readonly bool isSupportFast;
    public readonly IReadOnlyList<TowerOperation> operations;

    /// <summary>The operations' names, each with the parameters it takes, in the order a file writes them.</summary>
    internal static IReadOnlyDictionary<string, string[]> Parameters => parameters;

    internal TowerFile(string file, string name, string idea, int towerLen, bool isSupportFast, List<TowerOperation> operations)
    {
        this.file = file;
        this.name = name;
        this.idea = idea;
        this.towerLen = towerLen;
        this.isSupportFast = isSupportFast;
        this.operations = operations;
    }

    public static TowerFile Parse(string file, string json)
    {
        using (var doc = ContentJson.Parse(file, json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{file}: the tower must be a JSON object, found {ContentJson.Describe(root)}");
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(topLevel, p.Name) < 0)
                    throw new InvalidDataException($"{file}: unknown entry \"{p.Name}\" (expected {string.Join(", ", topLevel)})");

            string name = root.TryGetProperty("name", out var n) ? ContentJson.Text(n, file, "name") : "";
            string idea = root.TryGetProperty("idea", out var i) ? ContentJson.Text(i, file, "idea") : "";
            if (!root.TryGetProperty("towerLen", out var len))
                throw new InvalidDataException($"{file}: \"towerLen\" is missing (a whole number from 1 to {MaxTowerLen})");
            int towerLen = ContentJson.Whole(len, file, "towerLen", 1, MaxTowerLen);
            bool fast = !root.TryGetProperty("isSupportFast", out var f) || ContentJson.Flag(f, file, "isSupportFast");
            if (!root.TryGetProperty("operations", out var ops))
                throw new InvalidDataException($"{file}: \"operations\" is missing (a list of operations)");
            if (ops.ValueKind != JsonValueKind.Array) throw ContentJson.Fault(file, "operations", "a list of operations", ops);

            var list = new List<TowerOperation>();
            int index = 0;
            foreach (var op in ops.EnumerateArray()) list.Add(ParseOperation(file, ++index, op));
            return new TowerFile(file, name, idea, towerLen, fast, list);
        }
    }

    private static TowerOperation ParseOperation(string file, int index, JsonElement op)
    {
        if (op.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{file}, operation {index}: each operation is an object with an \"op\" name, found {ContentJson.Describe(op)}");
        if (!op.TryGetProperty("op", out var kind))
            throw new InvalidDataException($"{file}, operation {index}: each operation is an object with an \"op\" name");
        string opName = ContentJson.Text(kind, $"{file}, operation {index}", "op");
        if (!parameters.TryGetValue(opName, out var allowed))
            throw new InvalidDataException($"{file}, operation {index} ({opName}): unknown operation (expected {string.Join(", ", parameters.Keys)})");
        var values = new Dictionary<string, int>();
        foreach (var p in op.EnumerateObject())
        {
            if (p.Name == "op") continue;
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new InvalidDataException($"{file}, operation {index} ({opName}): \"{p.Name}\" is not one of its parameters ({string.Join(", ", allowed)})");
            values[p.Name] = ContentJson.Whole(p.Value, $"{file}, operation {index} ({opName})", p.Name);
        }
        return new TowerOperation(opName, index, values);
    }

    /// <summary>
    /// The file text <see cref="Parse"/> reads back to this tower: one operation a line, parameters in the order the
    /// operation lists them, a scatter's seed written only where it is not its place in the file.
    /// </summary>
    public string Write()
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"name\": ").Append(Quote(name)).Append(",\n");
        text.Append("  \"idea\": ").Append(Quote(idea)).Append(",\n");
        text.Append("  \"towerLen\": ").Append(Plain(towerLen)).Append(",\n");
        text.Append("  \"isSupportFast\": ").Append(isSupportFast ? "true" : "false").Append(",\n");
        text.Append("  \"operations\": [");
        for (int i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            text.Append(i == 0 ? "\n" : ",\n").Append("    {\"op\": ").Append(Quote(op.op));
            foreach (var p in parameters[op.op])
            {
                if (!op.values.TryGetValue(p, out int v)) continue;
                if (p == "seed" && v == i + 1) continue;
                text.Append(", ").Append(Quote(p)).Append(": ").Append(Plain(v));
            }
            text.Append('}');
        }
        text.Append(operations.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return text.ToString();
    }

    private static readonly JsonSerializerOptions quoting = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Quote(string s) => JsonSerializer.Serialize(s, quoting);

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gives a fresh level template this tower's height and speed-up flag and replays the operations into it.</summary>
    public void ApplyTo(Level level) => ApplyTo(level, null);

    /// <summary>As above, calling <paramref name="afterEach"/> once each operation has been replayed.</summary>
    internal void ApplyTo(Level level, Action<TowerOperation>? afterEach)
    {
        level.TowerLen = towerLen;
        level.isSupportFast = isSupportFast;
        foreach (var op in operations)
        {
            Replay(level, op);
            afterEach?.Invoke(op);
        }
        if (level.towerLen < 20)
            throw new InvalidDataException($"{file}: the tower ends {level.towerLen} layers tall; idle roles need at least 20");
    }

    private void Replay(Level level, TowerOperation op)
    {
        // The authoring tool fills the level's parameters and then runs the operation on them.
        level.tileIndex = op.Get("tileIndex", 0);
        level.startX_Temp = op.Get("startX_Temp", 0);
        level.startY_Temp = op.Get("startY_Temp", 0);
        level.endY_Temp = op.Get("endY_Temp", 0);
        level.deltaX_Temp = op.Get("deltaX_Temp", -1);
        level.deltaY_Temp = op.Get("deltaY_Temp", 1);
        level.useHigh_Temp = op.Get("useHigh_Temp", 1);
        level.count_Temp = op.Get("count_Temp", 1);

        int len = level.towerLen;
        switch (op.op)
        {
            case "BuildColContinuous":
                Check(op, level.tileIndex >= 0, "tileIndex must not be negative");
                CheckSlot(op, level.startX_Temp);
                CheckLayer(op, level.startY_Temp, len);
                Check(op, level.count_Temp >= 0 && level.deltaX_Temp >= 0 && (level.count_Temp > 0 || level.deltaX_Temp > 0),
                    "count_Temp and deltaX_Temp must not be negative, and one of them must be positive");
                Check(op, level.count_Temp <= MaxCount && level.deltaX_Temp <= MaxCount, $"count_Temp and deltaX_Temp must be at most {MaxCount}");
                level.BuildColContinuous(level.tileIndex, level.startX_Temp, level.startY_Temp, level.count_Temp, level.deltaX_Temp);
                break;
            case "BuildContinuous":
                Check(op, level.tileIndex >= 0, "tileIndex must not be negative");
                CheckSlot(op, level.startX_Temp);
                CheckCount(op, level.count_Temp);
                CheckLayer(op, level.startY_Temp, len);
                // Each step moves round the ring from a slot on it; a longer one would wrap the slot number itself.
                int slots = 360 / Levels.StepRot;
                Check(op, level.deltaX_Temp >= -slots && level.deltaX_Temp <= slots, $"deltaX_Temp must be from {-slots} to {slots}");
                // In 64 bits, so a huge step cannot wrap round into the tower.
                long last = level.startY_Temp + (long)(level.count_Temp - 1) * level.deltaY_Temp;
                Check(op, last >= 0 && last < len, $"layer {last} is outside the tower (0 to {len - 1})");
                level.BuildContinuous(level.tileIndex, level.startX_Temp, level.startY_Temp, level.count_Temp, level.deltaX_Temp, level.deltaY_Temp);
                break;
            case "BuildRandomSingle":
                Check(op, level.tileIndex >= 0, "tileIndex must not be negative");
                Check(op, level.startY_Temp >= 0 && level.startY_Temp < level.endY_Temp && level.endY_Temp <= len,
                    $"needs 0 <= startY_Temp < endY_Temp <= {len}");
                CheckCount(op, level.count_Temp);
                // A seeded scatter gives the same tower every time the scene is built; the game's own random
                // sequence carries on from a value drawn before, so seeded runs stay repeatable.
                int resume = Rand.Range(int.MinValue, int.MaxValue);
                Rand.InitState(op.Get("seed", op.index));
                level.BuildRandomSingle(level.tileIndex, level.startY_Temp, level.endY_Temp, level.count_Temp);
                Rand.InitState(resume);
                break;
            case "ClearBlocks":
                CheckLayer(op, level.startY_Temp, len);
                CheckLayer(op, level.endY_Temp, len);
                Check(op, level.startY_Temp <= level.endY_Temp, "startY_Temp must not be above endY_Temp");
                level.ClearBlocks(level.startY_Temp, level.endY_Temp);
                break;
            case "BuildOne":
                Check(op, level.tileIndex >= 0, "tileIndex must not be negative");
                CheckSlot(op, level.startX_Temp);
                CheckLayer(op, level.startY_Temp, len);
                int isDanger = op.Get("isDanger", 1);
                Check(op, isDanger is 0 or 1, "isDanger must be 0 (a safe stair) or 1 (a dangerous block)");
                Check(op, !level.allBlocks[level.startY_Temp].blocks[level.startX_Temp], $"slot {level.startX_Temp} of layer {level.startY_Temp} already holds a block");
                level.BuildOne(level.tileIndex, level.startY_Temp, level.startX_Temp, isDanger == 1);
                break;
            case "ClearOne":
                CheckSlot(op, level.startX_Temp);
                CheckLayer(op, level.startY_Temp, len);
                var ring = level.allBlocks[level.startY_Temp].blocks;
                Check(op, ring[level.startX_Temp], $"slot {level.startX_Temp} of layer {level.startY_Temp} holds no block");
                EngineObject.DestroyImmediate(ring[level.startX_Temp]!);
                level.RemoveOne(level.startY_Temp, level.startX_Temp);
                break;
            case "TowerLen":
                Check(op, level.useHigh_Temp >= 1 && level.useHigh_Temp <= MaxTowerLen, $"useHigh_Temp must be from 1 to {MaxTowerLen}");
                level.TowerLen = level.useHigh_Temp;
                break;
        }
    }

    private void Check(TowerOperation op, bool ok, string message)
    {
        if (!ok) throw new InvalidDataException($"{file}, operation {op.index} ({op.op}): {message}");
    }

    private void CheckCount(TowerOperation op, int count) => Check(op, count >= 1 && count <= MaxCount, $"count_Temp must be from 1 to {MaxCount}");

    private void CheckSlot(TowerOperation op, int slot) => Check(op, slot >= 0 && slot < 360 / Levels.StepRot, $"slot {slot} is outside 0 to {360 / Levels.StepRot - 1}");

    private void CheckLayer(TowerOperation op, int layer, int towerLen) => Check(op, layer >= 0 && layer < towerLen, $"layer {layer} is outside the tower (0 to {towerLen - 1})");
}

/// <summary>One authoring operation of a tower file: its name, its place in the file (from 1) and the parameters it sets.</summary>
public sealed record TowerOperation(string op, int index, IReadOnlyDictionary<string, int> values)
{
    public int Get(string parameter, int fallback) => values.TryGetValue(parameter, out int v) ? v : fallback;
}
