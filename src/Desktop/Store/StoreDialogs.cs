using System.Globalization;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Platform;

namespace Dustwell.Desktop.Store;

/// <summary>
/// The desktop store's small dialogs, drawn over the game one at a time: the verification code of its local "mail",
/// the pay-or-cancel question and plain notices. Questions may come from the store's worker; answers are given on the
/// main thread by the player's clicks.
/// </summary>
public sealed class StoreDialogs : IStoreDialogs
{
    const float kWidth = 520;
    const float kHeight = 220;

    readonly bool _chinese;
    readonly Lock _lock = new();
    readonly Queue<Dialog> _queue = new();

    sealed record Dialog(string Title, string Text, string Confirm, string? Cancel, Action<bool> Answer);

    public StoreDialogs(DevGui gui, string language)
    {
        _chinese = language == "zh-cn";
        gui.OnGui += Draw;
    }

    /// <summary>Raised with the address and code each time a code is shown, for a driver that plays the player.</summary>
    public event Action<string, string>? CodeShown;

    /// <summary>Whether a dialog is waiting for the player.</summary>
    public bool IsShowing
    {
        get
        {
            lock (_lock)
                return _queue.Count > 0;
        }
    }

    public void ShowCode(string email, string code)
    {
        var text = _chinese ? $"发送到 {email} 的验证码：{code}" : $"The code sent to {email} is {code}";
        Enqueue(new Dialog(_chinese ? "邮件" : "Mail", text, _chinese ? "确定" : "OK", null, _ => { }));
        CodeShown?.Invoke(email, code);
    }

    public Task<bool> ConfirmPayment(SDKPayEntity order)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var price = order.getAmount().ToString("0.##", CultureInfo.InvariantCulture) + " " + order.getCurrency();
        var goods = order.getSkuName().Length > 0 ? order.getSkuName() : order.getSkuId();
        var text = _chinese
            ? $"购买 {goods}，价格 {price}？（不会产生真实扣费）"
            : $"Buy {goods} for {price}? (No money moves.)";
        Enqueue(
            new Dialog(
                _chinese ? "支付" : "Payment",
                text,
                _chinese ? "支付" : "Pay",
                _chinese ? "取消" : "Cancel",
                answer.SetResult
            )
        );
        return answer.Task;
    }

    public void ShowNotice(string text) =>
        Enqueue(new Dialog(_chinese ? "商店" : "Store", text, _chinese ? "确定" : "OK", null, _ => { }));

    /// <summary>Answers the dialog in front as its confirm (true) or cancel (false) button would.</summary>
    public void Answer(bool confirm)
    {
        Dialog? dialog;
        lock (_lock)
            _queue.TryDequeue(out dialog);
        dialog?.Answer(confirm);
    }

    void Enqueue(Dialog dialog)
    {
        lock (_lock)
            _queue.Enqueue(dialog);
    }

    void Draw(DevGui gui)
    {
        Dialog? dialog;
        lock (_lock)
            if (!_queue.TryPeek(out dialog))
                return;
        float x = (UIScreen.Width - kWidth) / 2,
            y = (UIScreen.Height - kHeight) / 2;
        gui.Box(new RectF(0, 0, UIScreen.Width, UIScreen.Height), new Color(0, 0, 0, 0.35f));
        gui.Box(new RectF(x, y, kWidth, kHeight), new Color(0.16f, 0.12f, 0.08f, 0.96f));
        gui.Label(new RectF(x + 24, y + 16, kWidth - 48, 32), dialog.Title, new Color(0.95f, 0.82f, 0.5f, 1), 22);
        gui.Label(new RectF(x + 24, y + 70, kWidth - 48, 40), dialog.Text, Color.White, 18);
        float buttonY = y + kHeight - 64;
        if (dialog.Cancel is null)
        {
            if (gui.Button(new RectF(x + (kWidth - 160) / 2, buttonY, 160, 44), dialog.Confirm))
                Answer(true);
            return;
        }
        if (gui.Button(new RectF(x + kWidth / 2 - 184, buttonY, 160, 44), dialog.Confirm))
            Answer(true);
        else if (gui.Button(new RectF(x + kWidth / 2 + 24, buttonY, 160, 44), dialog.Cancel))
            Answer(false);
    }
}
