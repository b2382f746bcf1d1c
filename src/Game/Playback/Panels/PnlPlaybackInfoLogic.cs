using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Playback;

/// <summary>
/// One best-of-three record of the cross-server or the team arena, game by game: both players, both sides' heroes,
/// who won, and a button that fetches that game's recording and replays it.
/// </summary>
public sealed class PnlPlaybackInfoLogic : UIBase<PnlPlaybackInfoView>
{
    public const string kTemplate = "Assets/Res/UI/Playback/PnlPlaybackInfo";
    public const string kCross = "pvp_cross";
    public const string kTeam = "pvp_team";
    public const string kTextGameTime = "playback_game_time";
    public const string kTextDetail = "playback_detail";
    public const int kGames = 3;

    ArenaData? _arenaData;
    string _moduleName = "";
    readonly Node?[] _arrGameGo = new Node?[kGames];
    string[]? _arrFid;
    Vector3 _posContent;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public string moduleName => _moduleName;

    /// <summary>The recording ids of the three games; none until the panel was filled for an arena.</summary>
    public IReadOnlyList<string>? fids => _arrFid;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        for (int i = 0; i < kGames; i++)
            if (view.TextGameTime(i) is { } text)
                text.Value = GameTimeText(i + 1);
        view.textTitle.Value = L(kTextDetail);
    }

    public static string GameTimeText(int game) => UIUtil.FormatText(L(kTextGameTime), game);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        for (int i = 0; i < kGames; i++)
        {
            int game = i + 1;
            AddClick(view.BtnPlay(i), () => OnClickBtnPlay(game));
        }
    }

    public override void OnInit()
    {
        _arenaData = AppContext.instance.dataMgr.GetData<ArenaData>();
        for (int i = 0; i < kGames; i++)
            _arrGameGo[i] = view.Game(i);
        _posContent = view.negoContent.LocalPosition;
        if (_moduleName.Length > 0)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            view.negoContent.LocalPosition = _posContent;
        }
        else
            FightPlaybackMgr.instance.waitPlayFid = "";
    }

    /// <summary>Names the arena of the stored record and forgets the recording ids; fills the panel when it is there.</summary>
    public void SetModuleName(string moduleName)
    {
        _moduleName = moduleName ?? "";
        _arrFid = null;
        if (hasView && _arenaData is not null)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        if (_arenaData is null)
            return;
        switch (_moduleName)
        {
            case kCross:
                UpdateArenaCross(_arenaData.crossHistory);
                break;
            case kTeam:
                UpdateArenaTeam(_arenaData.teamHistory);
                break;
        }
    }

    void UpdateArenaCross(arena.cross_history_info h)
    {
        _arrFid = [h.fid1, h.fid2, h.fid3];
        var me = _arenaData!.crossMyInfo.my_rank_info;
        // The player attacked unless the record's own player is the attacker.
        bool meLeft = h.uid != h.uid_atk;
        for (int i = 0; i < kGames; i++)
        {
            UpdatePlayer(i, meLeft ? kLeft : kRight, me.avatar, me.name, me.level);
            UpdatePlayer(i, meLeft ? kRight : kLeft, h.avatar, h.name, h.level);
        }
        UpdateWinLoseIcon(h.wins);
        UpdateGameList(h.heros_list);
    }

    void UpdateArenaTeam(arena.team_history_info h)
    {
        _arrFid = [h.fid1, h.fid2, h.fid3];
        for (int i = 0; i < kGames; i++)
        {
            UpdateMember(i, kLeft, i < h.member_list1.Count ? h.member_list1[i] : null);
            UpdateMember(i, kRight, i < h.member_list2.Count ? h.member_list2[i] : null);
        }
        UpdateWinLoseIcon(h.wins);
        UpdateGameList(h.heros_list);
    }

    const string kLeft = "teamLeft";
    const string kRight = "teamRight";

    /// <summary>A game whose member list is short shows a blank side rather than another game's player.</summary>
    void UpdateMember(int game, string side, arena.member? m)
    {
        if (m is null)
            ClearPlayer(_arrGameGo[game]?.Find(side));
        else
            UpdatePlayer(game, side, m.avatar, m.name, m.level);
    }

    void UpdatePlayer(int game, string side, string avatar, string name, int level)
    {
        if (_arrGameGo[game]?.Find(side) is not { } group)
            return;
        var head = group.Find("imageHead/imageHeadIcon");
        head?.SetActive(true);
        UIUtil.UpdatePlayerHead(loadSprite, head, avatar);
        SetTyped(group.Find("txtName"), name);
        SetText(group.Find("txtLv"), level.ToString(CultureInfo.InvariantCulture));
    }

    internal static void ClearPlayer(Node? group)
    {
        if (group is null)
            return;
        group.Find("imageHead/imageHeadIcon")?.SetActive(false);
        SetText(group.Find("txtName"), "");
        SetText(group.Find("txtLv"), "");
        if (group.Find("heroList") is { } heroes)
            for (int j = 0; j < heroes.ChildCount; j++)
                heroes.GetChild(j).SetActive(false);
    }

    /// <summary>A player's name, shown as typed.</summary>
    internal static void SetTyped(Node? node, string value) => UIUtil.SetTyped(node?.GetComponent<Text>(), value);

    /// <summary>Game i's marks from entry i; games beyond the list keep the marks they had.</summary>
    void UpdateWinLoseIcon(List<bool> wins)
    {
        for (int i = 0; i < wins.Count && i < kGames; i++)
        {
            _arrGameGo[i]?.Find("leftWin")?.SetActive(wins[i]);
            _arrGameGo[i]?.Find("leftLose")?.SetActive(!wins[i]);
        }
    }

    /// <summary>A game's card and the space between cards.</summary>
    const float kGameHeight = 160,
        kGameSpacing = 12;

    /// <summary>What the frame takes around the cards: the ribbon, the well's edges and the list's padding.</summary>
    const float kAroundGames = 152;

    /// <summary>The list's padding above and below its cards.</summary>
    const float kListPadding = 24;

    UIUtil.TemplateHeight _mostHeight;

    /// <summary>The frame takes the height of the games shown, up to the template's own, which holds all three.</summary>
    void FitFrame(int games)
    {
        var frame = view.frame.Rect();
        float cards = games * kGameHeight + (games - 1) * kGameSpacing;
        UIUtil.FitToHeight(frame, cards, kAroundGames, kAroundGames + kGameHeight, _mostHeight.Of(frame));
        // The list is as tall as its cards, so that it has nothing to scroll to.
        var content = view.negoContent.Rect();
        content.SizeDelta = content.SizeDelta with { Y = cards + kListPadding };
    }

    void UpdateGameList(List<arena.heros> herosList)
    {
        _arrGameGo[2]?.SetActive(herosList.Count == kGames);
        FitFrame(herosList.Count == kGames ? kGames : kGames - 1);
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        for (int i = 0; i < herosList.Count && i < kGames; i++)
        {
            FillHeroes(heroes, _arrGameGo[i]?.Find(kLeft + "/heroList"), herosList[i].hero_list1);
            FillHeroes(heroes, _arrGameGo[i]?.Find(kRight + "/heroList"), herosList[i].hero_list2);
        }
    }

    void FillHeroes(Hero.Display.HeroUIMgr heroes, Node? list, List<arena.other_defence> team) =>
        heroes.UpdateHeroHeadRow(loadSprite, list, team, h => (h.cid, h.grade, h.star));

    /// <summary>
    /// Fetches game k's recording and replays it. The replay flag is raised only when the replay starts, so that a
    /// download that fails or is abandoned leaves the next live battle a live one.
    /// </summary>
    public void OnClickBtnPlay(int k)
    {
        if (_arrFid is null || k < 1 || k > kGames)
            return;
        var fid = _arrFid[k - 1];
        var arena = _arenaData ?? AppContext.instance.dataMgr.GetData<ArenaData>();
        var playback = FightPlaybackMgr.instance;
        playback.waitPlayFid = fid;
        arena.gameTime = k;
        playback.DownFightData(fid, () => arena.isPlayback = true);
    }
}

/// <summary>The paths of the record details.</summary>
public sealed partial class PnlPlaybackInfoView
{
    static string Path(int i, string child) =>
        string.Create(CultureInfo.InvariantCulture, $"ScrollView/Viewport/negoContent/negoGame{i + 1}{child}");

    public Node? Game(int i) => FindNode(Path(i, ""));

    public Button? BtnPlay(int i) =>
        Find<Button>(Path(i, string.Create(CultureInfo.InvariantCulture, $"/btnPlay{i + 1}")));

    public Text? TextGameTime(int i) =>
        Find<Text>(Path(i, string.Create(CultureInfo.InvariantCulture, $"/textGameTime{i + 1}")));
}
