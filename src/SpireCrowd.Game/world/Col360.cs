namespace SpireCrowd.Game;

/// <summary>One ring of the tower grid: the block object in each of the 36 slots, or none where the slot is empty.</summary>
[Serializable]
public class Col360
{
    public GameObject?[] blocks = new GameObject?[36];
}
