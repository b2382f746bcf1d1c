#!/usr/bin/env python3
"""Writes the battle's effect templates: skill effects, bursts, states, the boss mark, the mounted speed-up, the
screen effects and interface effects, the highlight's spotlight and ground circle.

World effects are particles (SkillFxParticles sets them up), trails, beams and flat cards; interface effects are
pictures moved by a clip. Run it after changing an effect here and commit what it writes.
"""
import json
from pathlib import Path

HERE = Path(__file__).resolve().parent
FX = HERE.parent / "effects"
UI_FX = HERE.parent.parent / "ui" / "effects" / "ui_zhandou"
ART = "Assets/Res/Art/SkillFx/"
ANIM = "Assets/Res/Effects/SkillFx/"

GLOW_LINE = ART + "fx_streak.png"
GLOW, SPARK, PUFF, RING, CARD, SLASH, LIGHT, SCORCH = (ART + n + ".png" for n in
    ("fx_glow", "fx_spark", "fx_puff", "fx_ring", "fx_card", "fx_slash", "fx_beam_light", "fx_scorch"))


def TRAIL(time, width, tint):
    return flow({"Time": time, "WidthMultiplier": width, "MinVertexDistance": 0.05, "Tint": f'"{tint}"', "Texture": GLOW_LINE})


def flow(d):
    return "{ " + ", ".join(f"{k}: {v}" for k, v in d.items()) + " }"


def particles(texture, **settings):
    vals = {}
    for k, v in settings.items():
        if isinstance(v, bool):
            vals[k] = "true" if v else "false"
        elif isinstance(v, str):
            vals[k] = f'"{v}"' if v.startswith("#") else v
        else:
            vals[k] = v
    return {"ParticleSystem": flow({"Texture": texture}), "SkillFxParticles": flow(vals), "SkillFxGeometry": "{}"}


def card(texture, size, color, lying=False):
    values = {"Texture": texture, "Size": f"[{size[0]}, {size[1]}]", "Color": f'"{color}"'}
    if lying:
        values["Flat"] = "true"
    return {"SkillFxCard": flow(values), "SkillFxGeometry": "{}"}


def place(pos="[0, 0, 0]", euler="[0, 0, 0]"):
    return {"SkillFxPlace": flow({"Position": pos, "Euler": euler})}


def flat(texture, size, color, height=0.04):
    """A card lying on the ground, turning about the vertical when its node does."""
    return {**place(f"[0, {height}, 0]"), **card(texture, size, color, lying=True)}


def emit(lines, children, indent):
    for name, body in children:
        lines.append(f"{indent}- {name}:")
        for k, v in body.items():
            if k == "children":
                lines.append(f"{indent}    children:")
                emit(lines, v, indent + "      ")
            else:
                lines.append(f"{indent}    {k}: {v}")


def write(path, comment, children, root=None):
    lines = [f"# {comment}"]
    for k, v in (root or {}).items():
        lines.append(f"{k}: {v}")
    lines.append("children:")
    emit(lines, children, "  ")
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text("\n".join(lines) + "\n", encoding="utf-8")


def clip(path, name, length, channels, loop=False):
    path.parent.mkdir(parents=True, exist_ok=True)
    data = {"name": name, "length": length, "wrap": "loop" if loop else "clamp",
            "channels": [{"path": p, "property": prop, "keys": keys} for p, prop, keys in channels]}
    path.write_text(json.dumps(data, indent=1) + "\n", encoding="utf-8")


def world(sub, name, comment, children, anim=None):
    root = {}
    if anim:
        length, channels, loop = anim
        clip(FX / sub / f"{name}.anim", name, length, channels, loop)
        root["ClipPlayer"] = flow({"Clip": f"{ANIM}{sub}/{name}.anim"})
    write(FX / sub / f"{name}.yaml", comment, children, root)


def main():
    # ---- effects at link points ----
    world("effect", "fx_muzzle_flash", "A muzzle flash: a white-gold blink and a spray of sparks from the barrel.", [
        ("flash", particles(GLOW, Burst=2, Lifetime=0.12, SpeedMin=0, SpeedMax=0.2, Size=1.1, SizeEnd=1.6, Color="#FFF1BF")),
        ("sparks", particles(SPARK, Burst=10, Lifetime=0.25, SpeedMin=3, SpeedMax=7, Size=0.25, SizeEnd=0.1, Color="#FFBC5C", Shape="Cone", Angle=18)),
    ])
    world("effect", "fx_hit_spark", "A blow landing: an orange flare and sparks flying off the body.", [
        ("flare", particles(GLOW, Burst=1, Lifetime=0.25, SpeedMin=0, SpeedMax=0, Size=1.4, SizeEnd=2.0, Color="#F09030")),
        ("sparks", particles(SPARK, Burst=16, Lifetime=0.45, SpeedMin=2, SpeedMax=6, Size=0.35, SizeEnd=0.05, Color="#FFE8A8", Gravity=0.6)),
    ])
    world("effect", "fx_heal_glow", "Mending: a green glow and motes drifting up around the body.", [
        ("glow", particles(GLOW, Burst=1, Lifetime=0.7, SpeedMin=0, SpeedMax=0, Size=2.2, SizeEnd=2.6, Color="#5CAE4299")),
        ("motes", particles(SPARK, Burst=18, Lifetime=0.9, SpeedMin=0.5, SpeedMax=1.6, Size=0.3, SizeEnd=0.1, Color="#B8F08A", Radius=0.6, Gravity=-0.25)),
        ("cross", card(ART + "fx_spark.png", (0.9, 0.9), "#7FE0D2CC")),
    ], anim=(0.8, [("cross", "scale.x", [[0, 0.2], [0.2, 1.2], [0.8, 0]]), ("cross", "scale.y", [[0, 0.2], [0.2, 1.2], [0.8, 0]]),
                   ("cross", "position.y", [[0, 0], [0.8, 1.2]])], False))
    world("effect", "fx_dust_ring", "Boots hitting the ground: a ring of dust spreading on the floor.", [
        ("ring", flat(RING, (1.6, 1.6), "#D9A872CC")),
        ("dust", particles(PUFF, Burst=12, Lifetime=0.7, SpeedMin=1, SpeedMax=2.5, Size=0.8, SizeEnd=1.8, Color="#D9C29A", Shape="Cone", Angle=80, Gravity=-0.05)),
    ], anim=(0.7, [("ring", "scale.x", [[0, 0.3], [0.7, 2.2]]), ("ring", "scale.y", [[0, 0.3], [0.7, 2.2]]), ("ring", "scale.z", [[0, 0.3], [0.7, 2.2]]),
                   ("ring", "active", [[0, 1], [0.69, 1], [0.7, 0]])], False))
    world("effect", "fx_slash", "A sabre or pickaxe stroke: a bright arc across the target and chips flying.", [
        ("arc", card(SLASH, (2.2, 2.2), "#FFF8E8")),
        ("chips", particles(SPARK, Burst=12, Lifetime=0.35, SpeedMin=3, SpeedMax=6, Size=0.3, SizeEnd=0.05, Color="#FFE8A8")),
    ], anim=(0.35, [("arc", "euler.z", [[0, 40], [0.2, -40]]), ("arc", "scale.x", [[0, 0.4], [0.1, 1.1], [0.35, 1.2]]),
                    ("arc", "scale.y", [[0, 0.4], [0.1, 1.1], [0.35, 1.2]]), ("arc", "active", [[0, 1], [0.34, 1], [0.35, 0]])], False))
    world("effect", "fx_aura", "A rallying aura: turquoise light rising around the fighter and lingering.", [
        ("glow", particles(GLOW, Burst=0, Rate=14, Duration=0.9, Lifetime=1.0, SpeedMin=0.2, SpeedMax=0.6, Size=1.0, SizeEnd=0.3, Color="#7FE0D2AA", Shape="Cone", Angle=5, Radius=0.7, Gravity=-0.2, World=True)),
        ("sparkle", particles(SPARK, Burst=0, Rate=24, Duration=0.9, Lifetime=0.8, SpeedMin=0.5, SpeedMax=1.2, Size=0.22, SizeEnd=0.05, Color="#E8FFF8", Radius=0.8, Gravity=-0.3, World=True)),
    ])

    # ---- projectiles: loop until they arrive ----
    world("missile", "fx_bullet", "A revolver or rifle round: a hot core that leaves a short bright streak.", [
        ("core", particles(GLOW, Burst=0, Rate=60, Looping=True, Lifetime=0.18, SpeedMin=0, SpeedMax=0.1, Size=0.35, SizeEnd=0.3, Color="#FFE8A8", ColorEnd="#F0903000", World=True)),
        ("streak", {"TrailRenderer": TRAIL(0.12, 0.12, "#FFF1BF"), "SkillFxGeometry": "{}"}),
    ])
    world("missile", "fx_bullet_burst", "A fanned volley: each round a fiery orange slug with a longer trail.", [
        ("core", particles(GLOW, Burst=0, Rate=70, Looping=True, Lifetime=0.2, SpeedMin=0, SpeedMax=0.1, Size=0.45, SizeEnd=0.3, Color="#F09030", ColorEnd="#DC453500", World=True)),
        ("streak", {"TrailRenderer": TRAIL(0.2, 0.16, "#FFBC5C"), "SkillFxGeometry": "{}"}),
    ])
    world("missile", "fx_grenade", "A lobbed charge: a dark tin trailing smoke, its fuse spitting sparks.", [
        ("tin", particles(PUFF, Burst=0, Rate=40, Looping=True, Lifetime=0.1, SpeedMin=0, SpeedMax=0, Size=0.45, SizeEnd=0.45, Color="#4A2C1A", ColorEnd="#4A2C1A")),
        ("fuse", particles(SPARK, Burst=0, Rate=40, Looping=True, Lifetime=0.3, SpeedMin=0.5, SpeedMax=1.5, Size=0.22, SizeEnd=0.05, Color="#FFBC5C", World=True)),
        ("smoke", particles(PUFF, Burst=0, Rate=30, Looping=True, Lifetime=0.8, SpeedMin=0, SpeedMax=0.3, Size=0.4, SizeEnd=1.2, Color="#B8A890AA", ColorEnd="#B8A89000", World=True)),
    ])
    world("missile", "fx_rocket", "A rocket: a roaring flame head and a thick smoke trail.", [
        ("flame", particles(GLOW, Burst=0, Rate=80, Looping=True, Lifetime=0.2, SpeedMin=0, SpeedMax=0.2, Size=0.8, SizeEnd=0.4, Color="#FFBC5C", ColorEnd="#DC453500", World=True)),
        ("smoke", particles(PUFF, Burst=0, Rate=45, Looping=True, Lifetime=1.0, SpeedMin=0, SpeedMax=0.4, Size=0.5, SizeEnd=1.6, Color="#8A7A66CC", ColorEnd="#8A7A6600", World=True, MaxParticles=96)),
        ("streak", {"TrailRenderer": TRAIL(0.25, 0.3, "#F09030"), "SkillFxGeometry": "{}"}),
    ])
    world("missile", "fx_card", "A thrown playing card, spinning, with a faint red wake.", [
        ("card", particles(CARD, Burst=0, Rate=50, Looping=True, Lifetime=0.06, SpeedMin=0, SpeedMax=0, Size=0.45, SizeEnd=0.45, Color="#FFFFFF", ColorEnd="#FFFFFF")),
        ("wake", {"TrailRenderer": TRAIL(0.15, 0.1, "#DC4535"), "SkillFxGeometry": "{}"}),
    ])

    # ---- beam, shake, bursts, area ----
    world("laser", "fx_beam", "A sighted shot: a hard turquoise line from the barrel to the target, a glow at the muzzle.", [
        ("line", {"LineRenderer": flow({"WidthMultiplier": 0.22, "Tint": '"#B8FFF4"', "Texture": GLOW_LINE}), "SkillFxGeometry": "{}"}),
        ("muzzle", particles(GLOW, Burst=0, Rate=30, Looping=True, Lifetime=0.2, SpeedMin=0, SpeedMax=0.1, Size=0.9, SizeEnd=0.5, Color="#7FE0D2")),
    ])
    world("shake", "fx_shake", "The camera shake shows nothing itself.", [("none", {"active": "false"})])
    world("burst", "fx_explosion", "A rocket's burst: a fireball, flying embers, a smoke cloud and a scorch on the ground.", [
        ("fire", particles(GLOW, Burst=6, Lifetime=0.5, SpeedMin=0.5, SpeedMax=2, Size=2.2, SizeEnd=3.2, Color="#FFBC5C", ColorEnd="#DC453500")),
        ("embers", particles(SPARK, Burst=24, Lifetime=0.8, SpeedMin=3, SpeedMax=8, Size=0.35, SizeEnd=0.05, Color="#F09030", Gravity=0.8)),
        ("smoke", particles(PUFF, Burst=10, Lifetime=1.3, SpeedMin=0.5, SpeedMax=1.5, Size=1.4, SizeEnd=3.0, Color="#6B5A48CC", Gravity=-0.1, Delay=0.1)),
        ("scorch", flat(SCORCH, (2.6, 2.6), "#2E1C1299")),
    ], anim=(1.4, [("scorch", "active", [[0, 1], [1.39, 1], [1.4, 0]])], False))
    world("burst", "fx_pop", "A charge going off: a white pop and a puff of grey smoke.", [
        ("pop", particles(GLOW, Burst=3, Lifetime=0.3, SpeedMin=0, SpeedMax=1, Size=1.6, SizeEnd=2.4, Color="#FFF1BF")),
        ("smoke", particles(PUFF, Burst=8, Lifetime=0.9, SpeedMin=0.5, SpeedMax=1.5, Size=1.0, SizeEnd=2.2, Color="#A8988ACC", Gravity=-0.1)),
    ])
    world("aoe", "fx_artillery", "A bombardment: shells bursting across the enemy line one after another.", [
        *[(f"shell{i}", {**place(pos), **particles(GLOW, Burst=4, Lifetime=0.45, SpeedMin=0.5, SpeedMax=2, Size=2.0, SizeEnd=2.8, Color="#FFBC5C", ColorEnd="#DC453500", Delay=d)})
          for i, (pos, d) in enumerate([("[-1.5, 0.3, 0.8]", 0), ("[1.2, 0.3, -0.6]", 0.25), ("[0, 0.3, 1.6]", 0.5), ("[2.2, 0.3, 1.0]", 0.7)])],
        ("dust", particles(PUFF, Burst=18, Lifetime=1.4, SpeedMin=1, SpeedMax=3, Size=1.4, SizeEnd=3.2, Color="#D9C29ACC", Shape="Cone", Angle=70, Radius=2.0, Gravity=-0.05, Delay=0.1)),
        ("embers", particles(SPARK, Burst=30, Lifetime=0.9, SpeedMin=3, SpeedMax=7, Size=0.3, SizeEnd=0.05, Color="#F09030", Radius=2.0, Gravity=0.8, Delay=0.05)),
    ])

    # ---- states: stay while the state lasts ----
    def state(tex, color, **kw):
        return particles(tex, Burst=0, Looping=True, Color=color, **kw)
    world("state", "fx_state_shield", "A shield: a soft blue bubble breathing around the body.", [
        ("bubble", state(GLOW, "#3D8DDB66", Rate=6, Lifetime=0.9, SpeedMin=0, SpeedMax=0.05, Size=2.8, SizeEnd=3.1)),
        ("glints", state(SPARK, "#D8ECFF", Rate=8, Lifetime=0.6, SpeedMin=0.2, SpeedMax=0.5, Size=0.25, SizeEnd=0.05, Radius=1.0)),
    ])
    world("state", "fx_state_poison", "Poison: sickly green bubbles rising off the body.", [
        ("bubbles", state(GLOW, "#5CAE42CC", Rate=10, Lifetime=1.0, SpeedMin=0.3, SpeedMax=0.8, Size=0.35, SizeEnd=0.1, Radius=0.5, Gravity=-0.2, Shape="Cone", Angle=10)),
    ])
    world("state", "fx_state_stun", "Dazed: golden stars wheeling over the head.", [
        ("stars", state(SPARK, "#FFE8A8", Rate=8, Lifetime=0.8, SpeedMin=0.4, SpeedMax=0.8, Size=0.35, SizeEnd=0.2, Radius=0.4, Shape="Sphere")),
    ], anim=(1.2, [("stars", "euler.y", [[0, 0], [1.2, 360]])], True))
    world("state", "fx_state_fire", "Burning: flames licking up from the body.", [
        ("flame", state(GLOW, "#F09030CC", Rate=18, Lifetime=0.6, SpeedMin=0.5, SpeedMax=1.2, Size=0.7, SizeEnd=0.2, Radius=0.4, Gravity=-0.3, Shape="Cone", Angle=8)),
        ("smoke", state(PUFF, "#4A2C1A66", Rate=6, Lifetime=1.0, SpeedMin=0.5, SpeedMax=1, Size=0.6, SizeEnd=1.4, Radius=0.3, Gravity=-0.2, Shape="Cone", Angle=8)),
    ])
    world("state", "fx_state_rally", "Rallied: gold sparkles rising around the fighter.", [
        ("sparkle", state(SPARK, "#E8BC5C", Rate=12, Lifetime=0.9, SpeedMin=0.4, SpeedMax=0.9, Size=0.28, SizeEnd=0.05, Radius=0.7, Gravity=-0.2, Shape="Cone", Angle=6)),
    ])

    # ---- the boss mark and the mounted speed-up ----
    world("common", "fx_boss_mark", "A boss: a red ring turning under its feet and embers rising.", [
        ("ring", flat(RING, (2.4, 2.4), "#DC4535CC")),
        ("embers", state(SPARK, "#F09030", Rate=10, Lifetime=1.0, SpeedMin=0.4, SpeedMax=1.0, Size=0.25, SizeEnd=0.05, Radius=0.9, Gravity=-0.2, Shape="Cone", Angle=4)),
    ], anim=(3, [("ring", "euler.y", [[0, 0], [3, 360]])], True))
    world("common", "fx_speed_up", "The ride speeds up: wind streaks rushing past the riders.", [
        ("streaks", particles(GLOW, Burst=0, Rate=40, Looping=True, Lifetime=0.5, SpeedMin=18, SpeedMax=26, Size=0.5, SizeEnd=0.2, Color="#FFF8E8AA", Shape="Box", World=True, MaxParticles=64)),
    ])

    # ---- the highlight's spotlight and ground circle ----
    UI_FX.mkdir(parents=True, exist_ok=True)
    clip(UI_FX / "ui_juguangdeng.anim", "ui_juguangdeng", 2, [("motes", "euler.y", [[0, 0], [2, 360]])], True)
    write(UI_FX / "ui_juguangdeng.yaml", "The highlight's spotlight: a warm beam from above, a lit disc at the feet, motes in the light.", [
        ("beam", {**place("[0, 2.4, 0]"), **card(LIGHT, (2.0, 5.0), "#FFF8E8")}),
        ("disc", flat(GLOW, (2.6, 2.6), "#FFE8A8CC", 0.03)),
        ("motes", particles(SPARK, Burst=0, Rate=10, Looping=True, Lifetime=1.4, SpeedMin=0.2, SpeedMax=0.6, Size=0.2, SizeEnd=0.05, Color="#FFF8E8", Radius=0.8, Gravity=-0.15, Shape="Cone", Angle=5)),
    ], {"ClipPlayer": flow({"Clip": "Assets/Res/Effects/Ui/ui_zhandou/ui_juguangdeng.anim"})})
    clip(UI_FX / "ui_jiaodi.anim", "ui_jiaodi", 2.5, [("ring", "euler.y", [[0, 0], [2.5, -360]])], True)
    write(UI_FX / "ui_jiaodi.yaml", "The highlight's ground circle under a target: a turning red-gold ring.", [
        ("ring", flat(RING, (1.8, 1.8), "#F09030DD")),
        ("inner", flat(GLOW, (1.4, 1.4), "#DC453566", 0.03)),
    ], {"ClipPlayer": flow({"Clip": "Assets/Res/Effects/Ui/ui_zhandou/ui_jiaodi.anim"})})

    screens()


def ui_effect(sub, name, comment, children, length, channels, loop=False, size="[0, 0]", anchors="center"):
    clip(FX / sub / f"{name}.anim", name, length, channels, loop)
    root = {"layer": "UI", "anchors": anchors, "size": size, "ClipPlayer": flow({"Clip": f"{ANIM}{sub}/{name}.anim"})}
    write(FX / sub / f"{name}.yaml", comment, children, root)


def img(size, sprite, color, alpha=0, pos=None):
    body = {"size": f"[{size[0]}, {size[1]}]", "CanvasGroup": flow({"Alpha": alpha}),
            "Image": flow({"Sprite": sprite, "Color": f'"{color}"', "RaycastTarget": "false"})}
    if pos:
        body["pos"] = pos
    return body


def screens():
    (FX / "screen").mkdir(parents=True, exist_ok=True)
    (FX / "ui").mkdir(parents=True, exist_ok=True)
    ui_effect("screen", "fx_screen_flash", "A special's flash over the whole view: a golden bloom and a ring racing out.", [
        ("imgBloom", img((1600, 1000), GLOW, "#FFE8A8")),
        ("imgRing", img((600, 600), RING, "#FFF8E8")),
    ], 0.8, [("imgBloom", "CanvasGroup.alpha", [[0, 0], [0.08, 0.75], [0.8, 0]]),
             ("imgRing", "CanvasGroup.alpha", [[0, 0], [0.05, 0.9], [0.6, 0]]),
             ("imgRing", "scale.x", [[0, 0.2], [0.6, 2.6]]), ("imgRing", "scale.y", [[0, 0.2], [0.6, 2.6]])])
    ui_effect("screen", "fx_screen_dust", "A bombardment's dust rolling across the bottom of the view.", [
        *[(f"imgPuff{i}", img((520, 320), PUFF, "#D9C29A", pos=p)) for i, p in enumerate(["[-420, 0]", "[0, 40]", "[420, 0]"])],
    ], 1.0, [ch for i in range(3) for ch in (
        (f"imgPuff{i}", "CanvasGroup.alpha", [[0, 0], [0.15 + 0.1 * i, 0.85], [1.0, 0]]),
        (f"imgPuff{i}", "position.y", [[0, -80], [1.0, 60]]),
        (f"imgPuff{i}", "scale.x", [[0, 0.6], [1.0, 1.4]]))])
    ui_effect("ui", "ui_win", "A won battle: golden rays turning behind the title and a burst of glints.", [
        ("imgRays", img((640, 640), ART + "fx_scorch.png", "#FFE8A8")),
        ("imgGlow", img((520, 520), GLOW, "#FFF1BF")),
        ("imgSpark", img((200, 200), SPARK, "#FFFFFF")),
    ], 1.2, [("imgRays", "CanvasGroup.alpha", [[0, 0], [0.3, 0.8], [1.2, 0.6]]), ("imgRays", "euler.z", [[0, 0], [1.2, 40]]),
             ("imgGlow", "CanvasGroup.alpha", [[0, 0], [0.15, 1], [1.2, 0.5]]),
             ("imgSpark", "CanvasGroup.alpha", [[0, 0], [0.1, 1], [0.6, 0]]), ("imgSpark", "scale.x", [[0, 0.2], [0.6, 2.5]]),
             ("imgSpark", "scale.y", [[0, 0.2], [0.6, 2.5]])])
    ui_effect("ui", "ui_lose", "A lost battle: a cold grey glow that sinks and settles.", [
        ("imgGlow", img((560, 420), GLOW, "#8A9AAA")),
        ("imgDust", img((600, 300), PUFF, "#6B5A48", pos="[0, -60]")),
    ], 1.2, [("imgGlow", "CanvasGroup.alpha", [[0, 0], [0.3, 0.7], [1.2, 0.45]]), ("imgGlow", "position.y", [[0, 40], [1.2, -10]]),
             ("imgDust", "CanvasGroup.alpha", [[0, 0], [0.5, 0.5], [1.2, 0.3]])])
    ui_effect("ui", "ui_camp_up", "A camp bonus rising: a turquoise sparkle sweeping the icon row.", [
        ("imgGlow", img((360, 120), GLOW, "#7FE0D2")),
        ("imgSpark", img((96, 96), SPARK, "#E8FFF8", pos="[-150, 0]")),
    ], 0.8, [("imgGlow", "CanvasGroup.alpha", [[0, 0], [0.15, 0.8], [0.8, 0]]),
             ("imgSpark", "CanvasGroup.alpha", [[0, 0], [0.1, 1], [0.7, 0]]), ("imgSpark", "position.x", [[0, -150], [0.7, 150]])])
    ui_effect("ui", "ui_rage_full", "Full rage: an orange glow pulsing along the rage bar.", [
        ("imgGlow", img((120, 36), GLOW, "#F09030")),
    ], 0.9, [("imgGlow", "CanvasGroup.alpha", [[0, 0.35], [0.45, 0.95], [0.9, 0.35]]),
             ("imgGlow", "scale.x", [[0, 0.95], [0.45, 1.1], [0.9, 0.95]])], loop=True)


main()
