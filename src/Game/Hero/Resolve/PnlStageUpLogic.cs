/*
 * Previews a hero's next stage and sends the request to raise it. SetHeroId or OnInit leads to
 * UpdatePnl, whichever comes once both the id and the view are there; it asks the server for the
 * next values, reads the hero's record into _baseInfo and draws the looks, costs and skill from
 * it. The value rows wait for the server's answer, which arrives through UpdateAttr.
 * UpdateResource also runs on item changes and leaves _canStageUp and _notEnoughResId for the
 * button to act on.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>
/// Raises a hero by one stage: its looks and pips, its four values now and after (the server's), the skill the stage
/// unlocks, the materials against what is held, and the break-through button.
/// </summary>
public sealed class PnlStageUpLogic : UIBase<PnlStageUpView>
{
    public const string kTemplate = "Assets/Res/UI/HeroResolve/PnlStageUp";
    const float kFigureScale = 0.6f;

    HeroData? _heroData;
    /// <summary>
    /// -1 means no hero has been chosen yet; OnInit then skips the drawing and leaves it to
    /// SetHeroId.
    /// </summary>
    int _heroId = -1;
    hero.baseInfo? _baseInfo;
    bool _canStageUp;
    Vector3 _posDescContent;
    readonly List<string> _notEnoughResId = [];
    HeroShowcase? _showcase;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    /// <summary>
    /// Built on first use because it needs this panel, which a field initialiser cannot refer to.
    /// </summary>
    HeroShowcase showcase => _showcase ??= new HeroShowcase(this);

    public int heroId => _heroId;

    public IReadOnlyList<string> notEnoughResId => _notEnoughResId;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.negoStageItem?.SetActive(false);
        v.negoSkill?.SetActive(false);
        v.textTitle?.Value = L("heroBreak");
        v.textStageUp?.Value = L("break");
        v.textAttrTitle?.Value = L("attribute");
        v.textSkillTitle?.Value = L("skillUnlock");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        SetOnClick(view.imgBlackBg, Close);
        AddClick(view.btnStageUp, OnClickBtnStageUp);
        // Items gained or spent while the panel is shown change only the costs, so the hero, its
        // looks and the server's values are not fetched again.
        AddShownListener(EventDefines.ItemChange, UpdateResource);
    }

    public override void OnInit()
    {
        _heroData = AppContext.instance.dataMgr.GetData<HeroData>();
        HeroAttrRows.Labels(view.negoAttrList, "txtAttrName", "");
        _posDescContent = view.rtDescContent.Node.LocalPosition;
        if (_heroId != -1)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            // Paired with TweenInMainPnl in the hide branch below; a showing without its matching
            // hide would leave the main panel out.
            UIManager.instance.TweenOutMainPnl();
            // The model view shows itself once its character has loaded.
            if (showcase.modelCfgId == -1)
                view.rawImg.Node.SetActive(false);
            // Puts the description back where OnInit found it, so a position left from the last
            // showing does not carry over.
            view.rtDescContent.Node.LocalPosition = _posDescContent;
            return;
        }
        showcase.Clear(view.rawImg);
        UIManager.instance.TweenInMainPnl();
    }

    public void SetHeroId(int heroId)
    {
        _heroId = heroId;
        // Before the view and the hero data are there the id is just kept, and OnInit draws it.
        if (hasView && _heroData is not null)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        showcase.Clear(view.rawImg);
        // The answer is matched by id in UpdateAttr, which also needs the _baseInfo read on the
        // next line to work out the level cap.
        ClientServices.current.AskRPC(new hero.req_next_stage_attr { id = _heroId });
        _baseInfo = _heroData?.GetBaseInfo(_heroId);
        if (_baseInfo is not { } info)
            return;
        showcase.Show(info.conf_id, view.rawImg, view.negoFigure, kFigureScale);
        view.textName.Value = L(HeroConfig.Str(HeroConfig.kHero, info.conf_id, "nameKey"));
        _heroData!.heroUIMgr.UpdateStageById(view.negoStageList, info.id);
        UpdateResource();
        UpdateSkill();
    }

    /// <summary>The costs of the next stage against what is held, short amounts in red.</summary>
    public void UpdateResource()
    {
        // Worked out from nothing on each run: it starts true, and one short material turns it
        // false for good, whatever the later ones hold.
        _canStageUp = true;
        _notEnoughResId.Clear();
        if (_baseInfo is not { } info)
            return;
        var list = view.negoResList;
        var template = view.negoResItem;
        var next = HeroConfig.Row(HeroConfig.kHeroUpstage, info.stage + 1);
        if (next is null)
            return;
        var items = AppContext.instance.dataMgr.GetData<ItemData>();
        var i = 0;
        foreach (var (id, count) in next.Dict("upstage_consume"))
        {
            // Rows from earlier runs are used again and the template is copied only when they run
            // out. Going from three costs to two refills rows 0 and 1, and the closing loop hides
            // row 2.
            if (list.ChildCount <= i)
                Node.Instantiate(template, list);
            var row = list.GetChild(i);
            row.SetActive(true);
            items.itemUIMgr.UpdateItemUI(loadSprite, row.Find("goItem"), id, 0, true, false, UIPanelID.HeroStageUp);
            var need = Content.Tables.CellValues.Int(count);
            var have = items.GetItemTotalNum(id);
            HeroAttrRows.SetText(row, "txtNum", CostText(have, need));
            if (have < need)
            {
                _canStageUp = false;
                _notEnoughResId.Add(id);
            }
            i++;
        }
        for (; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
    }

    /// <summary>"have/need" in short numbers, the held amount in red when it is short.</summary>
    public static string CostText(long have, long need)
    {
        // With 5 held of 20 needed, 5 < 20 puts the colour tag round the held part alone; 20 of 20
        // stays plain, as an exact match is enough.
        var haveText = UIUtil.ConvertNum(have);
        if (have < need)
            haveText = "<color=#F32929>" + haveText + "</color>";
        return haveText + "/" + UIUtil.ConvertNum(need);
    }

    public void UpdateSkill()
    {
        if (_baseInfo is not { } info)
            return;
        // The skill sits in the row of the stage to come, hence stage + 1. An empty id from
        // SkillOfSlot stands for no skill, and the block is hidden.
        var slot = HeroConfig.Int(HeroConfig.kHeroUpstage, info.stage + 1, "sk_pos");
        var skillId = HeroAttrRows.SkillOfSlot(info.conf_id, slot);
        var v = view;
        v.negoSkill?.SetActive(skillId.Length > 0);
        if (skillId.Length == 0)
            return;
        HeroAttrRows.DrawSkill(loadSprite, skillId, v.imgSkill, v.negoActiveSkill, v.textSkillName, v.textSkillDesc);
        // Runs after DrawSkill so that the layout is measured with the new texts in place.
        UIUtil.RebuildLayout(v.rtDescContent);
    }

    /// <summary>The server's values after the break-through; an answer for another hero than the one shown is dropped.</summary>
    public void UpdateAttr(hero.res_next_stage_attr nextStageAttr)
    {
        if (nextStageAttr.id != _heroId || _baseInfo is not { } info || _heroData is not { } heroes)
            return;
        // The cap for the next stage is worked out here from stage and star and written into the
        // message, so that the loop below can read it by name like the other values.
        nextStageAttr.lvLimit = heroes.GetLvLimit(info.stage + 1, info.star);
        // The hero's current values come through a callback, by which time another hero may be
        // chosen or the view gone. The id kept here lets the callback notice and leave the rows
        // alone.
        var shown = _heroId;
        heroes.GetHeroAttr(
            _heroId,
            now =>
            {
                if (shown != _heroId || !hasView)
                    return;
                var list = view.negoAttrList;
                for (var i = 0; i < HeroAttrRows.kNames.Length && i < list.ChildCount; i++)
                {
                    var row = list.GetChild(i);
                    var name = HeroAttrRows.kNames[i];
                    HeroAttrRows.SetText(row, "txtNowValue", HeroAttrRows.Text(HeroAttrRows.Value(now, name)));
                    HeroAttrRows.SetText(
                        row,
                        "txtNextValue",
                        HeroAttrRows.Text(HeroAttrRows.Value(nextStageAttr, name))
                    );
                }
            }
        );
    }

    public void OnClickBtnStageUp()
    {
        if (_canStageUp)
        {
            // Taken before the request goes out, while the hero still has its old values;
            // afterwards the "before" column of the celebration could no longer be filled from
            // them.
            _heroData?.SnapshotBaseAttr(_heroId);
            ClientServices.current.AskRPC(new hero.req_upstage { id = _heroId });
            return;
        }
        foreach (var id in _notEnoughResId)
            UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData(id, UIPanelID.HeroStageUp);
    }
}
