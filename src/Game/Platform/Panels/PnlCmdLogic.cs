/*
 * Lets a developer choose or type "$" command text and run it through GmCommands. OnInit clones
 * hidden template nodes into type buttons, then selects type 1; each later selection discards the
 * command buttons and builds those of the new type. Picking a command or a history entry only
 * fills the input field, and nothing runs until Confirm passes that text on. The dictionaries and
 * the item list track every clone the panel makes, so that rebuilding and Release can destroy
 * them.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Platform;

/// <summary>
/// The developer's command panel: command types and their commands from the order tables, an input field for a text
/// of "$" commands, the history of confirmed texts, and a confirm button that runs them.
/// </summary>
public sealed class PnlCmdLogic : UIBase<PnlCmdView>
{
    public const string kTemplate = "Assets/Res/UI/Cmd/PnlCmd";
    public const string kOrderTypeTable = "Assets/Config/Order/InfoOrderType.asset";
    public const string kOrderTable = "Assets/Config/Order/InfoOrder.asset";

    readonly string _kxCmdPath = Path.Combine(CmdHistory.ToolsFolder(), CmdHistory.kCommandFileName);
    readonly CmdHistory _history = CmdHistory.Default();
    readonly Dictionary<int, Node> _dicOrderType = [];
    readonly Dictionary<int, Node> _dicOrder = [];
    readonly List<CmdItem> _cmdItemList = [];
    /// <summary>
    /// The type shown now. It starts at -1 so that the first SelectOrderType(1) from OnInit differs
    /// from it and gets past the early return.
    /// </summary>
    int _lastOrderType = -1;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnConfirm, Confirm);
        AddClick(view.btnExpond, ToggleHistory);
    }

    public override void OnInit()
    {
        var v = view;
        // The templates stay hidden and serve only as sources for Clone and CmdItem, which
        // activate each copy themselves.
        v.negoOrderType?.SetActive(false);
        v.negoOrder?.SetActive(false);
        v.negoCmdItem?.SetActive(false);
        v.negoCmdListView?.SetActive(false);
        if (v.textExecute is { } execute)
            execute.Value = "执行指令文件 " + _kxCmdPath;
        v.btnExecute?.Node.SetActive(false);
        v.textExecute?.Node.SetActive(false);
        v.btnLoadTable?.Node.SetActive(false);
        if (v.negoOrderType is { } template && Table(kOrderTypeTable) is { } types)
            foreach (var (key, row) in types.data)
            {
                // Rows whose key is not an integer get no button, since selection compares integer
                // type ids.
                if (key is not int typeId)
                    continue;
                var button = Clone(template, row.GetValueOrDefault("name") as string ?? "");
                _dicOrderType[typeId] = button;
                SetOnClick(button, () => SelectOrderType(typeId));
            }
        // Runs after the type buttons exist, so that the button of type 1 can show its mark.
        // Without such a button the command list is still built.
        SelectOrderType(1);
        if (v.inputFieldCmd is { } input)
            input.Text = GmCommands.LastCommand();
    }

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    static Node Clone(Node template, string name)
    {
        // The copy becomes a sibling of its template. It is activated explicitly because OnInit
        // has switched the template off.
        var clone = Node.Instantiate(template, template.Parent);
        clone.SetActive(true);
        if (clone.Find("Txt")?.GetComponent<Text>() is { } text)
            text.Value = name;
        // A new button starts unmarked; for type buttons, SelectOrderType turns this image on and
        // off.
        clone.Find("ClickImg")?.SetActive(false);
        return clone;
    }

    /// <summary>Shows the commands of a type; selecting the type shown already does nothing.</summary>
    public void SelectOrderType(int typeId)
    {
        if (typeId == _lastOrderType)
            return;
        if (_dicOrderType.TryGetValue(_lastOrderType, out var previous))
            previous.Find("ClickImg")?.SetActive(false);
        if (_dicOrderType.TryGetValue(typeId, out var current))
            current.Find("ClickImg")?.SetActive(true);
        _lastOrderType = typeId;
        // The old type's buttons must go before the new ones are added, or both sets would stand
        // in the list and the old nodes would no longer be tracked.
        foreach (var button in _dicOrder.Values)
            Node.Destroy(button);
        _dicOrder.Clear();
        if (Table(kOrderTable) is { } orders)
            foreach (var (key, row) in orders.data)
                if (key is int orderId && row.GetValueOrDefault("orderType") is int type && type == typeId)
                {
                    var button = Clone(view.negoOrder, row.GetValueOrDefault("name") as string ?? "");
                    _dicOrder[orderId] = button;
                    SetOnClick(button, () => PickOrder(orderId));
                }
        view.negoCmdListView.SetActive(false);
    }

    /// <summary>Puts a command of the table in the input field and its description beside it.</summary>
    public void PickOrder(int orderId)
    {
        // The row is looked up at click time by its id; an id without a row leaves the input and
        // the description unchanged.
        var row = Table(kOrderTable)?.Item(orderId);
        if (row is null)
            return;
        var desc = view.textDesc;
        desc.Value = row.GetValueOrDefault("desc") as string ?? "";
        view.inputFieldCmd.Text = row.GetValueOrDefault("order") as string ?? "";
        view.negoCmdListView.SetActive(false);
    }

    /// <summary>Runs the input's commands, stores the text as the last command and in the history.</summary>
    public void Confirm()
    {
        // A text shorter than 2 characters is refused there and not stored, yet the history list
        // closes either way.
        GmCommands.Confirm(view.inputFieldCmd.Text ?? "", _history);
        view.negoCmdListView.SetActive(false);
    }

    /// <summary>Opens the history list, rebuilt from the file with the latest command first, or closes it.</summary>
    public void ToggleHistory()
    {
        var list = view.negoCmdListView;
        if (list.ActiveSelf)
        {
            list.SetActive(false);
            return;
        }
        list.SetActive(true);
        // The list is already open here, so without a history file it opens with no entries read.
        if (!File.Exists(_history.path))
            return;
        var template = view.negoCmdItem;
        // Drops the entries of the previous opening, which would otherwise appear twice. A file
        // holding "$a 1$b 2" then lists "$b 2" above "$a 1" in creation order.
        ClearHistoryItems();
        foreach (var text in _history.Items())
        {
            var item = new CmdItem(template, text);
            _cmdItemList.Add(item);
            SetOnClick(
                item.go,
                () =>
                {
                    list.SetActive(false);
                    view.inputFieldCmd.Text = text;
                }
            );
        }
    }

    void ClearHistoryItems()
    {
        foreach (var item in _cmdItemList)
            item.Destroy();
        _cmdItemList.Clear();
    }

    public override void Release()
    {
        foreach (var button in _dicOrderType.Values)
            Node.Destroy(button);
        foreach (var button in _dicOrder.Values)
            Node.Destroy(button);
        _dicOrderType.Clear();
        _dicOrder.Clear();
        ClearHistoryItems();
        base.Release();
    }
}

/// <summary>One entry of the command history list: a clone of the item template with its text.</summary>
public sealed class CmdItem
{
    public CmdItem(Node template, string text)
    {
        go = Node.Instantiate(template, template.Parent);
        go.SetActive(true);
        // A template without a "cmdText" child still yields a clickable entry, only without its
        // text set.
        textCmp = go.Find("cmdText")?.GetComponent<Text>();
        if (textCmp is not null)
            textCmp.Value = text;
    }

    public Node go { get; }

    public Text? textCmp { get; }

    /// <summary>
    /// Makes a repeated Destroy do nothing, so the node is handed to Node.Destroy once.
    /// </summary>
    bool _destroyed;

    public void Destroy()
    {
        if (_destroyed)
            return;
        _destroyed = true;
        Node.Destroy(go);
    }
}
