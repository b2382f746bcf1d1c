using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.TaskBoard;

/// <summary>The kinds of need slot a picked hero holds.</summary>
[Flags]
public enum ConditionType
{
    None = 0,
    star = 1,
    camp = 2,
    job = 4,
    All = 7,
}

/// <summary>One owned hero of the picker, whether it is picked, and which need slots it holds.</summary>
public sealed class TaskHeroItemData(hero.baseInfo heroInfo) : DynamicItemData
{
    public hero.baseInfo _heroInfo = heroInfo;
    public bool _isSelected;
    public ConditionType _conditiontype;
    public int _conditionJobValue = -1;
    public int _conditionCampValue = -1;
    public int _conditionStarValue = -1;

    public void ClearConditions()
    {
        _conditiontype = ConditionType.None;
        _conditionJobValue = -1;
        _conditionCampValue = -1;
        _conditionStarValue = -1;
    }
}

/// <summary>
/// A recycled hero cell of the picker: the head, the busy mark of a hero on a running job, else the picked mark of
/// its row. A tap picks or unpicks, never past the job's head count and never a busy hero.
/// </summary>
public sealed class TaskHeroItem : DynamicItem
{
    Node? _negoSelected;
    Node? _negoAssigned;

    TaskHeroItemData? Row => _data as TaskHeroItemData;

    static bool IsBusy(int hid) => AppContext.instance.dataMgr.GetData<TaskData>()._hashTasks.Contains(hid);

    public override void Init()
    {
        _negoSelected = Node.Find("negoSelected");
        _negoAssigned = Node.Find("negoAssigned");
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not TaskHeroItemData row)
            return;
        bool busy = IsBusy(row._heroInfo.id);
        _negoAssigned?.SetActive(busy);
        _negoSelected?.SetActive(!busy && row._isSelected);
        Action<string, Action<Sprite?>> load = LoadAssetAsync<Sprite>;
        var h = row._heroInfo;
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.UpdateHeroHeadUI(load, Node, h.conf_id, h.grade, h.star);
    }

    public override void OnSelected(bool isInterract)
    {
        if (!isInterract || Row is not { } row)
        {
            base.OnSelected(isInterract);
            return;
        }
        if (!row._isSelected && _list?.GetDataProvider() is { } rows)
        {
            int picked = rows.Count(r => r is TaskHeroItemData { _isSelected: true });
            int people = UIManager.instance.GetPanel<PnlTaskHeroLogic>(UIPanelID.TaskHero)?.peopleCount ?? 0;
            if (picked >= people)
            {
                UIUtil.NewPromptMsg(Localization.instance.GetValue("taskHeroMore"));
                return;
            }
        }
        base.OnSelected(isInterract);
        OnClickSelf();
    }

    void OnClickSelf()
    {
        if (Row is not { } row || _negoAssigned is { ActiveSelf: true })
            return;
        row._isSelected = !row._isSelected;
        _negoSelected?.SetActive(row._isSelected);
    }
}
