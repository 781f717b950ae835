namespace SpireCrowd.Game;

/// <summary>
/// Short hints the first time each thing shows in a run: the BOOST ring, an idle role waiting to join, a red block
/// ahead of the leader, a red ring with gates. Each shows once, for <see cref="ShowSeconds"/> or until the next one is
/// due (after <see cref="MinSeconds"/>), one at a time, after the first run's own help has gone, and is noted in the
/// <see cref="HintBook"/> as it appears.
/// </summary>
public sealed class FirstHints : Component
{
    /// <summary>The hints in the order of <see cref="texts"/>; a ring ahead is told as a gate before it is told as red blocks.</summary>
    public static readonly string[] Names = [HintBook.Boost, HintBook.Idle, HintBook.Gate, HintBook.Danger];

    public const float ShowSeconds = 4f;

    /// <summary>How long a hint stays up at least before the next one may take its place.</summary>
    public const float MinSeconds = 1.2f;

    /// <summary>How far ahead of the leader, in slots, and above it, in layers, a red block or a ring counts.</summary>
    public const int SlotsAhead = 12, LayersAhead = 5;

    /// <summary>Layers above the crowd within which an idle role counts as in sight (where its "!" shows).</summary>
    public const int IdleLayers = 7;

    /// <summary>Red blocks in one layer from which the layer is a ring with gates.</summary>
    public const int RingBlocks = 12;

    public GameObject? box;

    /// <summary>One label per hint, in the order of <see cref="Names"/>.</summary>
    public List<GameObject> texts = new();

    private const float LookEvery = 0.1f;

    [NonSerialized] public string? showing;
    [NonSerialized] private float wait;
    [NonSerialized] private float left;
    // The tower's roles, found once when the run starts: idle ones only leave (join the crowd) after that.
    [NonSerialized] private readonly List<Role> idle = new(16);
    [NonSerialized] private bool idleFound;

    protected override void OnEnable()
    {
        showing = null;
        wait = 0f;
        idleFound = false;
        idle.Clear();
        Game.SetActive(box, false);
    }

    protected override void Update()
    {
        var game = Game.mainGame;
        var player = game ? game!.player : null;
        bool running = player && player!.mStatus == Player.Status.RUN && !player.isClimbingTowerWin;
        if (showing is not null)
        {
            left -= Time.deltaTime;
            if (left <= 0f || !running) Hide();
            // A climb passes things quickly: a new hint may take over once the one up has been read.
            else if (ShowSeconds - left < MinSeconds) return;
        }
        if (!running || Game.IsShown(game!.helpGo)) return;
        // A look ten times a second is soon enough for things that come into sight over seconds.
        wait -= Time.deltaTime;
        if (wait > 0f) return;
        wait = LookEvery;
        var level = game.levels ? game.levels!.nowLevel : null;
        if (!level) return;
        string? due = Due(game, player!, level!);
        if (due is not null) Show(due);
    }

    private string? Due(Game game, Player player, Level level)
    {
        // What the crowd is about to pass comes first; the ring stays up all the climb and can wait.
        var book = HintBook.Instance;
        int h = player.GetHigh();
        string? ahead = Ahead(book, player, level, h);
        if (ahead is not null) return ahead;
        if (!book.WasShown(HintBook.Idle) && IdleInSight(level, h)) return HintBook.Idle;
        if (!book.WasShown(HintBook.Boost) && Game.IsShown(game.holdGo)) return HintBook.Boost;
        return null;
    }

    private static string? Ahead(HintBook book, Player player, Level level, int h)
    {
        bool gate = !book.WasShown(HintBook.Gate), danger = !book.WasShown(HintBook.Danger);
        if (!gate && !danger) return null;
        int s = RunGrid.Slot(player.transform.eulerAngles.Y);
        for (int layer = h; layer <= h + LayersAhead && layer < level.allBlocks.Count; layer++)
        {
            bool ring = IsRing(level, layer);
            if (ring)
            {
                if (gate && layer > h) return HintBook.Gate;
                continue;
            }
            // The crowd runs towards lower slots.
            for (int k = 1; danger && k <= SlotsAhead; k++)
            {
                var b = level.getBlock(layer, ((s - k) % RunGrid.Slots + RunGrid.Slots) % RunGrid.Slots);
                if (b && b!.isDanger) return HintBook.Danger;
            }
        }
        return null;
    }

    private bool IdleInSight(Level level, int high)
    {
        if (!idleFound)
        {
            // Every role of the tower; the idle ones are those that wait (they take up waiting as they wake).
            level.GetComponentsInChildren(false, idle);
            idleFound = true;
        }
        for (int i = 0; i < idle.Count; i++)
        {
            var r = idle[i];
            if (!r || r.mStatus != Role.Status.HOLD) continue;
            int layer = (int)MathF.Floor(r.transform.position.Y / Levels.StepHigh);
            if (layer >= high && layer <= high + IdleLayers) return true;
        }
        return false;
    }

    // A layer of red blocks most of the way round, with at least one opening: a ring the crowd passes by a gate.
    private static bool IsRing(Level level, int layer)
    {
        int red = 0, open = 0;
        for (int slot = 0; slot < RunGrid.Slots; slot++)
        {
            var b = level.getBlock(layer, slot);
            if (!b) open++;
            else if (b!.isDanger) red++;
        }
        return red >= RingBlocks && open > 0;
    }

    private void Show(string name)
    {
        showing = name;
        left = ShowSeconds;
        for (int i = 0; i < texts.Count && i < Names.Length; i++) Game.SetActive(texts[i], Names[i] == name);
        Game.SetActive(box, true);
        HintBook.Instance.MarkShown(name);
    }

    private void Hide()
    {
        showing = null;
        Game.SetActive(box, false);
    }
}
