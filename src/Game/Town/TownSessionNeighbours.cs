using Dustwell.Engine.Core;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>
/// The scene side of what the session asks around it: entering and leaving the town through the scene manager, the
/// tutorial's opening, and the audio, which starts at the first completed login, and the server's announcements.
/// </summary>
public sealed class TownSessionNeighbours : ISessionNeighbours
{
    public void StopAllGuides() => AppContext.instance.dataMgr.GetData<Mission.GuideData>().StopAllGuideCo();

    public bool HasLoadGuideScene() => AppContext.instance.dataMgr.GetData<Mission.GuideData>().HasLoadGuideScene();

    public void ReleaseCurScene() => AppContext.instance.sceneMgr.ReleaseCurScene();

    public void CallOffSceneSwitch() => AppContext.instance.sceneMgr.CallOffSwitch();

    public void EnterTown()
    {
        Log.Info("scene: entering the town");
        AppContext.instance.sceneMgr.EnterScene(SceneType.Main);
    }

    public bool IsTownLoaded => AppContext.instance.sceneMgr.curScene is MainScene { isLoaded: true };

    public void InitAudio() => Platform.AudioManager.instance.Init();

    public void VipUpdateLv(int oldLv, int lv) =>
        AppContext.instance.dataMgr.GetData<Shop.ShopData>().VipUpdateLv(oldLv, lv);

    public void ResBroadcast(IReadOnlyList<Protocol.Messages.user.announce_info> announces) =>
        AppContext.instance.dataMgr.GetData<Social.BroadcastData>().ResBroadcast(announces);

    public void AddOrUpdateBroadcast(Protocol.Messages.user.announce_info announce) =>
        AppContext.instance.dataMgr.GetData<Social.BroadcastData>().AddOrUpdateBroadcast(announce);

    public void DeleteBroadcast(string id) =>
        AppContext.instance.dataMgr.GetData<Social.BroadcastData>().DeleteBroadcast(id);
}
