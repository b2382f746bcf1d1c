using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Mission;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// The story talk that comes before the player's first highlight of a battle while the early tutorial guides are
/// pending; the highlight waits until the talk has been read.
/// </summary>
public sealed class FightGuide : Singleton<FightGuide>
{
    public const string kGuideOtherTable = "Assets/Config/Guide/InfoGuideOther.asset";
    public const string kTalkIdsColumn = "fightTalkIds";

    /// <summary>The guides during which a battle shows its talk.</summary>
    static readonly string[] s_guides = ["2", "3"];

    bool _enterGuide;
    readonly Dictionary<int, bool> _guideDic = [];
    uint _talkEvtListener;
    bool _talkFinish = true;

    /// <summary>Arms the guide for a battle when one of its guides is pending: one mark per left fighter.</summary>
    public void InitGuideSkill(Dictionary<int, Fighter> leftFighters) => InitGuideSkill(leftFighters.Keys);

    public void InitGuideSkill(IEnumerable<int> leftFighterIds)
    {
        _enterGuide = false;
        var guides = AppContext.instance.dataMgr.GetData<GuideData>();
        if (!Array.Exists(s_guides, guides.HasGuide))
            return;
        _guideDic.Clear();
        foreach (var id in leftFighterIds)
            _guideDic[id] = false;
        _enterGuide = true;
    }

    /// <summary>Runs before a highlight attacker acts: the battle's one talk opens for the first left highlight.</summary>
    public IEnumerator<object?> GuideSkill(int attackId)
    {
        if (!_enterGuide || !_guideDic.TryGetValue(attackId, out var shown) || shown)
            yield break;
        int n = _guideDic.Values.Count(v => v);
        _guideDic[attackId] = true;
        var ids = AppContext.instance.configMgr.LoadConfig(kGuideOtherTable)?.Item(1, kTalkIdsColumn) as int[];
        if (ids is null || n >= ids.Length)
        {
            Log.Warning($"No battle talk is configured at index {n}; the highlight goes on without one.");
            _guideDic.Clear();
            yield break;
        }
        _talkFinish = false;
        _talkEvtListener = GFunc.AddEvtListener(EventDefines.TalkFninshed, OnTalkFinished);
        UIManager.instance.ShowPanel<PnlTalkLogic>(UIPanelID.Talk)?.SetTalksId(ids[n], null);
        while (!FinishGuideTalk())
            yield return null;
        _guideDic.Clear();
    }

    void OnTalkFinished(LogicEventArgs? args)
    {
        GFunc.RemoveListener(EventDefines.TalkFninshed, _talkEvtListener);
        _talkEvtListener = 0;
        _talkFinish = true;
    }

    public bool FinishGuideTalk() => _talkFinish;
}
