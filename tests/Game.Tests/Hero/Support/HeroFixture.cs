using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hero.Support;

/// <summary>
/// Small hero tables for the hero display and list tests: six heroes over the three camps and stand types, a star table
/// up to 14, four stages, two slot purchases, and the attribute rows of the details popup. Plus a roster builder and a
/// picture loader whose answers the test releases by hand.
/// </summary>
static class HeroFixture
{
    public const string kHero =
        "id\tnameKey\tquality\tcamp\tstandType\tjob\theroLocation\tisShow\tmin_star\tmax_star\thead_path\ticon_path\tbody_path\tshow_path\tshow_path02\tmodelId1\thpUp\thurtUp\tdefenseUp\tsk_1\tsk_2\tsk_3\tsk_4";

    public const string kHeroKinds =
        "int\tstr\tint\tint\tint\tint\tint_list\tint\tint\tint\tstr\tstr\tstr\tstr\tstr\tint\tdict\tdict\tdict\tstr\tstr\tstr\tstr";

    static string HeroRow(int id, int quality, int camp, int stand, int maxStar, string figure = "fig_1101") =>
        $"{id}\thero_name_{id}\t{quality}\t{camp}\t{stand}\t{stand}\t2,1\t1\t{maxStar}\t{maxStar}\thead_{id}\ticon_{id}\tbody_{id}\t{figure}\t{figure}\t10{id}\t{{'1':'100','10':'150'}}\t{{'1':'10'}}\t{{'1':'5'}}\tsk{id}\tps01\t\t";

    public static readonly (string Name, string[] Lines) Hero = (
        "Hero",
        [
            kHero,
            kHeroKinds,
            HeroRow(1101, 4, 1, 1, 14),
            HeroRow(1102, 4, 1, 2, 14),
            HeroRow(1103, 3, 1, 3, 10),
            HeroRow(1301, 4, 3, 2, 14),
            HeroRow(1303, 3, 3, 1, 10),
            HeroRow(1408, 1, 4, 2, 2),
            // Not shown in the guide.
            "9999\thero_name_9999\t2\t4\t1\t1\t1\t0\t3\t3\th\ti\tb\t\t\t0\t{'1':'1'}\t{'1':'1'}\t{'1':'1'}\t\t\t\t",
        ]
    );

    static string[] StarRows()
    {
        var lines = new List<string>
        {
            "id\tstage_limit\tbreak_grade\thp\thurt\tsk_up_lv",
            "int\tint\tint\tint\tint\tdict",
        };
        for (int s = 1; s <= 14; s++)
            lines.Add($"{s}\t{Math.Min(3, s)}\t{30 + 10 * s}\t1000\t1000\t{(s == 5 ? "{'1':'2'}" : "")}");
        return [.. lines];
    }

    public static readonly (string Name, string[] Lines)[] Tables =
    [
        Hero,
        ("HeroUpstar", StarRows()),
        (
            "HeroUpstage",
            [
                "id\tbreak_grade\tneed_grade\thp\thurt\tsk_pos",
                "int\tint\tint\tint\tint\tint",
                "0\t20\t0\t1000\t1000\t0",
                "1\t30\t20\t1100\t1100\t0",
                "2\t40\t30\t1200\t1200\t3",
                "3\t50\t40\t1500\t1500\t0",
            ]
        ),
        (
            "HeroCamp",
            ["id\tpath\ttaskpath", "int\tstr\tstr", "1\tcamp_1\tcircle_1", "3\tcamp_3\tcircle_3", "4\tcamp_4\tcircle_4"]
        ),
        ("equipcol", ["id\tcol\ticon\tnameKey", "int\tint\tstr\tstr", "1\t1\tr1\tk1", "2\t2\tr2\tk2", "3\t3\tr3\tk3"]),
        ("HeroBuyBag", ["id\tconsume_count\tbag_count", "int\tint\tint", "1\t100\t5", "2\t150\t5"]),
        ("HeroOccupation", ["id\tpath\tjob_key", "int\tstr\tstr", "1\tjob_1\tk", "2\tjob_2\tk", "3\tjob_3\tk"]),
        (
            "HeroLocation",
            ["id\tlocationIcon\tlocationDescKey", "int\tstr\tstr", "1\trole_1.png\tk", "2\trole_2.png\tk"]
        ),
        ("HeroName", ["id\tnameKey", "int\tstr", "1\tname_1", "2\tname_2"]),
        ("HeroAttribute", ["id\tshow", "str\tint", "hp\t1", "combat_power\t0", "crit\t1", "mp\t1"]),
    ];

    public static HeroData Data => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>Adds an owned hero to the roster.</summary>
    public static hero.baseInfo Own(
        int id,
        int confId,
        int grade = 1,
        int star = 1,
        int power = 0,
        bool isNew = false,
        int stage = 0
    )
    {
        var info = new hero.baseInfo
        {
            id = id,
            conf_id = confId,
            grade = grade,
            star = star,
            combat_power = power,
            red_point = isNew,
            stage = stage,
            name = 1,
        };
        Data.AddHero(info);
        return info;
    }

    /// <summary>A node with an image element, under a parent when given.</summary>
    public static Node ImageNode(string name, Node? parent = null)
    {
        var node = UINode.Create(name);
        if (parent is not null)
            node.SetParent(parent, false);
        node.AddComponent<Image>();
        return node;
    }

    public static Node TextNode(string name, Node parent)
    {
        var node = UINode.Create(name);
        node.SetParent(parent, false);
        node.AddComponent<Text>();
        return node;
    }
}

/// <summary>A picture loader that holds every request until the test answers it.</summary>
sealed class HeldLoader
{
    public readonly List<(string Path, Action<Sprite?> Done)> Requests = [];

    public void Load(string path, Action<Sprite?> done) => Requests.Add((path, done));

    public List<string> Paths => [.. Requests.Select(r => r.Path)];

    /// <summary>Answers every request still held, in the order given, with a sprite named after its path.</summary>
    public void AnswerAll(bool reverse = false)
    {
        var held = Requests.ToList();
        Requests.Clear();
        if (reverse)
            held.Reverse();
        foreach (var (path, done) in held)
            done(Sprite(path));
    }

    public static Sprite Sprite(string path) => new(Texture.White, null, default, path);
}
