using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;

namespace Dustwell.Game.Equip;

/// <summary>
/// What the equipment panels share: sending a request, captions by key, and a held-over-needed cost, red while short.
/// </summary>
public static class EquipPanel
{
    public static void Send(object message) => ClientServices.current.AskRPC(message);

    public static void Set(Text? text, string key)
    {
        if (text is not null)
            text.Value = Localization.instance.GetValue(key);
    }

    /// <summary>"held/need" through the count abbreviation, the held count in red when it is short.</summary>
    public static string Cost(long held, long need)
    {
        var heldText = UIUtil.ConvertNum(held);
        if (held < need)
            heldText = "<color=#FF0000>" + heldText + "</color>";
        return heldText + "/" + UIUtil.ConvertNum(need);
    }

    public static void Show(Node? node, bool shown) => node?.SetActive(shown);
}
