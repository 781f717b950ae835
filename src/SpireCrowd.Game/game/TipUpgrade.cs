/*
 * Prices both upgrades from the profile, then narrows them to one visible button. Enabling the tip
 * refreshes both offers and starts the timer for the close button. A press is handed to the main
 * game's controller, and the tip hides itself whether or not a controller exists.
 */
namespace SpireCrowd.Game;

/// <summary>
/// The upgrade tip: a pop-up at the start of some runs that presents exactly one of the two offers.
/// Pressing it lets the controller pay for the upgrade; the close button appears after two seconds.
/// </summary>
public sealed class TipUpgrade : Component
{
    public Button? leftBtn;
    public Image? strongIcon;
    public Image? countIcon;
    public Text? countAddTxt;
    public Text? leftLv;
    public GameObject? leftCostGo;
    public Text? leftCostTxt;
    public GameObject? leftAvGo;

    public Button? rightBtn;
    public Text? rightLv;
    public GameObject? rightCostGo;
    public Text? rightCostTxt;
    public GameObject? rightAvGo;

    public GameObject? noThanksGo;

    public const float noThanksDelay = 2f;

    protected override void OnEnable()
    {
        UpdateUpgradeButton();
        Game.SetActive(noThanksGo, false);
        // Drops a call left pending by an earlier opening, which could otherwise show the button
        // before the full delay.
        CancelInvoke(nameof(ShowNoThanksBtn));
        Invoke(nameof(ShowNoThanksBtn), noThanksDelay);
    }

    public void UpdateUpgradeButton()
    {
        var user = GameUser.Instance;
        bool video = TarmelAdsInstance.IsCacheAV();
        int T = RoleTemplateCount();

        int leftPrice = GameUser.GetUpgradeRoleLevelRequest();
        Game.SetText(leftLv, "LV " + Game.Grouped(user.roleLevel + user.roleCountLevel));
        Game.SetText(leftCostTxt, Game.Grouped(leftPrice));
        // The last template has index T - 1, so with five templates role level 3 still shows the
        // stronger-role icon and level 4 the crowd icon.
        bool stronger = user.roleLevel < T - 1;
        if (countIcon) countIcon!.gameObject.SetActive(!stronger);
        if (strongIcon) strongIcon!.gameObject.SetActive(stronger);
        var left = Game.OfferState(user.gold >= leftPrice, video);
        Game.ShowOffer(left, leftBtn, leftCostGo, leftAvGo);
        // A closed offer leaves the previous amount in the text.
        if (left != Game.Offer.Closed) Game.SetText(countAddTxt, left == Game.Offer.Video ? "+3" : "+1");

        int rightPrice = GameUser.GetUpgradeWeaponRequest();
        Game.SetText(rightLv, "LV " + Game.Grouped(user.weaponLevel));
        Game.SetText(rightCostTxt, Game.Grouped(rightPrice));
        Game.ShowOffer(Game.OfferState(user.gold >= rightPrice, video), rightBtn, rightCostGo, rightAvGo);

        // Must follow both ShowOffer calls, because it decides from the buttons' interactable
        // flags.
        KeepOneOffer(user.levels);
    }

    // Early levels teach the crowd upgrade first, level 4 the weapon, later either.
    private void KeepOneOffer(int level)
    {
        bool leftOpen = leftBtn && leftBtn!.interactable;
        bool rightOpen = rightBtn && rightBtn!.interactable;
        if (leftOpen && rightOpen)
        {
            // Level 3 closes the right offer and level 4 the left; from level 5 on a random draw
            // of 1 closes the right.
            bool closeRight = level <= 3 || (level != 4 && Rand.Range(0, 2) == 1);
            if (closeRight) rightBtn!.interactable = false;
            else leftBtn!.interactable = false;
        }
        // When neither offer is open, showLeft is false and the right button is the one displayed,
        // though it can't be pressed.
        bool showLeft = leftBtn && leftBtn!.interactable;
        if (rightBtn) rightBtn!.gameObject.SetActive(!showLeft);
        if (leftBtn) leftBtn!.gameObject.SetActive(showLeft);
    }

    private static int RoleTemplateCount()
    {
        var player = Game.mainGame ? Game.mainGame!.player : null;
        // Falling back to 1 makes T - 1 zero, so the crowd icon is chosen at role level 0 and
        // above.
        if (!player || player!.playerRoles.Length == 0 || !player.playerRoles[0]) return 1;
        return player.playerRoles[0].rolesPrefabs.Count;
    }

    public void ShowNoThanksBtn() => Game.SetActive(noThanksGo, true);

    public void OnClose() => gameObject.SetActive(false);

    public void OnUpgradeLeft()
    {
        if (Game.mainGame) Game.mainGame!.OnUpgradeLeft();
        gameObject.SetActive(false);
    }

    public void OnUpgradeRight()
    {
        if (Game.mainGame) Game.mainGame!.OnUpgradeRight();
        gameObject.SetActive(false);
    }
}
