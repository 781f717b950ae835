namespace SpireCrowd.Game;

/// <summary>
/// The pillar model inside a level template. The level clones it into pillar segments; the model is one layer
/// tall per unit of its z scale.
/// </summary>
public sealed class BasePillar : Component
{
    /// <summary>The visible pillar mesh.</summary>
    public Transform? modelTran;

    /// <summary>Radius of the pillar mesh in model units; the segments' colliders are built to it.</summary>
    public float meshRadius = DefaultRadius;

    internal const float DefaultRadius = 2.1f;

    /// <summary>Authoring: stretches the visible mesh to <paramref name="newHigh"/> layers.</summary>
    public void UpdateHigh(float newHigh)
    {
        if (modelTran) modelTran!.localScale = new Vec3(1f, 1f, newHigh);
    }

    /// <summary>The mesh as collider geometry: a cylinder along z from the pivot up one layer.</summary>
    internal ColliderMesh BuildColliderMesh() => ColliderMesh.Cylinder(meshRadius, Levels.StepHigh);
}
