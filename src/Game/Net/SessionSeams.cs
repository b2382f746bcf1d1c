using Dustwell.Engine.Core;
using Dustwell.Game.Login;
using Dustwell.Game.UI;

namespace Dustwell.Game.Net;

/// <summary>What the network session puts on screen: the connecting overlay, the session dialog, prompts, and the panels a login opens and closes.</summary>
public interface ISessionScreens
{
    /// <summary>The localized text of a key; empty when the key has none.</summary>
    string Text(string key);

    /// <summary>Shows or hides the connecting overlay.</summary>
    void ShowNetConnecting(bool show);

    /// <summary>
    /// Shows the session dialog on the top layer; each button closes it and then runs its action. An empty middle
    /// label reads "ok"; without a right action there is no right button.
    /// </summary>
    void ShowSessionDialog(
        string title,
        string content,
        Action? middle,
        string middleLabel = "",
        Action? right = null,
        string rightLabel = ""
    );

    /// <summary>A floating prompt; an empty text shows nothing.</summary>
    void ShowPrompt(string text);

    void ShowEnterGame();

    void CloseStartBackground();

    /// <summary>The loading panel in its normal style.</summary>
    void ShowLoading();

    void ShowMain();

    /// <summary>Releases every panel, as a new session begins.</summary>
    void ReleaseAllPanels();

    /// <summary>When the main panel exists, it redraws its level text.</summary>
    void RefreshPlayerLevel(int lv);

    void ShowVipLevelUp(int oldLv, int lv);
}

/// <summary>What the session asks of the features around it: the tutorial, the scenes, the shop and the broadcasts.</summary>
public interface ISessionNeighbours
{
    void StopAllGuides();

    /// <summary>Whether the tutorial's opening takes over the scene loading; asking starts a pending opening.</summary>
    bool HasLoadGuideScene();

    /// <summary>Releases the current scene; dispatch pauses until the empty scene has loaded.</summary>
    void ReleaseCurScene();

    /// <summary>Calls off a scene switch the released session left under way; dispatch runs again once it is off.</summary>
    void CallOffSceneSwitch();

    /// <summary>Enters the town; dispatch pauses until it has loaded.</summary>
    void EnterTown();

    /// <summary>The current scene is the town and has finished loading.</summary>
    bool IsTownLoaded { get; }

    void InitAudio();

    /// <summary>Every VIP level above the old one up to the new one becomes an unclaimed VIP box.</summary>
    void VipUpdateLv(int oldLv, int lv);

    void ResBroadcast(IReadOnlyList<Protocol.Messages.user.announce_info> announces);

    void AddOrUpdateBroadcast(Protocol.Messages.user.announce_info announce);

    void DeleteBroadcast(string id);
}

/// <summary>
/// The session's own screens and neighbours, which the client's services hold (<see cref="App.ClientServices"/>): the
/// game puts the town's neighbours in place of the logged set at start, which serves a session run on its own.
/// </summary>
public static class SessionSeams
{
    /// <summary>The panel manager and the login panels; what has no panel yet is noted in the log.</summary>
    internal sealed class PanelScreens : ISessionScreens
    {
        public string Text(string key) => Localization.instance.GetValue(key);

        public void ShowNetConnecting(bool show) => UIManager.instance.ShowNetConnectingUI(show);

        public void ShowSessionDialog(
            string title,
            string content,
            Action? middle,
            string middleLabel = "",
            Action? right = null,
            string rightLabel = ""
        ) => PnlReloginDlgLogic.Show(title, content, middle, middleLabel, right, rightLabel);

        public void ShowPrompt(string text) => UIUtil.NewPromptMsg(text);

        public void ShowEnterGame() => UIManager.instance.ShowPanel<PnlEnterGameLogic>(UIPanelID.EnterGame);

        public void CloseStartBackground() => UIManager.instance.ClosePanel(UIPanelID.StartBG);

        public void ShowLoading() =>
            UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)?.SetData(LoadingStyle.NormalLoading);

        public void ShowMain() => UIManager.instance.ShowPanel<Hud.PnlMainLogic>(UIPanelID.Main);

        public void ReleaseAllPanels() => UIManager.instance.ReleaseAllPanels();

        public void RefreshPlayerLevel(int lv) =>
            UIManager.instance.GetPanel<Hud.PnlMainLogic>(UIPanelID.Main)?.SetPlayerLv();

        public void ShowVipLevelUp(int oldLv, int lv) =>
            UIManager.instance.ShowPanel<Shop.PnlVipUpdateLogic>(UIPanelID.VipLvUpdate)?.SetInfo(oldLv, lv);
    }

    internal sealed class LoggedNeighbours : ISessionNeighbours
    {
        public void StopAllGuides() { }

        public bool HasLoadGuideScene() => false;

        public void ReleaseCurScene() { }

        public void CallOffSceneSwitch() { }

        public void EnterTown() => Log.Info("scene: entering the town");

        public bool IsTownLoaded => true;

        public void InitAudio() { }

        public void VipUpdateLv(int oldLv, int lv) { }

        public void ResBroadcast(IReadOnlyList<Protocol.Messages.user.announce_info> announces) { }

        public void AddOrUpdateBroadcast(Protocol.Messages.user.announce_info announce) { }

        public void DeleteBroadcast(string id) { }
    }
}
