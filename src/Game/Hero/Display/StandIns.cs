using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;

namespace Dustwell.Game.Buzhen
{
    /// <summary>What the hero picker asks of the formation rules beyond locks.</summary>
    // Pending(buzhen): no hero works in a building yet; the tip names the lock.
    public static class BuzhenDataStandIns
    {
        public static bool IsInWork(this BuzhenData data, int hid) => false;

        public static void ShowUseTips(this BuzhenData data, int hid, bool show)
        {
            if (show && data.IsInLock(hid, false))
                UIUtil.NewPromptMsg(Localization.instance.GetValue("hero_list_locked_tips"));
        }
    }
}

namespace Dustwell.Game.Hero.Detail
{
    using Dustwell.Engine.Core;
    using Dustwell.Engine.UI;
    using Dustwell.Game.UI;

    /// <summary>What the hero list and the hero picker call on the hero detail panel.</summary>
    // Pending(herodetail)
    public static class PnlHeroDetailStandIns
    {
        public static void SetHeroId(this PnlHeroDetailLogic panel, int hid, List<int> ids, int tab) { }

        public static void UpdateNeedHeroUI(this PnlHeroDetailLogic panel, bool refresh) { }
    }

    /// <summary>The paths of the hero detail template.</summary>
    // Pending(herodetail)
    public sealed class PnlHeroDetailView : UIView
    {
        public Button? btnClose => Find<Button>("btnClose");
        public Button? btnLastHero => Find<Button>("negoLeft/btnLastHero");
        public Button? btnNextHero => Find<Button>("negoLeft/btnNextHero");
        public Button? btnCollect => Find<Button>("negoLeft/btnCollect");
        public Image? imgCollectRed => Find<Image>("negoLeft/btnCollect/imgCollectRed");
        public Node? negoStarList => FindNode("negoLeft/negoStarList");
        public RawImage? rawImgModel => Find<RawImage>("negoLeft/rawImgModel");
        public Node? negoFigure => FindNode("negoLeft/negoFigure");
        public Text? textName => Find<Text>("negoRight/textName");
        public Text? textRandomName => Find<Text>("negoRight/textRandomName");
        public Image? imgCamp => Find<Image>("negoRight/imgCamp");
        public Image? imgGun => Find<Image>("negoRight/imgGun");
        public Image? imgJob => Find<Image>("negoRight/imgJob");
        public Image? imgLocation1 => Find<Image>("negoRight/imgLocation1");
        public Image? imgLocation2 => Find<Image>("negoRight/imgLocation2");
        public Text? textLV => Find<Text>("negoRight/textLV");
        public Node? negoStageList => FindNode("negoRight/negoStageList");
        public Node? negoPower => FindNode("negoRight/negoPower");
        public Text? textPower => Find<Text>("negoRight/negoPower/textPower");
        public Node? negoInfoAttrList => FindNode("negoRight/negoPnlList/pnlInfo/negoInfoAttrList");
        public Button? btnAttrDetails => Find<Button>("negoRight/negoPnlList/pnlInfo/btnAttrDetails");
        public Node? negoFirAttrDeta => FindNode("negoFirAttrDeta");
        public Node? negoFirAttrDetaList => FindNode("negoFirAttrDeta/negoFirAttrDetaList");
        public Node? negoFirAttrDetaItem => FindNode("negoFirAttrDeta/negoFirAttrDetaList/negoFirAttrDetaItem");
        public Image? imgFirAttrDetaCloseBg => Find<Image>("negoFirAttrDeta/imgFirAttrDetaCloseBg");
        public Text? textSkillTitle => Find<Text>("negoRight/negoPnlList/pnlInfo/textSkillTitle");
        public Node? negoInfoSkillList => FindNode("negoRight/negoPnlList/pnlInfo/negoInfoSkillList");
        public Node? negoGroupList => FindNode("negoRight/negoGroupList");
        public Node? negoGroupItem1 => FindNode("negoRight/negoGroupList/negoGroupItem1");
        public Node? negoGroupItem2 => FindNode("negoRight/negoGroupList/negoGroupItem2");
        public Node? negoPnlList => FindNode("negoRight/negoPnlList");
        public Node? negoEquip1 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip1");
        public Node? negoEquip2 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip2");
        public Node? negoEquip3 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip3");
        public Node? negoEquip4 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip4");
        public Node? negoEquip5 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip5");
        public Node? negoEquip6 => FindNode("negoRight/negoPnlList/pnlEquip/negoEquip6");
        public Node? negoCampDesc => FindNode("negoCampDesc");
        public Node? negoCampDescList => FindNode("negoCampDesc/negoCampDescList");
        public Button? btnCampDescClose => Find<Button>("negoCampDesc/btnCampDescClose");
        public Node? negoGunDesc => FindNode("negoGunDesc");
        public Text? textGunDesc => Find<Text>("negoGunDesc/textGunDesc");
        public Button? btnGunDescClose => Find<Button>("negoGunDesc/btnGunDescClose");
        public Node? negoJobDesc => FindNode("negoJobDesc");
        public Text? textJobDesc => Find<Text>("negoJobDesc/textJobDesc");
        public Button? btnJobDescClose => Find<Button>("negoJobDesc/btnJobDescClose");
        public Node? negoLocationDesc => FindNode("negoLocationDesc");
        public Text? textLocationDesc => Find<Text>("negoLocationDesc/textLocationDesc");
        public Button? btnLocationDescClose => Find<Button>("negoLocationDesc/btnLocationDescClose");
        public Button? btnShare => Find<Button>("negoRight/btnShare");
        public Button? btnRecord => Find<Button>("negoRight/btnRecord");
        public Button? btnLock => Find<Button>("negoRight/btnLock");
        public Node? negoEquipRed => FindNode("negoRight/negoEquipRed");
        public Button? btnEquip => Find<Button>("negoRight/btnEquip");
        public Button? btnUnequip => Find<Button>("negoRight/btnUnequip");
        public Button? btnAssign => Find<Button>("negoRight/btnAssign");
        public Node? negoUp => FindNode("negoRight/negoUp");
    }

    /// <summary>The skill tips popup.</summary>
    // Pending(herodetail)
    public sealed class PnSkillTipsLogic : StandInPanel
    {
        public void SetSkillId(string id, int level, int unlockStage, bool showLevel) { }
    }
}

namespace Dustwell.Game.Hero.Resolve
{
    /// <summary>What the hero picker calls on the resolve panel.</summary>
    // Pending(settings)
    public static class PnlHeroResolveStandIns
    {
        public static void UpdateNeedHeroUI(this PnlHeroResolveLogic panel, bool refresh) { }
    }
}

namespace Dustwell.Game.Activity
{
    /// <summary>The refuge event panel's redraw of its needs.</summary>
    // Pending(activity): the refuge event comes with the activities.
    public sealed class PnlRefugeLogic : Hero.StandInPanel
    {
        public void UpdateNeedHeroUI() { }
    }
}
