/*
 * Builds a complete small battle in memory and drives it for the combatant tests. The constructor
 * installs the services, loads the tables, starts the interface and the scene, and registers
 * builders for the models and effects; after that, Build turns records into loaded teams and Run
 * moves the clock. The nested Loader sends each object request either to the built content or to
 * those builders, and returns nodes to where they came from. Services and managers are static, so
 * one world must be disposed before the next is made.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using BattleFighter = Dustwell.Game.Battle.Fighter;

namespace Dustwell.Game.Tests.Combatants;

/// <summary>
/// A battle scene for combatant tests: the strip and number templates as the content ships them, heroes and horses
/// built in code with the battle's clips and triggers, the battle tables with round numbers, and a battle scene with
/// its controller and teams as the current scene.
/// </summary>
sealed class FighterWorld : IDisposable
{
    /// <summary>
    /// Model ids, as the modelId1 column of the Hero table gives them, not hero ids: hero 1101
    /// wears model 101101.
    /// </summary>
    public const uint kHero = 101101;
    public const uint kHealer = 101301;
    /// <summary>
    /// These lengths go into the clips of the controller below, so tests can time an attack by the
    /// same constants.
    /// </summary>
    public const float kShotSeconds = 0.8f;
    public const float kSkillSeconds = 2f;
    public const float kMagicSeconds = 1f;
    public const string kSpotlight = BattleFighter.kSpotlightPath;
    public const string kCircle = BattleFighter.kCirclePath;
    /// <summary>
    /// The test effects lie outside the folders that Loader takes from the built content, so they
    /// come from the builders and their loads can be counted.
    /// </summary>
    public const string kShieldEffect = "Assets/Res/Effects/Test/shield";
    public const string kBurnEffect = "Assets/Res/Effects/Test/burn";
    public const string kPoisonEffect = "Assets/Res/Effects/Test/poison";

    public readonly UIWorld W = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    public readonly Loader Objects;
    public readonly FightScene Scene;
    public readonly FightManager Manager = new();
    public readonly Fighters Teams = new();

    /// <param name="tables">Tables that take the place of the world's own of the same name.</param>
    public FighterWorld(params (string Name, string[] Lines)[] tables)
    {
        // The services must be in place before the interface and the scene start, since everything
        // after this loads through them.
        Objects = new Loader(W.Loader, _content);
        ClientServices.current.objects = Objects;
        ClientServices.current.builtinTemplates = _builtins;
        // The first line of a table holds the column names, the second the types, and the rest are
        // rows split by tabs. A row must have as many tabs as the header, even where its last
        // cells are empty.
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = W.Folder };
        (string Name, string[] Lines)[] own =
        [
            (
                "param",
                [
                    "id\txLength\tposMidY\thorsePosMidY\tinOffsetDis\tenemyInOffsetDis\txSpeed\tbossScale\tbackOutSpeed\tforwardOutSpeed",
                    "int\tint\tint\tint\tint\tint\tint\tint\tint\tint",
                    "1\t1000\t2000\t1000\t300\t400\t200\t1500\t4000\t8000",
                ]
            ),
            (
                "fightpos",
                [
                    "id\tname\tposX\tposY\thorsePosY",
                    "int\tstr\tint\tint\tint",
                    "111\tleft_d\t100\t1000\t2000",
                    "112\tleft_c\t100\t2000\t2000",
                    "113\tleft_a\t100\t4000\t3000",
                    "114\tleft_b\t100\t0\t1000",
                    "115\tleft_e\t100\t3000\t2000",
                    "211\tright_d\t900\t1000\t3000",
                    "212\tright_c\t900\t2000\t1000",
                    "213\tright_a\t900\t4000\t3000",
                    "214\tright_b\t900\t0\t1000",
                    "215\tright_e\t900\t3000\t2000",
                ]
            ),
            (
                "Hero",
                [
                    "id\tcamp\tstandType\tmodelId1\tskillPause",
                    "int\tint\tint\tint\tint",
                    "1101\t1\t1\t101101\t1",
                    "1102\t1\t1\t101101\t0",
                    "1301\t3\t1\t101301\t1",
                    "1401\t4\t1\t101101\t0",
                ]
            ),
            (
                "HeroCamp",
                [
                    "id\tpath",
                    "int\tstr",
                    "1\tAssets/Res/Art/HeroArt/camp_1.png",
                    "3\tAssets/Res/Art/HeroArt/camp_3.png",
                    "4\tAssets/Res/Art/HeroArt/camp_4.png",
                ]
            ),
            (
                "active_skill",
                [
                    "id\tactionType\teffect1Id\teffect2Id",
                    "str\tint\tint_list\tint_list",
                    "shot\t2\t11\t12",
                    "volley\t17\t21\t",
                    "spell\t13\t31\t",
                    "mend\t16\t41\t",
                    "bare\t17\t\t",
                ]
            ),
            (
                "Status",
                [
                    "id\teffectID\tShowType\tShowPriority\tBuffType\tBuffPath\tBuffIcon\trootOffset\thorseRootOffset",
                    "str\tint\tint_list\tint\tint\tstr\tstr\tint_list\tint_list",
                    "burn\t601\t1\t5\t2\tAssets/Res/Art/Fighter/buff_burn.png\tAssets/Res/Art/Fighter/buff_burn.png\t0,900,0\t0,1700,0",
                    "poison\t602\t1\t8\t2\tAssets/Res/Art/Fighter/buff_poison.png\tAssets/Res/Art/Fighter/buff_burn.png\t0,900,0\t0,1700,0",
                    "atk_up\t0\t2\t1\t1\tAssets/Res/Art/Fighter/buff_atk_up.png\tAssets/Res/Art/Fighter/buff_atk_up.png\t\t",
                    "wudi_shield\t603\t3\t1\t1\tAssets/Res/Art/Fighter/buff_shield.png\tAssets/Res/Art/Fighter/buff_shield.png\t0,1100,0\t0,1900,0",
                ]
            ),
            (
                "effect",
                ["id\tpath", "int\tstr", "601\t" + kBurnEffect, "602\t" + kPoisonEffect, "603\t" + kShieldEffect]
            ),
            ("uiEffect", ["id\tpath", "int\tstr", "114\tAssets/Res/Effects/Test/rage_glow"]),
            ("Anim", ["id\treflectName", "str\tstr", "attack\tshot", "leftattack\tshot"]),
            ("AudioHitted", ["id\tshot\tmagic", "int\tstr\tstr", "1011\tfight_hit\t"]),
        ];
        // A caller's table replaces the world's table of the same name as a whole, so it must
        // bring all the rows its test needs. Tables with other names are simply added.
        W.LoadTables([.. own.Where(t => !tables.Any(o => o.Name == t.Name)), .. tables]);
        W.Text.LoadBaseLang("en");
        W.UI.Init();
        W.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<NetManager>();
        var scenes = AppContext.instance.AddManager<SceneMgr>()!;
        // The scene, the manager and the teams are tied together before the scene becomes the
        // current one, so code that looks up curScene finds a complete battle.
        Scene = new FightScene(1, SceneType.LandStandFight, "battle") { fightMgr = Manager };
        Manager.fighters = Teams;
        scenes.curScene = Scene;
        // The builder runs anew when a model is loaded, so fighters with the same model still get
        // their own nodes. The id becomes the node's name.
        foreach (var id in new[] { kHero, kHealer })
            W.Loader.Register(
                Character.TemplatePath(id),
                () => Hero(id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            );
        foreach (var id in BattleFighter.kHorses)
            W.Loader.Register(Character.TemplatePath(id), Horse);
        foreach (
            var path in new[]
            {
                kSpotlight,
                kCircle,
                kShieldEffect,
                kBurnEffect,
                kPoisonEffect,
                "Assets/Res/Effects/Test/rage_glow",
            }
        )
            W.Loader.Register(path, () => new Node(path[(path.LastIndexOf('/') + 1)..]));
        W.Loader.Register(Character.kShadowPath, () => new Node("char_shadow"));
    }

    public void Dispose()
    {
        // The teams leave first, while the loaders that take back their nodes still exist. W was
        // created first and goes last.
        Teams.OnLeave();
        _builtins.Dispose();
        _content.Dispose();
        W.Dispose();
    }

    public void Run(double seconds) => W.Run(seconds);

    public void RunUntil(Func<bool> condition) => W.RunUntil(condition);

    public static fight.fighter Record(
        int id,
        int hid,
        long hp = 1000,
        long maxHp = 1000,
        int mp = 40,
        int maxMp = 100
    ) =>
        new()
        {
            id = id,
            hid = hid,
            hp = hp,
            max_hp = maxHp,
            mp = mp,
            max_mp = maxMp,
            side = id % 2 == 1 ? 1 : 2,
            grade = 12,
        };

    /// <summary>The teams of the records, loaded and shown.</summary>
    public void Build(bool horses, params fight.fighter[] records)
    {
        // Set before the teams are made, because the scene's kind changes the middle line that
        // positions are computed from.
        Scene.isHorseScene = horses;
        bool loaded = false;
        // Hooked up before Init, so the signal cannot be missed even if loading ends right away.
        Teams._OnLoaded = () => loaded = true;
        Teams.Init([.. records], horses);
        // Health strips load on their own, so the teams' signal alone is not enough. A fighter
        // whose strip is still null keeps the wait going.
        RunUntil(() => loaded && All().All(f => f.bloodStrip?.isLoaded == true));
    }

    /// <summary>
    /// The left team comes first, then the right.
    /// </summary>
    public IEnumerable<BattleFighter> All() => Teams.leftFighters.Values.Concat(Teams.rightFighters.Values);

    /// <summary>
    /// An unknown id, or a record left out for want of a model, gives null here despite the return
    /// type, and the test then fails at its first use.
    /// </summary>
    public BattleFighter Get(int id) => Teams.Find(id)!;

    /// <summary>The floating elements standing over the combatants now, by their template's name.</summary>
    public List<string> Floating() =>
        [
            .. W
                .UI.GetSceneUIRoot()!
                .Children.Where(c => c.GetComponentInChildren<BattleBloodEvent>() is not null)
                .Select(c => c.Name.Replace("(Clone)", "", StringComparison.Ordinal)),
        ];

    /// <summary>
    /// A floating element is recognised by a BattleBloodEvent on it or below it, which tells it
    /// from other children of the scene's interface root.
    /// </summary>
    public List<Node> FloatingNodes() =>
        [.. W.UI.GetSceneUIRoot()!.Children.Where(c => c.GetComponentInChildren<BattleBloodEvent>() is not null)];

    /// <summary>
    /// Builds an action of type 2, a skill use. The health change is passed on with its sign, and
    /// the defaults cover the plain case so that a test names just what it is about.
    /// </summary>
    public static fight.action Skill(
        int attack,
        int target,
        string skill,
        int hp,
        int op = 1,
        int baoji = 0,
        int miss = 1
    ) =>
        new()
        {
            action_type = 2,
            attack = attack,
            target = target,
            skill_id = skill,
            skill_op = op,
            add_skill_hp = hp,
            baoji = baoji,
            miss = miss,
        };

    /// <summary>
    /// The movement is tiny, from 0.9 to 0.95. What counts is that the second key lies at the given
    /// time, which gives the clip the length that the battle's timing is measured by.
    /// </summary>
    static Clip Pose(string name, float seconds, bool loop) =>
        new Clip(name) { Wrap = loop ? ClipWrap.Loop : ClipWrap.Once }.AddChannel(
            "linkBody",
            "position.y",
            Curve.Linear(0, 0.9f, seconds, 0.95f)
        );

    /// <summary>The battle controller in small: the states the combatants play, the shot's loaded pose and the triggers.</summary>
    static AnimatorController BattleController()
    {
        var c = new AnimatorController("hero") { DefaultState = "idle" };
        c.AddParameter("bullet", AnimatorParameterType.Trigger);
        c.AddParameter("guardTri", AnimatorParameterType.Trigger);
        // States that start with "left" or "right" get a clip with a turned name, so state and
        // clip names differ for them; "horseride" and "horsedie" keep theirs.
        void Add(string name, float seconds, bool loop, List<AnimatorTransition>? t = null, bool hold = false) =>
            c.AddState(
                new AnimatorState
                {
                    Name = name,
                    Clip = Pose(
                        name.StartsWith("left", StringComparison.Ordinal)
                        || name.StartsWith("right", StringComparison.Ordinal)
                            ? Clip(name)
                            : name,
                        seconds,
                        loop
                    ),
                    Transitions = t ?? [],
                    Hold = hold,
                }
            );
        // Leaves a state only when the trigger is set and 95 percent of the clip has played: for
        // the 0.8 second shot that is 0.76 seconds. The same object is shared by several states,
        // so a change to it reaches them all.
        var toGuard = new AnimatorTransition
        {
            To = "guard",
            ExitTime = 0.95f,
            Conditions = [new("guardTri", ConditionMode.If)],
        };
        var toBullet = new AnimatorTransition
        {
            To = "bullet",
            ExitTime = 0.95f,
            Conditions = [new("bullet", ConditionMode.If)],
        };
        Add("idle", 1, true);
        Add("guard", 1, true);
        Add("run", 0.5f, true);
        Add("attack", kShotSeconds, false, [toBullet, toGuard]);
        // The loaded pose loops until guardTri is set. Its transition sets no exit time, unlike
        // those of the clips that play once.
        Add(
            "bullet",
            0.6f,
            true,
            [new AnimatorTransition { To = "guard", Conditions = [new("guardTri", ConditionMode.If)] }]
        );
        Add("skill", kSkillSeconds, false, [toGuard]);
        Add("magic", kMagicSeconds, false, [toGuard]);
        Add("cure", 1, false, [toGuard]);
        Add("hit", 0.4f, false, [toGuard]);
        Add("hitdown", 1, false, [toGuard]);
        // Death has no transition and holds its last pose, so a guardTri set late cannot raise the
        // dead.
        Add("die", 1, false, hold: true);
        Add("horseride", 1, true);
        Add("horsedie", 1, false, hold: true);
        // The mounted states have no transitions, so triggers do not lead out of them and the next
        // state has to be played directly.
        foreach (var side in new[] { "left", "right" })
        {
            Add(side + "guard", 1, true);
            Add(side + "attack", kShotSeconds, false);
            Add(side + "magic", kMagicSeconds, false);
            Add(side + "skill", kSkillSeconds, false);
            Add(side + "hit", 0.4f, false);
        }
        return c;
    }

    /// <summary>Mounted clips are named after the pose and the side: "attack_left".</summary>
    static string Clip(string state)
    {
        // Expects a name with a side in front, which the caller has checked: "leftguard" loses 4
        // letters and becomes "guard_left", "rightattack" loses 5 and becomes "attack_right".
        var side = state.StartsWith("left", StringComparison.Ordinal) ? "left" : "right";
        return state[side.Length..] + "_" + side;
    }

    static Node Box(string name, Node parent, Vector3 size, Vector3 at)
    {
        var node = new Node(name, parent) { LocalPosition = at };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(size, new Color32(200, 160, 120));
        // Starts on the Lit shader, the one the mounted death test expects back once a faded rider
        // is released.
        renderer.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        return node;
    }

    static Node Hero(string name)
    {
        var root = new Node(name);
        // Link points are found by their place in this list, so the order of the names matters:
        // linkHead is at 1 and linkBody at 4, as the two positions below rely on.
        var links = new List<Node?>();
        foreach (
            var link in new[] { "linkRoot", "linkHead", "linkLHand", "linkRHand", "linkBody", "linkHorse", "linkModel" }
        )
            links.Add(new Node(link, root));
        links[1]!.LocalPosition = new Vector3(0, 2.2f, 0);
        links[4]!.LocalPosition = new Vector3(0, 1.1f, 0);
        // The coat hangs on linkBody, the node that the pose clips move, so the visible body
        // follows the animation.
        Box("coat", links[4]!, new Vector3(0.6f, 1.0f, 0.35f), Vector3.Zero);
        Box("hat", links[1]!, new Vector3(0.5f, 0.12f, 0.5f), Vector3.Zero);
        root.AddComponent<LinkPointUtil>().LinkPoints = links;
        root.AddComponent<Animator>().Controller = BattleController();
        return root;
    }

    static Node Horse()
    {
        var root = new Node("horse");
        // The seat is the horse's only link point and stands at index 0, the same place linkRoot
        // has on the hero.
        var seat = new Node("linkRoot", root) { LocalPosition = new Vector3(0, 1.1f, 0) };
        Box("barrel", root, new Vector3(0.6f, 0.6f, 1.5f), new Vector3(0, 0.9f, 0));
        root.AddComponent<LinkPointUtil>().LinkPoints = [seat];
        var controller = new AnimatorController("horse") { DefaultState = "stand" };
        // All the horse's states are loops of one second without transitions, so a state lasts
        // until another is played.
        foreach (var state in new[] { "stand", "ride", "walk", "run", "trot" })
            controller.AddState(new AnimatorState { Name = state, Clip = Pose(state, 1, true) });
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<MountUtil>();
        return root;
    }

    /// <summary>Interface templates, pictures and clips from the built content; characters and effects from builders.</summary>
    public sealed class Loader(TestLoader code, BuiltContent content) : IObjectLoader
    {
        /// <summary>
        /// Decides by folder who provides a path. Anything outside these three folders must have
        /// been registered with the code loader.
        /// </summary>
        static bool Shipped(string path) =>
            path.StartsWith("Assets/Res/UI/", StringComparison.Ordinal)
            || path.StartsWith("Assets/Res/Art/", StringComparison.Ordinal)
            || path.StartsWith("Assets/Res/Effects/Fighter/", StringComparison.Ordinal);

        public List<Node> Despawned => code.Despawned;

        /// <summary>
        /// Counts loads from the builders alone; what comes from the built content is not seen
        /// here, nor in Despawned.
        /// </summary>
        public int LoadsOf(string path) => code.LoadsOf(path);

        /// <summary>
        /// Holds the nodes now in use that came from the built content, so that DespawnObject can
        /// tell the two sources apart without knowing the path.
        /// </summary>
        readonly HashSet<Node> _shipped = [];

        public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
        {
            if (!Shipped(path))
            {
                code.SpawnObjectAsync(path, onLoaded, usePool);
                return;
            }
            content.SpawnObjectAsync(
                path,
                node =>
                {
                    // Recorded before the callback runs, because the callback may give the node
                    // back at once. A failed load passes its null on without being recorded.
                    if (node is not null)
                        _shipped.Add(node);
                    return onLoaded(node);
                },
                usePool
            );
        }

        public void DespawnObject(Node instance)
        {
            // Remove both asks and forgets, so a node that is given back and later handed out
            // again gets a new entry.
            if (_shipped.Remove(instance))
                content.DespawnObject(instance);
            else
                code.DespawnObject(instance);
        }

        /// <summary>
        /// Assets and raw bytes are taken from the built content whatever their path; the builders
        /// provide nodes only.
        /// </summary>
        public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
            where T : class => content.LoadAssetAsync(path, onLoaded);

        public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => content.LoadBytesAsync(path, onLoaded);
    }
}
