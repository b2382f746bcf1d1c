"""The heroes' animation controller: the townsfolk figure's states plus the battle states on foot and on horseback.

Run from the repository root (make.py runs it too): python3 content/hero_art/.gen/anims.py
It reads content/roleai/effects/anim/figure.controller, keeps its clips and states, and writes
content/hero_art/effects/anim/hero.controller. Battle clips are poses on the shared rig at key times; a one-shot clip
goes back to the guard stance (or the loaded pose after a shot with the "bullet" trigger), a death holds its pose.
Mounted clips are named after their pose with "_left" or "_right": the left team rides facing its enemies, the right
team turns in the saddle to shoot back at them.
"""
import json
import os

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__)))))
SOURCE = os.path.join(ROOT, "content/roleai/effects/anim/figure.controller")
TARGET = os.path.join(ROOT, "content/hero_art/effects/anim/hero.controller")

HIPS = "hips"
SPINE = "hips/spine"
CHEST = "hips/spine/chest"
HEAD = CHEST + "/head"
ARM_L = CHEST + "/arm_l"
ARM_R = CHEST + "/arm_r"
FORE_L = ARM_L + "/forearm_l"
FORE_R = ARM_R + "/forearm_r"
LEG_L = "hips/leg_l"
LEG_R = "hips/leg_r"
SHIN_L = LEG_L + "/shin_l"
SHIN_R = LEG_R + "/shin_r"

# Channel short names: (bone, property).
CH = {
    "y": (HIPS, "position.y"), "hx": (HIPS, "euler.x"), "hz": (HIPS, "euler.z"),
    "sx": (SPINE, "euler.x"),
    "cx": (CHEST, "euler.x"), "cy": (CHEST, "euler.y"), "cz": (CHEST, "euler.z"),
    "head_x": (HEAD, "euler.x"), "head_y": (HEAD, "euler.y"),
    "al": (ARM_L, "euler.x"), "alz": (ARM_L, "euler.z"), "fl": (FORE_L, "euler.x"),
    "ar": (ARM_R, "euler.x"), "arz": (ARM_R, "euler.z"), "fr": (FORE_R, "euler.x"),
    "ll": (LEG_L, "euler.x"), "llz": (LEG_L, "euler.z"), "sl": (SHIN_L, "euler.x"),
    "lr": (LEG_R, "euler.x"), "lrz": (LEG_R, "euler.z"), "sr": (SHIN_R, "euler.x"),
}

# The stance every pose starts from: knees a little bent, the gun hand up and forward, the off hand ready.
GUARD = {"y": 0.9, "cx": 6, "cy": -12, "head_y": 10, "al": -30, "alz": -14, "fl": -50, "ar": -62, "arz": 10,
         "fr": -28, "ll": -14, "sl": 22, "lr": 8, "sr": 14, "llz": -4, "lrz": 4}
# Astride the horse: the legs of the town's "ride" clip.
SEAT = {"y": 0.5, "ll": -75, "lr": -75, "llz": -14, "lrz": 14, "sl": 80, "sr": 80}
SEATED_GUARD = dict(SEAT, cx=4, cy=-10, al=-35, alz=-10, fl=-45, ar=-60, arz=8, fr=-30)


def pose(base, **changes):
    p = dict(base)
    p.update(changes)
    return p


def clip(name, length, wrap, frames, events=None):
    """frames: [(time, pose)]; every channel any pose names gets a key at every frame (missing values repeat)."""
    names = []
    for _, p in frames:
        for k in p:
            if k not in names:
                names.append(k)
    channels = []
    for k in names:
        keys, last = [], None
        for t, p in frames:
            v = p.get(k, last if last is not None else 0)
            last = v
            keys.append([round(t, 3), round(v, 3)])
        path, prop = CH[k]
        channels.append({"path": path, "property": prop, "keys": keys})
    c = {"name": name, "length": length, "wrap": wrap, "channels": channels}
    if events:
        c["events"] = events
    return c


def on_foot():
    g = GUARD
    aim = pose(g, ar=-92, arz=4, fr=-4, cy=-18, head_y=14)
    recoil = pose(aim, ar=-112, fr=-18, cx=-4, y=0.88)
    clips = [
        clip("guard", 1.6, "loop", [(0, g), (0.8, pose(g, y=0.885, cx=8, ar=-58)), (1.6, g)]),
        # A shot: up to aim, the kick of the gun, back to aim.
        clip("attack", 0.8, "once", [(0, g), (0.14, aim), (0.24, recoil), (0.42, aim), (0.8, pose(aim, ar=-80))]),
        # The loaded pose between shots: the gun held up beside the head, the off hand thumbing rounds in.
        clip("bullet", 0.6, "loop", [(0, pose(g, ar=-150, arz=18, fr=-70, al=-70, fl=-70, cy=-6)),
                                     (0.3, pose(g, ar=-146, arz=18, fr=-74, al=-64, fl=-80, cy=-6)),
                                     (0.6, pose(g, ar=-150, arz=18, fr=-70, al=-70, fl=-70, cy=-6))]),
        # The special: a crouch, both guns up, fanning shots while turning.
        clip("skill", 1.3, "once", [(0, g), (0.2, pose(g, y=0.78, sl=50, sr=40, ll=-30, lr=-10)),
                                    (0.4, pose(g, y=0.84, al=-95, ar=-95, fl=0, fr=0, alz=-4, arz=4, cy=-30)),
                                    (0.6, pose(g, y=0.84, al=-105, ar=-88, fl=-10, fr=0, cy=0)),
                                    (0.8, pose(g, y=0.84, al=-88, ar=-105, fl=0, fr=-10, cy=24)),
                                    (1.3, g)]),
        # A spell: both arms up high, a lean back, then thrust forward.
        clip("magic", 1.4, "once", [(0, g), (0.35, pose(g, al=-170, ar=-170, alz=-20, arz=20, fl=-10, fr=-10, cx=-12, head_x=-15)),
                                    (0.6, pose(g, al=-168, ar=-168, alz=-24, arz=24, fl=-5, fr=-5, cx=-16, head_x=-18)),
                                    (0.85, pose(g, al=-95, ar=-95, alz=-6, arz=6, fl=0, fr=0, cx=14, y=0.86)),
                                    (1.4, g)]),
        # A heal: arms open wide, rising on the toes, the head lifted.
        clip("cure", 1.2, "once", [(0, g), (0.4, pose(g, al=-40, ar=-40, alz=-80, arz=80, fl=-10, fr=-10, y=0.97, head_x=-16, cx=-6)),
                                   (0.8, pose(g, al=-40, ar=-40, alz=-84, arz=84, fl=-10, fr=-10, y=0.98, head_x=-18, cx=-8)),
                                   (1.2, g)]),
        # A throw: the arm winds back, swings over and follows through.
        clip("throwaway", 1.0, "once", [(0, g), (0.3, pose(g, ar=50, arz=30, fr=-60, cy=30, cx=-8)),
                                        (0.5, pose(g, ar=-170, arz=10, fr=-10, cy=-30, cx=16)),
                                        (0.65, pose(g, ar=-60, arz=4, fr=-20, cy=-36, cx=22)),
                                        (1.0, g)]),
        # A flinch: the chest snaps back and the arms jerk out.
        clip("hit", 0.45, "once", [(0, g), (0.08, pose(g, cx=-20, head_x=-14, alz=-40, arz=40, y=0.88)), (0.45, g)]),
        # Knocked down: thrown back onto the ground, then up again.
        clip("hitdown", 1.4, "once", [(0, g), (0.12, pose(g, cx=-40, y=0.8, ll=-40, lr=-40)),
                                      (0.3, pose(g, hx=-70, cx=-10, y=0.3, ll=-80, lr=-70, sl=10, sr=10, al=-10, ar=-10)),
                                      (0.85, pose(g, hx=-70, cx=-10, y=0.3, ll=-80, lr=-70, sl=10, sr=10, al=-10, ar=-10)),
                                      (1.15, pose(g, hx=-10, y=0.72, sl=60, sr=60, ll=-40, lr=-40)),
                                      (1.4, g)]),
        # Death: a stagger, knees buckle, the body falls on its back and stays.
        clip("die", 1.3, "once", [(0, g), (0.2, pose(g, cx=-24, head_x=-20, alz=-50, arz=50, y=0.86)),
                                  (0.5, pose(g, hx=-20, y=0.6, sl=70, sr=60, ll=-40, lr=-30)),
                                  (0.9, pose(g, hx=-88, cx=-2, y=0.16, ll=-80, lr=-86, sl=6, sr=4, al=-160, ar=-150, alz=-30, arz=30, fl=0, fr=0, head_x=-6)),
                                  (1.3, pose(g, hx=-90, cx=0, y=0.14, ll=-84, lr=-88, sl=2, sr=2, al=-165, ar=-155, alz=-30, arz=30, fl=0, fr=0, head_x=-4))]),
    ]
    return clips


def mounted():
    s = SEATED_GUARD
    clips = []
    for side, turn in (("left", 0), ("right", 150)):
        g = pose(s, cy=s["cy"] + turn, head_y=turn * 0.25)
        aim = pose(g, ar=-92, fr=-4, arz=4)
        clips += [
            clip("guard_" + side, 0.6, "loop", [(0, g), (0.3, pose(g, y=0.55)), (0.6, g)]),
            clip("attack_" + side, 0.8, "once", [(0, g), (0.14, aim), (0.24, pose(aim, ar=-112, fr=-18, cx=-4)), (0.42, aim), (0.8, pose(aim, ar=-80))]),
            clip("bullet_" + side, 0.6, "loop", [(0, pose(g, ar=-150, arz=18, fr=-70, al=-70, fl=-70)), (0.3, pose(g, ar=-146, arz=18, fr=-74, al=-64, fl=-80)), (0.6, pose(g, ar=-150, arz=18, fr=-70, al=-70, fl=-70))]),
            clip("skill_" + side, 1.3, "once", [(0, g), (0.3, pose(g, al=-95, ar=-95, fl=0, fr=0, alz=-4, arz=4, y=0.58)),
                                               (0.6, pose(g, al=-105, ar=-88, cy=g["cy"] - 20)), (0.9, pose(g, al=-88, ar=-105, cy=g["cy"] + 20)), (1.3, g)]),
            clip("magic_" + side, 1.4, "once", [(0, g), (0.4, pose(g, al=-170, ar=-170, alz=-20, arz=20, fl=-10, fr=-10, cx=-12)),
                                               (0.85, pose(g, al=-95, ar=-95, alz=-6, arz=6, fl=0, fr=0, cx=14)), (1.4, g)]),
            clip("cure_" + side, 1.2, "once", [(0, g), (0.45, pose(g, al=-40, ar=-40, alz=-80, arz=80, fl=-10, fr=-10, head_x=-16, cx=-6)), (1.2, g)]),
            clip("throw_" + side, 1.0, "once", [(0, g), (0.3, pose(g, ar=50, arz=30, fr=-60, cx=-8)), (0.5, pose(g, ar=-170, fr=-10, cx=16)), (1.0, g)]),
            clip("hit_" + side, 0.45, "once", [(0, g), (0.08, pose(g, cx=-22, head_x=-14, alz=-40, arz=40)), (0.45, g)]),
        ]
    # Shot off the horse: the rider slumps sideways out of the saddle and stays.
    clips.append(clip("horsedie", 1.0, "once", [(0, s), (0.25, pose(s, cx=-30, cz=20, head_x=-20, alz=-60, arz=60)),
                                                (1.0, pose(s, cx=-40, cz=70, hz=40, head_x=-20, alz=-90, arz=90, y=0.4))]))
    return clips


HAND_STATES = {"attack", "skill", "magic", "cure"}


def main():
    base = json.load(open(SOURCE))
    own = on_foot() + mounted()
    names = {c["name"] for c in own}
    clips = [c for c in base["clips"] if c["name"] not in names] + own
    replaced = {"guard", "hit", "leftguard"}
    states = [s for s in base["states"] if s["name"] not in replaced]

    def guard_of(state):
        return "guard" if not state.startswith(("left", "right")) else ("leftguard" if state.startswith("left") else "rightguard")

    def back(state, shot=None):
        """Transitions out of a one-shot battle state: a shot goes to the loaded pose on "bullet", anything to guard on "guardTri"."""
        t = []
        if shot:
            t.append({"to": shot, "exitTime": 0.95, "conditions": [{"parameter": "bullet", "mode": "if"}]})
        t.append({"to": guard_of(state), "exitTime": 0.95, "conditions": [{"parameter": "guardTri", "mode": "if"}]})
        t.append({"to": guard_of(state), "exitTime": 1.0})
        return t

    states += [
        {"name": "guard", "clip": "guard"},
        {"name": "attack", "clip": "attack", "transitions": back("attack", "bullet")},
        {"name": "bullet", "clip": "bullet", "transitions": [{"to": "guard", "conditions": [{"parameter": "guardTri", "mode": "if"}]}]},
        {"name": "skill", "clip": "skill", "transitions": back("skill")},
        {"name": "magic", "clip": "magic", "transitions": back("magic")},
        {"name": "cure", "clip": "cure", "transitions": back("cure")},
        {"name": "throwaway", "clip": "throwaway", "transitions": back("throwaway")},
        {"name": "hit", "clip": "hit", "transitions": back("hit")},
        {"name": "hitdown", "clip": "hitdown", "transitions": back("hitdown")},
        {"name": "die", "clip": "die", "hold": True},
        {"name": "horsedie", "clip": "horsedie", "hold": True},
    ]
    for side in ("left", "right"):
        g = side + "guard"
        states += [
            {"name": g, "clip": "guard_" + side},
            {"name": side + "attack", "clip": "attack_" + side, "transitions": back(side + "attack", side + "bullet")},
            {"name": side + "bullet", "clip": "bullet_" + side, "transitions": [{"to": g, "conditions": [{"parameter": "guardTri", "mode": "if"}]}]},
            {"name": side + "skill", "clip": "skill_" + side, "transitions": back(side + "skill")},
            {"name": side + "magic", "clip": "magic_" + side, "transitions": back(side + "magic")},
            {"name": side + "cure", "clip": "cure_" + side, "transitions": back(side + "cure")},
            {"name": side + "throw", "clip": "throw_" + side, "transitions": back(side + "throw")},
            {"name": side + "hit", "clip": "hit_" + side, "transitions": back(side + "hit")},
        ]
    # The battle actions hold something in the hand while they play (the state effect table says what); the
    # townsfolk's own held things stay with the townsfolk.
    for s in states:
        s.pop("behaviours", None)
        if s["name"].removeprefix("left").removeprefix("right") in HAND_STATES:
            s["behaviours"] = ["KXAnimatorEvent"]
    controller = {
        "name": "hero",
        "default": base.get("default", "idle"),
        "parameters": [{"name": "bullet", "type": "trigger"}, {"name": "guardTri", "type": "trigger"}],
        "clips": clips,
        "states": states,
    }
    os.makedirs(os.path.dirname(TARGET), exist_ok=True)
    with open(TARGET, "w") as f:
        json.dump(controller, f, separators=(",", ":"))
        f.write("\n")


if __name__ == "__main__":
    main()
