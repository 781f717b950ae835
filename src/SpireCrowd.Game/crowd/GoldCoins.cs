namespace SpireCrowd.Game;

/// <summary>
/// The coins a fight drops: thrown up around where they fall, each gone when its time is up, and kept inactive
/// under the crowd root for the next drop, so a fight that drops dozens clones none once the run has begun.
/// </summary>
internal sealed class GoldCoins(Player player)
{
    // The first drops of a fight would clone coins: that many are cloned, with their physics, before the run.
    internal const int PreparedCoins = 32;

    private readonly Stack<GameObject> spareCoins = new();
    private readonly List<Collider> coinColliders = new();

    public void Drop(int number, Vec3 pos, bool needVelocity)
    {
        for (int i = 0; i < number && player.goldGo; i++)
        {
            var coin = TakeCoin(player.goldGo!);
            var t = coin.transform;
            if (i == 0)
            {
                t.position = pos;
            }
            else
            {
                float a = Rand.Range(-1f, 1f);
                float b = Rand.Range(-1f, 1f);
                t.position = pos + new Vec3(a, 0f, b);
            }
            // The template's size: a coin drawn as big as a fighter hides the fight it drops from.
            t.localScale = player.goldGo!.transform.localScale;
            t.localEulerAngles = new Vec3(0f, Rand.Range(0, 360), 0f);
            coin.SetActive(true);
            if (!needVelocity) continue;
            var rb = coin.GetComponent<Rigidbody>();
            float u = Rand.Range(-1f, 1f);
            float v = Rand.Range(2f, 3f);
            float w = Rand.Range(-1f, 1f);
            float m = Rand.Range(1f, 2f);
            if (rb) rb!.velocity = new Vec3(u * m, v * m, w * m);
        }
    }

    public void Prepare()
    {
        if (!player.goldGo) return;
        for (int i = spareCoins.Count; i < PreparedCoins; i++)
        {
            var coin = NewCoin(player.goldGo!);
            coin.SetActive(false);
            coin.GetComponentsInChildren(true, coinColliders);
            for (int k = 0; k < coinColliders.Count; k++) coinColliders[k].Prepare();
            coinColliders.Clear();
            spareCoins.Push(coin);
        }
    }

    private GameObject NewCoin(GameObject template)
    {
        var coin = EngineObject.Instantiate(template, player.transform);
        coin.name = "gold";
        var delay = coin.GetComponent<DelayDestory>();
        if (delay) delay!.returnTo = spareCoins;
        return coin;
    }

    private GameObject TakeCoin(GameObject template)
    {
        while (spareCoins.TryPop(out var spare))
        {
            if (!spare) continue;
            var life = spare.GetComponent<DelayDestory>();
            var original = template.GetComponent<DelayDestory>();
            if (life && original) life!.delayTime = original!.delayTime;
            // A coin that fell before starts still; the drop gives it its own throw.
            var body = spare.GetComponent<Rigidbody>();
            if (body)
            {
                body!.velocity = Vec3.Zero;
                body.angularVelocity = Vec3.Zero;
            }
            return spare;
        }
        return NewCoin(template);
    }
}
