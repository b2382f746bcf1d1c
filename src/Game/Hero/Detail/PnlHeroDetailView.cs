/*
 * Maps the hero detail template to typed properties: each one asks the base class for a node or
 * component at a path written in its string. The panel logic reads them to bind clicks, fill texts
 * and switch nodes on and off. The strings are the only link to the template, so a node that is
 * renamed or moved there needs its path changed here, along with the path of each element below
 * it. Results are nullable, and callers have to allow for a missing element. The class declares no
 * fields, so visibility, texts and handlers live in the nodes themselves.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The elements of the hero detail template, each found once by its fixed path; the hero preview draws the same
/// template through this view.
/// </summary>
public sealed class PnlHeroDetailView : UIView
{
    /// <summary>
    /// Parent of the looping-stage background effect's root: OnInit creates the kPathBgEffect
    /// effect here and Release gives it back.
    /// </summary>
    public Node? negoEffectBg => FindNode("imageBg/negoEffectBg");

    /// <summary>
    /// Shows a hero that has a model and no figure. The panel keeps it switched off until the model
    /// texture has arrived, and switches it off again when a figure is used.
    /// </summary>
    public RawImage? rawImgModel => Find<RawImage>("imageBg/rawImgModel");

    /// <summary>
    /// Parent for the spawned figure prefab, which is scaled to 0.8 and centred on this node. It is
    /// a separate node from negoFigureBg, which takes the clicks.
    /// </summary>
    public Node? negoFigure => FindNode("imageBg/negoFigure");

    public Node? negoLvUpEffect => FindNode("imageBg/negoLvUpEffect");

    /// <summary>
    /// A plain node, not a button, so its click is attached with SetOnClick; a click plays one of
    /// the hero's voice lines.
    /// </summary>
    public Node? negoFigureBg => FindNode("imageBg/negoFigureBg");

    /// <summary>
    /// Steps back by one in the hero list, not to its end, although from the first hero the step
    /// wraps round to the last.
    /// </summary>
    public Button? btnLastHero => Find<Button>("layout/layoutMiddle/btnLastHero");

    public Button? btnNextHero => Find<Button>("layout/layoutMiddle/btnNextHero");

    /// <summary>
    /// Filled from the hero's current star count on each redraw. The star page has lists of its own
    /// for the present, next and full counts.
    /// </summary>
    public Node? negoStarList => FindNode("layout/layoutMiddle/negoStarList");

    public Node? negoStarItem => FindNode("layout/layoutMiddle/negoStarList/negoStarItem");

    /// <summary>
    /// Hidden when a redraw is asked to clear the tips, as on a switch of hero. A redraw after a
    /// successful upgrade leaves it alone, so a running tip can finish.
    /// </summary>
    public Node? negoAttrChange => FindNode("layout/layoutMiddle/negoAttrChange");

    /// <summary>
    /// Lies in pnlInfo, a page below negoPnlList, so it goes out of sight together with that page
    /// when another tab opens.
    /// </summary>
    public Text? textLV => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/textLV");

    public Text? textName => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/textName");

    public Text? textRandomName => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/textRandomName");

    /// <summary>
    /// Fetched as a RectTransform and not as a node. The camp, gun, job and location icons below
    /// all have paths that run through it.
    /// </summary>
    public RectTransform? rtLocate => Find<RectTransform>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate");

    public Image? imgCamp => Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageCampBg/imgCamp");

    public Image? imgGun => Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageGunBg/imgGun");

    public Image? imgJob => Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageJobBg/imgJob");

    /// <summary>
    /// The two location images each sit in a numbered background of their own, so the number occurs
    /// twice in each path and both have to agree.
    /// </summary>
    public Image? imgLocation1 =>
        Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageLocationBg1/imgLocation1");

    public Image? imgLocation2 =>
        Find<Image>("layout/layoutRight/negoPnlList/pnlInfo/rtLocate/imageLocationBg2/imgLocation2");

    public Node? negoStageList => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoStageList");

    /// <summary>
    /// A child of the list it serves, hidden by InitView. Code that walks the children of
    /// negoStageList meets this one as well.
    /// </summary>
    public Node? negoStageItem => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoStageList/negoStageItem");

    public Node? negoInfoAttribute => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute");

    public Node? negoPower => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/negoPower");

    public Text? textPower =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/negoPower/textPower");

    public Button? btnAttrDetails =>
        Find<Button>("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/btnAttrDetails");

    /// <summary>
    /// The attribute list of the info page; negoAttrList is a different one, on the star page.
    /// </summary>
    public Node? negoInfoAttrList =>
        FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoAttribute/negoInfoAttrList");

    public Node? negoInfoSkill => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoSkill");

    public Text? textSkillTitle => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/negoInfoSkill/textSkillTitle");

    public Node? negoInfoSkillList =>
        FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoInfoSkill/negoInfoSkillList");

    /// <summary>
    /// Common parent of the upgrade costs, the upgrade and break buttons, the fuse and star
    /// shortcuts and the maximum-level notice. Hiding it hides them all.
    /// </summary>
    public Node? negoUp => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp");

    /// <summary>
    /// ReleaseEvent clears the UIEventHandler of each direct child here. A cost cell placed
    /// somewhere else would keep its handler, so new cells belong under this node.
    /// </summary>
    public Node? negoUpgradeRes => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoUpgradeRes");

    public Node? negoConsume1 => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoUpgradeRes/negoConsume1");

    public Node? negoConsume2 => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoUpgradeRes/negoConsume2");

    /// <summary>
    /// The panel treats this button as always present when it binds events. It reacts to pointer
    /// down and pointer up, not to a click, so that it can be held.
    /// </summary>
    public Button? btnUpgrade => Find<Button>("layout/layoutRight/negoPnlList/pnlInfo/negoUp/btnUpgrade");

    /// <summary>
    /// Its click runs OnClickBtnStageUp, so the "break" of the template is the stage-up of the
    /// logic.
    /// </summary>
    public Button? btnBreak => Find<Button>("layout/layoutRight/negoPnlList/pnlInfo/negoUp/btnBreak");

    /// <summary>
    /// Wraps the button of the same purpose, so switching this node takes btnGoFuse along with
    /// anything else placed in the group.
    /// </summary>
    public Node? negoGoFuse => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoGoFuse");

    public Button? btnGoFuse => Find<Button>("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoGoFuse/btnGoFuse");

    public Node? negoGoStar => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoGoStar");

    public Button? btnGoStar => Find<Button>("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoGoStar/btnGoStar");

    public Node? negoUpMax => FindNode("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoUpMax");

    public Text? textTipsMax => Find<Text>("layout/layoutRight/negoPnlList/pnlInfo/negoUp/negoUpMax/textTipsMax");

    public Text? textEquipTitle => Find<Text>("layout/layoutRight/negoPnlList/pnlEquip/textEquipTitle");

    /// <summary>
    /// The six slots lie directly in pnlEquip with no list node around them, so each needs its own
    /// property and path.
    /// </summary>
    public Node? negoEquip1 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip1");

    public Node? negoEquip2 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip2");

    public Node? negoEquip3 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip3");

    public Node? negoEquip4 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip4");

    public Node? negoEquip5 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip5");

    public Node? negoEquip6 => FindNode("layout/layoutRight/negoPnlList/pnlEquip/negoEquip6");

    public Button? btnUnequip => Find<Button>("layout/layoutRight/negoPnlList/pnlEquip/btnUnequip");

    public Text? textUnequip => Find<Text>("layout/layoutRight/negoPnlList/pnlEquip/btnUnequip/textUnequip");

    public Button? btnEquip => Find<Button>("layout/layoutRight/negoPnlList/pnlEquip/btnEquip");

    public Text? textEquip => Find<Text>("layout/layoutRight/negoPnlList/pnlEquip/btnEquip/textEquip");

    /// <summary>
    /// Sits inside btnEquip and is hidden with it. The mark on the equipment tab is another node,
    /// imageRedPosition below negoGroupItem2, which the panel looks up itself.
    /// </summary>
    public Node? negoEquipRed => FindNode("layout/layoutRight/negoPnlList/pnlEquip/btnEquip/negoEquipRed");

    /// <summary>
    /// The star page has two sides, this one and its sibling negoStarFull. The costs are in here,
    /// which fits the panel skipping their update once the hero has full stars.
    /// </summary>
    public Node? negoStarNotFull => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull");

    public Text? textStarTitle => Find<Text>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/textStarTitle");

    /// <summary>
    /// Shows the present stars, beside negoStarListNext for the next ones. Each list contains its
    /// own item node, so the two are filled separately.
    /// </summary>
    public Node? negoStarListNow => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoStarListNow");

    public Node? negoStarItemNow =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoStarListNow/negoStarItemNow");

    public Node? negoStarListNext =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoStarListNext");

    public Node? negoStarItemNext =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoStarListNext/negoStarItemNext");

    public Node? negoAttrList => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoAttrList");

    /// <summary>
    /// Holds two numbered sets of background, icon, level text and active mark. The number at the
    /// end of a name tells which set an element belongs to.
    /// </summary>
    public Node? negoSkill => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill");

    public Image? imgSkillBg1 =>
        Find<Image>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/imgSkillBg1");

    public Image? imgSkillIcon1 =>
        Find<Image>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/imgSkillIcon1");

    public Text? textSkillLv1 =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/textSkillLv1");

    public Node? negoActiveSkill1 =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/negoActiveSkill1");

    public Image? imgSkillBg2 =>
        Find<Image>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/imgSkillBg2");

    public Image? imgSkillIcon2 =>
        Find<Image>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/imgSkillIcon2");

    public Text? textSkillLv2 =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/textSkillLv2");

    public Node? negoActiveSkill2 =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoSkill/negoActiveSkill2");

    public Node? negoConHero => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoConHero");

    public Node? negoHeroList =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoConHero/negoHeroList");

    /// <summary>
    /// Hidden by InitView, and a child of negoHeroList, so it counts among that list's children.
    /// </summary>
    public Node? negoHeroItem =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoConHero/negoHeroList/negoHeroItem");

    /// <summary>
    /// Gets the "clickToChangeHero" caption once in InitView. It belongs to the heroes needed for a
    /// star-up and has nothing to do with the change tips of negoAttrChange.
    /// </summary>
    public Text? textTips => Find<Text>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoConHero/textTips");

    public Node? negoResList => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoResList");

    /// <summary>
    /// InitView does not hide this item, unlike negoHeroItem, so its state at the start is the one
    /// set in the template.
    /// </summary>
    public Node? negoResItem =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/negoResList/negoResItem");

    public Button? btnStarUp => Find<Button>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/btnStarUp");

    public Text? textStarUp =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlStar/negoStarNotFull/btnStarUp/textStarUp");

    public Node? negoStarFull => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarFull");

    public Text? textStarTitleFull =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlStar/negoStarFull/textStarTitleFull");

    public Node? negoStarListFull => FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarFull/negoStarListFull");

    public Node? negoStarItemFull =>
        FindNode("layout/layoutRight/negoPnlList/pnlStar/negoStarFull/negoStarListFull/negoStarItemFull");

    /// <summary>
    /// Its path passes through imageStarFull, a node without a property here; that name still has
    /// to stay the same in the template.
    /// </summary>
    public Text? textStarFull =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlStar/negoStarFull/imageStarFull/textStarFull");

    public Text? textNature => Find<Text>("layout/layoutRight/negoPnlList/pnlNature/textNature");

    public Button? btnNatureTips => Find<Button>("layout/layoutRight/negoPnlList/pnlNature/btnNatureTips");

    public Node? negoNatureList => FindNode("layout/layoutRight/negoPnlList/pnlNature/negoNatureList");

    /// <summary>
    /// The scrolled content inside the viewport. Entries have to be parented here to move with the
    /// scrolling, not to negoNatureList, which encloses the whole scroll view.
    /// </summary>
    public Node? negoContentNature =>
        FindNode("layout/layoutRight/negoPnlList/pnlNature/negoNatureList/ScrollView/Viewport/negoContentNature");

    /// <summary>
    /// Hidden by InitView. Its path repeats that of negoContentNature and adds one step, so a
    /// change in the scroll view's structure touches both strings.
    /// </summary>
    public Node? negoNatureItem =>
        FindNode(
            "layout/layoutRight/negoPnlList/pnlNature/negoNatureList/ScrollView/Viewport/negoContentNature/negoNatureItem"
        );

    /// <summary>
    /// One of three buttons in layoutBtn, each containing its own caption, gold and book texts.
    /// Hiding a button therefore takes its costs with it.
    /// </summary>
    public Button? btnNatureStudy => Find<Button>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureStudy");

    public Text? textNatureStudy =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureStudy/textNatureStudy");

    public Text? textNatureStudyGold =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureStudy/textNatureStudyGold");

    public Text? textNatureStudyBook =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureStudy/textNatureStudyBook");

    /// <summary>
    /// Captioned with the "reStudy" text key, so the player reads it as studying again, not as a
    /// change.
    /// </summary>
    public Button? btnNatureChange =>
        Find<Button>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureChange");

    public Text? textNatureChange =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureChange/textNatureChange");

    public Text? textNatureChangeGold =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureChange/textNatureChangeGold");

    public Text? textNatureChangeBook =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureChange/textNatureChangeBook");

    public Button? btnNatureUp => Find<Button>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureUp");

    public Text? textNatureUp =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureUp/textNatureUp");

    public Text? textNatureUpGold =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureUp/textNatureUpGold");

    public Text? textNatureUpBook =>
        Find<Text>("layout/layoutRight/negoPnlList/pnlNature/layoutBtn/btnNatureUp/textNatureUpBook");

    public Node? negoGroupList => FindNode("layout/layoutRight/negoGroupList");

    /// <summary>
    /// Tab items count from 1 while tab indices count from 0: negoGroupItem1 is index 0, the info
    /// tab, and negoGroupItem5 is index 4, the nature tab.
    /// </summary>
    public Node? negoGroupItem1 => FindNode("layout/layoutRight/negoGroupList/negoGroupItem1");

    public Node? negoGroupItem2 => FindNode("layout/layoutRight/negoGroupList/negoGroupItem2");

    /// <summary>
    /// The star tab, index 2. It is the one the panel shows or hides by the hero's stars, from 6
    /// upwards.
    /// </summary>
    public Node? negoGroupItem3 => FindNode("layout/layoutRight/negoGroupList/negoGroupItem3");

    public Node? negoGroupItem4 => FindNode("layout/layoutRight/negoGroupList/negoGroupItem4");

    public Node? negoGroupItem5 => FindNode("layout/layoutRight/negoGroupList/negoGroupItem5");

    /// <summary>
    /// Parent of the pages. The panel picks a page by its position among the children, so an extra
    /// child placed before the pages would shift them against the tabs, even though the paths here
    /// still resolve.
    /// </summary>
    public Node? negoPnlList => FindNode("layout/layoutRight/negoPnlList");

    public Button? btnShare => Find<Button>("layout/layoutLeft/btnShare");

    public Button? btnRecord => Find<Button>("layout/layoutLeft/btnRecord");

    public Button? btnLock => Find<Button>("layout/layoutLeft/btnLock");

    /// <summary>
    /// Both lock pictures are children of btnLock, so they can be switched separately without
    /// affecting the button that takes the click.
    /// </summary>
    public Image? imgLock => Find<Image>("layout/layoutLeft/btnLock/imgLock");

    public Image? imgUnLock => Find<Image>("layout/layoutLeft/btnLock/imgUnLock");

    public Button? btnClose => Find<Button>("layout/layoutLeft/btnClose");

    public Button? btnAssign => Find<Button>("layout/layoutLeft/btnAssign");

    public Image? imgAssign => Find<Image>("layout/layoutLeft/btnAssign/imgAssign");

    public Button? btnCollect => Find<Button>("layout/layoutLeft/btnCollect");

    public Image? imgCollect => Find<Image>("layout/layoutLeft/btnCollect/imgCollect");

    public Text? textCollect => Find<Text>("layout/layoutLeft/btnCollect/textCollect");

    public Image? imgCollectRed => Find<Image>("layout/layoutLeft/btnCollect/imgCollectRed");

    public Image? imgGetBlack => Find<Image>("layout/layoutLeft/btnCollect/imgGetBlack");

    /// <summary>
    /// Root of the attribute popup. It is hidden when the view is set up and again each time the
    /// panel hides, so it does not reopen with the panel.
    /// </summary>
    public Node? negoFirAttrDeta => FindNode("layout/layoutFullScreen/negoFirAttrDeta");

    public Image? imgFirAttrDetaCloseBg => Find<Image>("layout/layoutFullScreen/negoFirAttrDeta/imgFirAttrDetaCloseBg");

    public Node? negoFirAttrDetaList => FindNode("layout/layoutFullScreen/negoFirAttrDeta/negoFirAttrDetaList");

    /// <summary>
    /// Hidden separately from its popup, because otherwise the bare item would show as soon as the
    /// popup opened.
    /// </summary>
    public Node? negoFirAttrDetaItem =>
        FindNode("layout/layoutFullScreen/negoFirAttrDeta/negoFirAttrDetaList/negoFirAttrDetaItem");

    /// <summary>
    /// Both the root of the share popup and a button with its own click handler. Hiding it means
    /// switching its node, which also removes the two share buttons below it.
    /// </summary>
    public Button? btnShareBg => Find<Button>("layout/layoutFullScreen/btnShareBg");

    public Button? btnShareWorld => Find<Button>("layout/layoutFullScreen/btnShareBg/imageBg/btnShareWorld");

    public Button? btnShareGang => Find<Button>("layout/layoutFullScreen/btnShareBg/imageBg/btnShareGang");

    /// <summary>
    /// Among the popups that are closed whenever the panel hides. Its content is a list, while the
    /// gun, job and location popups each have a single text.
    /// </summary>
    public Node? negoCampDesc => FindNode("layout/layoutFullScreen/negoCampDesc");

    public Button? btnCampDescClose => Find<Button>("layout/layoutFullScreen/negoCampDesc/btnCampDescClose");

    public Node? negoCampDescList => FindNode("layout/layoutFullScreen/negoCampDesc/imageArrow/negoCampDescList");

    public Node? negoGunDesc => FindNode("layout/layoutFullScreen/negoGunDesc");

    public Button? btnGunDescClose => Find<Button>("layout/layoutFullScreen/negoGunDesc/btnGunDescClose");

    public Text? textGunDesc => Find<Text>("layout/layoutFullScreen/negoGunDesc/imageArrow/imageBg/textGunDesc");

    /// <summary>
    /// Hidden at set-up as well as when the panel hides; the camp, gun, location and assign popups
    /// are covered only by the second.
    /// </summary>
    public Node? negoJobDesc => FindNode("layout/layoutFullScreen/negoJobDesc");

    public Button? btnJobDescClose => Find<Button>("layout/layoutFullScreen/negoJobDesc/btnJobDescClose");

    public Text? textJobDesc => Find<Text>("layout/layoutFullScreen/negoJobDesc/imageArrow/imageBg/textJobDesc");

    public Node? negoLocationDesc => FindNode("layout/layoutFullScreen/negoLocationDesc");

    public Button? btnLocationDescClose =>
        Find<Button>("layout/layoutFullScreen/negoLocationDesc/btnLocationDescClose");

    public Text? textLocationDesc =>
        Find<Text>("layout/layoutFullScreen/negoLocationDesc/imageArrow/imageBg/textLocationDesc");

    public Node? negoAssignDesc => FindNode("layout/layoutFullScreen/negoAssignDesc");

    public Button? btnAssignDescClose => Find<Button>("layout/layoutFullScreen/negoAssignDesc/btnAssignDescClose");

    public Node? negoAssignList => FindNode("layout/layoutFullScreen/negoAssignDesc/imageBg/negoAssignList");

    /// <summary>
    /// The item inside negoAssignList is fetched directly as a Text, so code that needs its node
    /// has to go through the component.
    /// </summary>
    public Text? textAssignItem =>
        Find<Text>("layout/layoutFullScreen/negoAssignDesc/imageBg/negoAssignList/textAssignItem");

    /// <summary>
    /// Lies beside negoAssignList and not in it, so rebuilding the list's children leaves this text
    /// in place.
    /// </summary>
    public Text? textAssignTips => Find<Text>("layout/layoutFullScreen/negoAssignDesc/imageBg/textAssignTips");
}
