using System.Numerics;
using SpireCrowd.Desktop;
using SpireCrowd.Game;
using SpireCrowd.Platform;
using MeshKinds = SpireCrowd.Game.MeshKinds;

namespace SpireCrowd.Desktop.Tests;

/// <summary>Every weapon the game ships, in the hand of a figure that runs, stands or charges with it: held head up.</summary>
public sealed class WeaponCarryTests
{
    private static readonly ProceduralMeshes Meshes = new();

    /// <summary>The mesh kinds of the shipped weapon templates.</summary>
    public static TheoryData<string> WeaponKinds()
    {
        var kinds = new TheoryData<string>();
        using var host = new HeadlessHost();
        host.Build(() =>
        {
            var templates = new GameObject("templates");
            templates.SetActive(false);
            foreach (var w in RoleContent.BuildTemplates(templates.transform).weapons)
                kinds.Add(w.GetComponent<MeshRenderer>()!.meshKind);
        });
        return kinds;
    }

    /// <summary>The poses a weapon is carried in, named for the failure message.</summary>
    private static IEnumerable<(string name, RolePose pose)> CarryingPoses()
    {
        foreach (float blend in new[] { 0.1f, 0.5f, 0.8f, 2f })
            for (int i = 0; i < 20; i++)
                yield return ($"run at blend {blend}, {i * 5}% of the stride", RolePoser.Pose("run", i / 20f, true, blend, 0f));
        for (int i = 0; i < 8; i++)
        {
            yield return ($"ready at {i * 0.25f} s", RolePoser.Pose("ready", 0f, true, 0f, i * 0.25f));
            yield return ($"crouched for a dash at {i * 0.25f} s", RolePoser.Pose("ready_dash", 0f, true, 0f, i * 0.25f));
            yield return ($"dashing at {i * 0.25f} s", RolePoser.Pose("dash", 0f, false, 0f, i * 0.25f));
        }
    }

    /// <summary>The middle of the weapon's far quarter along its length: the blade, axe head, hammer head or spear point.</summary>
    private static Vector3 HeadOf(MeshTemplate weapon)
    {
        float top = weapon.boundsMax.Y, from = top - 0.25f * (top - weapon.boundsMin.Y);
        var head = weapon.vertices.Where(v => v.position.Y >= from).Select(v => v.position).ToList();
        return head.Aggregate(Vector3.Zero, (s, v) => s + v) / head.Count;
    }

    [Theory]
    [MemberData(nameof(WeaponKinds))]
    public void A_carried_weapon_holds_its_head_above_the_grip_in_every_carrying_pose(string kind)
    {
        var versions = new[] { Meshes.ForKind(kind), Meshes.LightWeapon(kind) };
        Assert.All(versions, Assert.NotNull);
        var parts = new Matrix4x4[RoleFigure.PartCount];
        var low = new List<string>();
        foreach (var weapon in versions)
        {
            var head = HeadOf(weapon!);
            float length = weapon!.boundsMax.Y - weapon.boundsMin.Y;
            foreach (var (name, pose) in CarryingPoses())
            {
                RoleFigure.Pose(Matrix4x4.Identity, pose, parts, out var grip);
                float rise = Vector3.Transform(head, grip).Y - grip.Translation.Y;
                // A tenth of its length up at least: level with the hand reads as dragged along.
                if (rise < 0.1f * length) low.Add($"{weapon.name}, {name}: head {rise:0.00} above the grip");
            }
        }
        Assert.True(low.Count == 0, string.Join("; ", low.Take(6)));
    }

    [Fact]
    public void A_blow_swings_the_weapon_with_the_forearm()
    {
        // Raised over the head in the wind-up, the weapon points back; brought down in front, it points forward and down.
        RoleFigure.Pose(Matrix4x4.Identity, RolePoser.Pose("attack", 0.35f, false, 0f, 0f), new Matrix4x4[RoleFigure.PartCount], out var up);
        RoleFigure.Pose(Matrix4x4.Identity, RolePoser.Pose("attack", 0.55f, false, 0f, 0f), new Matrix4x4[RoleFigure.PartCount], out var down);
        var along = Vector3.UnitY;
        Assert.True(Vector3.TransformNormal(along, up).Z < 0f, "the wound-up weapon points back over the shoulder");
        var struck = Vector3.Normalize(Vector3.TransformNormal(along, down));
        Assert.True(struck.Z > 0.5f && struck.Y < 0.2f, $"the weapon comes down in front ({struck})");
    }
}
