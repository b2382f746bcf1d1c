namespace Dustwell.Game.Activity;

/// <summary>The event panel's gift pages: what they sell and how a purchase is completed.</summary>
public sealed partial class PnlEventLogic
{
    string _dropRewardId = "";

    /// <summary>The drop pack whose payment was started last; its purchase is counted when the payment succeeds.</summary>
    public void SetDropRewardId(string id) => _dropRewardId = id;
}
