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

    static readonly Color kDim = new(0.1f, 0.06f, 0.03f, 0.45f);
    static readonly Color kFrame = new(0x3a / 255f, 0x24 / 255f, 0x16 / 255f, 1);
    static readonly Color kCard = new(0xf4 / 255f, 0xe6 / 255f, 0xc8 / 255f, 1);
    static readonly Color kBand = new(0xb4 / 255f, 0x53 / 255f, 0x2a / 255f, 1);
    static readonly Color kInk = new(0x3a / 255f, 0x24 / 255f, 0x16 / 255f, 1);
    static readonly Color kPrimary = new(0x2a / 255f, 0x9d / 255f, 0x8f / 255f, 1);
    static readonly Color kSecondary = new(0x8b / 255f, 0x5a / 255f, 0x3c / 255f, 1);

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
        // The store's own window: a dark frame round a parchment card with a title band, in the game's colours.
        gui.Box(new RectF(0, 0, UIScreen.Width, UIScreen.Height), kDim);
        gui.Box(new RectF(x - 6, y - 6, kWidth + 12, kHeight + 12), kFrame);
        gui.Box(new RectF(x, y, kWidth, kHeight), kCard);
        gui.Box(new RectF(x, y, kWidth, 52), kBand);
        gui.Label(new RectF(x + 24, y + 10, kWidth - 48, 32), dialog.Title, kCard, 22);
        gui.Label(new RectF(x + 24, y + 64, kWidth - 48, 76), dialog.Text, kInk, 18, wrap: true);
        float buttonY = y + kHeight - 68;
        if (dialog.Cancel is null)
        {
            if (gui.Button(new RectF(x + (kWidth - 160) / 2, buttonY, 160, 44), dialog.Confirm, kPrimary, kCard))
                Answer(true);
            return;
        }
        if (gui.Button(new RectF(x + kWidth / 2 - 184, buttonY, 160, 44), dialog.Confirm, kPrimary, kCard))
            Answer(true);
        else if (gui.Button(new RectF(x + kWidth / 2 + 24, buttonY, 160, 44), dialog.Cancel, kSecondary, kCard))
            Answer(false);
    }
}
