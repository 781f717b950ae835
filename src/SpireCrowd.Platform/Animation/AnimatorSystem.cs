namespace SpireCrowd.Platform;

/// <summary>Evaluates every enabled animator on an active object once per frame, after routines and before LateUpdate.</summary>
internal sealed class AnimatorSystem
{
    // Unordered: removal moves the last animator into the hole. Evaluation runs no game code, so the list never changes under it.
    private readonly List<Animator> animators = new(64);

    public int Count => animators.Count;

    public void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = animators.Count;
        animators.Add(a);
    }

    public void Remove(Animator a)
    {
        int slot = a.systemSlot;
        if (slot < 0) return;
        SlotList.Remove(animators, slot, static (moved, i) => moved.systemSlot = i);
        a.systemSlot = -1;
    }

    public void Evaluate(float deltaTime)
    {
        var list = animators;
        for (int i = 0; i < list.Count; i++) list[i].Evaluate(deltaTime);
    }
}
