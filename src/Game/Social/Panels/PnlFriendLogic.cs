/*
 * Runs the friend panel: three tabs and a black list, each filled from a server message.
 * OnClickPage switches the visible parts and sends a request; a public Update method takes the
 * answer, sorts it where order matters, gets rows from Fill and binds their buttons. Collecting,
 * sending, applying and answering requests change rows and counters at once, without waiting for
 * an answer, and the next full message sets them anew. The counters belong to the panel, while the
 * shared FriendData holds the points received, the friend and blocked ids and the flags behind the
 * red dots. OnInit must create those dots before OnShow sets them.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Chat;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>
/// Friends: the friend list with friendship points and practice fights, proposals and a search by name, the requests
/// received, and the black list over them. What the server sends is kept only while it is shown.
/// </summary>
public sealed class PnlFriendLogic : UIBase<PnlFriendView>
{
    public const string kTemplate = "Assets/Res/UI/Friends/PnlFriend";

    const string _pathGray = "Assets/Res/UI/Common/Atlas/btn_gray01.png";
    const string _pathGreen = "Assets/Res/UI/Common/Atlas/btn_green01.png";
    const string _pathYellow = "Assets/Res/UI/Common/Atlas/btn_yellow01.png";

    static readonly Color _selectColor = Hex("#FFF8E8FF");
    static readonly Color _unselectColor = Hex("#D6B883FF");
    static readonly Color _imgGray = Hex("#6F6F6FFF");
    static readonly Color _imgNormal = Hex("#FFFFFFFF");

    /// <summary>
    /// Row pools, one for each list. Fill lets them grow and hides what a shorter list does not
    /// need; the rows are destroyed only in Release.
    /// </summary>
    readonly List<Node> _friends = [];
    readonly List<Node> _addFriends = [];
    readonly List<Node> _requests = [];
    readonly List<Node> _blacks = [];
    int _nowPage = 1;
    /// <summary>
    /// Tells Apply how to treat a row: true for proposals, where an applied row vanishes, false for
    /// a search by name, where it stays and turns grey.
    /// </summary>
    bool _isRandom = true;
    /// <summary>
    /// Gates the two buttons that answer all requests. It is set before BtnDelAgrAllView is called,
    /// because that method draws the buttons from it.
    /// </summary>
    bool _hasRequest;
    /// <summary>
    /// Requests still open on the third tab: set from the message, then lowered as single rows are
    /// answered.
    /// </summary>
    int _applyNum;
    /// <summary>
    /// Rows with a point to collect. It moves in step with _canReceNum: both are zeroed in
    /// UpdateFriends, raised in FriendRow and lowered in CollectOne. This one decides the red dot,
    /// the other the button that sends and collects all.
    /// </summary>
    int _poinrNum;
    int _addFriendNum;
    int _friendPointNum;
    /// <summary>
    /// Length of the last friend list received, which Apply compares with the maximum. The requests
    /// tab counts data._friendId instead.
    /// </summary>
    int _friendNum;
    int _canSendNum;
    int _canReceNum;
    uint _refreshTimer;
    /// <summary>
    /// Ticks left until the change of day, loaded in OnShow and counted down by DayTick.
    /// </summary>
    int _dayLeft;
    uint _redFriendPoint;
    uint _redFriendApply;

    public int nowPage => _nowPage;

    /// <summary>
    /// AsSpan(1) drops the leading #, so the text must have one. Digits that do not parse give
    /// white instead of an error.
    /// </summary>
    static Color Hex(string text) => Color.TryParseHex(text.AsSpan(1), out var c) ? c : Color.White;

    /// <summary>
    /// The second argument picks the form of a word: LastTime passes 1 for a count above one,
    /// otherwise 0.
    /// </summary>
    static string L(string key, byte pl = 0) => Localization.instance.GetValue(key, pl);

    static FriendData data => AppContext.instance.dataMgr.GetData<FriendData>();

    static int maxFriend => data.GetMaxFriendNum();

    static int maxRecvPoint => FriendData.GetMaxRecvPoint();

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textFriends.Value = L("friendFriends");
        view.textAddFriends.Value = L("friendAddFriend");
        view.textRequests.Value = L("friendRequests");
        view.negoFriend.SetActive(false);
        view.negoAddFriend.SetActive(false);
        view.negoRequest.SetActive(false);
        view.negoBlackPlayer.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.togFriends, () => OnClickPage(1));
        AddClick(view.togAddFriends, () => OnClickPage(2));
        AddClick(view.togRequests, () => OnClickPage(3));
        AddClick(view.btnSenAndRec, OnClickBtnSenAndRec);
        AddClick(
            view.imgFriendPoint,
            () =>
                UIManager
                    .instance.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)
                    ?.SetCfgId(FriendData.kPointItem, UIPanelID.None)
        );
        AddClick(view.btnSeach, OnClickBtnSeach);
        AddClick(view.btnRefresh, SearchRandom);
        AddClick(
            view.btnClear,
            () =>
            {
                // Emptying the field also brings back proposals, and SearchRandom sets _isRandom
                // again so that applied rows are hidden.
                view.inputInfo.Text = "";
                SearchRandom();
            }
        );
        AddClick(view.btnAgreeAll, OnClickBtnAgreeAll);
        AddClick(view.btnDeleteAll, OnClickBtnDeleteAll);
        // Only asks. The black list opens in UpdateBlackList, when the answer arrives.
        AddClick(view.btnBlackList, () => GFunc.AskRPC(new friend.req_black_list()));
        AddClick(view.btnCloseBlackList, () => view.negoBlackList.SetActive(false));
        AddClick(view.btnClose, Close);
        AddEvtListener(EventDefines.RedFriendApply, _ => SetApplyRed(0));
        // Reads the stored flag and not the panel's counters, which mean something only after a
        // friend list has been filled in.
        AddEvtListener(EventDefines.RedFriendPoint, _ => SetPointRed(data.hasPoint));
        AddEvtListener(EventDefines.FriendAddBlack, _ => BlackChanged());
        AddEvtListener(EventDefines.FriendDeleteBlack, _ => BlackChanged());
    }

    public override void OnInit()
    {
        _isRandom = true;
        var red = AppContext.instance.redPointMgr;
        _redFriendPoint = red.CreateRedPoint(view.friendsRedPosition);
        _redFriendApply = red.CreateRedPoint(view.requestsRedPosition);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // Without this the tick would go on behind a hidden panel and could ask for the friend
            // list there.
            RemoveTimer(ref _refreshTimer);
            UIManager.instance.TweenInMainPnl();
            return;
        }
        // Each showing starts on the friend tab. Its answer also sets _friendNum, which Apply
        // needs on the second tab.
        OnClickPage(1);
        SetApplyRed(0);
        UIManager.instance.TweenOutMainPnl();
        _dayLeft = TimeMgr.instance.GetDuration();
        // Dropping a timer still running before adding the next keeps a single DayTick alive when
        // the panel is shown twice without being hidden.
        RemoveTimer(ref _refreshTimer);
        _refreshTimer = AddTimer(1, DayTick);
    }

    /// <summary>At the server's midnight the friend list is fetched again, if it is on screen.</summary>
    void DayTick()
    {
        // With 2 left, two ticks lower it to 0 and the third passes on to the refresh.
        if (_dayLeft > 0)
        {
            _dayLeft--;
            return;
        }
        // Going through OnClickPage sends the same request as a click on the tab; the other tabs
        // are left alone.
        if (_nowPage == 1)
            OnClickPage(1);
        // One refresh for each showing: the timer ends here and starts again only in OnShow.
        RemoveTimer(ref _refreshTimer);
    }

    public override void Release()
    {
        // The rows are clones made by Fill, so the panel destroys them itself. Clearing each pool
        // keeps a later Fill from reusing a destroyed node.
        foreach (var pool in (List<Node>[])[_friends, _addFriends, _requests, _blacks])
        {
            foreach (var row in pool)
                Node.Destroy(row);
            pool.Clear();
        }
        var red = AppContext.instance.redPointMgr;
        red.DestroyRedPoint(_redFriendPoint);
        red.DestroyRedPoint(_redFriendApply);
        base.Release();
    }

    /// <summary>
    /// The dot needs both a waiting request and a free place in the friend list. pending counts
    /// requests just answered that data._friendId does not hold yet: with a maximum of 50, 49
    /// friends and 1 pending, 50 &lt; 50 fails and the dot goes out.
    /// </summary>
    void SetApplyRed(int pending) =>
        AppContext.instance.redPointMgr.SetRedPointShow(
            _redFriendApply,
            data.hasApply && data._friendId.Count + pending < maxFriend
        );

    void SetPointRed(bool show) => AppContext.instance.redPointMgr.SetRedPointShow(_redFriendPoint, show);

    /// <summary>
    /// The events can come while the panel is hidden; the button is then left as it is, and opening
    /// the requests tab sets it again.
    /// </summary>
    void BlackChanged()
    {
        if (isShow)
            UpdateBtnBlackList();
    }

    /// <summary>
    /// Switches off all that belongs to a tab first, then turns on the parts of the one chosen, so
    /// no tab has to know which was open before. The rows of the last visit stay visible until the
    /// answer refills them.
    /// </summary>
    public void OnClickPage(int page)
    {
        _nowPage = page;
        view.negoFriends.SetActive(false);
        view.negoAddFriends.SetActive(false);
        view.negoRequests.SetActive(false);
        // Whether a list is empty is known only from its answer, so the notice stays hidden until
        // then.
        view.negoFriendNull.SetActive(false);
        view.textFriends.Color = _unselectColor;
        view.textAddFriends.Color = _unselectColor;
        view.textRequests.Color = _unselectColor;
        switch (page)
        {
            case 1:
                view.negoFriends.SetActive(true);
                view.textFriends.Color = _selectColor;
                GFunc.AskRPC(new friend.req_friend_list_detail());
                view.textAmount.NodeOrNull?.SetActive(true);
                break;
            case 2:
                // An empty name asks for proposals instead of a search.
                GFunc.AskRPC(new friend.req_search { name = "" });
                view.negoAddFriends.SetActive(true);
                view.textAddFriends.Color = _selectColor;
                view.textTitle.Value = L("friendAddFriend");
                view.textAmount.NodeOrNull?.SetActive(false);
                break;
            // Takes 3 and any other number, so an unknown page shows the requests.
            default:
                view.negoRequests.SetActive(true);
                view.textRequests.Color = _selectColor;
                GFunc.AskRPC(new friend.req_apply_list());
                view.textAmount.NodeOrNull?.SetActive(false);
                UpdateBtnBlackList();
                break;
        }
    }

    /// <summary>
    /// With nobody blocked there is nothing to open, so the button is hidden.
    /// </summary>
    public void UpdateBtnBlackList() => view.btnBlackList.NodeOrNull?.SetActive(data._blackId.Count > 0);

    void ShowNull(bool show, string key)
    {
        view.negoFriendNull.SetActive(show);
        // The text is written only when the notice shows; callers may pass a key even when the
        // list has rows.
        if (show)
            view.textNoEvent.Value = L(key);
    }

    /// <summary>Rows of a pool for a list: the first ones reused, new ones cloned from the template, the rest hidden.</summary>
    static List<Node> Fill(List<Node> pool, Node template, int count)
    {
        // The pool grows but does not shrink. For a pool of 5 and a count of 3, rows 0 to 2 are
        // shown and rows 3 and 4 hidden.
        for (int i = 0; i < count; i++)
        {
            if (i >= pool.Count)
                pool.Add(Node.Instantiate(template, template.Parent));
            pool[i].SetActive(true);
        }
        for (int i = count; i < pool.Count; i++)
            pool[i].SetActive(false);
        // This is the whole pool and may be longer than count, so callers must stop at the length
        // of their own list.
        return pool;
    }

    /// <summary>
    /// A missing node or component throws with its path, so a template that no longer fits the code
    /// is noticed when the first row is filled.
    /// </summary>
    static Text TextOf(Node row, string path) =>
        row.Find(path)?.GetComponent<Text>() ?? throw new InvalidOperationException($"friend row has no {path}");

    static Button ButtonOf(Node row, string path) =>
        row.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"friend row has no {path}");

    /// <summary>
    /// The part that friend, proposal and request rows share: name, level, head and a click on the
    /// head that asks for the player's details.
    /// </summary>
    void Head(Node row, int uid, string name, string avatar, int level)
    {
        UIUtil.SetTyped(TextOf(row, "txtName"), name);
        TextOf(row, "imageLvBg/txtLv").Value = N(level);
        UIUtil.UpdatePlayerHead(LoadAssetAsync, row.Find("imageAvatar"), avatar);
        if (row.Find("imageAvatar")?.GetComponent<Button>() is { } button)
        {
            // Rows are reused, so without this a click would also ask for the players the row
            // showed before.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => ChatProto.AskUserInfo(uid, name, avatar, level));
        }
    }

    // ---- friends ----

    /// <summary>Online friends first, strongest first; then offline ones, the most recently seen first.</summary>
    public static List<friend.friend_info> SortedFriends(IEnumerable<friend.friend_info> list) =>
        [
            .. list.OrderBy(f => f.offline_time == -1 ? 0 : 1)
                .ThenByDescending(f => f.offline_time == -1 ? f.combat_power : f.offline_time),
        ];

    /// <summary>"Online", or how long ago: days (at most 10), else hours, else minutes.</summary>
    public static string LastTime(int offlineTime, DateTime now, Func<string, byte, string> localize)
    {
        // -1 marks a friend who is online; any other value is taken as seconds since the Unix
        // epoch.
        if (offlineTime == -1)
            return localize("online", 0);
        var span = now - DateTime.UnixEpoch.AddSeconds(offlineTime);
        // A time slightly ahead of the clock counts as zero, which reads as 0 minutes and not as a
        // negative number.
        if (span < TimeSpan.Zero)
            span = TimeSpan.Zero;
        // Each total covers the whole span, and the first that is not zero wins: 26 hours gives d
        // = 1 and h = 26 and reads as 1 day, 90 minutes read as 1 hour, and 12 days are cut to 10.
        int d = (int)span.TotalDays,
            h = (int)span.TotalHours,
            m = (int)span.TotalMinutes;
        var (n, unit) =
            d != 0 ? (Math.Min(d, 10), "friendDay")
            : h != 0 ? (h, "friendHour")
            : (m, "friendMinute");
        return N(n) + " " + localize(unit, (byte)(n > 1 ? 1 : 0)) + " " + localize("friendBefore", 0);
    }

    /// <summary>
    /// Rebuilds the friend tab from a full list. The counters start from zero, FriendRow adds to
    /// them row by row, and only then are the dot and the button for all worked out from them.
    /// </summary>
    public void UpdateFriends(friend.res_friend_list_detail message)
    {
        // An answer may come when the panel has no view to write to.
        if (!hasView)
            return;
        ShowNull(message.friend_info_list.Count == 0, "friendListNull03");
        _friendNum = message.friend_info_list.Count;
        // Must come before the rows: FriendRow only adds, so old counts would otherwise be carried
        // into the new list.
        _canReceNum = _canSendNum = _poinrNum = 0;
        _friendPointNum = message.point_cnt;
        view.textFriPoiNum.Value = N(message.point_cnt);
        WriteLimit();
        view.textTitle.Value = L("friendFriends");
        view.textAmount.Value = UIUtil.FormatText("({0}/{1})", message.friend_info_list.Count, maxFriend);
        // Power orders those online and time those offline: online with power 300 and 900, offline
        // since 1000 and 2000, come out as 900, 300, 2000, 1000. Equal keys keep the order of the
        // message.
        var sorted = SortedFriends(message.friend_info_list);
        var rows = Fill(_friends, view.negoFriend, sorted.Count);
        for (int i = 0; i < sorted.Count; i++)
            FriendRow(rows[i], sorted[i]);
        ShowFriendPointRed();
        BtnSenAndRecView();
    }

    void WriteLimit() => view.textLimit.Value = L("friendCollectionLimit") + N(data.receiveNum) + "/" + N(maxRecvPoint);

    void FriendRow(Node row, friend.friend_info f)
    {
        Head(row, f.uid, f.name, f.avatar, f.level);
        TextOf(row, "txtPowerNum").Value = N(f.combat_power);
        TextOf(row, "txtLastTime").Value = LastTime(f.offline_time, TimeMgr.instance.GetLocalDateTime(), L);
        var receive = ButtonOf(row, "imagRreceive");
        // 0 hides the button, 1 makes it live, and any other value shows it grey with no listener.
        receive.NodeOrNull?.SetActive(f.can_recv_point != 0);
        bool live = f.can_recv_point == 1;
        Tint(receive.Node, "imageReceiveIcon", live);
        receive.OnClick.RemoveAllListeners();
        if (live)
        {
            _poinrNum++;
            _canReceNum++;
            int uid = f.uid;
            receive.OnClick.AddListener(() => CollectOne(receive, uid));
        }
        var send = ButtonOf(row, "imageSend");
        Tint(send.Node, "imageSendIcon", f.can_send_point);
        send.OnClick.RemoveAllListeners();
        if (f.can_send_point)
        {
            // Counts the rows a point can still be sent to; CanSendOrCollect needs one of these or
            // a point to collect.
            _canSendNum++;
            int uid = f.uid;
            send.OnClick.AddListener(() => SendOne(send, uid));
        }
        var pk = ButtonOf(row, "imagePK");
        pk.OnClick.RemoveAllListeners();
        int pkUid = f.uid,
            power = f.combat_power;
        pk.OnClick.AddListener(() => StartPk(pkUid, power));
    }

    static void Tint(Node button, string icon, bool live)
    {
        var color = live ? _imgNormal : _imgGray;
        if (button.GetComponent<Image>() is { } image)
            image.Color = color;
        if (button.Find(icon)?.GetComponent<Image>() is { } iconImage)
            iconImage.Color = color;
        // At scale 1 the button does not shrink when pressed, which marks it as dead along with
        // the grey colour.
        if (button.GetComponent<Button>() is { } b)
            b.PressedScale = live ? 0.9f : 1f;
    }

    /// <summary>
    /// Collects the point of one friend and brings the totals up to date without waiting for the
    /// server. It raises the shared receiveNum, so the next press, the dot and the button for all
    /// see the new total.
    /// </summary>
    void CollectOne(Button button, int uid)
    {
        var friends = data;
        // The limit is checked at the press, since earlier presses have moved it. At 29 of 30 this
        // one passes and makes it 30; the next is refused with a message.
        if (friends.receiveNum >= maxRecvPoint)
        {
            UIUtil.NewPromptMsg(L("friendReceivedLimit"));
            return;
        }
        GFunc.AskRPC(new friend.req_recv_point { uid = uid });
        friends.receiveNum++;
        _friendPointNum++;
        WriteLimit();
        view.textFriPoiNum.Value = N(_friendPointNum);
        // With the listener gone a second press does not ask for the same point again.
        button.OnClick.RemoveAllListeners();
        Tint(button.Node, "imageReceiveIcon", false);
        _poinrNum--;
        _canReceNum--;
        // Both depend on receiveNum as well as on the counters, so they are worked out after all
        // of these have changed. Reaching the limit puts the dot out even if other rows still hold
        // points.
        ShowFriendPointRed();
        BtnSenAndRecView();
    }

    /// <summary>
    /// Sending has no limit to check here. It leaves the points to collect as they are, so only the
    /// button for all is redrawn and not the dot.
    /// </summary>
    void SendOne(Button button, int uid)
    {
        GFunc.AskRPC(new friend.req_send_point { uid = uid });
        _canSendNum--;
        button.OnClick.RemoveAllListeners();
        Tint(button.Node, "imageSendIcon", false);
        BtnSenAndRecView();
    }

    static void StartPk(int uid, int power)
    {
        // A friend with no combat power has no team to fight, so the player gets a message and no
        // request is sent.
        if (power < 1)
        {
            UIUtil.NewPromptMsg(L("friendArenaUnguarded"));
            return;
        }
        GFunc.AskRPC(new friend.req_atk_team { uid = uid });
        // The opponent and their power are recorded in the shared FriendData and not in a field of
        // this panel.
        data.friendPow = power;
        data.pkFriendId = uid;
    }

    /// <summary>
    /// Collecting needs room under the limit and a point waiting; sending needs only a friend to
    /// send to. At 30 of 30 with 4 points waiting, the answer depends on _canSendNum alone.
    /// </summary>
    bool CanSendOrCollect => (data.receiveNum < maxRecvPoint && _canReceNum > 0) || _canSendNum > 0;

    void OnClickBtnSenAndRec()
    {
        if (!CanSendOrCollect)
            return;
        GFunc.AskRPC(new friend.req_send_recv_point());
        // Puts out the dot at once. The rows, the counters and data.hasPoint are not changed here;
        // the next friend list sets them.
        SetPointRed(false);
    }

    /// <summary>The friends tab's dot: points to collect, fewer than a day's limit, and room left today.</summary>
    public static bool PointDot(int collectable, int received, int limit) => collectable >= 1 && received < limit;

    void ShowFriendPointRed()
    {
        bool show = PointDot(_poinrNum, data.receiveNum, maxRecvPoint);
        // Stored so that the RedFriendPoint listener can show the same state again without the
        // counters.
        data.hasPoint = show;
        SetPointRed(show);
    }

    /// <summary>
    /// Draws the button by the same test that OnClickBtnSenAndRec makes, so a grey button is also
    /// one that does nothing. Call it after any change to the counters or to receiveNum.
    /// </summary>
    void BtnSenAndRecView()
    {
        bool live = CanSendOrCollect;
        ChangeImage(view.btnSenAndRec.Node, live ? _pathYellow : _pathGray);
        view.btnSenAndRec.PressedScale = live ? 0.94f : 1f;
        view.senAndRecOutline.Enabled = live;
    }

    public void ChangeImage(Node node, string path) =>
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // The sprite may arrive after the row or the panel has been destroyed, so the node
                // is checked when the load ends and not when it starts.
                if (node.IsAlive() && node.GetComponent<Image>() is { } image)
                    image.Sprite = sprite;
            }
        );

    // ---- proposals and search ----

    void SearchRandom()
    {
        _isRandom = true;
        GFunc.AskRPC(new friend.req_search { name = "" });
    }

    void OnClickBtnSeach()
    {
        string text = view.inputInfo.Text;
        // Names and ids go through the same field; the player's own id is refused before anything
        // is sent.
        if (text == N(AppContext.instance.dataMgr.GetData<Net.UserData>().uid))
        {
            UIUtil.NewPromptMsg(L("friendSelfId"));
            return;
        }
        // Blank text must stop here: an empty name would be taken as a request for proposals.
        if (text.Trim().Length == 0)
        {
            UIUtil.NewPromptMsg(L("friendInputNull"));
            return;
        }
        _isRandom = false;
        GFunc.AskRPC(new friend.req_search { name = text.Trim() });
    }

    /// <summary>
    /// Fills the second tab both for proposals and for a search by name, as both are answered by
    /// the same message.
    /// </summary>
    public void UpdataAddFriends(friend.res_search message)
    {
        if (!hasView)
            return;
        // Counts the rows still visible. Apply lowers it as proposals vanish, so the notice
        // appears when the last is gone.
        _addFriendNum = message.search_list.Count;
        ShowNull(_addFriendNum < 1, "friendListNull01");
        // Weakest first, the reverse of the friend list.
        var sorted = message.search_list.OrderBy(p => p.combat_power).ToList();
        var rows = Fill(_addFriends, view.negoAddFriend, sorted.Count);
        for (int i = 0; i < sorted.Count; i++)
            ProposalRow(rows[i], sorted[i]);
    }

    /// <summary>
    /// Resets whatever Apply changed on this row: image, label, outline, scale and listener.
    /// Otherwise a reused row would offer a new player with a grey button marked as applied.
    /// </summary>
    void ProposalRow(Node row, friend.brif_info p)
    {
        var apply = ButtonOf(row, "buttApply");
        ChangeImage(apply.Node, _pathYellow);
        if (apply.Node.GetComponent<Image>() is { } image)
            image.Color = _imgNormal;
        Head(row, p.uid, p.name, p.avatar, p.level);
        TextOf(row, "txtPowerNum").Value = N(p.combat_power);
        TextOf(row, "buttApply/txtApply").Value = L("apply");
        if (row.Find("buttApply/txtApply")?.GetComponent<Outline>() is { } outline)
            outline.Enabled = true;
        apply.PressedScale = 0.94f;
        apply.OnClick.RemoveAllListeners();
        int uid = p.uid;
        apply.OnClick.AddListener(() => Apply(row, apply, uid));
    }

    void Apply(Node row, Button apply, int uid)
    {
        // A full friend list refuses before sending, and the row stays as it was for a later try.
        if (_friendNum >= maxFriend)
        {
            UIUtil.NewPromptMsg(L("friend001"));
            return;
        }
        GFunc.AskRPC(new friend.req_add { uid = uid });
        // Proposals lose the row: after applying to all of 3, the count goes 3, 2, 1, 0 and the
        // notice shows. A searched player stays, with the button grey and its listener removed.
        if (_isRandom)
        {
            row.SetActive(false);
            _addFriendNum--;
            ShowNull(_addFriendNum < 1, "friendListNull02");
            return;
        }
        apply.OnClick.RemoveAllListeners();
        ChangeImage(apply.Node, _pathGray);
        TextOf(row, "buttApply/txtApply").Value = L("hasApply");
        if (row.Find("buttApply/txtApply")?.GetComponent<Outline>() is { } outline)
            outline.Enabled = false;
        apply.PressedScale = 1f;
    }

    // ---- requests ----

    public void UpdateRequests(friend.res_apply_list message)
    {
        if (!hasView)
            return;
        view.textTitle.Value = L("friendRequests");
        _applyNum = message.apply_list.Count;
        view.textRequestNum.Value = L("friendReceivedApplication") + N(_applyNum);
        // Set before BtnDelAgrAllView, which reads it.
        _hasRequest = _applyNum > 0;
        ShowNull(!_hasRequest, "friendListNull04");
        BtnDelAgrAllView();
        // The newest request comes first.
        var sorted = message.apply_list.OrderByDescending(a => a.time).ToList();
        var rows = Fill(_requests, view.negoRequest, sorted.Count);
        for (int i = 0; i < sorted.Count; i++)
            RequestRow(rows[i], sorted[i]);
    }

    void RequestRow(Node row, friend.apply_info a)
    {
        // A request without an avatar gets the default one, which is also what a click on the head
        // passes on.
        Head(row, a.uid, a.name, a.avatar.Length == 0 ? UIUtil.kDefaultAvatar : a.avatar, a.level);
        TextOf(row, "txtPowerNum").Value = N(a.combat_power);
        int uid = a.uid;
        var agree = ButtonOf(row, "imageAgree");
        agree.OnClick.RemoveAllListeners();
        agree.OnClick.AddListener(() =>
        {
            // Counted at the press and not when the row was filled, as friends may have been added
            // since.
            if (data._friendId.Count >= maxFriend)
            {
                UIUtil.NewPromptMsg(L("friend001"));
                return;
            }
            GFunc.AskRPC(new friend.req_apply_agree { uid = uid });
            // The row is hidden and not removed from the pool; the next full list may use it
            // again.
            row.SetActive(false);
            UpdateRequests(1);
        });
        var refuse = ButtonOf(row, "imageRefuse");
        refuse.OnClick.RemoveAllListeners();
        refuse.OnClick.AddListener(() =>
        {
            GFunc.AskRPC(new friend.req_apply_ignore { uid = uid });
            row.SetActive(false);
            UpdateRequests(1);
        });
    }

    /// <summary>
    /// Takes num answered requests off the count and redraws what depends on it. Both the agree and
    /// the refuse button of a row call it with 1.
    /// </summary>
    public void UpdateRequests(int num)
    {
        _applyNum -= num;
        _hasRequest = _applyNum > 0;
        BtnDelAgrAllView();
        // Must precede SetApplyRed, which reads this flag: when the last request is answered, the
        // dot goes out in the same call.
        data.hasApply = _hasRequest;
        ShowNull(!_hasRequest, "friendListNull04");
        SetApplyRed(num);
        view.textRequestNum.Value = L("friendReceivedApplication") + N(_applyNum);
    }

    void OnClickBtnAgreeAll()
    {
        if (data._friendId.Count >= maxFriend)
        {
            UIUtil.NewPromptMsg(L("friend001"));
            return;
        }
        // Also stops a second press, because the flag is cleared below as soon as the request is
        // sent.
        if (!_hasRequest)
            return;
        GFunc.AskRPC(new friend.req_apply_agree_all());
        // The rows and _applyNum keep their values here, unlike in OnClickBtnDeleteAll; the next
        // list of requests replaces them.
        _hasRequest = false;
        data.hasApply = false;
        AppContext.instance.redPointMgr.SetRedPointShow(_redFriendApply, false);
        BtnDelAgrAllView();
    }

    /// <summary>Ignoring all empties the list at once, with its count and the bubble that says there is none.</summary>
    void OnClickBtnDeleteAll()
    {
        if (!_hasRequest)
            return;
        GFunc.AskRPC(new friend.req_apply_ignore_all());
        // Goes over the whole pool; rows that were hidden already are not affected.
        foreach (var row in _requests)
            row.SetActive(false);
        _hasRequest = false;
        _applyNum = 0;
        data.hasApply = false;
        AppContext.instance.redPointMgr.SetRedPointShow(_redFriendApply, false);
        view.textRequestNum.Value = L("friendReceivedApplication") + N(0);
        ShowNull(true, "friendListNull04");
        BtnDelAgrAllView();
    }

    /// <summary>
    /// Draws both buttons from _hasRequest alone, in the colours for live or grey.
    /// </summary>
    void BtnDelAgrAllView()
    {
        ChangeImage(view.btnDeleteAll.Node, _hasRequest ? _pathYellow : _pathGray);
        ChangeImage(view.btnAgreeAll.Node, _hasRequest ? _pathGreen : _pathGray);
        view.btnDeleteAll.PressedScale = view.btnAgreeAll.PressedScale = _hasRequest ? 0.94f : 1f;
        view.deleteAllOutline.Enabled = view.agreeAllOutline.Enabled = _hasRequest;
    }

    // ---- the black list ----

    public void UpdateBlackList(friend.res_black_list message)
    {
        if (!hasView)
            return;
        view.negoBlackList.SetActive(true);
        var rows = Fill(_blacks, view.negoBlackPlayer, message.black_info_list.Count);
        // The pool can hold more rows than the message has entries, so the message's count ends
        // the loop.
        for (int i = 0; i < rows.Count && i < message.black_info_list.Count; i++)
        {
            var row = rows[i];
            var b = message.black_info_list[i];
            UIUtil.SetTyped(TextOf(row, "txtName"), b.name);
            TextOf(row, "imageLvBg/txtLv").Value = N(b.level);
            UIUtil.UpdatePlayerHead(LoadAssetAsync, row.Find("imageAvatar"), b.avatar);
            var unblock = ButtonOf(row, "buttDeleteBlack");
            unblock.OnClick.RemoveAllListeners();
            int uid = b.uid;
            unblock.OnClick.AddListener(() =>
            {
                GFunc.AskRPC(new friend.req_black_del { uid = uid });
                // The row and the local record change at once. The button that opens the list
                // follows through BlackChanged, on the FriendDeleteBlack event.
                row.SetActive(false);
                data.DeleteBlack(uid);
            });
        }
    }
}
