using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Town.AI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>What the role AI keeps of one villager of an event.</summary>
public sealed class Actor
{
    public int id { get; set; }

    public Vector3 startPos { get; set; }

    public Character? obj { get; set; }

    public BehaviorTree? bTree { get; set; }
}

/// <summary>
/// A town villager: a character that, once loaded, runs a behaviour-tree asset seeded with the role AI's variables,
/// changes its idle animation now and then, reacts to a tap with an animation and a face, and carries the talk icon
/// of a talking pair.
/// </summary>
public class AICharacter : Character
{
    public const string kFacePathPrefix = "Assets/Res/UI/";
    public const string kPlayerTag = "Player";
    public const string kAnimFaceTable = "Assets/Config/RoleAI/AnimFaceInfo.asset";

    string _name = "";
    string _aiCfgPath = "";
    int _aiCfgId;
    bool _restartWhenComplete = true;
    ExternalBehaviorTree? _bExtTree;
    Dictionary<string, object> _bTreeVlue = new(StringComparer.Ordinal);
    Action<BehaviorTree>? _onLoaded;
    PnlAIBubbleLogic? _bubbleLogic;
    uint _changeAnimTimer;
    bool _parked;

    public AICharacter(uint resid)
        : base(resid)
    {
        _restartWhenComplete = true;
        layer = Engine.Rendering.Layers.DynamicObject;
    }

    /// <summary>The running tree, once its asset has arrived.</summary>
    public BehaviorTree? bTree { get; set; }

    public int aiCfgId => _aiCfgId;

    public IReadOnlyDictionary<string, object> treeValues => _bTreeVlue;

    public PnlAIBubbleLogic? bubbleLogic => _bubbleLogic;

    /// <summary>Name, tree, restart flag and starting variables; <paramref name="onloaded"/> runs with the tree once it exists.</summary>
    public void InitData(
        string name,
        string aiPath,
        bool restartWhenComplete,
        Dictionary<string, object> bTreeVlue,
        Action<BehaviorTree>? onloaded
    )
    {
        _name = name;
        _aiCfgPath = aiPath;
        _restartWhenComplete = restartWhenComplete;
        _bTreeVlue = bTreeVlue;
        _onLoaded += onloaded;
    }

    /// <summary>Changes a starting variable of a tree that has not arrived yet; it starts with the new value.</summary>
    public void SetTreeValue(string name, object value) => _bTreeVlue[name] = value;

    protected override void OnCharacterLoaded()
    {
        if (hasMount && mountObj is { } mount && mod is { } instance)
        {
            if (mount.GetComponent<LinkPointUtil>()?.Get(HeroLinkPoint.linkRoot) is { } seat)
                instance.SetParent(seat, worldPositionStays: false);
            mountUtil?.Play(mountAnimType);
            Play(nameof(FarmerAnimType.ride), 0);
        }
        rootObject.Name = _name;
        // The tag goes on the template's root, where the collider that taps hit is.
        if (mod is { } template)
            template.Tag = kPlayerTag;
        LoadAssetAsync<TextAsset>(_aiCfgPath, OnTreeArrived);
        MarkUsePlanarShadow(isUsePlanarShadow);
    }

    void OnTreeArrived(TextAsset? asset)
    {
        _bExtTree = asset is null ? null : BehaviorTreeCache.Get(asset);
        var host = hasMount && mountObj is { } mount ? mount : mod;
        if (host is null)
            return;
        TownTasks.Register();
        var tree = host.AddComponent<BehaviorTree>();
        tree.RestartWhenComplete = _restartWhenComplete;
        tree.ExternalBehavior = _bExtTree;
        foreach (var (name, value) in _bTreeVlue)
            if (tree.HasVariable(name))
                tree.SetVariableValue(name, value);
        bTree = tree;
        var callbacks = _onLoaded;
        callbacks?.Invoke(tree);
        if (!_parked && _bTreeVlue.TryGetValue("cfgId", out var cfg) && cfg is int cfgId)
        {
            int eventId =
                _bTreeVlue.ContainsKey("showTalk") && _bTreeVlue.TryGetValue("id", out var id) && id is int e ? e : 0;
            OnWalkStarted(cfgId, eventId);
        }
    }

    /// <summary>A walk's tree runs: a talker's first actor shows the talk, a single walker varies its idle now and then.</summary>
    void OnWalkStarted(int cfgId, int talkEventId)
    {
        _aiCfgId = cfgId;
        int type = EventType(cfgId);
        if (type == RoleAIEnum.kTypeDouble && talkEventId != 0)
            ShowTalkBubble(talkEventId);
        else if (type == RoleAIEnum.kTypeSingle)
            StartChangeAnimTimer();
    }

    // ---- reuse ----------------------------------------------------------------------------------------------------

    /// <summary>Whether the villager can take up another walk: loaded, its tree there, and not released.</summary>
    public bool canReuse => isValid && bTree.IsAlive();

    /// <summary>
    /// Puts the villager away for another walk, kept whole with its tree, tasks and animator: the tree stops where it
    /// is, the idle timer and the bubbles go, and the figure hides.
    /// </summary>
    public void Park()
    {
        RemoveChangeAnimTimer();
        _bubbleLogic?.Release();
        _bubbleLogic = null;
        RemoveTween();
        bTree?.Restart();
        rootObject.SetActive(false);
        _parked = true;
    }

    /// <summary>Whether the villager waits, hidden, for another walk.</summary>
    public bool isParked => _parked;

    /// <summary>
    /// Starts a parked villager on a new walk: its tree starts over with the walk's settings, written straight into
    /// the tree, and the figure shows where the walk begins.
    /// </summary>
    public void Resume(string name, Vector3 position, in WalkSettings walk)
    {
        if (TakeUp(name, position, walk))
            OnWalkStarted(walk.cfgId, walk.showTalk ? walk.id : 0);
    }

    /// <summary>
    /// Starts a parked figure on a new walk of any kind: its tree starts over with the settings written into it, and
    /// the figure shows where the walk begins. False when it has no tree to run.
    /// </summary>
    public bool TakeUp<T>(string name, Vector3 position, in T settings)
        where T : struct, ITreeSettings
    {
        if (bTree is not { } tree)
            return false;
        _name = name;
        rootObject.Name = name;
        SetPosition(position);
        SetRotation(Quaternion.Identity);
        tree.Restart();
        settings.WriteTo(tree);
        _parked = false;
        rootObject.SetActive(true);
        return true;
    }

    static int EventType(int cfgId) =>
        AppContext.instance.configMgr.LoadConfig(RoleAIMgr.kEventTable)?.Item(cfgId, "type") is int t ? t : -1;

    // ---- idle variations and taps ---------------------------------------------------------------------------------

    void StartChangeAnimTimer()
    {
        RemoveChangeAnimTimer();
        var span =
            AppContext.instance.configMgr.LoadConfig(RoleAIMgr.kOtherTable)?.Item(1, "singleChangeTime") as int[];
        if (span is not { Length: >= 2 })
            return;
        int seconds = chance.Next(Math.Min(span[0], span[1]), Math.Max(span[0], span[1]) + 1);
        _changeAnimTimer = AppContext.instance.timerMgr.SetTimeOut(seconds, s_onChangeAnimTimer, this);
    }

    // The idle variation comes round every few seconds for each villager: its callback captures nothing.
    static readonly Action<object?> s_onChangeAnimTimer = static state =>
    {
        var character = (AICharacter)state!;
        character._changeAnimTimer = 0;
        character.ChangeAnim("autoChangeAnim");
        character.StartChangeAnimTimer();
    };

    void RemoveChangeAnimTimer()
    {
        AppContext.instance.timerMgr.RemoveTimer(ref _changeAnimTimer);
    }

    /// <summary>
    /// While the villager plays its idle state, picks one animation of the row's list, hands it to the tree as
    /// "changeAnimName" and pauses the walk through "isClickBody"; answers the animation, or "".
    /// </summary>
    public string ChangeAnim(string lineName)
    {
        // The row of the walk under way: a figure taken up again may walk for another row than it was made for.
        int cfgId = _aiCfgId;
        if (bTree is not { } tree || cfgId == 0)
            return "";
        if (animator is not { } a)
            return "";
        var row = AppContext.instance.configMgr.LoadConfig(RoleAIMgr.kEventTable)?.Item(cfgId);
        if (row is null || row.GetValueOrDefault("idleAnim") as string != a.CurrentStateName)
            return "";
        if (row.GetValueOrDefault(lineName) is not string[] { Length: > 0 } names)
            return "";
        var name = names[chance.Next(names.Length)];
        if (tree.HasVariable("changeAnimName"))
            tree.SetVariableValue("changeAnimName", name);
        if (tree.HasVariable("isClickBody"))
            tree.SetVariableValue("isClickBody", true);
        return name;
    }

    /// <summary>The player tapped the villager: a walker or a talker stops for an animation and shows a face.</summary>
    public void OnClick()
    {
        int type = EventType(_aiCfgId);
        if (type is not (RoleAIEnum.kTypeSingle or RoleAIEnum.kTypeDouble))
            return;
        var anim = ChangeAnim("changeAnim");
        if (anim.Length == 0)
            return;
        var faces = AppContext.instance.configMgr.LoadConfig(kAnimFaceTable)?.Item(anim, "randomFace") as string[];
        if (faces is not { Length: > 0 })
            return;
        ShowFaceBubble(kFacePathPrefix + faces[chance.Next(faces.Length)]);
    }

    // ---- bubbles --------------------------------------------------------------------------------------------------

    PnlAIBubbleLogic Bubble()
    {
        if (_bubbleLogic is not null)
            return _bubbleLogic;
        var bubble = new PnlAIBubbleLogic { chance = chance };
        _bubbleLogic = bubble;
        bubble.Init(node =>
        {
            if (_released)
                return;
            bubble.rootObject.SetParent(GetUIObject(true), worldPositionStays: false);
        });
        return bubble;
    }

    public void ShowTalkBubble(int eventId) => Bubble().SetTalkData(eventId, _aiCfgId);

    public void ShowFaceBubble(string path) => Bubble().SetFacePath(path);

    public override void Release()
    {
        if (_released)
            return;
        if (bTree.IsAlive())
        {
            bTree.OnDestroyTree();
            Node.Destroy(bTree);
        }
        bTree = null;
        RemoveChangeAnimTimer();
        _bubbleLogic?.Release();
        _bubbleLogic = null;
        base.Release();
    }
}

/// <summary>What a walk writes, by value, into the tree of a figure it takes up.</summary>
public interface ITreeSettings
{
    void WriteTo(BehaviorTree tree);
}

/// <summary>
/// What the role AI gives a walk's tree, by value, so that a reused villager takes a new walk without a table of
/// boxed values. The talk settings are a talking pair's.
/// </summary>
public struct WalkSettings : ITreeSettings
{
    public int cfgId;
    public int actorId;
    public List<Vector3> passByPos;
    public float moveSpeed;
    public float turnSpeed;
    public string idleAnimName;
    public int id;
    public bool showTalk;
    public string? anim1;
    public string? anim2;
    public string? anim3;

    /// <summary>The settings as the starting values of a tree that has yet to arrive.</summary>
    public readonly Dictionary<string, object> ToValues()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["cfgId"] = cfgId,
            ["actorId"] = actorId,
            ["passByPos"] = passByPos,
            ["moveSpeed"] = moveSpeed,
            ["turnSpeed"] = turnSpeed,
            ["idleAnimName"] = idleAnimName,
        };
        if (showTalk)
        {
            values["id"] = id;
            values["showTalk"] = true;
        }
        if (anim1 is not null)
            values["anim1"] = anim1;
        if (anim2 is not null)
            values["anim2"] = anim2;
        if (anim3 is not null)
            values["anim3"] = anim3;
        return values;
    }

    /// <summary>Writes the settings into the variables the tree declares.</summary>
    public readonly void WriteTo(BehaviorTree tree)
    {
        tree.SetVariableValue("cfgId", cfgId);
        tree.SetVariableValue("actorId", actorId);
        tree.SetVariableValue("passByPos", passByPos);
        tree.SetVariableValue("moveSpeed", moveSpeed);
        tree.SetVariableValue("turnSpeed", turnSpeed);
        tree.SetVariableValue("idleAnimName", idleAnimName);
        if (showTalk)
        {
            tree.SetVariableValue("id", id);
            tree.SetVariableValue("showTalk", true);
        }
        if (anim1 is not null)
            tree.SetVariableValue("anim1", anim1);
        if (anim2 is not null)
            tree.SetVariableValue("anim2", anim2);
        if (anim3 is not null)
            tree.SetVariableValue("anim3", anim3);
    }
}

/// <summary>Tree assets parsed once per asset and shared by every villager that runs them.</summary>
public static class BehaviorTreeCache
{
    static readonly Dictionary<string, ExternalBehaviorTree?> s_trees = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The tree of an asset; none (logged) when its text does not parse.</summary>
    public static ExternalBehaviorTree? Get(TextAsset asset)
    {
        if (s_trees.TryGetValue(asset.Path, out var tree))
            return tree;
        try
        {
            tree = ExternalBehaviorTree.Parse(asset.Path, asset.Text);
        }
        catch (BehaviorTreeFormatException e)
        {
            Log.Error(e.Message);
            tree = null;
        }
        s_trees[asset.Path] = tree;
        return tree;
    }
}
