namespace SpireCrowd.Game;

/// <summary>The short slide of a fresh stair block's model into place; the component removes itself at the end.</summary>
public sealed class BlockAnim : Component
{
    public Transform? moveGo;
    public Vec3 originPos;
    public Vec3 targetPos;
    public float delayTim;
    public float nowTim;
    public bool isStarted;

    public void ReadyGo(Vec3 startPos, Vec3 endPos, Transform targetGo, float tim)
    {
        moveGo = targetGo;
        originPos = startPos;
        targetPos = endPos;
        delayTim = tim;
        isStarted = true;
        nowTim = 0f;
        targetGo.localPosition = originPos;
    }

    protected override void Update()
    {
        if (!isStarted) return;
        nowTim = MathF.Min(nowTim, delayTim);
        // A slide of no length jumps straight to its end.
        float t = delayTim > 0f ? Math.Clamp(nowTim / delayTim, 0f, 1f) : 1f;
        if (moveGo) moveGo!.localPosition = originPos + (targetPos - originPos) * t;
        if (delayTim <= nowTim) Destroy(this);
        else nowTim += Time.deltaTime;
    }
}
