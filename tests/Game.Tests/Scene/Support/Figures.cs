/*
 * Builds the node trees that scene tests spawn as hero, horse and model camera, so no template has
 * to be read from disk. RegisterAll hands the builder methods themselves to a TemplateLoader,
 * which calls one for each fresh spawn, so instances share no nodes, controllers or render
 * targets. Hero and Horse both take their looping clips from Looping, and Hero gets its visible
 * parts from Box. The registered paths come from Character and ModelToUI, so a spawn by those
 * paths finds these builders.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Tests.Scene.Support;

/// <summary>
/// Small figures built in code the way character, mount and rig templates are laid out: link points directly under
/// the root, an animator whose default state is "idle", a link-point table; boxes to draw.
/// </summary>
static class Figures
{
    public const uint kHero = 200101;
    public const uint kHorse = 300101;
    /// <summary>
    /// Sets where the attack curve ends. The clip's event stays at 0.1 seconds whatever this is, so
    /// a value below 0.1 would put the event past the end of the curve.
    /// </summary>
    public const float kAttackSeconds = 0.5f;

    public static readonly string HeroPath = Character.TemplatePath(kHero);
    public static readonly string HorsePath = Character.TemplatePath(kHorse);

    /// <summary>
    /// The order is a contract with Hero, which makes one node per name and then positions them by
    /// index: 1 is the head, 2 and 3 the hands, 4 the body. Insert new names at the end, or adjust
    /// those indices.
    /// </summary>
    static readonly string[] s_linkNames =
    [
        "linkRoot",
        "linkHead",
        "linkLHand",
        "linkRHand",
        "linkBody",
        "linkHorse",
        "linkModel",
    ];

    /// <summary>The hero, the horse, the shadow disc and the model-view rig, registered with the loader.</summary>
    public static void RegisterAll(TemplateLoader loader)
    {
        loader.Register(HeroPath, Hero);
        loader.Register(HorsePath, Horse);
        loader.Register(Character.kShadowPath, () => new Node("char_shadow"));
        loader.Register(ModelToUI.kCameraPath, Rig);
    }

    /// <summary>
    /// Both keys hold 0.9, the height Hero gives linkBody, so the clip has a length to loop over
    /// but leaves the body where it stands.
    /// </summary>
    static Clip Looping(string name, float seconds) =>
        new Clip(name) { Wrap = ClipWrap.Loop }.AddChannel(
            "linkBody",
            "position.y",
            Curve.Linear(0, 0.9f, seconds, 0.9f)
        );

    static AnimatorController HeroController()
    {
        // Swings the right hand from 0 to -90 degrees over half a second, so it is at -45 after
        // 0.25 seconds. The event fires at 0.1, a fifth of the way in, and hands its string to
        // OnEventIn. The clip plays once, unlike the looping ones below.
        var attack = new Clip("attack") { Wrap = ClipWrap.Once }
            .AddChannel("linkRHand", "euler.x", Curve.Linear(0, 0, kAttackSeconds, -90))
            .AddEvent(0.1f, "OnEventIn", "2:Assets/Res/Effects/Test/sword");
        var controller = new AnimatorController("hero01") { DefaultState = "idle" };
        controller.AddParameter(ModelAnimation.kAniReset, AnimatorParameterType.Trigger);
        controller.AddState(new AnimatorState { Name = "idle", Clip = Looping("idle", 1) });
        controller.AddState(new AnimatorState { Name = "walk", Clip = Looping("walk", 0.8f) });
        controller.AddState(new AnimatorState { Name = "leftguard", Clip = Looping("leftguard", 0.8f) });
        controller.AddState(new AnimatorState { Name = "horseride", Clip = Looping("horseride", 1) });
        controller.AddState(new AnimatorState { Name = "attack", Clip = attack });
        return controller;
    }

    /// <summary>
    /// The position is local to the parent: a box put under a link point moves with that link when
    /// a clip or a test moves it.
    /// </summary>
    static Node Box(string name, Node parent, Vector3 size, Vector3 at, Color32 color)
    {
        var node = new Node(name, parent) { LocalPosition = at };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(size, color);
        renderer.SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        return node;
    }

    /// <summary>A standing figure about 1.8 high: a sand coat, a turquoise hat, a clay face.</summary>
    public static Node Hero()
    {
        var root = new Node("200101");
        var links = new List<Node?>();
        foreach (var name in s_linkNames)
            links.Add(new Node(name, root));
        // The unlisted links (root, horse and model) stay at the origin of the figure. Heights are
        // measured from the feet, since each link sits directly under the root.
        links[1]!.LocalPosition = new Vector3(0, 1.8f, 0);
        links[2]!.LocalPosition = new Vector3(-0.35f, 1.0f, 0);
        links[3]!.LocalPosition = new Vector3(0.35f, 1.0f, 0);
        links[4]!.LocalPosition = new Vector3(0, 0.9f, 0);
        Box("coat", links[4]!, new Vector3(0.6f, 1.0f, 0.35f), Vector3.Zero, new Color32(214, 180, 120));
        // Offsets are relative to the head link at 1.8, so the face sits at 1.6 and the hat at
        // 1.82.
        Box("face", links[1]!, new Vector3(0.35f, 0.35f, 0.35f), new Vector3(0, -0.2f, 0), new Color32(196, 120, 84));
        Box("hat", links[1]!, new Vector3(0.5f, 0.12f, 0.5f), new Vector3(0, 0.02f, 0), new Color32(40, 170, 160));
        // The legs hang on the root instead of a link, so no animated link carries them along.
        Box("legs", root, new Vector3(0.45f, 0.45f, 0.3f), new Vector3(0, 0.22f, 0), new Color32(90, 70, 50));
        root.AddComponent<LinkPointUtil>().LinkPoints = links;
        root.AddComponent<Animator>().Controller = HeroController();
        return root;
    }

    /// <summary>
    /// A mount without anything to draw: a seat 1.1 above the ground as the single entry of its
    /// link table, and five one-second looping states that start in "stand". MountUtil is what sets
    /// it apart from a character.
    /// </summary>
    public static Node Horse()
    {
        var root = new Node("300101");
        var seat = new Node("linkRoot", root) { LocalPosition = new Vector3(0, 1.1f, 0) };
        var links = new List<Node?> { seat };
        root.AddComponent<LinkPointUtil>().LinkPoints = links;
        var controller = new AnimatorController("horse") { DefaultState = "stand" };
        foreach (var state in new[] { "stand", "ride", "walk", "run", "trot" })
            controller.AddState(new AnimatorState { Name = state, Clip = Looping(state, 1) });
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<MountUtil>();
        return root;
    }

    /// <summary>A rig as the model views use it: a short camera 3.6 in front of where the character stands, looking down at it a little.</summary>
    public static Node Rig()
    {
        var root = new Node("ModelCamera");
        // Tilted down by 8 degrees, the view drops about 0.5 over the 3.6 to the figure, so it
        // meets the root's axis at a height of roughly 1.05, near the middle of the hero.
        var eye = new Node(ModelToUI.kCameraNode, root)
        {
            LocalPosition = new Vector3(0, 1.55f, -3.6f),
            LocalEulerAngles = new Vector3(8, 0, 0),
        };
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 35;
        camera.NearClipPlane = 0.3f;
        // Measured from an eye 3.6 in front of the root, this ends the view about 0.8 behind the
        // figure, so scenery farther back is cut off.
        camera.FarClipPlane = 4.4f;
        camera.BackgroundColor = new Color(0.24f, 0.16f, 0.1f, 1f);
        camera.TargetTexture = new RenderTexture(128, 160, depth: true, "rig template");
        return root;
    }
}
