/*
 * Carries out the start screen's upgrade purchases for the Game it is given. A press either pays
 * gold or starts a video whose callback grants the upgrade, and both routes meet in
 * UpgradeRoleLevel or UpgradeWeaponLevel. Those raise the profile's level, call UpgradeParam,
 * rebuild the crowd and finally refresh the offers, in that order.
 */
namespace SpireCrowd.Game;

/// <summary>
/// The start screen's two upgrades bought: the crowd (a stronger role kind, later more roles) and the weapon,
/// each for gold or for a rewarded video; an upgrade rebuilds the crowd with its effect.
/// </summary>
internal sealed class UpgradeShop(Game game)
{
    public void OnUpgradeLeft()
    {
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
        // The visible widget decides how the player pays, so the purchase matches what the button
        // showed. With neither the price nor the video marker visible, only the click sounds.
        if (Game.IsShown(game.leftCostGo))
        {
            if (PayGold(GameUser.GetUpgradeRoleLevelRequest())) UpgradeRoleLevel(false);
        }
        else if (Game.IsShown(game.leftAvGo))
        {
            TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "av_left");
            // Set before ShowAV so that a reply arriving during that call already finds its
            // handler.
            TarmelAdsInstance.mCallBack = game.UpgradeRolesLeveCallback;
            TarmelAdsInstance.ShowAV();
        }
    }

    public void OnUpgradeRight()
    {
        AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f);
        if (Game.IsShown(game.rightCostGo))
        {
            if (PayGold(GameUser.GetUpgradeWeaponRequest())) UpgradeWeaponLevel();
        }
        else if (Game.IsShown(game.rightAvGo))
        {
            TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "av_right");
            TarmelAdsInstance.mCallBack = game.UpgradeWeaponLeveCallback;
            TarmelAdsInstance.ShowAV();
        }
    }

    // Gold never goes below zero: without enough of it nothing is bought.
    private bool PayGold(int price)
    {
        var user = GameUser.Instance;
        // Checked again at the press, because a visible price group does not mean the gold
        // suffices: a closed offer shows its price too.
        if (user.gold < price) return false;
        user.AddGold(-price);
        Game.SetText(game.goldTxt, Game.Plain(user.gold));
        return true;
    }

    public void UpgradeRolesLeveCallback(int type, string msg)
    {
        if (type != TarmelAds.VA_IG_RV) return;
        if (msg == "true")
        {
            // Set before the upgrade, which ends by refreshing the offers, so that refresh runs
            // with the flag already up.
            game.alreadyWatchAv = true;
            UpgradeRoleLevel(true);
        }
        TarmelAdsInstance.mCallBack = null;
    }

    public void UpgradeWeaponLeveCallback(int type, string msg)
    {
        if (type != TarmelAds.VA_IG_RV) return;
        if (msg == "true")
        {
            game.alreadyWatchAv = true;
            UpgradeWeaponLevel();
        }
        TarmelAdsInstance.mCallBack = null;
    }

    public void UpgradeRoleLevel(bool isAv)
    {
        var user = GameUser.Instance;
        // Role level is a 0-based template index. With four templates, levels 0 to 2 step to a
        // stronger role; from level 3 on, upgrades add roles instead. A video's bonus of three
        // roles rather than one applies only in that second case.
        bool isNewGuy = user.roleLevel < game.RoleTemplateCount() - 1;
        if (isNewGuy) user.roleLevel = GameUser.NextUpgradeLevel(user.roleLevel);
        else
        {
            user.roleCountLevel = GameUser.NextUpgradeLevel(user.roleCountLevel);
            user.AddRoles(isAv ? 3 : 1);
            if (game.manNumberJump)
            {
                // Reactivating the counter replays its bounce from the start.
                var go = game.manNumberJump!.gameObject;
                go.SetActive(false);
                go.SetActive(true);
                game.manNumberJump.enabled = true;
            }
        }
        GameUser.UpgradeParam();
        // Runs after the level change and UpgradeParam, so the crowd is rebuilt from the upgraded
        // profile. The first flag reports a new role kind, the second a weapon upgrade.
        if (game.player) game.player!.InitGame(isNewGuy, false);
        game.UpdateUpgradeButton();
    }

    public void UpgradeWeaponLevel()
    {
        var user = GameUser.Instance;
        user.weaponLevel = GameUser.NextUpgradeLevel(user.weaponLevel);
        GameUser.UpgradeParam();
        if (game.player) game.player!.InitGame(false, true);
        game.UpdateUpgradeButton();
    }
}
