/*
 * Runs the chat panel: it switches between the world and guild channels, lists the lines ChatData
 * holds for the chosen one, and sends what the player types. A tab click sets nowChatType, which
 * then decides the rows a refresh shows, the checks a line gets and the channel it is sent to.
 * Sending passes the text through Refusal, and a world line also starts a countdown that holds
 * canChat false until it runs out. OnInit must set up the list before rows can be shown; releasing
 * the panel stops the countdown.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Chat;
using Dustwell.Game.Guild;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// The chat: one channel at a time, newest line at the bottom, and a line to send. Every line is checked before it
/// goes (ban, town hall, word filter, world cooldown, emptiness, length) and appears only when the chat server sends
/// it back.
/// </summary>
public sealed class PnlChatLogic : UIBase<PnlChatView>
{
    public const string kTemplate = "Assets/Res/UI/Chat/PnlChat";
    public const string kChatOther = "Assets/Config/Chat/ChatOther.asset";
    public const int lengthLimit = 150;

    const string pathGray = "Assets/Res/UI/Common/Atlas/btn_gray01.png";
    const string pathYellow = "Assets/Res/UI/Common/Atlas/btn_yellow01.png";

    DynamicList? _listRender;
    CoTask? chatCd;

    /// <summary>The tab shown: 1 world, 2 language, 3 guild.</summary>
    public int nowChatType { get; private set; } = 1;

    /// <summary>
    /// False from the sending of a world line until ChatCD runs out. Refusal heeds it only on tab
    /// 1, so guild lines can go meanwhile.
    /// </summary>
    public bool canChat { get; private set; } = true;

    static ChatData data => AppContext.instance.dataMgr.GetData<ChatData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnclose, OnClickBtnclose);
        SetOnClick(view.imgChatBg, OnClickBtnclose);
        AddClick(view.btnWorld, OnClickBtnWorld);
        AddClick(view.btnGang, OnClickBtnGang);
        AddClick(view.btnChannel, OnClickBtnChannel);
        AddClick(view.btnVoice, OnClickBtnVoice);
        AddClick(view.btnDelete, OnClickBtnDelete);
        AddClick(view.btnSend, OnClickBtnSend);
        // Finishing a town upgrade may reach the chat level, so the send button is redrawn while
        // the panel exists.
        AddEvtListener(EventDefines.TownUplevelFinish, _ => BtnSendView());
    }

    public override void OnInit()
    {
        view.inputChat.OnValueChanged.AddListener(OnTyping);
        _listRender = view.List;
        _listRender.isDynamicRect = true;
        _listRender.InitRendererList(null, true);
        OnClickBtnWorld();
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        BtnSendView();
        // The list is null until OnInit has run, and OnInit selects the world tab itself. Each
        // later showing returns to the world tab, whichever was open before.
        if (_listRender is not null)
            OnClickBtnWorld();
    }

    public override void ReleaseEvent()
    {
        // The input field is reached through the view, so the listener can be removed only while
        // there is one.
        if (hasView)
            view.inputChat.OnValueChanged.RemoveListener(OnTyping);
        base.ReleaseEvent();
    }

    public override void Release()
    {
        chatCd?.Stop();
        chatCd = null;
        base.Release();
    }

    static void OnTyping(string text)
    {
        if (text.Length >= lengthLimit)
            UIUtil.NewPromptMsg(L("chatLongWarn"));
    }

    /// <summary>
    /// Reads a column from row 1 of the chat settings. A missing table or value counts as 0, which
    /// as a worldCd means the countdown ends at its first step.
    /// </summary>
    static int Other(string column) =>
        AppContext.instance.configMgr.LoadConfig(kChatOther)?.Item(1, column) is { } v
            ? Convert.ToInt32(v, CultureInfo.InvariantCulture)
            : 0;

    static int TownLevel() =>
        AppContext.instance.dataMgr.GetData<BuildingData>().GetMaxLvByType((int)BuildingType.CityHouse);

    /// <summary>Yellow with its outline while the town hall is high enough to chat, grey without it otherwise.</summary>
    public void BtnSendView()
    {
        bool open = TownLevel() >= Other("minWorldLevel");
        ChangeImage(view.btnSend.Node, open ? pathYellow : pathGray);
        view.sendOutline.Enabled = open;
    }

    public void ChangeImage(Node node, string path) =>
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // The load may finish after the node is gone, so the node is checked again before
                // its picture is set.
                if (node.IsAlive() && node.GetComponent<Image>() is { } image)
                    image.Sprite = sprite;
            }
        );

    public void OnClickBtnWorld()
    {
        nowChatType = 1;
        Select();
        ShowQueue(data.GetWorldChatList(), false);
    }

    public void OnClickBtnGang()
    {
        // Without a guild the method returns before nowChatType changes, so the current tab and
        // its rows stay.
        if (!AppContext.instance.dataMgr.GetData<GangData>().hasGang)
        {
            UIUtil.NewPromptMsg(L("chatGangWarn"));
            return;
        }
        nowChatType = 3;
        Select();
        ShowQueue(data.GetGangChatList(), false);
    }

    /// <summary>The language channel's tab shows nothing.</summary>
    public void OnClickBtnChannel() { }

    public void OnClickBtnVoice() { }

    public void OnClickBtnclose() => Close();

    public void OnClickBtnDelete() => view.inputChat.Text = "";

    void Select()
    {
        view.negoChannelSelect.SetActive(false);
        view.negoGangSelect.SetActive(false);
        view.negoWorldSelect.SetActive(false);
        (nowChatType == 3 ? view.negoGangSelect : view.negoWorldSelect).SetActive(true);
    }

    /// <summary>Shows the rows of the tab's channel again, after new lines came for it.</summary>
    public void UpdataView()
    {
        // Tab 2 has no list of its own here; without this check it would fall through to the world
        // rows.
        if (!hasView || nowChatType == 2)
            return;
        ShowQueue(nowChatType == 3 ? data.GetGangChatList() : data.GetWorldChatList(), true);
    }

    void ShowQueue(List<DynamicItemData> rows, bool scrollWhenEmpty)
    {
        if (_listRender is null)
            return;
        // Each row is prepared with the sample text before the list receives it, as the list is
        // set to rows of varying size.
        foreach (var row in rows)
            row.InitDynamicContent(view.textSample);
        _listRender.RefreshData(rows, false);
        // Brings the last row into view. With no rows, a tab click leaves the position alone,
        // while a refresh from UpdataView still calls with a null target.
        if (rows.Count > 0 || scrollWhenEmpty)
            _listRender.LocateItemAtTarget(rows.Count > 0 ? rows[^1] : null, 0);
    }

    /// <summary>The reason a line may not go now, as a text key with its value; none when it may.</summary>
    public static (string Key, int? Arg)? Refusal(
        string text,
        int tab,
        bool canChat,
        ChatData chat,
        int serverTime,
        int townLevel,
        int minLevel,
        Func<string, bool> forbidden
    )
    {
        // The checks run in order and the first that fails gives the reason, so a banned player
        // with an empty line hears of the ban. Everything compared is passed in, which keeps the
        // method free of the panel's state.
        if (chat.IsBanned(serverTime))
            return ("chat100", null);
        // The required level travels with the key so the message can name it: town level 4 against
        // a minimum of 5 gives "needTownHallToUnlock" with 5.
        if (townLevel < minLevel)
            return ("needTownHallToUnlock", minLevel);
        if (forbidden(text))
            return ("chat102", null);
        if (!canChat && tab == 1)
            return ("chatOfetnWarn", null);
        if (text.Length == 0 || text.Trim().Length == 0)
            return ("chatNullWarn", null);
        // The length is taken untrimmed, spaces included: 150 characters pass and 151 are refused.
        if (text.Length > lengthLimit)
            return ("chatLongWarn", null);
        return null;
    }

    public void OnClickBtnSend()
    {
        string text = view.inputChat.Text;
        int min = Other("minWorldLevel");
        var refusal = Refusal(
            text,
            nowChatType,
            canChat,
            data,
            TimeMgr.instance.GetServerTime(),
            TownLevel(),
            min,
            AppContext.instance.forbiddent.HaveForbidden
        );
        // A refused line stays in the input field for the player to change; the field is cleared
        // only after sending.
        if (refusal is { } r)
        {
            var message = L(r.Key);
            UIUtil.NewPromptMsg(r.Arg is { } n ? UIUtil.FormatText(message, n) : message);
            return;
        }
        if (nowChatType == 1)
        {
            // Must go false before the task starts, because the task is what sets it back to true.
            // Stopping the previous countdown keeps an older one from ending the new wait early.
            canChat = false;
            chatCd?.Stop();
            chatCd = StartTask(ChatCD(Other("worldCd")));
        }
        GFunc.AskRPC(
            new chatd.req_send_msg
            {
                ctype = ChatdProto.ChannelOf(nowChatType),
                mtype = chatd.msg_type.NORMAL,
                msg = text,
            },
            Net.SocketType.Chat
        );
        view.inputChat.Text = "";
    }

    /// <summary>Counts the world cooldown down by the frames' time, then lets the player speak again.</summary>
    IEnumerator<object?> ChatCD(float time)
    {
        while (true)
        {
            // Tested before subtracting: with 1 second left and frames of 0.25, four frames are
            // waited and the fifth step frees the player.
            if (time <= 0)
            {
                canChat = true;
                yield break;
            }
            time -= Engine.Core.Time.DeltaTime;
            yield return null;
        }
    }
}
