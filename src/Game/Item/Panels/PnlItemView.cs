/*
 * Maps the node paths of one panel to typed properties, so that code using the panel doesn't have
 * to spell out paths. It holds no fields and no behaviour: each property is a lookup by path that
 * runs again on every read, not a reference stored once. The results are nullable, so callers must
 * handle a missing node or component. The paths must match the panel's node tree exactly, since
 * the compiler can't check them; renaming or moving a node there means changing the string here.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Item;

public sealed class PnlItemView : UIView
{
    /// <summary>
    /// The prefixes end in a slash so that a child's name can be appended directly: kEquip +
    /// "negoEquip" gives "imageBg/negoEquipDesc/negoEquip". Dropping the slash would fuse two names
    /// into one and break the lookups built on it.
    /// </summary>
    const string kEquip = "imageBg/negoEquipDesc/";
    /// <summary>
    /// Built on kEquip, so a change there carries over. It covers only what sits inside the scroll
    /// area; the piece's heading and the buttons are outside it and use kEquip directly.
    /// </summary>
    const string kEquipContent = kEquip + "ScrollView/Viewport/Content/";
    const string kDebris = "imageBg/negoDebrisDesc/";
    const string kCon = "imageBg/negoConDesc/";

    public Button? btnClose => Find<Button>("btnClose");
    public Text? textTitle => Find<Text>("imageTitle/textTitle");
    public Button? btnGet => Find<Button>("imageBg/btnGet");

    public Node? negoTabEquip => FindNode("negoTabList/negoTabEquip");
    public Node? negoTabAmulet => FindNode("negoTabList/negoTabAmulet");
    public Node? negoTabDebris => FindNode("negoTabList/negoTabDebris");
    public Node? negoTabCon => FindNode("negoTabList/negoTabCon");
    /// <summary>
    /// Its path runs through the tab node, so renaming negoTabDebris means changing this string as
    /// well as the tab's own. The same holds for negoRedCon below and negoTabCon.
    /// </summary>
    public Node? negoRedDebris => FindNode("negoTabList/negoTabDebris/negoRedDebris");
    public Node? negoRedCon => FindNode("negoTabList/negoTabCon/negoRedCon");

    public Node? negoImageNull => FindNode("negoImageNull");
    public Text? textNoEvent => Find<Text>("negoImageNull/imageBubble/textNoEvent");

    /// <summary>
    /// This list and negoDebrisList are siblings under imageBg, each with its own ScrollRect and
    /// DynamicList, so showing or filling one leaves the other as it is.
    /// </summary>
    public Node? negoObjectList => FindNode("imageBg/negoObjectList");
    public ScrollRect? scRectObject => Find<ScrollRect>("imageBg/negoObjectList/scRectObject");
    public DynamicList? negoObjectContent => Find<DynamicList>("imageBg/negoObjectList/scRectObject/negoObjectContent");
    public Node? negoDebrisList => FindNode("imageBg/negoDebrisList");
    public ScrollRect? scRectDebris => Find<ScrollRect>("imageBg/negoDebrisList/scRectDebris");
    public DynamicList? negoDebrisContent => Find<DynamicList>("imageBg/negoDebrisList/scRectDebris/negoDebrisContent");

    /// <summary>
    /// The node that kEquip leads into, written out because the constant ends in a slash. Keep the
    /// two in step; negoDebrisDesc with kDebris and negoConDesc with kCon are paired in the same
    /// way.
    /// </summary>
    public Node? negoEquipDesc => FindNode("imageBg/negoEquipDesc");
    public Node? negoEquip => FindNode(kEquip + "negoEquip");
    public Text? textEquipName => Find<Text>(kEquip + "negoEquip/textEquipName");
    public Text? textEquipPart => Find<Text>(kEquip + "negoEquip/textEquipPart");
    public Text? textEquipJob => Find<Text>(kEquip + "negoEquip/textEquipJob");
    /// <summary>
    /// The same node as kEquipContent without the closing slash, read as a RectTransform. It is the
    /// parent of the texts and lists looked up through that prefix.
    /// </summary>
    public RectTransform? equipContent => Find<RectTransform>(kEquip + "ScrollView/Viewport/Content");
    public Text? textEquipAttrTitle => Find<Text>(kEquipContent + "textEquipAttrTitle");
    public Node? negoEquipAttrList => FindNode(kEquipContent + "negoEquipAttrList");
    public Text? textEquipDesc => Find<Text>(kEquipContent + "textEquipDesc");
    public Text? textEquipSuitTitle => Find<Text>(kEquipContent + "textEquipSuitTitle");
    public Node? negoEquipSuitList => FindNode(kEquipContent + "negoEquipSuitList");
    public Text? textCampTitle => Find<Text>(kEquipContent + "textCampTitle");
    public Node? negoCampAttrList => FindNode(kEquipContent + "negoCampAttrList");
    /// <summary>
    /// The three buttons share the parent "layout", outside the scroll content, so they don't move
    /// when the description scrolls.
    /// </summary>
    public Button? btnCompound => Find<Button>(kEquip + "layout/btnCompound");
    public Text? textCompound => Find<Text>(kEquip + "layout/btnCompound/textCompound");
    public Button? btnUpStar => Find<Button>(kEquip + "layout/btnUpStar");
    public Text? textUpStar => Find<Text>(kEquip + "layout/btnUpStar/textUpStar");
    public Button? btnSell => Find<Button>(kEquip + "layout/btnSell");
    public Text? textSell => Find<Text>(kEquip + "layout/btnSell/textSell");

    public Node? negoDebrisDesc => FindNode("imageBg/negoDebrisDesc");
    public Node? negoDebris => FindNode(kDebris + "negoDebris");
    public Text? textDebrisName => Find<Text>(kDebris + "negoDebris/textDebrisName");
    public Text? textDebrisJob => Find<Text>(kDebris + "negoDebris/textDebrisJob");
    public Text? textDebrisDesc => Find<Text>(kDebris + "textDebrisDesc");
    /// <summary>
    /// Parent of the count texts and the three count buttons, so they can be shown or hidden
    /// together through this node. btnPreview and btnCall hang directly under kDebris and are not
    /// affected by it.
    /// </summary>
    public Node? negoDebrisSelCnt => FindNode(kDebris + "negoDebrisSelCnt");
    public Text? textDebrisCnt => Find<Text>(kDebris + "negoDebrisSelCnt/textDebrisCnt");
    public Button? btnRedDebris => Find<Button>(kDebris + "negoDebrisSelCnt/btnRedDebris");
    public Text? textCallNum => Find<Text>(kDebris + "negoDebrisSelCnt/textCallNum");
    public Button? btnAddDebris => Find<Button>(kDebris + "negoDebrisSelCnt/btnAddDebris");
    public Button? btnMaxDebris => Find<Button>(kDebris + "negoDebrisSelCnt/btnMaxDebris");
    public Text? textMaxDebris => Find<Text>(kDebris + "negoDebrisSelCnt/btnMaxDebris/textMaxDebris");
    public Button? btnPreview => Find<Button>(kDebris + "btnPreview");
    public Text? textPreview => Find<Text>(kDebris + "btnPreview/textPreview");
    public Button? btnCall => Find<Button>(kDebris + "btnCall");
    public Text? textCall => Find<Text>(kDebris + "btnCall/textCall");

    public Node? negoConDesc => FindNode("imageBg/negoConDesc");
    public Node? negoConItem => FindNode(kCon + "negoConItem");
    public Text? textConsName => Find<Text>(kCon + "negoConItem/textConsName");
    public Text? textConsNum => Find<Text>(kCon + "negoConItem/textConsNum");
    public Text? textConDesc => Find<Text>(kCon + "textConDesc");
    public Node? negoConOutput => FindNode(kCon + "negoConOutput");
    public Image? imgConOutputIcon => Find<Image>(kCon + "negoConOutput/imgConOutputIcon");
    public Text? textConOutputCnt => Find<Text>(kCon + "negoConOutput/textConOutputCnt");
    /// <summary>
    /// Groups the count controls as negoDebrisSelCnt does; btnUse and the output block lie outside
    /// it.
    /// </summary>
    public Node? negoConSelCnt => FindNode(kCon + "negoConSelCnt");
    public Text? textConTotalCnt => Find<Text>(kCon + "negoConSelCnt/textConTotalCnt");
    public Button? btnRedCon => Find<Button>(kCon + "negoConSelCnt/btnRedCon");
    public Text? textConUseCnt => Find<Text>(kCon + "negoConSelCnt/textConUseCnt");
    public Button? btnAddCon => Find<Button>(kCon + "negoConSelCnt/btnAddCon");
    public Button? btnMaxCon => Find<Button>(kCon + "negoConSelCnt/btnMaxCon");
    public Text? textMaxCon => Find<Text>(kCon + "negoConSelCnt/btnMaxCon/textMaxCon");
    public Button? btnUse => Find<Button>(kCon + "btnUse");
    public Text? textUse => Find<Text>(kCon + "btnUse/textUse");
}
