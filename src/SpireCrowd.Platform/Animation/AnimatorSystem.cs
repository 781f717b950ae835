namespace SpireCrowd.Platform;

// STUB: replaced by the animator work (evaluates every active animator once per frame, before late update).
internal sealed class AnimatorSystem
{
    public void Evaluate(float deltaTime) { }
}
