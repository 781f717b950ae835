using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Runs the showcase crowd up its staircase: each member's root turns about the tower axis and climbs.</summary>
public sealed class ShowcaseCrowd : Component
{
    public List<Transform> roots = new();
    public List<float> offsets = new();
    public float speed = 3f;
    public float length = 100f;

    protected override void Update()
    {
        float t = Time.time * speed;
        for (int i = 0; i < roots.Count; i++)
        {
            float s = (offsets[i] + t) % length;
            var root = roots[i];
            root.localPosition = new Vector3(0f, ShowcasePath.Feet(s), 0f);
            root.localEulerAngles = new Vector3(0f, ShowcasePath.Yaw(s), 0f);
        }
    }
}
