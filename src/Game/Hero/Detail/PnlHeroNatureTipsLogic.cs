/*
 * Lists which natures a hero's own natures like and hate. SetHeroId stores the hero and draws if
 * the view exists; otherwise OnInit draws later. UpdatePnl reads the hero's natures, gathers the
 * liked and hated ids that the nature table knows, and passes each set to UpdateNatureList. The
 * row nodes are kept in two lists between draws for reuse, and Release destroys them before the
 * base class releases the panel.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>For one owned hero, the natures its natures like and the ones they hate, one row per nature held.</summary>
public sealed class PnlHeroNatureTipsLogic : UIBase<PnlHeroNatureTipsView>
{
    public const string kTemplate = "Assets/Res/UI/HeroDetail/PnlHeroNatureTips";

    /// <summary>
    /// -1 means no hero has been chosen yet, and OnInit then draws nothing.
    /// </summary>
    int _hid = -1;
    List<Node> _listLikeNatureGo = [];
    List<Node> _listHateNatureGo = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var texts = Localization.instance;
        var v = view;
        NatureText.Set(v.textTips, texts.GetValue("natureTips"));
        NatureText.Set(v.textLikeNature, texts.GetValue("likeNature") + ":");
        NatureText.Set(v.textHateNature, texts.GetValue("hateNature") + ":");
        // The item nodes serve only as templates for the rows, so they are hidden themselves.
        v.negoLikeNatureItem?.SetActive(false);
        v.negoHateNatureItem?.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _listLikeNatureGo = [];
        _listHateNatureGo = [];
        if (_hid != -1)
            UpdatePnl();
    }

    /// <summary>The hero to explain; drawn at once when the panel is there.</summary>
    public void SetHeroId(int hid)
    {
        _hid = hid;
        if (hasView)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        var v = view;
        heroes.heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync, v.negoHero, _hid);
        var info = heroes.GetBaseInfo(_hid);
        // Missing base info writes an empty name, which also clears the name of a hero shown
        // before.
        NatureText.Set(
            v.textHeroName,
            info is null
                ? ""
                : Localization.instance.GetValue(HeroConfig.Str(HeroConfig.kHero, info.conf_id, "nameKey"))
        );
        // Ids are gathered in the order of the hero's natures and duplicates are kept. If three
        // natures like A, A and an id not in the table, the like list gets two rows, both A.
        var like = new List<string>();
        var hate = new List<string>();
        // Without nature data both lists stay empty, and the updates below then show no rows.
        if (heroes.GetNature(_hid, true) is { } natures)
            foreach (var nature in natures.list)
            {
                var row = HeroConfig.Row(HeroConfig.kInfoHeroNatures, nature.skillid);
                AddKnown(like, row.Str("likeNature"));
                AddKnown(hate, row.Str("hateNature"));
            }
        // The returned list must be stored, since it is what the next draw reuses and what Release
        // destroys.
        _listLikeNatureGo = UpdateNatureList(v.negoLikeNatureItem, _listLikeNatureGo, like);
        _listHateNatureGo = UpdateNatureList(v.negoHateNatureItem, _listHateNatureGo, hate);
    }

    /// <summary>A nature that likes or hates nothing the table knows adds no empty row.</summary>
    static void AddKnown(List<string> ids, string id)
    {
        // Only ids with a table row get through, so UpdateNatureList can look each one up again
        // for its icon and name.
        if (HeroConfig.Row(HeroConfig.kInfoHeroNatures, id) is not null)
            ids.Add(id);
    }

    /// <summary>One row a nature id: its icon and name; rows beyond the count stay, hidden.</summary>
    public List<Node> UpdateNatureList(Node? template, List<Node> rows, List<string> natureIds)
    {
        // Without a template no row can be made, so the caller gets its own list back unchanged.
        if (template is null)
            return rows;
        rows = UIUtil.CreateShowItem(template, rows, natureIds.Count);
        // The loop runs over the ids, not the rows, because the list may hold more rows than are
        // shown.
        for (int i = 0; i < natureIds.Count; i++)
        {
            var row = HeroConfig.Row(HeroConfig.kInfoHeroNatures, natureIds[i]);
            // The icon and name nodes are found by path inside the row, and a row lacking either
            // one simply goes without it.
            NatureText.LoadIcon(this, rows[i].Find("imageIcon")?.GetComponent<Image>(), row.Str("iconPath"));
            NatureText.Set(
                rows[i].Find("txtName")?.GetComponent<Engine.UI.Text>(),
                Localization.instance.GetValue(row.Str("nameKey"))
            );
        }
        return rows;
    }

    void ClearListLikeNatureGo()
    {
        foreach (var row in _listLikeNatureGo)
            Node.Destroy(row);
        // Starting a new list drops the references to destroyed nodes, so a later draw cannot
        // reuse them.
        _listLikeNatureGo = [];
    }

    void ClearListHateNatureGo()
    {
        foreach (var row in _listHateNatureGo)
            Node.Destroy(row);
        _listHateNatureGo = [];
    }

    public override void Release()
    {
        // A repeated call ends here, so the rows and the base class are released once.
        if (isReleased)
            return;
        ClearListLikeNatureGo();
        ClearListHateNatureGo();
        base.Release();
    }
}
