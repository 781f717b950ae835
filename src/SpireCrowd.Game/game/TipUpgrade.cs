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
        // The tip's own rule: a ready video opens an offer whatever was watched before and on any level (the start
        // screen's limits are the controller's), and a closed crowd offer keeps the count it showed.
        bool video = TarmelAdsInstance.IsCacheAV();
        var player = Game.mainGame ? Game.mainGame!.player : null;
        var left = UpgradeOffers.ShowCrowd(leftBtn, strongIcon, countIcon, leftLv, leftCostGo, leftCostTxt, leftAvGo,
            UpgradeOffers.RoleTemplateCount(player), video);
        if (left != UpgradeOffers.Offer.Closed) Game.SetText(countAddTxt, UpgradeOffers.CountAdded(left));
        UpgradeOffers.ShowWeapon(rightBtn, rightLv, rightCostGo, rightCostTxt, rightAvGo, video);

        KeepOneOffer(GameUser.Instance.levels);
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
