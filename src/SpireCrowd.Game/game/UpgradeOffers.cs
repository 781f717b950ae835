namespace SpireCrowd.Game;

/// <summary>
/// The two upgrade offers on a set of offer widgets: level and price texts, the crowd offer's next kind, and each
/// offer's state shown on its button, price group and video marker. The controller's start screen and the upgrade tip
/// both show their offers through here; they differ only in when a video may pay and in what they do after.
/// </summary>
internal static class UpgradeOffers
{
    internal enum Offer
    {
        Gold,
        Video,
        Closed,
    }

    internal static Offer State(bool enoughGold, bool videoMay) =>
        enoughGold ? Offer.Gold : videoMay ? Offer.Video : Offer.Closed;

    /// <summary>Role templates of the first skin group: the crowd upgrade raises the role level until the last of them.</summary>
    internal static int RoleTemplateCount(Player? player)
    {
        if (!player || player!.playerRoles.Length == 0 || !player.playerRoles[0]) return 1;
        return player.playerRoles[0].rolesPrefabs.Count;
    }

    /// <summary>The crowd offer: a stronger role while templates remain, more roles after. Returns its state.</summary>
    internal static Offer ShowCrowd(Button? btn, Image? strongIcon, Image? countIcon, Text? lv, GameObject? costGo, Text? costTxt,
        GameObject? avGo, int templates, bool videoMay)
    {
        var user = GameUser.Instance;
        int price = GameUser.GetUpgradeRoleLevelRequest();
        Game.SetText(lv, "LV " + Game.Grouped(user.roleLevel + user.roleCountLevel));
        Game.SetText(costTxt, Game.Grouped(price));
        bool stronger = user.roleLevel < templates - 1;
        if (countIcon) countIcon!.gameObject.SetActive(!stronger);
        if (strongIcon) strongIcon!.gameObject.SetActive(stronger);
        var state = State(user.gold >= price, videoMay);
        Show(state, btn, costGo, avGo);
        return state;
    }

    /// <summary>The weapon offer.</summary>
    internal static void ShowWeapon(Button? btn, Text? lv, GameObject? costGo, Text? costTxt, GameObject? avGo, bool videoMay)
    {
        var user = GameUser.Instance;
        int price = GameUser.GetUpgradeWeaponRequest();
        Game.SetText(lv, "LV " + Game.Grouped(user.weaponLevel));
        Game.SetText(costTxt, Game.Grouped(price));
        Show(State(user.gold >= price, videoMay), btn, costGo, avGo);
    }

    /// <summary>The roles a crowd offer in <paramref name="state"/> adds, as its text shows them.</summary>
    internal static string CountAdded(Offer state) => state == Offer.Video ? "+3" : "+1";

    /// <summary>Sets one offer's button, its "AnimState", its price group and its video marker.</summary>
    internal static void Show(Offer state, Button? btn, GameObject? costGo, GameObject? avGo)
    {
        bool open = state != Offer.Closed;
        if (btn)
        {
            btn!.interactable = open;
            var anim = btn.GetComponent<Animator>();
            if (anim) anim!.SetInteger(Game.ANIM_STATE, open ? 1 : 0);
        }
        Game.SetActive(costGo, state != Offer.Video);
        Game.SetActive(avGo, state == Offer.Video);
    }
}
