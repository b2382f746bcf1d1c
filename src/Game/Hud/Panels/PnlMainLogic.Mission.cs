/*
 * Draws the main-mission tip and answers taps on it, using the chapter in MissionData.mainMission
 * and the first entry of MissionData.mainMissions. UpdateBtnTaskTips rebuilds the text, the tip's
 * visibility and the reward marks from that data, and OnClickBtnTaskBg reads the same data to
 * jump, deliver or claim. Two effects are held in fields: the reward effect is created at once,
 * the refresh effect arrives through an asynchronous load, and an old one is released before its
 * successor is kept. After a delivery a timer brings the emphasis mark back.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Jump;
using Dustwell.Game.Mission;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

// The main-mission tip beside the task button.
public sealed partial class PnlMainLogic
{
    public const string kRewardEffect = "Assets/Res/Effects/Main/ui_jiemian/ui_renwu_02";
    public const string kRefreshEffect = "Assets/Res/Effects/Main/ui_jiemian/ui_shuaxing_01";
    public const float kEmphasizeTime = 5f;
    const string kCounterColor = "#FBECD2";
    const string kCompleteColor = "#84ff39";

    Node? _refreshEffectGo;
    Effect? _rewardEffectGo;
    uint _emphasizeTimerId;

    /// <summary>The reward effect on the task button, while one is up.</summary>
    public Effect? rewardEffect => _rewardEffectGo;

    static MissionData missions => AppContext.instance.dataMgr.GetData<MissionData>();

    /// <summary>
    /// The tip: the first main mission with its progress, or the chapter reward once the chapter is done. An open
    /// chapter without a mission shows no tip.
    /// </summary>
    public void UpdateBtnTaskTips(bool statusChange)
    {
        if (!hasView)
            return;
        // The reward mark and effect go before the early returns below, so a missing chapter or an
        // unfinished mission cannot keep them from an earlier call. The branches further down put
        // back what still applies.
        view.negoReward.SetActive(false);
        ReleaseRewardEffect();
        var chapter = missions.mainMission;
        if (chapter is null)
            return;
        var tip = view.imgTaskBg.NodeOrNull;
        if (chapter.progress < chapter.total)
        {
            if (missions.mainMissions is not [var m, ..])
            {
                tip?.SetActive(false);
                return;
            }
            tip?.SetActive(true);
            string counter;
            // The tip judges completion by progress against total, whereas the tap handler goes by
            // m.status.
            if (m.progress >= m.total)
            {
                counter = Counter(kCompleteColor, m);
                view.negoEffect.SetActive(false);
                AddRewardEffect();
                if (statusChange)
                    AddRefreshTaskEffects();
            }
            else
                counter = Counter(kCounterColor, m);
            var key =
                AppContext.instance.configMgr.LoadConfig(MissionData._mainMissionPath)?.Item(m.miss_id, "nameKey")
                as string;
            SetTaskText(Localization.instance.GetValue(key ?? "") + " " + counter);
            return;
        }
        if (chapter.rw_status)
        {
            tip?.SetActive(false);
            return;
        }
        tip?.SetActive(true);
        SetTaskText(Localization.instance.GetValue("collect"));
        view.negoReward.SetActive(true);
    }

    /// <summary>
    /// Builds the rich-text counter with its own leading space: 3 of 5 in kCounterColor gives "
    /// &lt;color=#FBECD2&gt;(3/5)&lt;/color&gt;".
    /// </summary>
    static string Counter(string color, mission.missInfo m) =>
        string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $" <color={color}>({m.progress}/{m.total})</color>"
        );

    void SetTaskText(string text)
    {
        view.textTask.Value = text;
    }

    /// <summary>Goes where the mission is done, delivers a finished one, or claims the finished chapter.</summary>
    public void OnClickBtnTaskBg()
    {
        var data = missions;
        var chapter = data.mainMission;
        if (chapter is null)
            return;
        if (chapter.progress < chapter.total)
        {
            if (data.mainMissions is not [var m, ..])
                return;
            // A status other than these two leaves the tap without effect.
            switch ((MissionStatus)m.status)
            {
                case MissionStatus.UnFinished:
                    CancelBuildingOperation();
                    var steps =
                        AppContext
                            .instance.configMgr.LoadConfig(MissionData._mainMissionPath)
                            ?.Item(m.miss_id, "jumpParam") as OrderedDictionary<string, string>;
                    if (steps is not null)
                        JumpMgr.instance.Jump(steps, null);
                    else
                        Log.Warning($"main mission {m.miss_id} has no route");
                    break;
                case MissionStatus.Finished:
                    data.ReqDeliver(m.miss_id);
                    break;
            }
            return;
        }
        // A chapter whose reward is already drawn sends no request.
        if (!chapter.rw_status)
            data.ReqDrawMain(chapter.chapter);
    }

    /// <summary>The emphasis after a delivery: the refresh effect, and the emphasis mark away for 5 s.</summary>
    public void AddTaskTipsEffect()
    {
        AddRefreshTaskEffects();
        view.negoEffect.SetActive(false);
        // A second delivery restarts the wait: with deliveries at 0 s and 3 s the mark returns at
        // 8 s, because the timer due at 5 s is removed here.
        ClearEmphasizeTimer();
        _emphasizeTimerId = SetTimeOut(
            kEmphasizeTime,
            () =>
            {
                // The timer has run out, so its id is dropped before anything else; a later
                // ClearEmphasizeTimer then has no stale id to remove.
                _emphasizeTimerId = 0;
                if (hasView)
                    view.negoEffect.SetActive(true);
            }
        );
    }

    public void ClearEmphasizeTimer() => RemoveTimer(ref _emphasizeTimerId);

    public void AddRewardEffect()
    {
        ReleaseRewardEffect();
        _rewardEffectGo = UIUtil.CreateUIEffect(view.negoRewardEffect, kRewardEffect, 1);
    }

    public void ReleaseRewardEffect()
    {
        // The effect may have been released elsewhere in the meantime, so only a live one is
        // released; the field is cleared either way.
        if (_rewardEffectGo is { isReleased: false } effect)
            effect.Release();
        _rewardEffectGo = null;
    }

    public void AddRefreshTaskEffects()
    {
        ReleaseRefreshEffect();
        SpawnObjectAsync(
            kRefreshEffect,
            effect =>
            {
                // The load can finish after the view or the tip is gone. The spawned node then has
                // no parent to go to and is handed back to the loader.
                if (!hasView || view.imgTaskBg.NodeOrNull is not { } tip)
                {
                    loader.DespawnObject(effect);
                    return;
                }
                // Two calls can be waiting for their loads at once, both having found nothing to
                // release at their start. The later arrival removes the earlier one here, so a
                // single node stays on the tip.
                ReleaseRefreshEffect();
                _refreshEffectGo = effect;
                effect.SetParent(tip, worldPositionStays: false);
            },
            cache: true
        );
    }

    public void ReleaseRefreshEffect()
    {
        if (_refreshEffectGo is { } effect)
            loader.DespawnObject(effect);
        _refreshEffectGo = null;
    }
}
