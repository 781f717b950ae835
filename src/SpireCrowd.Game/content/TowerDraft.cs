namespace SpireCrowd.Game;

/// <summary>One slot of a tower being edited: empty, or a block with its look and whether it is dangerous.</summary>
public readonly record struct TowerCell(bool filled, bool danger, int tile);

/// <summary>
/// A tower file being edited. The draft is the file itself (name, idea, height, speed-up flag and the operation
/// list); every edit is a change to that list, replayed into a real level template through the loader's own checks,
/// so what the editor shows is what the game builds and an edit the loader would refuse is refused with its message.
/// Hand edits become <c>BuildOne</c> / <c>ClearOne</c> operations, or take back the hand-made operation they undo.
/// Each committed edit is one undo step.
/// </summary>
public sealed class TowerDraft
{
    public const int Slots = 36;

    /// <summary>Fewest layers a tower may end with (idle roles need them).</summary>
    public const int MinTowerLen = 20;

    /// <summary>One version of the file with the grid it builds.</summary>
    private sealed record Version(string name, string idea, int towerLen, bool isSupportFast, IReadOnlyList<TowerOperation> operations, int height, TowerCell[] cells);

    private readonly Levels levels;
    private readonly Stack<Version> undo = new();
    private readonly Stack<Version> redo = new();
    private Version now;
    private Version saved;

    /// <summary>The file the draft saves to.</summary>
    public readonly string path;

    /// <summary>What the last refused edit or failed save was told; empty after a success.</summary>
    public string message { get; private set; } = "";

    private TowerDraft(string path, Levels? levels, string name, string idea, int towerLen, bool isSupportFast, IReadOnlyList<TowerOperation> operations)
    {
        this.path = path;
        this.levels = levels ?? WorldContent.BuildCatalogue(null, WorldContent.Templates(null).transform);
        now = saved = Build(name, idea, towerLen, isSupportFast, operations);
    }

    /// <summary>
    /// Opens a tower file, or starts a new tower of 30 empty layers when <paramref name="path"/> does not exist yet.
    /// A file the loader refuses is an <see cref="InvalidDataException"/> with the loader's message.
    /// <paramref name="previous"/> lends its block templates, so switching files makes no new ones.
    /// </summary>
    public static TowerDraft Open(string path, TowerDraft? previous = null)
    {
        var levels = previous?.levels;
        if (!File.Exists(path))
            return new TowerDraft(path, levels, Path.GetFileNameWithoutExtension(path), "", 30, true, []);
        string text;
        try
        {
            text = BoundedFile.ReadText(path, ResourceLoader.MaxTextBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(path, text, levels);
    }

    /// <summary>A draft of the tower in <paramref name="json"/>, saved to <paramref name="path"/>.</summary>
    public static TowerDraft Parse(string path, string json) => Parse(path, json, null);

    private static TowerDraft Parse(string path, string json, Levels? levels)
    {
        var file = TowerFile.Parse(Path.GetFileName(path), json);
        // A scatter's seed defaults to its place in the file; it is pinned so edits before it keep its blocks.
        var operations = file.operations.Select(op => op.op == "BuildRandomSingle" && !op.values.ContainsKey("seed")
            ? op with { values = new Dictionary<string, int>(op.values) { ["seed"] = op.index } }
            : op).ToList();
        return new TowerDraft(path, levels, file.name, file.idea, file.towerLen, file.isSupportFast, operations);
    }

    public string name => now.name;
    public string idea => now.idea;

    /// <summary>The file's own <c>towerLen</c>; <see cref="height"/> is what the operations end with.</summary>
    public int towerLen => now.towerLen;

    public int height => now.height;
    public bool isSupportFast => now.isSupportFast;
    public IReadOnlyList<TowerOperation> operations => now.operations;
    public bool dirty => !ReferenceEquals(now, saved);
    public bool canUndo => undo.Count > 0;
    public bool canRedo => redo.Count > 0;

    /// <summary>The parameters operation <paramref name="op"/> takes, in file order; empty for an unknown one.</summary>
    public static IReadOnlyList<string> ParametersOf(string op) => TowerFile.Parameters.TryGetValue(op, out var p) ? p : [];

    /// <summary>Slot <paramref name="slot"/> of layer <paramref name="layer"/>; outside the grid, empty.</summary>
    public TowerCell Cell(int layer, int slot) => Cell(now, layer, slot);

    private static TowerCell Cell(Version v, int layer, int slot) =>
        layer < 0 || layer >= v.height || slot < 0 || slot >= Slots ? default : v.cells[layer * Slots + slot];

    /// <summary>Lays a block in an empty slot, or takes the block out of a full one.</summary>
    public bool PlaceOrRemove(int layer, int slot, int tile, bool danger)
    {
        if (!InGrid(layer, slot)) return false;
        var cell = Cell(layer, slot);
        if (!cell.filled)
        {
            var values = new Dictionary<string, int> { ["startX_Temp"] = slot, ["startY_Temp"] = layer };
            if (tile != 0) values["tileIndex"] = tile;
            if (!danger) values["isDanger"] = 0;
            return Commit(Append(now.operations, new TowerOperation("BuildOne", 0, values)));
        }

        // Taking back the hand-laid block leaves the file as it was before it.
        int own = LastBuildOne(layer, slot);
        if (own >= 0)
        {
            var without = now.operations.Where((_, i) => i != own).ToList();
            if (TryBuild(without, out var v) && SameBut(v, layer, slot, default)) return Accept(v);
        }
        return Commit(Append(now.operations, Clear(layer, slot)));
    }

    /// <summary>Turns a dangerous block into a safe stair of the same look, or the other way round.</summary>
    public bool ToggleDanger(int layer, int slot)
    {
        if (!InGrid(layer, slot)) return false;
        var cell = Cell(layer, slot);
        if (!cell.filled)
        {
            message = $"slot {slot} of layer {layer} holds no block";
            return false;
        }
        var flipped = cell with { danger = !cell.danger };
        int own = LastBuildOne(layer, slot);
        if (own >= 0)
        {
            var list = now.operations.ToList();
            var values = new Dictionary<string, int>(list[own].values);
            if (flipped.danger) values.Remove("isDanger");
            else values["isDanger"] = 0;
            list[own] = list[own] with { values = values };
            if (TryBuild(list, out var v) && SameBut(v, layer, slot, flipped)) return Accept(v);
        }
        var relaid = new Dictionary<string, int> { ["startX_Temp"] = slot, ["startY_Temp"] = layer };
        if (cell.tile != 0) relaid["tileIndex"] = cell.tile;
        if (!flipped.danger) relaid["isDanger"] = 0;
        var ops = Append(now.operations, Clear(layer, slot));
        return Commit(Append(ops, new TowerOperation("BuildOne", 0, relaid)));
    }

    /// <summary>Renames the tower or rewrites its idea (the line that says what it is about).</summary>
    public bool SetTexts(string name, string idea)
    {
        if (name == now.name && idea == now.idea) return false;
        return Accept(now with { name = name, idea = idea });
    }

    /// <summary>Allows or forbids the crowd's speed-up on this tower.</summary>
    public bool SetSupportFast(bool fast)
    {
        if (fast == now.isSupportFast) return false;
        return Commit(now.operations, fast: fast);
    }

    /// <summary>
    /// Appends a builder operation with its parameters (those left out keep their defaults). A height change right
    /// after another replaces it, so stepping the height is one operation in the file.
    /// </summary>
    public bool Add(string op, IReadOnlyDictionary<string, int> values)
    {
        if (!Known(op, values)) return false;
        var list = now.operations;
        if (op == "TowerLen" && list.Count > 0 && list[^1].op == "TowerLen") list = list.Take(list.Count - 1).ToList();
        var own = new Dictionary<string, int>(values);
        // A new scatter is pinned to the seed its place gives it, like one read from a file.
        if (op == "BuildRandomSingle" && !own.ContainsKey("seed")) own["seed"] = list.Count + 1;
        return Commit(Append(list, new TowerOperation(op, 0, own)));
    }

    /// <summary>The grid with <paramref name="op"/> appended, without keeping it; null (and <see cref="message"/>) when the loader refuses it.</summary>
    public TowerCell[]? Preview(string op, IReadOnlyDictionary<string, int> values, out int previewHeight)
    {
        previewHeight = now.height;
        if (!Known(op, values)) return null;
        if (!TryBuild(Append(now.operations, new TowerOperation(op, 0, new Dictionary<string, int>(values))), out var v)) return null;
        previewHeight = v.height;
        return v.cells;
    }

    /// <summary>Takes operation <paramref name="position"/> (from 0) out of the file.</summary>
    public bool RemoveOperation(int position)
    {
        if (position < 0 || position >= now.operations.Count) return false;
        return Commit(now.operations.Where((_, i) => i != position).ToList());
    }

    public bool Undo()
    {
        if (undo.Count == 0) return false;
        redo.Push(now);
        now = undo.Pop();
        message = "";
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0) return false;
        undo.Push(now);
        now = redo.Pop();
        message = "";
        return true;
    }

    /// <summary>
    /// The first layer a clean climb from some ground slot cannot pass, or -1 when every start reaches the top; the
    /// same search the shipped towers are held to.
    /// </summary>
    public int FirstBlockedLayer(out int startSlot, out int feetLayer)
    {
        var v = now;
        return ClimbSearch.FirstBlockedLayer((h, c) => Cell(v, h, c) is { filled: true, danger: true }, v.height, out startSlot, out feetLayer);
    }

    /// <summary>The file text of the draft, as <see cref="Save"/> writes it.</summary>
    public string Text() => FileOf(now).Write();

    /// <summary>
    /// Writes the draft to its file once the climb search finds every start able to reach the top, or with
    /// <paramref name="evenIfBlocked"/> regardless. The text goes to a temporary file first and replaces the old one
    /// whole. Returns whether it was written; <see cref="message"/> says why not, or what was written.
    /// </summary>
    public bool Save(bool evenIfBlocked = false)
    {
        int blocked = FirstBlockedLayer(out int start, out int feet);
        string note = blocked >= 0 ? $"layer {blocked} cannot be passed (a clean climb from ground slot {start} stops with its feet at layer {feet})" : "";
        if (blocked >= 0 && !evenIfBlocked)
        {
            message = $"not saved: {note}; Ctrl+Shift+S saves anyway";
            return false;
        }
        string text = Text();
        string temp = path + ".saving";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"not saved: {path} cannot be written ({e.Message})";
            try { File.Delete(temp); } catch (IOException) { }
            return false;
        }
        saved = now;
        message = blocked >= 0 ? $"saved {path}, but {note}" : $"saved {path}: every ground slot climbs to the top";
        return true;
    }

    /// <summary>
    /// Empty layers a play-test from above the ground keeps under its start, as every shipped tower keeps its lowest
    /// layers free: the crowd idles round the tower there on the start screen, and a red block in them would knock a
    /// member off before the run and turn the camera away from the crowd.
    /// </summary>
    public const int GroundLayers = 4;

    /// <summary>
    /// A tower file for a play-test from layer <paramref name="fromLayer"/>: the layers from there to the top, laid
    /// block by block over <see cref="GroundLayers"/> empty ones (from layer 0 the tower as it is). A tower keeps at
    /// least <see cref="MinTowerLen"/> layers from its start, so near the top the test starts lower;
    /// <paramref name="startLayer"/> says where.
    /// </summary>
    public string PlayTestText(int fromLayer, out int startLayer)
    {
        var v = now;
        startLayer = Math.Clamp(fromLayer, 0, Math.Max(0, v.height - MinTowerLen));
        int ground = startLayer > 0 ? GroundLayers : 0;
        var ops = new List<TowerOperation>();
        for (int h = startLayer; h < v.height; h++)
            for (int r = 0; r < Slots; r++)
            {
                var c = Cell(v, h, r);
                if (!c.filled) continue;
                var values = new Dictionary<string, int> { ["tileIndex"] = c.tile, ["startX_Temp"] = r, ["startY_Temp"] = h - startLayer + ground };
                if (!c.danger) values["isDanger"] = 0;
                ops.Add(new TowerOperation("BuildOne", ops.Count + 1, values));
            }
        string title = startLayer == 0 ? v.name : $"{v.name} (from layer {startLayer})";
        return new TowerFile(Path.GetFileName(path), title, v.idea, v.height - startLayer + ground, v.isSupportFast, ops).Write();
    }

    // ---- building versions ----

    private bool InGrid(int layer, int slot)
    {
        if (layer >= 0 && layer < now.height && slot >= 0 && slot < Slots) return true;
        message = $"slot {slot} of layer {layer} is outside the tower";
        return false;
    }

    private bool Known(string op, IReadOnlyDictionary<string, int> values)
    {
        if (!TowerFile.Parameters.TryGetValue(op, out var allowed))
        {
            message = $"unknown operation {op}";
            return false;
        }
        foreach (var p in values.Keys)
            if (Array.IndexOf(allowed, p) < 0)
            {
                message = $"{op}: \"{p}\" is not one of its parameters ({string.Join(", ", allowed)})";
                return false;
            }
        return true;
    }

    private int LastBuildOne(int layer, int slot)
    {
        var ops = now.operations;
        for (int i = ops.Count - 1; i >= 0; i--)
            if (ops[i].op == "BuildOne" && ops[i].Get("startY_Temp", 0) == layer && ops[i].Get("startX_Temp", 0) == slot) return i;
        return -1;
    }

    private static TowerOperation Clear(int layer, int slot) =>
        new("ClearOne", 0, new Dictionary<string, int> { ["startX_Temp"] = slot, ["startY_Temp"] = layer });

    private static List<TowerOperation> Append(IReadOnlyList<TowerOperation> list, TowerOperation op) => [.. list, op];

    private bool SameBut(Version v, int layer, int slot, TowerCell expected)
    {
        if (v.height != now.height) return false;
        for (int i = 0; i < v.cells.Length; i++)
        {
            var want = i == layer * Slots + slot ? expected : now.cells[i];
            if (v.cells[i] != want) return false;
        }
        return true;
    }

    private bool Commit(IReadOnlyList<TowerOperation> operations, bool? fast = null)
    {
        if (!TryBuild(operations, out var v, fast)) return false;
        return Accept(v);
    }

    private bool Accept(Version v)
    {
        undo.Push(now);
        redo.Clear();
        now = v;
        message = "";
        return true;
    }

    private bool TryBuild(IReadOnlyList<TowerOperation> operations, out Version version, bool? fast = null)
    {
        try
        {
            version = Build(now.name, now.idea, now.towerLen, fast ?? now.isSupportFast, operations);
            return true;
        }
        catch (InvalidDataException e)
        {
            message = e.Message;
            version = now;
            return false;
        }
    }

    private TowerFile FileOf(Version v) => new(Path.GetFileName(path), v.name, v.idea, v.towerLen, v.isSupportFast, v.operations.ToList());

    /// <summary>Replays the operations into a scratch level template and reads its grid back.</summary>
    private Version Build(string name, string idea, int towerLen, bool isSupportFast, IReadOnlyList<TowerOperation> operations)
    {
        var ops = operations.Select((op, i) => op with { index = i + 1 }).ToList();
        var file = new TowerFile(Path.GetFileName(path), name, idea, towerLen, isSupportFast, ops);
        var looks = new Dictionary<GameObject, int>();
        Level? level = null;
        try
        {
            level = WorldContent.AddTower(levels, file, false, (built, op) =>
            {
                // Each block takes the look of the operation that laid it.
                var grid = built.allBlocks;
                int tile = op.Get("tileIndex", 0);
                foreach (var ring in grid)
                    foreach (var go in ring.blocks)
                        if (go && !looks.ContainsKey(go!)) looks[go!] = tile;
            });
            var cells = new TowerCell[level.towerLen * Slots];
            for (int h = 0; h < level.towerLen; h++)
                for (int r = 0; r < Slots; r++)
                {
                    var go = level.allBlocks[h].blocks[r];
                    if (!go) continue;
                    var block = go!.GetComponent<Block>();
                    bool danger = !block || block!.isDanger;
                    int count = danger ? levels.baseTiles.Count : levels.playerTile.Count;
                    int tile = looks.TryGetValue(go, out int t) ? t : 0;
                    cells[h * Slots + r] = new TowerCell(true, danger, count > 0 ? ((tile % count) + count) % count : 0);
                }
            return new Version(name, idea, towerLen, isSupportFast, ops, level.towerLen, cells);
        }
        finally
        {
            if (level) EngineObject.DestroyImmediate(level!.gameObject);
        }
    }
}
