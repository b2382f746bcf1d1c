namespace Dustwell.Game.Scene.Scenes;

/// <summary>The expedition map. Pending(expedition): its level, camera limits, taps and drags.</summary>
public sealed class ExpeditionScene(uint id, SceneType type, string name) : SceneBase(id, type, name)
{
    /// <summary>Asks for the battle of the chosen node, skipped when the player chose so.</summary>
    public void EnterFight() =>
        Dustwell.Game.App.GFunc.AskRPC(
            new Dustwell.Protocol.Messages.expedition.req_fight
            {
                id = Dustwell
                    .Game.App.AppContext.instance.dataMgr.GetData<Dustwell.Game.Expedition.ExpeditionData>()
                    .curArrow,
                skip = Dustwell
                    .Game.App.AppContext.instance.dataMgr.GetData<Dustwell.Game.Buzhen.BuzhenData>()
                    .isSkipFight,
            }
        );
}
