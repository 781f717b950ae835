namespace SpireCrowd.Game;

/// <summary>One cell of the level strip: the level's number, a mark when passed or current, and the connector to the next cell.</summary>
public sealed class LevelsProgressSingle : Component
{
    public GameObject? line;
    public GameObject? linePass;
    public Text? levelTxt;
    public GameObject? passBkg;

    /// <summary>Fills the cell for the 0-based level <paramref name="mLevel"/>; the group's last cell has no connector.</summary>
    public void OnInit(int mLevel, bool isLastLevels, Vec3 pos)
    {
        int current = GameUser.Instance.levels;
        if (transform is RectTransform rt) rt.anchoredPosition = new Vector2(pos.X, pos.Y);
        Game.SetText(levelTxt, Game.Grouped(mLevel + 1));
        Game.SetActive(passBkg, current >= mLevel);
        bool passed = mLevel < current;
        Game.SetActive(line, !passed);
        Game.SetActive(linePass, passed);
        if (!isLastLevels) return;
        Game.SetActive(line, false);
        Game.SetActive(linePass, false);
    }
}
