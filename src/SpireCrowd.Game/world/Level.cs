namespace SpireCrowd.Game;

/// <summary>
/// One tower: its block grid (layer by layer, 36 slots a ring), its pillar segments, the ring of winning tiles
/// at the top and the enemies placed on it. Everything built here is a child of the level's root, so destroying
/// the level takes all of it along; the grid itself holds references only.
/// </summary>
public sealed class Level : Component
{
    internal const int Slots = 36;

    private static readonly Vec3 TileScale = new(1.3f, 1.3f, 1f);

    public int towerLen;

    // Parameters of the authoring operations; the game never reads them.
    public int tileIndex;
    public int startX_Temp;
    public int startY_Temp;
    public int endY_Temp;
    public int deltaX_Temp = -1;
    public int deltaY_Temp = 1;
    public int useHigh_Temp = 1;
    public int count_Temp = 1;

    /// <summary>The pillar model inside the template; cloned into the pillar segments.</summary>
    public Transform? basePillar;

    /// <summary>Pillar segments, bottom first; every clone starts without any.</summary>
    internal readonly List<GameObject> useBasePillars = new();

    /// <summary>Height of the pillar stacked so far, in layers.</summary>
    internal float nowAddLen;

    public bool isSupportFast = true;

    /// <summary>The grid: element h is layer h.</summary>
    public List<Col360> allBlocks = new();

    /// <summary>The ring of winning tiles, whatever layer each was laid at; never saved with a template.</summary>
    internal Col360 winBlocks = new();

    /// <summary>Stairs and winning tiles cloned, with their physics, before the run that lays them, by template.</summary>
    private readonly Dictionary<GameObject, Stack<GameObject>> spareBlocks = new();

    private readonly List<Collider> prepareBuffer = new();

    [NonSerialized] public EnemyLevel? enemyLevel;
    [NonSerialized] public List<Role> enmyRoles = new();
    [NonSerialized] public Role? waitRewardRole;

    /// <summary>Authoring: sets the tower's height, growing or cutting the grid from the top.</summary>
    public int TowerLen
    {
        set
        {
            towerLen = value;
            if (basePillar) basePillar!.localScale = new Vec3(1f, 1f, value);
            while (allBlocks.Count < towerLen) allBlocks.Add(new Col360());
            while (allBlocks.Count > Math.Max(towerLen, 0))
            {
                DestroyRing(allBlocks[^1]);
                allBlocks.RemoveAt(allBlocks.Count - 1);
            }
        }
    }

    protected override void OnEnable()
    {
        // Without a pillar model nothing is stacked, but the tower is as tall all the same.
        if (!basePillar) nowAddLen += towerLen;
        if (basePillar)
        {
            for (int i = 0; i < towerLen; i += 10)
            {
                if (i + 10 > towerLen)
                {
                    AddPillars(towerLen - i, 1f);
                    break;
                }
                AddPillars(10f, 1f);
            }
            basePillar!.gameObject.SetActive(false);
        }
        BornEnemy();
    }

    // ---- Tower population ----

    // Idle-role places are drawn at random; a tower with no room left must not hang the start of a run.
    internal const int MaxIdleRoleDraws = 4096;

    // The formation, the captive and the idle roles: made with the level, never copied from a template.
    private readonly TowerPopulation population;

    public Level() => population = new TowerPopulation(this);

    private void BornEnemy() => population.BornEnemy();

    // A level without a pillar model still counts the cap's height.
    internal void Cap(float len, float scale, bool solid = true)
    {
        if (basePillar) AddPillars(len, scale, solid);
        else nowAddLen += len;
    }

    /// <summary>How many idle roles a run scatters over the tower: fewer for a bigger crowd.</summary>
    internal static int IdleRoleCount(int roleCount) => roleCount <= 7 ? 4 : roleCount <= 15 ? 3 : roleCount <= 30 ? 2 : 1;

    /// <summary>
    /// Scatters idle roles over the tower, each on a safe block of its own with its layer and the three above
    /// free in its column. Places are drawn at random; after <see cref="MaxIdleRoleDraws"/> draws in one run no
    /// further role is placed (a tower without room would otherwise never start).
    /// </summary>
    public void RandomInsertPlayer() => population.RandomInsertPlayer();

    // Layers outside the grid hold nothing.
    internal bool SlotFree(int high, int rotIndex) => high < 0 || high >= allBlocks.Count || !allBlocks[high].blocks[rotIndex];

    public Block? getBlock(int high, int rotIndex)
    {
        if (high < 0 || high >= allBlocks.Count) return null;
        var go = allBlocks[high].blocks[rotIndex];
        return go ? go!.GetComponent<Block>() : null;
    }

    public void RemoveOne(int high, int rotIndex) => allBlocks[high].blocks[rotIndex] = null;

    public void InsertOne(int high, int rotIndex, GameObject newTile) => allBlocks[high].blocks[rotIndex] = newTile;

    /// <summary>Lays one block in an empty slot: a dangerous one from <c>baseTiles</c> or a safe stair from <c>playerTile</c>.</summary>
    public Block? BuildOne(int useTileIndex, int high, int rotIndex, bool isDanger)
    {
        if (high < 0 || high >= allBlocks.Count) return null;
        var ring = allBlocks[high].blocks;
        if (ring[rotIndex]) return null;

        var levels = Catalogue();
        var templates = isDanger ? levels.baseTiles : levels.playerTile;
        var template = templates.Count > 0 ? templates[Wrap(useTileIndex, templates.Count)] : null;
        if (!template || !template!.GetComponent<Block>())
        {
            WarnNoBlock(template, isDanger);
            return null;
        }
        var go = TakeBlock(template!);
        go.name = "tile";
        PlaceOnGrid(go.transform, high, rotIndex);
        ring[rotIndex] = go;

        var block = go.GetComponent<Block>()!;
        block.high = high;
        block.rotIndex = rotIndex;
        if (isDanger) block.SwitchMeshMat(levels.blockMats[^1], true);
        else block.isDanger = false;
        return block;
    }

    /// <summary>
    /// Clones, ahead of a run, the stairs each role of <paramref name="crowd"/> would lay (one a layer, and a few
    /// more) and the ring of winning tiles, so laying one in the run is only switching it on.
    /// </summary>
    public void PrepareRun(List<Role> crowd)
    {
        var levels = Catalogue();
        if (levels.playerTile.Count > 0)
        {
            for (int i = 0; i < crowd.Count; i++)
            {
                var role = crowd[i];
                if (!role) continue;
                PrepareStairs(role.weaponIndex);
            }
        }
        if (levels.winTiles.Count > 0 && levels.winTiles[0]) Prepare(levels.winTiles[0], Slots);
    }

    /// <summary>Clones the stairs a role with weapon <paramref name="useTileIndex"/> lays, one a layer and a few more.</summary>
    internal void PrepareStairs(int useTileIndex)
    {
        var stairs = Catalogue().playerTile;
        if (stairs.Count == 0) return;
        var template = stairs[Wrap(useTileIndex, stairs.Count)];
        if (template && template!.GetComponent<Block>()) Prepare(template, towerLen + SpareStairs);
    }

    // Layers the crowd may lay a stair in beyond one each, e.g. when a knock-off makes a new leader start lower.
    private const int SpareStairs = 8;

    private void Prepare(GameObject template, int count)
    {
        if (!spareBlocks.TryGetValue(template, out var spares)) spareBlocks[template] = spares = new Stack<GameObject>(count);
        while (spares.Count < count)
        {
            var go = Instantiate(template, transform);
            go.SetActive(false);
            go.GetComponentsInChildren(true, prepareBuffer);
            for (int i = 0; i < prepareBuffer.Count; i++) prepareBuffer[i].Prepare();
            prepareBuffer.Clear();
            var block = go.GetComponent<Block>();
            if (block && block!.moveModel) go.AddComponent<BlockAnim>().enabled = false;
            spares.Push(go);
        }
    }

    /// <summary>A prepared copy of <paramref name="template"/>, switched on, or a fresh one when none is left.</summary>
    private GameObject TakeBlock(GameObject template)
    {
        if (spareBlocks.TryGetValue(template, out var spares))
        {
            while (spares.TryPop(out var spare))
            {
                if (!spare) continue;
                spare.SetActive(true);
                return spare;
            }
        }
        return Instantiate(template, transform);
    }

    // A hold asks for a block every frame, so a broken template is reported once per tower.
    private bool warnedNoBlock;

    private void WarnNoBlock(GameObject? template, bool isDanger)
    {
        if (warnedNoBlock) return;
        warnedNoBlock = true;
        string kind = isDanger ? "dangerous" : "stair";
        EngineLog.Error(template
            ? $"level {name}: {kind} block template {template!.name} has no Block component; no block is laid"
            : $"level {name}: no {kind} block template; no block is laid");
    }

    /// <summary><paramref name="count"/> attempts at a dangerous block in a random layer of [startY, endY) and a random slot; a taken slot is skipped.</summary>
    public void BuildRandomSingle(int useTileIndex, int startY, int endY, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int layer = Rand.Range(startY, endY);
            int slot = Rand.Range(0, 360 / Levels.StepRot);
            BuildOne(useTileIndex, layer, slot, true);
        }
    }

    /// <summary>Authoring: once around layer <paramref name="startY"/> from <paramref name="startX"/>, <paramref name="count"/> dangerous blocks then <paramref name="xDelta"/> cleared slots, over and over.</summary>
    public void BuildColContinuous(int useTileIndex, int startX, int startY, int count, int xDelta)
    {
        // Without a positive step the walk would never get round the ring.
        if (count <= 0 && xDelta <= 0) return;
        if (startY < 0 || startY >= allBlocks.Count) return;
        var ring = allBlocks[startY].blocks;
        int slot = Wrap(startX, Slots);
        int visited = 0;
        while (visited < Slots)
        {
            for (int i = 0; i < count && visited < Slots; i++, visited++)
            {
                BuildOne(useTileIndex, startY, slot, true);
                slot = (slot + 1) % Slots;
            }
            for (int i = 0; i < xDelta && visited < Slots; i++, visited++)
            {
                if (ring[slot]) DestroyImmediate(ring[slot]);
                ring[slot] = null;
                slot = (slot + 1) % Slots;
            }
        }
    }

    /// <summary>Authoring: a line of <paramref name="count"/> dangerous blocks, each step moving by (<paramref name="xDelta"/>, <paramref name="yDelta"/>).</summary>
    public void BuildContinuous(int useTileIndex, int startX, int startY, int count, int xDelta, int yDelta)
    {
        int slots = 360 / Levels.StepRot;
        for (int i = 0; i < count; i++)
        {
            if (startX >= slots) startX = 0;
            if (startX < 0) startX = slots - 1;
            BuildOne(useTileIndex, startY, startX, true);
            startY += yDelta;
            startX += xDelta;
        }
    }

    /// <summary>Authoring: destroys every block of layers <paramref name="startY"/> to <paramref name="endY"/>, both included.</summary>
    public void ClearBlocks(int startY, int endY)
    {
        for (int h = Math.Max(startY, 0); h <= endY && h < allBlocks.Count; h++) DestroyRing(allBlocks[h]);
    }

    /// <summary>
    /// Lays a winning tile in slot <paramref name="rotIndex"/>. With <paramref name="needLock"/>, the last two gaps
    /// stay open while <paramref name="lockLast"/> holds, and then close together.
    /// </summary>
    public bool BuildWinBlock(int high, int rotIndex, bool lockLast, bool needLock)
    {
        var ring = winBlocks.blocks;
        int gaps = 0, first = -1, second = -1;
        for (int i = 0; i < Slots; i++)
        {
            if (ring[i]) continue;
            if (gaps == 0) first = i;
            else if (gaps == 1) second = i;
            gaps++;
        }
        bool lastTwo = needLock && gaps == 2;
        if (lastTwo && lockLast) return false;
        if (lastTwo) rotIndex = first;
        if (ring[rotIndex]) return false;

        var go = TakeBlock(Catalogue().winTiles[0]);
        go.name = "win_tile";
        PlaceOnGrid(go.transform, high, rotIndex);
        ring[rotIndex] = go;

        if (lastTwo) BuildWinBlock(high, second, false, true);
        return true;
    }

    private void AddPillars(float len, float scale, bool solid = true)
    {
        var go = Instantiate(basePillar!.gameObject, transform);
        go.name = "pillar";
        var t = go.transform;
        t.localScale = new Vec3(scale, scale, len);
        t.localEulerAngles = new Vec3(-90f, 0f, 0f);
        t.localPosition = new Vec3(0f, nowAddLen * Levels.StepHigh, 0f);
        go.SetActive(true);

        if (solid)
        {
            var model = go.GetComponent<BasePillar>();
            var collider = go.AddComponent<MeshCollider>();
            collider.sharedMesh = model ? model!.BuildColliderMesh() : ColliderMesh.Cylinder(BasePillar.DefaultRadius, Levels.StepHigh);
            // The cylinder is centred on its pivot; the pillar grows up from its own.
            collider.center = new Vec3(0f, 0f, Levels.StepHigh * 0.5f);
        }

        useBasePillars.Add(go);
        nowAddLen += len;
    }

    private Levels Catalogue()
    {
        var levels = GetComponentInParent<Levels>(true);
        if (!levels) throw new InvalidOperationException($"level {name} is not under a Levels catalogue");
        return levels!;
    }

    private static void PlaceOnGrid(Transform t, int high, int rotIndex)
    {
        t.localScale = TileScale;
        t.localEulerAngles = new Vec3(-90f, rotIndex * Levels.StepRot, 0f);
        t.localPosition = new Vec3(0f, Levels.StepHigh * high, 0f);
    }

    private static void DestroyRing(Col360 ring)
    {
        var blocks = ring.blocks;
        for (int r = 0; r < blocks.Length; r++)
        {
            if (blocks[r]) DestroyImmediate(blocks[r]);
            blocks[r] = null;
        }
    }

    internal static int Wrap(int index, int count) => ((index % count) + count) % count;
}
