namespace SpireCrowd.Game;

/// <summary>The weapon offer's picture: the look of the weapon the crowd carries at the profile's weapon level.</summary>
public sealed class WeaponIcon : Component
{
    /// <summary>One look per weapon kind, in the order of the crowd's weapons.</summary>
    public GameObject[] looks = [];

    [NonSerialized] public int shown = -1;

    /// <summary>The look for a weapon level: its own weapon; past the last kind the crowd carries the later kinds, shown by the last.</summary>
    public static int LookFor(int weaponLevel, int kinds) => kinds <= 0 ? -1 : Math.Clamp(weaponLevel, 0, kinds - 1);

    protected override void LateUpdate()
    {
        int look = LookFor(GameUser.Instance.weaponLevel, looks.Length);
        if (look == shown) return;
        shown = look;
        for (int i = 0; i < looks.Length; i++)
            if (looks[i]) looks[i].SetActive(i == look);
    }
}
