using Dustwell.Game.Login;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Settings;

/// <summary>Where the settings replies land: each finds its panel and leaves a panel that is gone alone.</summary>
public sealed class SettingPanels : ISettingPanels
{
    static UIManager ui => UIManager.instance;

    public void UpdateAvatarList(IReadOnlyList<int> cidList) =>
        ui.GetPanel<PnlAvatarSelectLogic>(UIPanelID.ChangeAvatar)?.UpdateAvatarList(cidList);

    /// <summary>The name is already the player's: the card redraws it and the rename panel closes.</summary>
    public void ReNameSuccess()
    {
        ui.GetPanel<PnlOptionLogic>(UIPanelID.Option)?.ChangeNameSuccess();
        ui.GetPanel<PnlReNameLogic>(UIPanelID.ReName)?.ReNameSuccess();
    }

    public void ChangeSignSuccess() => ui.GetPanel<PnlOptionLogic>(UIPanelID.Option)?.ChangeSignSuccess();

    public void ExchangeSuccess() => ui.GetPanel<PnlOptionLogic>(UIPanelID.Option)?.ExchangeSuccess();

    public void UpdateNotice(IReadOnlyList<setting.push_info> pushList)
    {
        if (ui.GetPanel<PnlOptionLogic>(UIPanelID.Option) is { isLoaded: true } panel)
            panel.UpdateNotice(pushList);
    }

    public void ShowSelectServer() => ui.ShowPanel<PnlSelectServerLogic>(UIPanelID.SelectServer);
}
