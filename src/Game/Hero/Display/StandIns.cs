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
        public Button? btnClose => Find<Button>("layout/layoutLeft/btnClose");
        public Button? btnLastHero => Find<Button>("layout/layoutMiddle/btnLastHero");
        public Button? btnNextHero => Find<Button>("layout/layoutMiddle/btnNextHero");
        public Button? btnCollect => Find<Button>("layout/layoutLeft/btnCollect");
        public Image? imgCollectRed => Find<Image>("layout/layoutLeft/btnCollect/imgCollectRed");
        public Node? negoStarList => FindNode("layout/layoutMiddle/negoStarList");
        public RawImage? rawImgModel => Find<RawImage>("imageBg/rawImgModel");
        public Node? negoFigure => FindNode("imageBg/negoFigure");
        public Text? textName => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/textName");
        public Text? textRandomName => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/textRandomName");
        public Image? imgCamp => Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageCampBg/imgCamp");
        public Image? imgGun => Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageGunBg/imgGun");
        public Image? imgJob => Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageJobBg/imgJob");
        public Image? imgLocation1 =>
            Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageLocationBg1/imgLocation1");
        public Image? imgLocation2 =>
            Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageLocationBg2/imgLocation2");
        public Text? textLV => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/textLV");
        public Node? negoStageList => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoStageList");
        public Node? negoPower => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/negoPower");
        public Text? textPower =>
            Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/negoPower/textPower");
        public Node? negoInfoAttrList =>
            FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/negoInfoAttrList");
        public Button? btnAttrDetails =>
            Find<Button>("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/btnAttrDetails");
        public Node? negoFirAttrDeta => FindNode("layout/layoutFullScreen/negoFirAttrDeta");
        public Node? negoFirAttrDetaList => FindNode("layout/layoutFullScreen/negoFirAttrDeta/negoFirAttrDetaList");
        public Node? negoFirAttrDetaItem =>
            FindNode("layout/layoutFullScreen/negoFirAttrDeta/negoFirAttrDetaList/negoFirAttrDetaItem");
        public Image? imgFirAttrDetaCloseBg =>
            Find<Image>("layout/layoutFullScreen/negoFirAttrDeta/imgFirAttrDetaCloseBg");
        public Text? textSkillTitle =>
            Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/negoInfoSkill/textSkillTitle");
        public Node? negoInfoSkillList =>
            FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoSkill/negoInfoSkillList");
        public Node? negoGroupList => FindNode("layout/layoutRight/negoGroupList");
        public Node? negoGroupItem1 => FindNode("layout/layoutRight/negoGroupList/negoGroupItem1");
        public Node? negoGroupItem2 => FindNode("layout/layoutRight/negoGroupList/negoGroupItem2");
        public Node? negoPnlList => FindNode("layout/layoutRight/negoPnlList");
        public Node? negoEquip1 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip1");
        public Node? negoEquip2 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip2");
        public Node? negoEquip3 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip3");
        public Node? negoEquip4 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip4");
        public Node? negoEquip5 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip5");
        public Node? negoEquip6 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip6");
        public Node? negoCampDesc => FindNode("layout/layoutFullScreen/negoCampDesc");
        public Node? negoCampDescList => FindNode("layout/layoutFullScreen/negoCampDesc/imageArrow/negoCampDescList");
        public Button? btnCampDescClose => Find<Button>("layout/layoutFullScreen/negoCampDesc/btnCampDescClose");
        public Node? negoGunDesc => FindNode("layout/layoutFullScreen/negoGunDesc");
        public Text? textGunDesc => Find<Text>("layout/layoutFullScreen/negoGunDesc/imageArrow/imageBg/textGunDesc");
        public Button? btnGunDescClose => Find<Button>("layout/layoutFullScreen/negoGunDesc/btnGunDescClose");
        public Node? negoJobDesc => FindNode("layout/layoutFullScreen/negoJobDesc");
        public Text? textJobDesc => Find<Text>("layout/layoutFullScreen/negoJobDesc/imageArrow/imageBg/textJobDesc");
        public Button? btnJobDescClose => Find<Button>("layout/layoutFullScreen/negoJobDesc/btnJobDescClose");
        public Node? negoLocationDesc => FindNode("layout/layoutFullScreen/negoLocationDesc");
        public Text? textLocationDesc =>
            Find<Text>("layout/layoutFullScreen/negoLocationDesc/imageArrow/imageBg/textLocationDesc");
        public Button? btnLocationDescClose =>
            Find<Button>("layout/layoutFullScreen/negoLocationDesc/btnLocationDescClose");
        public Button? btnShare => Find<Button>("layout/layoutLeft/btnShare");
        public Button? btnRecord => Find<Button>("layout/layoutLeft/btnRecord");
        public Button? btnLock => Find<Button>("layout/layoutLeft/btnLock");
        public Node? negoEquipRed => FindNode("layout/layoutRight/negoPnlList/pnlEquip/btnEquip/negoEquipRed");
        public Button? btnEquip => Find<Button>("layout/layoutRight/negoPnlList/pnlEquip/btnEquip");
        public Button? btnUnequip => Find<Button>("layout/layoutRight/negoPnlList/pnlEquip/btnUnequip");
        public Button? btnAssign => Find<Button>("layout/layoutLeft/btnAssign");
        public Node? negoUp => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp");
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
