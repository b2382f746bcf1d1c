/*
 * Builds the client state that the hero detail tests run in and gives them short ways to reach it.
 * The constructor loads the tables, swaps the network send for a recorder, starts the UI and then
 * stores the roster; Open shows the panel for one hero, after which Node and TextAt read its
 * element tree and SentOf reads the recorded messages. Hero and user data live in the shared
 * AppContext, so one world has to be disposed before the next is built. Tests may edit the records
 * returned through Heroes directly, and the numbers they expect come from the tables and roster
 * below.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.HeroDetail.Support;

/// <summary>
/// A client with the hero detail panels as they ship (templates, pictures and English texts from the content build)
/// over small tables, a roster of four heroes, and every message the panels send caught in <see cref="Sent"/>.
/// </summary>
sealed class DetailWorld : IDisposable
{
    /// <summary>
    /// Roster ids, which differ from the config ids in the Hero table: Colt is hero 11 with config
    /// 1101. Requests and GetBaseInfo use the roster id.
    /// </summary>
    public const int kColt = 11;
    public const int kMae = 12;
    public const int kGus = 13;
    public const int kReno = 14;

    /// <summary>A hero's nature slots as the server sends them: slot, level and nature id each.</summary>
    public static hero.hero_nature Natures(int hid, params (int Idx, int Lv, string Skill)[] slots) =>
        new()
        {
            hid = hid,
            list =
            [
                .. slots.Select(s => new hero.nature
                {
                    idx = s.Idx,
                    lv = s.Lv,
                    skillid = s.Skill,
                }),
            ],
        };

    /// <summary>
    /// The UI is left unstarted here because the constructor has to load tables and add SceneMgr
    /// before it calls Init itself.
    /// </summary>
    public readonly UIWorld W = new(initUI: false);
    readonly BuiltPanels _panels;
    /// <summary>
    /// Kept in sending order. A test may clear it midway to count just what follows.
    /// </summary>
    public readonly List<(object Message, SocketType Socket)> Sent = [];

    /// <summary>
    /// The 19 names here, the 19 kinds below and the cells built by HeroRow are matched by
    /// position, so a column added to one has to be added to the others at the same place.
    /// </summary>
    const string kHeroCols =
        "id\tnameKey\tquality\tcamp\tstandType\tjob\theroLocation\tmin_star\tmax_star\ticon_path\tshow_path02\tmodelId1\tsk_1\tsk_2\tsk_3\tnatrueSlot1\tnatrueSlot2\tnatrueSlot3\tvoice";
    const string kHeroKinds =
        "int\tstr\tint\tint\tint\tint\tint_list\tint\tint\tstr\tstr\tint\tstr\tstr\tstr\tint\tint\tint\tstr_list";

    /// <summary>
    /// The slots argument fills three cells and so carries its own two tabs, as in "1\t0\t1" for a
    /// hero whose second nature slot is 0. The empty cells after maxStar are icon_path and
    /// show_path02, and the closing tab leaves voice empty.
    /// </summary>
    static string HeroRow(int id, int camp, int maxStar, string sk3, string slots) =>
        $"{id}\thero_name_{id}\t4\t{camp}\t1\t1\t2,1\t5\t{maxStar}\t\t\t0\tsk{id}\tps01\t{sk3}\t{slots}\t";

    /// <summary>Levels cost 100 gold and 50 food each; level 9 also costs 5 iron, a cost with no cell of its own.</summary>
    static string[] Upgrade()
    {
        // The first two lines are the column names and their kinds. A row holds the price of
        // reaching its level, so a hero at grade 8 pays row 9.
        var lines = new List<string> { "id\tconsume", "int\tdict" };
        for (int g = 1; g <= 60; g++)
            lines.Add(g == 9 ? $"{g}\t{{'gold':'100','food':'50','iron':'5'}}" : $"{g}\t{{'gold':'100','food':'50'}}");
        return [.. lines];
    }

    /// <summary>
    /// Rows differ where a test needs a contrast: 1102 has no third skill, 1303 ends at star 10
    /// instead of 14, and 1401 gets a show_path02 through the Replace, which rewrites the empty
    /// cell just before the model id 0.
    /// </summary>
    public static readonly (string Name, string[] Lines)[] Tables =
    [
        (
            "Hero",
            [
                kHeroCols,
                kHeroKinds,
                HeroRow(1101, 1, 14, "ps02", "1\t1\t1"),
                HeroRow(1102, 1, 14, "", "1\t0\t1"),
                HeroRow(1303, 3, 10, "ps02", "1\t1\t1"),
                HeroRow(1401, 4, 14, "ps02", "1\t1\t1")
                    .Replace("\t\t\t0\t", "\t\tfig_1401\t0\t", StringComparison.Ordinal),
            ]
        ),
        (
            "HeroUpstar",
            [
                "id\tstage_limit\tbreak_grade\tneed_grade\tupstar_consume\tsk_up_lv\tconsume_hero",
                "int\tint\tint\tint\tdict\tdict\tstr",
                "4\t1\t20\t0\t\t\t",
                "5\t2\t30\t0\t\t\t",
                "6\t3\t40\t0\t\t\t",
                "7\t3\t50\t30\t{'gold':'1000','food':'10'}\t{'1':'3'}\t",
                "8\t3\t60\t40\t{'gold':'2000','food':'20','wood':'5'}\t\t",
            ]
        ),
        (
            "HeroUpstage",
            [
                "id\tbreak_grade\tupstage_consume\tsk_pos",
                "int\tint\tdict\tint",
                "0\t10\t\t0",
                "1\t30\t{'gold':'300'}\t0",
                "2\t40\t{'gold':'400'}\t3",
                "3\t0\t{'gold':'500'}\t0",
            ]
        ),
        ("HeroUpgrade", Upgrade()),
        ("UpstarMaterial", ["id\tconsume_hero_7\tconsume_hero_8", "int\tstr\tstr", "1401\t1101,5,1\t1101,5,1"]),
        ("HeroAttribute", ["id\tshow", "str\tint", "hp\t1", "hurt\t1", "combat_power\t0", "speed\t1"]),
        (
            "equipcol",
            ["id\tcol\ticon\tnameKey", "int\tint\tstr\tstr", "1\t1\tAssets/Res/Art/HeroArt/range_1.png\trange_near"]
        ),
        ("LocateUnlock", ["id\tgrade", "int\tint", "1\t1", "2\t1", "3\t5", "4\t10", "5\t10", "6\t30"]),
        (
            "InfoHeroNatures",
            [
                "id\ticonPath\tnameKey\tattrDesc1\tattrDesc2\tlikeNature\thateNature",
                "str\tstr\tstr\tstr_list\tstr_list\tstr\tstr",
                "nt01\t\tnature_name_nt01\thp_amplitude:3%\thp_amplitude:6%,crit:2%\tnt02\tnt03",
                "nt02\t\tnature_name_nt02\tcrit:3%\tcrit:6%\tnt01\tnt03",
                "nt03\t\tnature_name_nt03\tdodge:3%\tdodge:6%\tnt01\tnt02",
            ]
        ),
        (
            "InfoHeroNatureSkills",
            [
                "id\titem\titemCnt\tgold",
                "int\tstr\tint\tint",
                "0\twood\t1\t300",
                "3002\twood\t1\t200",
                "3004\twood\t2\t250",
            ]
        ),
        (
            "active_skill",
            [
                "id\tnameKey\tskill_icon\tdescKey01\tdescKey02\tdescKey03",
                "str\tstr\tstr\tstr\tstr\tstr",
                "sk1101\tsk_name\t\therodetail_hp\therodetail_hurt\therodetail_defense",
                "sk1401\tsk_name\t\therodetail_break\therodetail_max\therodetail_upgrade",
            ]
        ),
        (
            "passive_skill",
            [
                "id\tnameKey\tskill_icon\tdescKey01\tdescKey02\tdescKey03",
                "str\tstr\tstr\tstr\tstr\tstr",
                "ps01\tps_name\t\therodetail_pos_clothes\therodetail_pos_boots\therodetail_pos_gun",
                "ps02\tps_name\t\therodetail_pos_muzzle\therodetail_pos_butt\therodetail_pos_amulet",
            ]
        ),
        ("ChatOther", ["id\tminWorldLevel", "int\tint", "1\t5"]),
        (
            "HeroRelationsInfo",
            ["id\tnameKey\tdescKey\tattrDesc", "int\tstr\tstr\tstr_list", "1\trel\treldesc\thp_amplitude:5%"]
        ),
    ];

    public DetailWorld()
    {
        _panels = new BuiltPanels(W);
        W.LoadTables(Tables);
        AppContext.instance.AddManager<SceneMgr>();
        // Messages stop here and no server answers, so a test that needs a reply has to feed it to
        // the data classes itself.
        ClientServices.current.send = (message, socket) => Sent.Add((message, socket));
        W.UI.Init();
        W.UI.ShowNetConnectingUI(false);
        // Has to follow LoadTables, because heroes take their quality and fight column from the
        // Hero table when they are stored.
        LoadRoster();
        W.Frames(2);
    }

    public HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    public UserData User => AppContext.instance.dataMgr.GetData<UserData>();

    /// <summary>
    /// Builds a new list on each call, so a result taken earlier does not grow with later sends.
    /// Messages of other types are left out and do not disturb a count.
    /// </summary>
    public List<T> SentOf<T>() => [.. Sent.Select(s => s.Message).OfType<T>()];

    void LoadRoster()
    {
        var list = new hero.res_list { bag_count = 50 };
        (int Id, int Cfg, int Grade, int Stage, int Star, bool Locked)[] heroes =
        [
            (kColt, 1101, 3, 0, 5, false),
            (kMae, 1102, 20, 1, 5, false),
            (kGus, 1303, 25, 1, 6, false),
            (kReno, 1401, 35, 3, 7, true),
        ];
        var attrs = new hero.res_base_attrs();
        foreach (var h in heroes)
        {
            list.list.Add(
                new hero.baseInfo
                {
                    id = h.Id,
                    conf_id = h.Cfg,
                    name = 1,
                    grade = h.Grade,
                    stage = h.Stage,
                    star = h.Star,
                    lock_status = h.Locked,
                }
            );
            // Health is 1000 plus the grade, which gives 1003, 1020, 1025 and 1035, so the number
            // on screen tells which hero's attributes are shown.
            attrs.attr_list.Add(
                new hero.base_attr
                {
                    id = h.Id,
                    hp = 1000 + h.Grade,
                    hurt = 100,
                    defense = 50,
                    combat_power = 500,
                }
            );
        }
        // The heroes go in before their attributes, because an attribute reply also writes combat
        // power into the stored hero record.
        Heroes.ResHeroList(list);
        Heroes.ResBaseAttrs(attrs);
        // Enough gold for ten levels and food for twenty, so gold is the first to run out in a
        // long hold.
        User.SetUserData(UserEnum.kGold, 1000);
        User.SetUserData(UserEnum.kFood, 1000);
    }

    /// <summary>Opens the detail of a hero on a tab, walking the roster's order, and waits until it is on screen.</summary>
    public PnlHeroDetailLogic Open(int hid, int tab = 0)
    {
        // The panel is returned before it is on screen, so it gets its hero first and the clock
        // then runs until isShow is set.
        var panel = W.UI.ShowPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail)!;
        panel.SetHeroId(hid, [kColt, kMae, kGus, kReno], tab);
        W.RunUntil(() => panel.isShow);
        W.Frames(2);
        return panel;
    }

    /// <summary>
    /// The path is relative to the panel's root. A panel that is not there and a path that leads
    /// nowhere both end in the exception, which names the path.
    /// </summary>
    public Node Node(string path) =>
        W.UI.GetGoByUid(UIManager.GenerateID(UIPanelID.HeroDetail))?.Find(path)
        ?? throw new InvalidOperationException($"no {path}");

    public string TextAt(string path) => Node(path).GetComponent<Text>()!.Value;

    public void Dispose()
    {
        // The panels were built on W, so they are released before it.
        _panels.Dispose();
        W.Dispose();
    }
}
