/*
 * Builds the JSON text of the heroes' animation controller by merging hand-written battle
 * animation into the controller the townsfolk use. Poses are small lists of channel values,
 * derived from one another with With; Clip turns timed poses into keyed bone channels, and OnFoot
 * and Mounted return the finished clips. Controller is the entry point: it parses the source text,
 * swaps in the new clips, drops and adds states, wires their transitions and returns compact JSON.
 * States refer to clips only by name, so a clip renamed in OnFoot or Mounted must be renamed in
 * Controller too.
 */
namespace Dustwell.Pipeline.Generate;

/// <summary>
/// The heroes' animation controller: the townsfolk's controller (roleai's figure.controller) with its clips and
/// states kept, and the battle clips and states added. Battle clips are poses on the shared rig at key times; a
/// one-shot clip goes back to the guard stance (or the loaded pose after a shot with the "bullet" trigger), a death
/// holds its pose. Mounted clips are named after their pose with "_left" or "_right": the left team rides facing its
/// enemies, the right team turns in the saddle to shoot back at them.
/// </summary>
static class HeroAnimations
{
    /// <summary>
    /// Each path runs from the hips down through the parent bones, so a child's constant is built
    /// on its parent's. Clip writes these strings out as they stand, so they have to match the bone
    /// names of the rig.
    /// </summary>
    const string kHips = "hips";
    const string kSpine = "hips/spine";
    const string kChest = "hips/spine/chest";
    const string kHead = kChest + "/head";
    const string kArmL = kChest + "/arm_l";
    const string kArmR = kChest + "/arm_r";
    const string kForeL = kArmL + "/forearm_l";
    const string kForeR = kArmR + "/forearm_r";
    const string kLegL = "hips/leg_l";
    const string kLegR = "hips/leg_r";
    const string kShinL = kLegL + "/shin_l";
    const string kShinR = kLegR + "/shin_r";

    /// <summary>Channel short names: the bone and its property.</summary>
    static readonly Dictionary<string, (string Path, string Property)> kChannels = new(StringComparer.Ordinal)
    {
        ["y"] = (kHips, "position.y"),
        ["hx"] = (kHips, "euler.x"),
        ["hz"] = (kHips, "euler.z"),
        ["sx"] = (kSpine, "euler.x"),
        ["cx"] = (kChest, "euler.x"),
        ["cy"] = (kChest, "euler.y"),
        ["cz"] = (kChest, "euler.z"),
        ["head_x"] = (kHead, "euler.x"),
        ["head_y"] = (kHead, "euler.y"),
        ["al"] = (kArmL, "euler.x"),
        ["alz"] = (kArmL, "euler.z"),
        ["fl"] = (kForeL, "euler.x"),
        ["ar"] = (kArmR, "euler.x"),
        ["arz"] = (kArmR, "euler.z"),
        ["fr"] = (kForeR, "euler.x"),
        ["ll"] = (kLegL, "euler.x"),
        ["llz"] = (kLegL, "euler.z"),
        ["sl"] = (kShinL, "euler.x"),
        ["lr"] = (kLegR, "euler.x"),
        ["lrz"] = (kLegR, "euler.z"),
        ["sr"] = (kShinR, "euler.x"),
    };

    /// <summary>A pose: channel short names and their values, in the order first set.</summary>
    sealed class Pose : List<(string Key, N Value)>
    {
        /// <summary>
        /// Returns a copy with the changes laid over it and leaves this pose alone, which lets one
        /// static pose such as kGuard serve many clips. A key already present is replaced in its
        /// place and a new one goes to the end: kGuard.With(("hx", -70), ("y", 0.3)) keeps y first
        /// and adds hx last.
        /// </summary>
        public Pose With(params (string Key, N Value)[] changes)
        {
            var pose = new Pose();
            pose.AddRange(this);
            foreach (var (key, value) in changes)
            {
                // The search runs on the copy while it changes, so a key given twice in one call
                // ends up in the pose once, with its later value.
                var at = pose.FindIndex(p => p.Key == key);
                if (at >= 0)
                    pose[at] = (key, value);
                else
                    pose.Add((key, value));
            }
            return pose;
        }

        /// <summary>
        /// A key the pose lacks gives the default N instead of an exception, because Find returns a
        /// default pair. Clip therefore asks Exists first, to tell a missing channel from one that
        /// is set to 0.
        /// </summary>
        public N this[string key] => Find(p => p.Key == key).Value;
    }

    /// <summary>
    /// Goes through With from an empty pose, so the rule of one entry per key holds for the base
    /// poses as well.
    /// </summary>
    static Pose P(params (string, N)[] values) => new Pose().With(values);

    // The stance every pose starts from: knees a little bent, the gun hand up and forward, the off hand ready.
    static readonly Pose kGuard = P(
        ("y", 0.9),
        ("cx", 6),
        ("cy", -12),
        ("head_y", 10),
        ("al", -30),
        ("alz", -14),
        ("fl", -50),
        ("ar", -62),
        ("arz", 10),
        ("fr", -28),
        ("ll", -14),
        ("sl", 22),
        ("lr", 8),
        ("sr", 14),
        ("llz", -4),
        ("lrz", 4)
    );

    // Astride the horse: the legs of the town's "ride" clip.
    static readonly Pose kSeat = P(
        ("y", 0.5),
        ("ll", -75),
        ("lr", -75),
        ("llz", -14),
        ("lrz", 14),
        ("sl", 80),
        ("sr", 80)
    );

    /// <summary>
    /// Must stay below kSeat: static fields are set in the order they are written, and kSeat would
    /// still be null here if it came later. The legs and the hip height come from kSeat; only chest
    /// and arm channels are added.
    /// </summary>
    static readonly Pose kSeatedGuard = kSeat.With(
        ("cx", 4),
        ("cy", -10),
        ("al", -35),
        ("alz", -10),
        ("fl", -45),
        ("ar", -60),
        ("arz", 8),
        ("fr", -30)
    );

    /// <summary>
    /// Whole numbers pass through untouched and so keep their whole form. Others are rounded to
    /// three places, with ties going to the even digit, which keeps floating-point residue out of
    /// the keys: 0.30000000000000004 becomes 0.3.
    /// </summary>
    static N Round3(N v) => v.Whole ? v : Math.Round(v.Value, 3, MidpointRounding.ToEven);

    /// <summary>Every channel any pose names gets a key at every frame (missing values repeat).</summary>
    static JObject Clip(string name, double length, string wrap, params (double Time, Pose Pose)[] frames)
    {
        // Collects the channels of all frames, not just the first, in the order they turn up. In
        // "hit" the guard frame brings y through lrz, then the second frame adds head_x behind
        // them. This order is also the order of the channels in the output.
        var names = new List<string>();
        foreach (var (_, pose) in frames)
        foreach (var (key, _) in pose)
            if (!names.Contains(key))
                names.Add(key);
        var channels = new List<object?>();
        foreach (var k in names)
        {
            var keys = new List<object?>();
            // Starts afresh for each channel, so a value is carried only along the frames of one
            // channel and never into the next.
            N? last = null;
            foreach (var (t, pose) in frames)
            {
                // A pose that doesn't name a channel holds the value of the frame before, or 0
                // when no frame has set it yet. In "die" head_x runs 0, -20, -20, -6, -4: the
                // guard lacks it, the third frame repeats, and the last two name their own. So
                // leaving a channel out does not bring it back to 0; a pose that wants 0 must say
                // so.
                var v = pose.Exists(p => p.Key == k) ? pose[k] : last ?? 0;
                last = v;
                keys.Add(new List<object?> { Round3(Time(t)), Round3(v) });
            }
            // A short name missing from kChannels throws here, so a mistyped channel in a pose
            // stops the generation instead of dropping out of the clip. A new channel needs its
            // entry there first.
            var (path, property) = kChannels[k];
            channels.Add(
                new JObject
                {
                    { "path", path },
                    { "property", property },
                    { "keys", keys },
                }
            );
        }
        // The length is taken as given and not worked out from the frames. The clips of OnFoot and
        // Mounted put their last frame at exactly that time, so when a clip is stretched or
        // shortened both numbers have to change together.
        return new JObject
        {
            { "name", name },
            { "length", length },
            { "wrap", wrap },
            { "channels", channels },
        };
    }

    /// <summary>A key time: the first frame of a clip is at a whole 0.</summary>
    static N Time(double t) => t == 0 ? (N)0 : t;

    /// <summary>
    /// Poses here are kGuard plus changes, so a tweak to kGuard shows in each clip wherever a frame
    /// doesn't override that channel. The looping clips, "guard" and "bullet", begin and end on
    /// equal poses so that the loop closes without a jump. The one-shot clips begin on the guard.
    /// </summary>
    static List<JObject> OnFoot()
    {
        var g = kGuard;
        // Swings the gun arm from the guard's -62 to -92 and nearly straightens the forearm, from
        // -28 to -4. The legs and the off hand stay as in the guard. "show" and "attack" both use
        // it.
        var aim = g.With(("ar", -92), ("arz", 4), ("fr", -4), ("cy", -18), ("head_y", 14));
        // Built on aim and not on the guard, so the chest and head turn of the aim (cy -18, head_y
        // 14) last through the kick. Only the gun arm, the lean and a 0.02 drop of the hips
        // differ.
        var recoil = aim.With(("ar", -112), ("fr", -18), ("cx", -4), ("y", 0.88));
        // Tipping hx lays the whole body back, since the other bones hang below the hips, and y
        // drops from 0.9 to 0.3 to bring it to the ground. "hitdown" uses this pose at 0.3 and
        // again at 0.85, which keeps the figure lying still in between.
        var down = g.With(
            ("hx", -70),
            ("cx", -10),
            ("y", 0.3),
            ("ll", -80),
            ("lr", -70),
            ("sl", 10),
            ("sr", 10),
            ("al", -10),
            ("ar", -10)
        );
        // "attack" ends with the gun arm at -80, between the aim at -92 and the guard at -62,
        // because either the loaded pose or the guard may come next. "die" ends on the ground,
        // where its state holds it. The other one-shot clips have g as their last frame.
        return
        [
            Clip("guard", 1.6, "loop", (0, g), (0.8, g.With(("y", 0.885), ("cx", 8), ("ar", -58))), (1.6, g)),
            // A challenge to who comes next: the gun raised high and pointed at the newcomer, then the guard.
            Clip(
                "show",
                1.4,
                "once",
                (0, g),
                (0.3, g.With(("ar", -160), ("arz", 10), ("fr", -20), ("cx", -8), ("head_x", -10))),
                (0.8, aim.With(("cx", -6))),
                (1.4, g)
            ),
            // A shot: up to aim, the kick of the gun, back to aim.
            Clip("attack", 0.8, "once", (0, g), (0.14, aim), (0.24, recoil), (0.42, aim), (0.8, aim.With(("ar", -80)))),
            // The loaded pose between shots: the gun held up beside the head, the off hand thumbing rounds in.
            Clip(
                "bullet",
                0.6,
                "loop",
                (0, g.With(("ar", -150), ("arz", 18), ("fr", -70), ("al", -70), ("fl", -70), ("cy", -6))),
                (0.3, g.With(("ar", -146), ("arz", 18), ("fr", -74), ("al", -64), ("fl", -80), ("cy", -6))),
                (0.6, g.With(("ar", -150), ("arz", 18), ("fr", -70), ("al", -70), ("fl", -70), ("cy", -6)))
            ),
            // The special: a crouch, both guns up, fanning shots while turning.
            Clip(
                "skill",
                1.3,
                "once",
                (0, g),
                (0.2, g.With(("y", 0.78), ("sl", 50), ("sr", 40), ("ll", -30), ("lr", -10))),
                (
                    0.4,
                    g.With(
                        ("y", 0.84),
                        ("al", -95),
                        ("ar", -95),
                        ("fl", 0),
                        ("fr", 0),
                        ("alz", -4),
                        ("arz", 4),
                        ("cy", -30)
                    )
                ),
                (0.6, g.With(("y", 0.84), ("al", -105), ("ar", -88), ("fl", -10), ("fr", 0), ("cy", 0))),
                (0.8, g.With(("y", 0.84), ("al", -88), ("ar", -105), ("fl", 0), ("fr", -10), ("cy", 24))),
                (1.3, g)
            ),
            // A spell: both arms up high, a lean back, then thrust forward.
            Clip(
                "magic",
                1.4,
                "once",
                (0, g),
                (
                    0.35,
                    g.With(
                        ("al", -170),
                        ("ar", -170),
                        ("alz", -20),
                        ("arz", 20),
                        ("fl", -10),
                        ("fr", -10),
                        ("cx", -12),
                        ("head_x", -15)
                    )
                ),
                (
                    0.6,
                    g.With(
                        ("al", -168),
                        ("ar", -168),
                        ("alz", -24),
                        ("arz", 24),
                        ("fl", -5),
                        ("fr", -5),
                        ("cx", -16),
                        ("head_x", -18)
                    )
                ),
                (
                    0.85,
                    g.With(
                        ("al", -95),
                        ("ar", -95),
                        ("alz", -6),
                        ("arz", 6),
                        ("fl", 0),
                        ("fr", 0),
                        ("cx", 14),
                        ("y", 0.86)
                    )
                ),
                (1.4, g)
            ),
            // A heal: arms open wide, rising on the toes, the head lifted.
            Clip(
                "cure",
                1.2,
                "once",
                (0, g),
                (
                    0.4,
                    g.With(
                        ("al", -40),
                        ("ar", -40),
                        ("alz", -80),
                        ("arz", 80),
                        ("fl", -10),
                        ("fr", -10),
                        ("y", 0.97),
                        ("head_x", -16),
                        ("cx", -6)
                    )
                ),
                (
                    0.8,
                    g.With(
                        ("al", -40),
                        ("ar", -40),
                        ("alz", -84),
                        ("arz", 84),
                        ("fl", -10),
                        ("fr", -10),
                        ("y", 0.98),
                        ("head_x", -18),
                        ("cx", -8)
                    )
                ),
                (1.2, g)
            ),
            // A throw: the arm winds back, swings over and follows through.
            Clip(
                "throwaway",
                1.0,
                "once",
                (0, g),
                (0.3, g.With(("ar", 50), ("arz", 30), ("fr", -60), ("cy", 30), ("cx", -8))),
                (0.5, g.With(("ar", -170), ("arz", 10), ("fr", -10), ("cy", -30), ("cx", 16))),
                (0.65, g.With(("ar", -60), ("arz", 4), ("fr", -20), ("cy", -36), ("cx", 22))),
                (1.0, g)
            ),
            // A flinch: the chest snaps back and the arms jerk out.
            Clip(
                "hit",
                0.45,
                "once",
                (0, g),
                (0.08, g.With(("cx", -20), ("head_x", -14), ("alz", -40), ("arz", 40), ("y", 0.88))),
                (0.45, g)
            ),
            // Knocked down: thrown back onto the ground, then up again.
            Clip(
                "hitdown",
                1.4,
                "once",
                (0, g),
                (0.12, g.With(("cx", -40), ("y", 0.8), ("ll", -40), ("lr", -40))),
                (0.3, down),
                (0.85, down),
                (1.15, g.With(("hx", -10), ("y", 0.72), ("sl", 60), ("sr", 60), ("ll", -40), ("lr", -40))),
                (1.4, g)
            ),
            // Death: a stagger, knees buckle, the body falls on its back and stays.
            Clip(
                "die",
                1.3,
                "once",
                (0, g),
                (0.2, g.With(("cx", -24), ("head_x", -20), ("alz", -50), ("arz", 50), ("y", 0.86))),
                (0.5, g.With(("hx", -20), ("y", 0.6), ("sl", 70), ("sr", 60), ("ll", -40), ("lr", -30))),
                (
                    0.9,
                    g.With(
                        ("hx", -88),
                        ("cx", -2),
                        ("y", 0.16),
                        ("ll", -80),
                        ("lr", -86),
                        ("sl", 6),
                        ("sr", 4),
                        ("al", -160),
                        ("ar", -150),
                        ("alz", -30),
                        ("arz", 30),
                        ("fl", 0),
                        ("fr", 0),
                        ("head_x", -6)
                    )
                ),
                (
                    1.3,
                    g.With(
                        ("hx", -90),
                        ("cx", 0),
                        ("y", 0.14),
                        ("ll", -84),
                        ("lr", -88),
                        ("sl", 2),
                        ("sr", 2),
                        ("al", -165),
                        ("ar", -155),
                        ("alz", -30),
                        ("arz", 30),
                        ("fl", 0),
                        ("fr", 0),
                        ("head_x", -4)
                    )
                )
            ),
        ];
    }

    /// <summary>
    /// Makes the same eight clips for each side from one set of numbers, then one fall shared by
    /// both, seventeen in all. The names carry the side at the end, as in "attack_left", and
    /// Controller puts them together in the same way.
    /// </summary>
    static List<JObject> Mounted()
    {
        // Stays the unturned seat: each side derives its own g from it. "horsedie" is built on s
        // after the loop and has no side in its name, so one clip and one state do for both teams.
        var s = kSeatedGuard;
        var clips = new List<JObject>();
        foreach (var (side, turn) in new[] { ("left", 0), ("right", 150) })
        {
            // The turn is added to the seat's chest angle of -10, and the head takes a quarter of
            // it on top. The left side gets cy -10 and head_y 0, the right side cy 140 and head_y
            // 37.5.
            var g = s.With(("cy", s["cy"] + turn), ("head_y", turn * 0.25));
            // Leaves cy alone, unlike the aim on foot, which sets it to -18: a fixed cy would undo
            // the turn of the right side. A mounted pose that swings the chest must do so relative
            // to g["cy"], as "skill" does with -30 and 10 on the left, 120 and 160 on the right.
            var aim = g.With(("ar", -92), ("fr", -4), ("arz", 4));
            clips.AddRange([
                Clip("guard_" + side, 0.6, "loop", (0, g), (0.3, g.With(("y", 0.55))), (0.6, g)),
                Clip(
                    "attack_" + side,
                    0.8,
                    "once",
                    (0, g),
                    (0.14, aim),
                    (0.24, aim.With(("ar", -112), ("fr", -18), ("cx", -4))),
                    (0.42, aim),
                    (0.8, aim.With(("ar", -80)))
                ),
                Clip(
                    "bullet_" + side,
                    0.6,
                    "loop",
                    (0, g.With(("ar", -150), ("arz", 18), ("fr", -70), ("al", -70), ("fl", -70))),
                    (0.3, g.With(("ar", -146), ("arz", 18), ("fr", -74), ("al", -64), ("fl", -80))),
                    (0.6, g.With(("ar", -150), ("arz", 18), ("fr", -70), ("al", -70), ("fl", -70)))
                ),
                Clip(
                    "skill_" + side,
                    1.3,
                    "once",
                    (0, g),
                    (0.3, g.With(("al", -95), ("ar", -95), ("fl", 0), ("fr", 0), ("alz", -4), ("arz", 4), ("y", 0.58))),
                    (0.6, g.With(("al", -105), ("ar", -88), ("cy", g["cy"] - 20))),
                    (0.9, g.With(("al", -88), ("ar", -105), ("cy", g["cy"] + 20))),
                    (1.3, g)
                ),
                Clip(
                    "magic_" + side,
                    1.4,
                    "once",
                    (0, g),
                    (
                        0.4,
                        g.With(
                            ("al", -170),
                            ("ar", -170),
                            ("alz", -20),
                            ("arz", 20),
                            ("fl", -10),
                            ("fr", -10),
                            ("cx", -12)
                        )
                    ),
                    (0.85, g.With(("al", -95), ("ar", -95), ("alz", -6), ("arz", 6), ("fl", 0), ("fr", 0), ("cx", 14))),
                    (1.4, g)
                ),
                Clip(
                    "cure_" + side,
                    1.2,
                    "once",
                    (0, g),
                    (
                        0.45,
                        g.With(
                            ("al", -40),
                            ("ar", -40),
                            ("alz", -80),
                            ("arz", 80),
                            ("fl", -10),
                            ("fr", -10),
                            ("head_x", -16),
                            ("cx", -6)
                        )
                    ),
                    (1.2, g)
                ),
                Clip(
                    "throw_" + side,
                    1.0,
                    "once",
                    (0, g),
                    (0.3, g.With(("ar", 50), ("arz", 30), ("fr", -60), ("cx", -8))),
                    (0.5, g.With(("ar", -170), ("fr", -10), ("cx", 16))),
                    (1.0, g)
                ),
                Clip(
                    "hit_" + side,
                    0.45,
                    "once",
                    (0, g),
                    (0.08, g.With(("cx", -22), ("head_x", -14), ("alz", -40), ("arz", 40))),
                    (0.45, g)
                ),
            ]);
        }
        // Shot off the horse: the rider slumps sideways out of the saddle and stays.
        clips.Add(
            Clip(
                "horsedie",
                1.0,
                "once",
                (0, s),
                (0.25, s.With(("cx", -30), ("cz", 20), ("head_x", -20), ("alz", -60), ("arz", 60))),
                (
                    1.0,
                    s.With(("cx", -40), ("cz", 70), ("hz", 40), ("head_x", -20), ("alz", -90), ("arz", 90), ("y", 0.4))
                )
            )
        );
        return clips;
    }

    /// <summary>
    /// Compared with a state's name after "left" or "right" has been taken off, so "attack" here
    /// also covers "leftattack" and "rightattack".
    /// </summary>
    static readonly HashSet<string> kHandStates = ["attack", "skill", "magic", "cure"];

    /// <summary>
    /// One form serves the triggers "bullet" and "guardTri" and the flag "show" alike. The
    /// parameter named has to be in the controller's "parameters" list at the end of Controller.
    /// </summary>
    static JObject Condition(string parameter) => new() { { "parameter", parameter }, { "mode", "if" } };

    /// <summary>The hero controller, from the townsfolk's controller's text.</summary>
    public static string Controller(string townsfolk)
    {
        // The text must hold a JSON object with "clips" and "states" lists; a root of another kind
        // fails at the cast. The kept states are the parsed objects themselves, and the steps
        // below edit them in place.
        var source = (JObject)PyJson.Read(townsfolk)!;
        var own = OnFoot().Concat(Mounted()).ToList();
        var names = own.Select(c => (string)c["name"]!).ToHashSet();
        // Where the townsfolk have a clip of the same name as one made here, theirs is dropped, so
        // no new clip's name appears twice. Their other clips stay, since the kept states still
        // play them, and the new ones follow.
        var clips = ((List<object?>)source["clips"]!)
            .Cast<JObject>()
            .Where(c => !names.Contains((string)c["name"]!))
            .Concat(own)
            .ToList();
        // Unlike the clip filter, this set is written by hand. These three states are added again
        // below with battle clips and transitions, and any further new state whose name the
        // townsfolk already use must be listed here, or the controller would hold two of that
        // name.
        var replaced = new HashSet<string> { "guard", "hit", "leftguard" };
        // What is left must still include "idle": First throws below if it is missing, as the
        // transition to "show" is hung on it.
        var states = ((List<object?>)source["states"]!)
            .Cast<JObject>()
            .Where(s => !replaced.Contains((string)s["name"]!))
            .ToList();

        // Picks the stance by the start of the state's name: "leftattack" gives "leftguard",
        // "rightcure" gives "rightguard", and a name with neither prefix, such as "throwaway",
        // gives "guard". A state on foot must therefore not begin with "left" or "right".
        static string GuardOf(string state) =>
            !state.StartsWith("left", StringComparison.Ordinal) && !state.StartsWith("right", StringComparison.Ordinal)
                ? "guard"
            : state.StartsWith("left", StringComparison.Ordinal) ? "leftguard"
            : "rightguard";

        // Out of a one-shot battle state: a shot goes to the loaded pose on "bullet", anything to guard on "guardTri".
        static List<object?> Back(string state, string? shot = null)
        {
            // Back("leftattack", "leftbullet") yields three ways out: to "leftbullet" on "bullet",
            // to "leftguard" on "guardTri", and to "leftguard" with no condition. Without a shot,
            // as for "skill", only the last two are made.
            var t = new List<object?>();
            if (shot != null)
                t.Add(
                    new JObject
                    {
                        { "to", shot },
                        { "exitTime", 0.95 },
                        {
                            "conditions",
                            new List<object?> { Condition("bullet") }
                        },
                    }
                );
            t.Add(
                new JObject
                {
                    { "to", GuardOf(state) },
                    { "exitTime", 0.95 },
                    {
                        "conditions",
                        new List<object?> { Condition("guardTri") }
                    },
                }
            );
            // With no condition, this is the way out when neither trigger has come, so a one-shot
            // state doesn't stay on its last frame. Its exit time of 1.0 lies after the 0.95 of
            // the others, which leaves them their chance first.
            t.Add(new JObject { { "to", GuardOf(state) }, { "exitTime", 1.0 } });
            return t;
        }

        // Optional keys are written only when asked for: "leftguard" has just a name and a clip,
        // and "hold" appears only where it is true.
        static JObject State(string name, string clip, List<object?>? transitions = null, bool hold = false)
        {
            var state = new JObject { { "name", name }, { "clip", clip } };
            if (transitions != null)
                state.Add("transitions", transitions);
            if (hold)
                state.Add("hold", true);
            return state;
        }

        // Has no exit time, unlike the transitions of Back, because the loaded pose loops and has
        // no end to wait for. It lasts until "guardTri" is set.
        static List<object?> OnGuard(string guard) =>
            [
                new JObject
                {
                    { "to", guard },
                    {
                        "conditions",
                        new List<object?> { Condition("guardTri") }
                    },
                },
            ];

        // "die" and "horsedie" get a hold and no transitions, so nothing leads out of them. The
        // transitions written in this method lead only to the guards, the loaded poses and "show";
        // none of them starts "attack", "skill" or another action.
        states.AddRange([
            State("guard", "guard"),
            State("attack", "attack", Back("attack", "bullet")),
            State("bullet", "bullet", OnGuard("guard")),
            State("skill", "skill", Back("skill")),
            State("magic", "magic", Back("magic")),
            State("cure", "cure", Back("cure")),
            State("throwaway", "throwaway", Back("throwaway")),
            State("hit", "hit", Back("hit")),
            State("hitdown", "hitdown", Back("hitdown")),
            State("die", "die", hold: true),
            State("horsedie", "horsedie", hold: true),
            State("show", "show", [new JObject { { "to", "guard" }, { "exitTime", 1.0 } }]),
        ]);
        // A figure waiting for a challenger shows itself when its flag "show" goes up, then stands on guard.
        states
            .First(s => (string)s["name"]! == "idle")
            .Add(
                "transitions",
                new List<object?>
                {
                    new JObject
                    {
                        { "to", "show" },
                        {
                            "conditions",
                            new List<object?> { Condition("show") }
                        },
                    },
                }
            );
        // States put the side first and clips put it last: the state "leftattack" plays the clip
        // "attack_left". GuardOf and the prefix check below rely on the state form, so keep it
        // when adding a mounted action.
        foreach (var side in new[] { "left", "right" })
        {
            // Must be the same name that GuardOf returns for this side, since the transitions of
            // Back point to it.
            var g = side + "guard";
            states.AddRange([
                State(g, "guard_" + side),
                State(side + "attack", "attack_" + side, Back(side + "attack", side + "bullet")),
                State(side + "bullet", "bullet_" + side, OnGuard(g)),
                State(side + "skill", "skill_" + side, Back(side + "skill")),
                State(side + "magic", "magic_" + side, Back(side + "magic")),
                State(side + "cure", "cure_" + side, Back(side + "cure")),
                State(side + "throw", "throw_" + side, Back(side + "throw")),
                State(side + "hit", "hit_" + side, Back(side + "hit")),
            ]);
        }
        // The battle actions hold something in the hand while they play (the state effect table says what); the
        // townsfolk's own held things stay with the townsfolk.
        foreach (var s in states)
        {
            // Runs over kept and new states alike, so whatever the townsfolk had attached is gone
            // before the battle entry is added under the same key.
            s.Remove("behaviours");
            var name = (string)s["name"]!;
            // Takes off the four letters of "left", and the next check the five of "right", so one
            // set of action names serves the figure on foot and both mounted sides.
            if (name.StartsWith("left", StringComparison.Ordinal))
                name = name[4..];
            if (name.StartsWith("right", StringComparison.Ordinal))
                name = name[5..];
            // "rightcure" becomes "cure" and gets the behaviour; "leftthrow" becomes "throw" and,
            // like "throwaway", "hit" and "bullet", gets none.
            if (kHandStates.Contains(name))
                s.Add("behaviours", new List<object?> { "KXAnimatorEvent" });
        }
        // Parameters are written new and not taken over from the townsfolk, so a condition on a
        // kept state can count only on these three. The default state does come from the source,
        // with "idle" when it names none.
        var controller = new JObject
        {
            { "name", "hero" },
            { "default", source.Has("default") ? source["default"] : "idle" },
            {
                "parameters",
                new List<object?>
                {
                    new JObject { { "name", "bullet" }, { "type", "trigger" } },
                    new JObject { { "name", "guardTri" }, { "type", "trigger" } },
                    new JObject { { "name", "show" }, { "type", "bool" } },
                }
            },
            { "clips", clips.Cast<object?>().ToList() },
            { "states", states.Cast<object?>().ToList() },
        };
        return PyJson.Compact(controller) + "\n";
    }
}
