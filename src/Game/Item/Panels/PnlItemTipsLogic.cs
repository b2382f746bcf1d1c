using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Item;

/// <summary>
/// The tips of one item, hero or escort buff. Pending(bag): the tips panel itself; until it is built a tap names
/// the item in a prompt and nothing loads.
/// </summary>
public sealed class PnlItemTipsLogic : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        return this;
    }

    public override void InitView() { }

    public void SetCfgId(string cfgId, UIPanelID comingUi = UIPanelID.None) => Prompt(ItemName(cfgId));

    public void SetHeroCfgId(int heroCfgId, int heroStar) =>
        Prompt(
            Localization.instance.GetValue(
                App.AppContext.instance.configMgr.LoadConfig(UIUtil.kHeroTable)?.Item(heroCfgId, "nameKey") as string
            )
        );

    public void SetBuffOrDrug(string id) => Prompt(id);

    static string ItemName(string cfgId) =>
        App.AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr.GetItemName(cfgId);

    void Prompt(string name)
    {
        UIUtil.NewPromptMsg(UIUtil.FormatText(Localization.instance.GetValue("item_tips_unavailable"), name));
        UIManager.instance.ClosePanel(uiID);
    }
}
