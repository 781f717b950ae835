namespace SpireCrowd.Game;

/// <summary>
/// Far islands on a ring round the tower, around and below the ground island's height, so a window wider
/// than a phone shows land at its sides rather than bare sky whichever way the camera faces. Each is three slabs of
/// the pillar shape and two bushes of the cloud shape, placed by fixed rules (the game's random numbers stay
/// untouched), and casts no shadow, so the whole ring costs a few dozen plain draws.
/// </summary>
public static class Scenery
{
    public const string RootName = "scenery";

    /// <summary>Islands on the ring, evenly round it so every view across the tower has some to either side.</summary>
    public const int Islands = 18;

    public const float NearRadius = 46f;

    public static Transform Build(Transform parent)
    {
        var root = new GameObject(RootName);
        root.transform.SetParent(parent, false);
        var grass = new Material("scenery_grass") { color = new Color4(0.52f, 0.80f, 0.44f, 1f) };
        var soil = new Material("scenery_soil") { color = new Color4(0.62f, 0.49f, 0.37f, 1f) };
        var rock = new Material("scenery_rock") { color = new Color4(0.55f, 0.49f, 0.47f, 1f) };
        var bush = new Material("scenery_bush") { color = new Color4(0.33f, 0.63f, 0.33f, 1f) };
        for (int i = 0; i < Islands; i++)
        {
            float angle = (i * 360f / Islands + (i * 7 % 5) * 4f) * Rotations.Deg2Rad;
            float radius = NearRadius + (i * 7 % 5) * 6f;
            // Below the ground island down to well under it: the camera looks down on them from the whole climb.
            float top = -14f + (i * 5 % 7) * 2.5f;
            float size = 2.4f + (i * 3 % 4) * 0.5f;
            var island = new GameObject("island" + i);
            island.transform.SetParent(root.transform, false);
            island.transform.localPosition = new Vec3(MathF.Sin(angle) * radius, top, MathF.Cos(angle) * radius);
            MainScene.Slab(island.transform, "grass", size, 2f, 0f, grass).castShadow = false;
            MainScene.Slab(island.transform, "soil", size * 0.86f, 4f, -2f * Levels.StepHigh, soil).castShadow = false;
            MainScene.Slab(island.transform, "rock", size * 0.55f, 6f, -6f * Levels.StepHigh, rock).castShadow = false;
            for (int b = 0; b < 2; b++)
            {
                var puff = new GameObject("bush");
                puff.transform.SetParent(island.transform, false);
                float side = (b == 0 ? -0.45f : 0.4f) * size;
                puff.transform.localPosition = new Vec3(side, 0.6f + b * 0.3f, (b == 0 ? 0.3f : -0.4f) * size);
                float s = 0.9f + 0.25f * size + b * 0.4f;
                puff.transform.localScale = new Vec3(s, s * 0.8f, s);
                var r = puff.AddComponent<MeshRenderer>();
                r.meshKind = MeshKinds.Cloud;
                r.sharedMaterial = bush;
                r.castShadow = false;
            }
        }
        return root.transform;
    }
}
