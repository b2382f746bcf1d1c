using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Chat;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// One chat line in the list: the sender on the left (the player's own lines on the right), and the text in a bubble
/// that fits it, or a shared hero's name that opens its preview. Texts and names are shown as written.
/// </summary>
public sealed class ChatItem : DynamicItem
{
    public const float kMaxBubbleWidth = 350;
    public const float kLineHeight = 25;

    ChatItemData? _row;

    public ChatItemData? chatItemData => _row;

    Node Child(string path) => Node.Find(path) ?? throw new InvalidOperationException($"ChatCell has no {path}");

    T Get<T>(string path)
        where T : Component =>
        Child(path).GetComponent<T>()
        ?? throw new InvalidOperationException($"ChatCell {path} has no {typeof(T).Name}");

    static readonly string[] kGroups =
    [
        "negoLeft",
        "negoRight",
        "negoLeftChatShort",
        "negoRightChatShort",
        "negoLeftVoice",
        "negoRightVoice",
        "negoLeftJump",
        "negoRightJump",
    ];

    public override void Init()
    {
        Click("negoLeft/imgLeftAvatar", OnClicAvatar);
        Click("negoRight/imgRightAvatar", OnClicAvatar);
        Click("negoLeftChatShort/imgLeftChatShort", () => LeftList.SetActive(true));
        Click("negoRightChatShort/imgRightChatShort", () => RightList.SetActive(true));
        Click(kLeftList + "/btnLSFZ", CopyText);
        Click(kLeftList + "/btnLSJB", OnClickReportBtn);
        Click(kLeftList + "/mask/imgMLS", () => LeftList.SetActive(false));
        Click(kRightList + "/btnRSFZ", CopyText);
        Click(kRightList + "/mask/imgMRS", () => RightList.SetActive(false));
        Click("negoLeftJump/imageBg/textLHN", OpenSharedHero);
        Click("negoRightJump/imageBg/textRHN", OpenSharedHero);
    }

    const string kLeftList = "negoLeftChatShort/imgLeftChatShort/textLeftChatShort/negoLSBtnList";
    const string kRightList = "negoRightChatShort/imgRightChatShort/negoRSBtn/negoRSBtnList";

    Node? _leftList;
    Node? _rightList;

    Node LeftList => _leftList ??= Child(kLeftList);

    Node RightList => _rightList ??= Child(kRightList);

    void Click(string path, Action action)
    {
        if (Child(path).GetComponent<Button>() is { } button)
            button.OnClick.AddListener(() => action());
        else
            UIEventHandler.Get(Child(path)).onClick = action;
    }

    /// <summary>The nodes and texts of one side of the cell, found once.</summary>
    sealed class Side
    {
        public required Node group;
        public required Node avatar;
        public required Text level;
        public required Text time;
        public required Text name;
        public required Text vip;
        public required RectTransform nameGroup;
        public required Node bubbleGroup;
        public required Node bubble;
        public required Text bubbleText;
        public required Node mark;
        public required Node second;
        public required Node jumpGroup;
        public required Text jumpText;
        public required RectTransform jumpLayout;
        public required Image? head;
        public string? avatarShown;
    }

    /// <summary>
    /// The head pictures this cell has shown, by avatar, held while the cell lives: a recycled cell goes back to the
    /// same few heads again and again, and one held here is neither loaded nor decoded anew after a collection.
    /// </summary>
    readonly Dictionary<string, Sprite?> _heads = new(StringComparer.Ordinal);

    Side? _left;
    Side? _right;
    Node[]? _groups;

    Side Find(bool isSelf)
    {
        string s = isSelf ? "Right" : "Left";
        var avatar = Child($"nego{s}/img{s}Avatar");
        return new Side
        {
            group = Child("nego" + s),
            avatar = avatar,
            head = avatar.GetComponent<Image>(),
            level = Get<Text>($"nego{s}/img{s}LvBg/text{s}Lv"),
            time = Get<Text>($"nego{s}/text{s}Time"),
            name = Get<Text>($"nego{s}/nego{s}Name/text{s}Name"),
            vip = Get<Text>($"nego{s}/nego{s}Name/img{s}Vip/" + (isSelf ? "textRigntVipLv" : "textLeftVipLv")),
            nameGroup = Child($"nego{s}/nego{s}Name").GetComponent<RectTransform>()!,
            bubbleGroup = Child($"nego{s}ChatShort"),
            bubble = Child($"nego{s}ChatShort/img{s}ChatShort"),
            bubbleText = Get<Text>($"nego{s}ChatShort/img{s}ChatShort/text{s}ChatShort"),
            mark = Child($"nego{s}ChatShort/img{s}ChatShort/" + (isSelf ? "imgRSX" : "imgLSX")),
            second = Child($"nego{s}ChatShort/img{s}ChatShort/" + (isSelf ? "textRSFY" : "textLSFY")),
            jumpGroup = Child($"nego{s}Jump"),
            jumpText = Get<Text>($"nego{s}Jump/imageBg/" + (isSelf ? "textRHN" : "textLHN")),
            jumpLayout = Child($"nego{s}Jump/imageBg").GetComponent<RectTransform>()!,
        };
    }

    Side SideOf(bool isSelf) => isSelf ? _right ??= Find(true) : _left ??= Find(false);

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not ChatItemData row)
            return;
        _row = row;
        SetAllNegoShadow();
        bool isSelf = row.uid == AppContext.instance.dataMgr.GetData<Net.UserData>().uid;
        UpdatePlayerInfo(isSelf);
        if (row.msgType == chatd.msg_type.NORMAL)
            UpdataChatText(isSelf);
        else
            UpdateJumpContent(isSelf);
    }

    /// <summary>Hides the eight groups of the row: sender, bubble, voice and shared hero, on both sides.</summary>
    public void SetAllNegoShadow()
    {
        _groups ??= [.. kGroups.Select(Child)];
        foreach (var group in _groups)
            group.SetActive(false);
    }

    /// <summary>"HH:mm MM-dd" of a send time, in the device's time zone.</summary>
    public static string TimeText(int time, TimeZoneInfo zone) =>
        TimeZoneInfo
            .ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(time), zone)
            .ToString("HH:mm MM-dd", CultureInfo.InvariantCulture);

    public void UpdatePlayerInfo(bool isSelf)
    {
        var row = _row!;
        var side = SideOf(isSelf);
        side.group.SetActive(true);
        if (side.avatarShown != row.avatar)
        {
            side.avatarShown = row.avatar;
            ShowHead(side, row.avatar);
        }
        var texts = row.texts ??= new ChatItemData.Texts(
            row.lv.ToString(CultureInfo.InvariantCulture),
            TimeText(row.time, AppContext.launch.wallClock.LocalTimeZone),
            "VIP" + row.vip.ToString(CultureInfo.InvariantCulture)
        );
        side.level.Value = texts.level;
        side.time.Value = texts.time;
        UIUtil.SetTyped(side.name, row.name);
        side.vip.Value = texts.vip;
        UIUtil.RebuildLayout(side.nameGroup);
    }

    /// <summary>The sender's head: at once when this cell has shown it before, else once loaded, unless the side has moved on.</summary>
    void ShowHead(Side side, string avatar)
    {
        if (_heads.TryGetValue(avatar, out var known))
        {
            if (side.head is { } image)
                image.Sprite = known;
            return;
        }
        if (UIUtil.PlayerHeadPath(avatar) is not { } path)
            return;
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                _heads[avatar] = sprite;
                if (side.avatarShown == avatar && side.head.IsAlive())
                    side.head.Sprite = sprite;
            }
        );
    }

    public void UpdataChatText(bool isSelf)
    {
        var side = SideOf(isSelf);
        side.bubbleGroup.SetActive(true);
        UIUtil.SetTyped(side.bubbleText, _row!.msg);
        side.mark.SetActive(false);
        side.second.SetActive(false);
        (isSelf ? RightList : LeftList).SetActive(false);
        TextSizeFitter(side.bubbleText, side.bubble);
    }

    /// <summary>
    /// A text wider than the bubble's limit wraps at 350 and grows in height; a shorter one is one line that fits its
    /// width. The bubble takes the text's size plus its margins.
    /// </summary>
    public static void TextSizeFitter(Text text, Node parent)
    {
        var rt = text.Node.GetComponent<RectTransform>()!;
        float width = text.PreferredWidth;
        if (width > kMaxBubbleWidth)
        {
            rt.SizeDelta = new System.Numerics.Vector2(kMaxBubbleWidth, rt.SizeDelta.Y);
            rt.SizeDelta = new System.Numerics.Vector2(kMaxBubbleWidth, text.PreferredHeight);
        }
        else
            rt.SizeDelta = new System.Numerics.Vector2(MathF.Ceiling(width) + 1, kLineHeight);
        var bubble = parent.GetComponent<RectTransform>()!;
        bubble.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X + 40, rt.SizeDelta.Y + 16);
        UIUtil.RebuildLayout(bubble);
    }

    public void UpdateJumpContent(bool isSelf)
    {
        var row = _row!;
        if (row.msgType != chatd.msg_type.SHARE)
            return;
        // A share that cannot be read, or names no hero, shows only its sender.
        if (ShareCfgId(row.msg) is not { } cfgId)
            return;
        var nameKey = AppContext.instance.configMgr.LoadConfig(UIUtil.kHeroTable)?.Item(cfgId, "nameKey") as string;
        if (string.IsNullOrEmpty(nameKey))
            return;
        var side = SideOf(isSelf);
        side.jumpGroup.SetActive(true);
        side.jumpText.Value = "  [" + Localization.instance.GetValue(nameKey) + "]  ";
        UIUtil.RebuildLayout(side.jumpLayout);
    }

    /// <summary>The hero a share names: its "cfgid", when the text is a JSON object that has one as a number.</summary>
    public static int? ShareCfgId(string msg)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(
                msg,
                new System.Text.Json.JsonDocumentOptions { MaxDepth = 8 }
            );
            return
                doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("cfgid", out var id)
                && id.ValueKind == System.Text.Json.JsonValueKind.Number
                && id.TryGetInt32(out int cfgId)
                ? cfgId
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public void UpdateChatVoice(bool isSelf) { }

    void CopyText()
    {
        if (_row is { } row)
            ClientServices.current.setClipboard(row.msg);
    }

    void OpenSharedHero()
    {
        if (_row is not { } row)
            return;
        // The preview refuses a share it cannot read with its own prompt; the chat stays then.
        if (HeroShareReader.Read(row.msg) is null)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("heroShareInvalid"));
            return;
        }
        UIManager.instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)?.SetHeroCfgId(row.msg);
        UIManager.instance.ClosePanel(UIPanelID.Chat);
    }

    public void OnClicAvatar()
    {
        if (_row is { } row)
            ChatProto.AskUserInfo(row.uid, row.name, row.avatar, row.lv);
    }

    public void OnClickReportBtn()
    {
        LeftList.SetActive(false);
        if (_row is not { } row)
            return;
        var text = Localization.instance;
        int uid = row.uid,
            time = row.time;
        string msg = row.msg;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = UIUtil.FormatText(text.GetValue("chatReportConfirm"), row.name),
                leftBtnStr = text.GetValue("no"),
                rightBtnStr = text.GetValue("yes"),
                onRightBtn = () =>
                    GFunc.AskRPC(
                        new chat.req_report_msg
                        {
                            uid = uid,
                            msg = msg,
                            send_time = time,
                        }
                    ),
            }
        );
    }
}
