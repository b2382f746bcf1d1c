using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle
{
    /// <summary>One fighter of a battle.</summary>
    // Pending(fighter): set-up, placement, entry walk, actions, states, health strip and death.
    public class Fighter(uint resid) : Character(resid)
    {
        public FightXPos xPosType { get; set; }
        public FightYPos yPosType { get; set; }

        /// <summary>The entry walk; returns how long it takes.</summary>
        public float DoInitMove(float speedFactor, Ease easeType) => 0;

        public string Play(HeroAnimationType type, int layer) => type.ToString();
    }

    /// <summary>The two teams of one battle, keyed by the script's fighter ids.</summary>
    // Pending(fighter): no fighter is made yet; the teams stay empty and count as loaded at once.
    public sealed class Fighters
    {
        public readonly Dictionary<int, Fighter> _leftFighters = new(5);
        public readonly Dictionary<int, Fighter> _rightFighters = new(5);
        public Action? _OnLoaded;

        public void Init(List<fight.fighter> fighterDatas, bool isHorseScene)
        {
            _leftFighters.Clear();
            _rightFighters.Clear();
            _OnLoaded?.Invoke();
        }

        public void DoAction(List<fight.action> actions, Action? roundComplete) { }

        public void DoDieAction(List<fight.action> actions) { }

        public void SetFighterSpeed(bool slow, FightPauseType pauseType) { }

        public void Pasue(FightPauseType pauseType) { }

        public void Resume() { }

        public void OnLeave()
        {
            _leftFighters.Clear();
            _rightFighters.Clear();
        }
    }
}

namespace Dustwell.Game.Battle.Skill
{
    /// <summary>Plays the effects of the battle's skills.</summary>
    // Pending(skillfx): the effect index, the effects themselves and their speeds; the index counts as loaded at once.
    public sealed class SkillEffectMgr : Singleton<SkillEffectMgr>
    {
        public void Init(Fighters fighters, Action completed) => completed();

        public void SetSpeed(float speed) { }

        public void Pause() { }

        public void Resume() { }

        public void Resume(HashSet<int> ids) { }

        public void OnLeaveFight() { }
    }
}

namespace Dustwell.Game.Buzhen
{
    /// <summary>The formation stage inside a battle scene.</summary>
    // Pending(buzhen): the stage, its slots and its requests; until then a formation battle has no stage.
    public sealed class BuzhenMgr
    {
        public void InitBuzhen(string enemyId, List<int> heroIds, bool isHorseScene) =>
            UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));

        /// <summary>The fighter standing in a slot of a side's formation, if any.</summary>
        public Battle.Fighter? GetSlot(bool isLeft, int slot) => null;

        public void OnLeave() { }
    }

    /// <summary>The result of a battle.</summary>
    // Pending(buzhen): the panel itself; until then a prompt gives the outcome and the player is taken back.
    public sealed class PnlBattleResultLogic : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            return this;
        }

        public override void InitView() { }

        public void SetData(bool isWin) => Battle.PendingResult.Leave(isWin);
    }

    /// <summary>The result of a won stage round.</summary>
    // Pending(buzhen): the panel itself, as for the battle result.
    public sealed class PnlNodeBattleResultLogic : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            return this;
        }

        public override void InitView() { }

        public void SetData(bool isWin) => Battle.PendingResult.Leave(isWin);
    }

    /// <summary>The camp bonuses of a team.</summary>
    // Pending(support): the tips panel itself.
    public sealed class PnlBuzhenBuffTipsLogic : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
            return this;
        }

        public override void InitView() { }

        public void SetData(List<int> campIds) { }
    }

    /// <summary>The description of the camps; the battle stands still while it is open.</summary>
    // Pending(support): the panel itself; until then the prompt says so and the battle is not held.
    public sealed class PnlFightCampDescLogic : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
            return this;
        }

        public override void InitView() { }
    }
}

namespace Dustwell.Game.Battle
{
    /// <summary>A result panel of a mode still to come: it says the outcome and takes the player back.</summary>
    // Pending(buzhen): the result panels of the modes, each with its own template and leave.
    public abstract class PendingResultPanel : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            PendingResult.Leave(AppContext.instance.dataMgr.GetData<FightData>()._isLeftWin);
            return this;
        }

        public override void InitView() { }
    }

    /// <summary>What the result panels do until they exist: say the outcome, then close the battle and go back.</summary>
    // Pending(buzhen): the result panels, which call FinishFight and leave when the player closes them.
    static class PendingResult
    {
        /// <summary>Game seconds the outcome stays on screen before the player is taken back.</summary>
        const float kShowSeconds = 2;

        public static void Leave(bool isWin)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue(isWin ? "battle_result_win" : "battle_result_lose"));
            AppContext.instance.timerMgr.SetTimeOut(
                kShowSeconds,
                static () =>
                {
                    UIManager.instance.ClosePanel(UIPanelID.BattleResult);
                    UIManager.instance.ClosePanel(UIPanelID.NodeBattleResult);
                    AppContext.instance.dataMgr.GetData<FightData>().FinishFight();
                    AppContext.instance.sceneMgr.EnterLastScene();
                }
            );
        }
    }
}

namespace Dustwell.Game.Guide
{
    /// <summary>The story talk panel.</summary>
    // Pending(support): the panel itself; until then the prompt says so and the talk counts as read at once.
    public sealed class PnlTalkLogic : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            return this;
        }

        public override void InitView() { }

        public void SetTalksId(int talkId, Action? onFinish)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
            UIManager.instance.ClosePanel(UIPanelID.Talk);
            onFinish?.Invoke();
            GFunc.FireEvent(EventDefines.TalkFninshed);
        }
    }
}

namespace Dustwell.Game.Expedition
{
    /// <summary>The expedition map's panel.</summary>
    // Pending(expedition): the panel itself; until then the prompt says so.
    public sealed class PnlExpeditionLogic : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
            return this;
        }

        public override void InitView() { }
    }
}

namespace Dustwell.Game.Arena
{
    /// <summary>The result of an arena replay.</summary>
    // Pending(arena): the panel itself.
    public sealed class PnlPlaybackResultLogic : Battle.PendingResultPanel;

    /// <summary>The step between the games of a best-of-three.</summary>
    // Pending(arena): the panel itself.
    public sealed class PnlFightStepLogic : Battle.PendingResultPanel;
}

namespace Dustwell.Game.Expedition
{
    /// <summary>The result of an adventure replay.</summary>
    // Pending(expedition): the panel itself.
    public sealed class PnlAdventureResultLogic : Battle.PendingResultPanel;
}

namespace Dustwell.Game.Escort
{
    /// <summary>The result of an escort fight.</summary>
    // Pending(escort): the panel itself.
    public sealed class PnlEscortFightResultLogic : Battle.PendingResultPanel;
}
