using Dustwell.Game.Platform;

namespace Dustwell.Desktop.Store;

/// <summary>
/// What the desktop store shows the player: the verification code of its local "mail", the pay-or-cancel question
/// and plain notices. The window's dialogs implement it; tests answer it themselves.
/// </summary>
public interface IStoreDialogs
{
    /// <summary>Shows the code sent to the address; this is the only place the code appears.</summary>
    void ShowCode(string email, string code);

    /// <summary>Asks whether to pay for the order: true pays, false cancels. No money moves either way.</summary>
    Task<bool> ConfirmPayment(SDKPayEntity order);

    void ShowNotice(string text);
}

/// <summary>What became of an order handed to the game's server for delivery.</summary>
public sealed record DeliveryResult(bool Delivered, string Reason)
{
    public static readonly DeliveryResult Ok = new(true, "");
}

/// <summary>Hands a paid order to the game's server, which delivers what was bought.</summary>
public interface IOrderDelivery
{
    Task<DeliveryResult> Deliver(string userId, SDKPayEntity order);
}
