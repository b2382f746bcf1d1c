/*
 * Shows a proposed nature for one hero slot beside the nature the slot holds now, and applies it
 * when the player confirms. SetChangeNature stores the proposal and draws it if the view exists;
 * otherwise OnInit draws it once the panel is ready. UpdatePnl finds the slot's current nature in
 * HeroData and keeps that object, because OnClickBtnConfirm later writes the new skill id into it.
 * NatureText holds the text, icon and attribute steps, which tolerate missing nodes and table
 * rows.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The server's proposal of a new nature for one slot, beside the nature there now; confirming takes it (the
/// server sends no answer, so the roster changes at once), closing keeps the old one.
/// </summary>
public sealed class PnlHeroNatureChangeLogic : UIBase<PnlHeroNatureChangeView>
{
    public const string kTemplate = "Assets/Res/UI/HeroDetail/PnlHeroNatureChange";

    /// <summary>
    /// Filled in OnInit and read by UpdatePnl and UpdateNatureAttr, so neither may run before it.
    /// </summary>
    HeroData _heroData = null!;
    hero.res_change_nature? _newNature;
    /// <summary>
    /// The slot's entry as found by the last UpdatePnl, or null when the roster had none;
    /// confirming changes this object in place.
    /// </summary>
    hero.nature? _nature;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var texts = Localization.instance;
        NatureText.Set(view.textTips, texts.GetValue("changeNatureTips"));
        NatureText.Set(view.textConfirm, texts.GetValue("confirm"));
        NatureText.Set(view.textCancel, texts.GetValue("cancel"));
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnCancel, Close);
        AddClick(view.btnConfirm, OnClickBtnConfirm);
    }

    public override void OnInit()
    {
        _heroData = AppContext.instance.dataMgr.GetData<HeroData>();
        // Covers a proposal that was set before the view existed, which SetChangeNature could only
        // store.
        if (_newNature is not null)
            UpdatePnl();
    }

    /// <summary>The proposal to show; drawn at once when the panel is there.</summary>
    public void SetChangeNature(hero.res_change_nature newNature)
    {
        _newNature = newNature;
        if (hasView)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        if (_newNature is not { } proposal)
            return;
        var natures = _heroData.GetNature(proposal.id, true);
        // Slots are matched by idx, not by list position. The field is assigned before the check
        // below, so a failed lookup also drops the entry of an earlier proposal.
        _nature = natures?.list.FirstOrDefault(n => n.idx == proposal.idx);
        // Until the roster holds the slot's nature there is nothing to compare; its answer comes with the request.
        if (_nature is not { } current)
            return;
        var v = view;
        var oldRow = HeroConfig.Row(HeroConfig.kInfoHeroNatures, current.skillid);
        var newRow = HeroConfig.Row(HeroConfig.kInfoHeroNatures, proposal.skillid);
        var texts = Localization.instance;
        // The proposal's skill is shown at the slot's present level, so both sides compare like
        // with like: at level 3 both rows are read from their "attrDesc3" column.
        var level = current.lv.ToString(CultureInfo.InvariantCulture);
        var oldName = texts.GetValue(oldRow.Str("nameKey"));
        var newName = texts.GetValue(newRow.Str("nameKey"));
        NatureText.LoadIcon(this, v.imgNatureLeft, oldRow.Str("iconPath"));
        NatureText.Set(v.textLvLeft, level);
        NatureText.Set(v.textNameLeft, oldName);
        UpdateNatureAttr(v.negoAttrListLeft, v.textAttrLeft, NatureText.Attrs(oldRow, current.lv));
        NatureText.LoadIcon(this, v.imgNatureRight, newRow.Str("iconPath"));
        NatureText.Set(v.textLvRight, level);
        NatureText.Set(v.textNameRight, newName);
        UpdateNatureAttr(v.negoAttrListRight, v.textAttrRight, NatureText.Attrs(newRow, current.lv));
        // A hero without base info gives an empty name, and the rest of the comparison is still
        // drawn.
        var heroName = _heroData.GetBaseInfo(proposal.id) is { } info
            ? texts.GetValue(HeroConfig.Str(HeroConfig.kHero, info.conf_id, "nameKey"))
            : "";
        NatureText.Set(v.textDesc, UIUtil.FormatText(texts.GetValue("changeNatureDesc"), heroName, oldName, newName));
    }

    /// <summary>One attribute line a child of <paramref name="list"/>, cloning the template for more, hiding the rest.</summary>
    public void UpdateNatureAttr(Node? list, Engine.UI.Text? template, string[] entries)
    {
        if (list is null || template is null)
            return;
        // With no entries there are no lines, so the last loop hides every child left from an
        // earlier draw.
        var lines = entries.Length == 0 ? [] : _heroData.GetAttrDesc(entries, null);
        for (int i = 0; i < lines.Length; i++)
        {
            // Existing children are reused first. With three children, two lines rewrite children
            // 0 and 1 and hide child 2, while four lines clone one more. SetActive is needed
            // because an earlier, shorter draw may have hidden the child.
            var child = i < list.ChildCount ? list.GetChild(i) : Node.Instantiate(template.Node, list);
            child.SetActive(true);
            NatureText.Set(child.GetComponent<Engine.UI.Text>(), lines[i]);
        }
        for (int i = lines.Length; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
    }

    public void OnClickBtnConfirm()
    {
        if (_newNature is not { } proposal)
            return;
        // The request names only the hero, not the slot or the skill.
        ClientServices.current.AskRPC(new hero.req_confirm_nature { id = proposal.id });
        // This must precede the detail panel's refresh below, so that the refresh comes after the
        // slot has its new skill. Without a matched entry the request is still sent, but nothing
        // changes locally.
        if (_nature is not null)
            _nature.skillid = proposal.skillid;
        Close();
        if (UIManager.instance.GetPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail) is { isShow: true } detail)
            detail.UpdateNature();
    }
}

/// <summary>Small drawing steps the nature popups share.</summary>
static class NatureText
{
    public static void Set(Engine.UI.Text? text, string value)
    {
        if (text.IsAlive())
            text.Value = value;
    }

    /// <summary>
    /// The column name is built from the level, so level 2 reads "attrDesc2". A null row, a missing
    /// column or a value that is not a string list gives an empty array.
    /// </summary>
    public static string[] Attrs(OrderedDictionary<string, object?>? row, int level) =>
        row?.GetValueOrDefault("attrDesc" + level.ToString(CultureInfo.InvariantCulture)) is IReadOnlyList<string> texts
            ? [.. texts]
            : [];

    public static void LoadIcon(UIBase panel, Image? image, string path)
    {
        // An empty path leaves the image's present sprite in place.
        if (!image.IsAlive() || path.Length == 0)
            return;
        panel.LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // Checked again because the image may have been destroyed while the sprite was
                // loading.
                if (image.IsAlive() && sprite is not null)
                    image.Sprite = sprite;
            }
        );
    }
}
