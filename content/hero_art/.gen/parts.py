# The 2D parts every hero picture is built of, drawn in one figure space (400 x 600, y down, feet at 585): legs,
# torso, two arms with what the hands hold, a back layer, and the head with its hat. The body picture lays them all
# together; the head and icon are crops of it; a figure hangs each part on its own joint.
from heroes import C

INK = C["ink"]
SW = 4  # outline width

HX, HY = 200, 200  # face centre
SHOULDER_L, SHOULDER_R = (134, 286), (266, 286)
HAND_L, HAND_R = (112, 432), (288, 432)
NECK = (200, 268)
HIPS = (200, 428)


def col(name):
    return C.get(name, name)


def shade(hex_colour, f):
    h = col(hex_colour).lstrip("#")
    r, g, b = (int(h[i : i + 2], 16) for i in (0, 2, 4))
    if f < 1:
        r, g, b = (int(v * f) for v in (r, g, b))
    else:
        r, g, b = (int(v + (255 - v) * (f - 1)) for v in (r, g, b))
    return "#%02x%02x%02x" % (r, g, b)


def shape(tag, fill, **attrs):
    a = " ".join(f'{k.replace("_", "-")}="{v}"' for k, v in attrs.items())
    stroke = f' stroke="{INK}" stroke-width="{SW}" stroke-linejoin="round"' if "stroke" not in attrs else ""
    return f'<{tag} fill="{col(fill)}"{stroke} {a}/>'


def path(d, fill, **kw):
    return shape("path", fill, d=d, **kw)


def rect(x, y, w, h, fill, rx=0, **kw):
    return shape("rect", fill, x=x, y=y, width=w, height=h, rx=rx, **kw)


def ellipse(cx, cy, rx, ry, fill, **kw):
    return shape("ellipse", fill, cx=cx, cy=cy, rx=rx, ry=ry, **kw)


def circle(cx, cy, r, fill, **kw):
    return shape("circle", fill, cx=cx, cy=cy, r=r, **kw)


def plain(tag, fill, **attrs):
    a = " ".join(f'{k.replace("_", "-")}="{v}"' for k, v in attrs.items())
    return f'<{tag} fill="{col(fill)}" {a}/>'


def line(x1, y1, x2, y2, colour=INK, w=SW):
    return f'<line x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}" stroke="{col(colour)}" stroke-width="{w}" stroke-linecap="round"/>'


def g(content, transform=""):
    t = f' transform="{transform}"' if transform else ""
    return f"<g{t}>{content}</g>"


# ---------------------------------------------------------------- held things, drawn at the hand, pointing up (-y)


def item(kind):
    s = ""
    if kind in ("revolver", "silver_revolver"):
        metal = "silver" if kind == "silver_revolver" else "steel"
        s += path("M-8 6 L-4 -14 L8 -14 L10 6 Z", "wood_deep" if kind == "revolver" else "cream")
        s += rect(-7, -74, 14, 62, metal, rx=3)
        s += rect(-11, -38, 22, 22, shade(metal, 0.8), rx=4)
        s += rect(-4, -82, 8, 10, shade(metal, 0.7))
    elif kind == "derringer":
        s += path("M-7 6 L-4 -10 L7 -10 L9 6 Z", "cream")
        s += rect(-6, -44, 12, 36, "gold", rx=3)
    elif kind in ("lever_rifle", "rifle", "long_rifle", "shotgun", "coach_gun"):
        length = {"lever_rifle": 250, "rifle": 270, "long_rifle": 320, "shotgun": 230, "coach_gun": 170}[kind]
        stock = "wood" if kind != "long_rifle" else "brown_light"
        s += path(f"M-16 60 L-12 -10 L10 -10 L18 60 Z", stock)
        s += rect(-7, -length, 14, length - 4, "steel_dark", rx=3)
        if kind in ("shotgun", "coach_gun"):
            s += rect(3, -length, 10, length - 4, "steel", rx=3)
        s += rect(-10, -length * 0.55, 20, length * 0.45, stock, rx=5)
        if kind == "lever_rifle":
            s += path("M-10 20 q-18 6 -6 24 q14 4 14 -14", "none")
            s += rect(-9, -40, 18, 22, "brass", rx=3)
        if kind == "long_rifle":
            s += line(-6, -200, -6, -120, "brass", 3)
    elif kind == "sabre":
        s += rect(-14, -10, 28, 10, "brass", rx=4)
        s += rect(-5, 0, 10, 26, "leather", rx=3)
        s += path("M-6 -10 L6 -10 Q18 -120 -2 -230 Q4 -120 -6 -10 Z", "silver")
    elif kind == "whip":
        s += rect(-6, -50, 12, 70, "leather", rx=4)
        s += '<path d="M0 -48 C40 -120 -60 -150 20 -210 C60 -240 70 -200 50 -190" fill="none" ' f'stroke="{INK}" stroke-width="9" stroke-linecap="round"/>'
        s += '<path d="M0 -48 C40 -120 -60 -150 20 -210 C60 -240 70 -200 50 -190" fill="none" ' f'stroke="{C["brown"]}" stroke-width="4" stroke-linecap="round"/>'
    elif kind == "pickaxe":
        s += rect(-7, -200, 14, 230, "wood", rx=4)
        s += path("M-80 -170 Q0 -230 80 -170 L74 -160 Q0 -206 -74 -160 Z", "steel")
    elif kind == "hatchet":
        s += rect(-7, -120, 14, 140, "wood", rx=4)
        s += path("M4 -122 L52 -140 Q62 -100 52 -76 L4 -92 Z", "steel")
    elif kind == "hammer":
        s += rect(-7, -130, 14, 150, "wood", rx=4)
        s += rect(-40, -160, 80, 40, "steel_dark", rx=6)
    elif kind == "wrench":
        s += rect(-8, -130, 16, 150, "steel", rx=4)
        s += path("M-26 -150 a26 26 0 1 1 52 0 l-12 6 l0 -22 l-28 0 l0 22 Z", "steel")
    elif kind == "slingshot":
        s += rect(-6, -40, 12, 60, "wood", rx=4)
        s += path("M-4 -36 L-28 -90 L-18 -94 L0 -50 L18 -94 L28 -90 L4 -36 Z", "wood")
        s += line(-24, -90, 24, -90, "red", 4)
    elif kind == "dynamite":
        s += rect(-16, -80, 14, 70, "red", rx=3)
        s += rect(2, -80, 14, 70, "red", rx=3)
        s += rect(-18, -56, 36, 10, "straw")
        s += '<path d="M0 -80 q6 -20 18 -24" fill="none" stroke="#2e1c12" stroke-width="3"/>'
        s += circle(20, -106, 7, "yellow")
    elif kind == "firecracker":
        for i, x in enumerate((-18, -4, 10)):
            s += rect(x, -70 + i * 6, 12, 56, "red" if i != 1 else "yellow", rx=3)
        s += circle(16, -90, 6, "orange")
    elif kind == "knife":
        s += rect(-5, -16, 10, 30, "coal", rx=3)
        s += path("M-6 -16 L6 -16 L3 -80 L-6 -72 Z", "silver")
    elif kind in ("tonic", "tonic_blue"):
        glass = "#6fbf9a" if kind == "tonic" else "#6f9fd9"
        s += path("M-16 10 Q-20 -30 -6 -40 L-6 -58 L6 -58 L6 -40 Q20 -30 16 10 Z", glass)
        s += rect(-7, -68, 14, 12, "wood")
        s += rect(-12, -24, 24, 16, "paper")
    elif kind == "lasso":
        s += '<ellipse cx="0" cy="-10" rx="44" ry="30" fill="none" stroke="#2e1c12" stroke-width="11"/>'
        s += '<ellipse cx="0" cy="-10" rx="44" ry="30" fill="none" stroke="#d9b45a" stroke-width="6"/>'
        s += '<path d="M-40 0 q-20 40 10 70" fill="none" stroke="#d9b45a" stroke-width="6"/>'
    elif kind == "bible":
        s += rect(-24, -40, 48, 62, "crimson", rx=4)
        s += rect(-4, -30, 8, 40, "gold", stroke="none")
        s += rect(-14, -18, 28, 8, "gold", stroke="none")
    elif kind == "doctor_bag":
        s += path("M-14 -10 q14 -26 28 0", "none")
        s += rect(-36, -4, 72, 54, "coal", rx=10)
        s += rect(-6, 12, 12, 22, "white", stroke="none")
        s += rect(-11, 17, 22, 12, "white", stroke="none")
    elif kind == "syringe":
        s += rect(-6, -60, 12, 50, "#cfe6e0", rx=3)
        s += line(0, -60, 0, -84, INK, 3)
    elif kind == "slate":
        s += rect(-40, -64, 80, 60, "wood", rx=5)
        s += rect(-32, -56, 64, 44, "slate", rx=2)
        s += line(-22, -44, -4, -44, "white", 3) + line(-22, -32, 14, -32, "white", 3)
    elif kind == "chalk":
        s += rect(-4, -26, 8, 24, "white", rx=2)
    elif kind == "cards":
        for a in (-30, -10, 10, 30):
            s += g(rect(-14, -56, 28, 40, "white", rx=4) + circle(0, -40, 5, "red", stroke="none"), f"rotate({a})")
    elif kind == "spark_key":
        s += rect(-30, -14, 60, 18, "wood", rx=3)
        s += rect(-6, -30, 28, 8, "brass", rx=3)
        s += circle(20, -32, 7, "coal")
        s += path("M-10 -40 l8 -14 l-4 0 l10 -16 l-2 12 l5 0 l-12 18 Z", "yellow")
    return s


HOLD = {  # angle (degrees, from up) and whether the thing hangs at the side or is carried
    "revolver": 150, "silver_revolver": 150, "derringer": 140, "lever_rifle": 12, "rifle": 10, "long_rifle": 8,
    "shotgun": 14, "coach_gun": 20, "sabre": 20, "whip": 10, "pickaxe": 8, "hatchet": 20, "hammer": 16,
    "wrench": 20, "slingshot": 10, "dynamite": 0, "firecracker": 0, "knife": 160, "tonic": 0, "tonic_blue": 0,
    "lasso": 0, "bible": 0, "doctor_bag": 0, "syringe": 10, "slate": 0, "chalk": 10, "cards": 0, "spark_key": 0,
}

SLEEVED = {"long", "uniform", "fringe", "tailcoat", "pelt", "poncho", "poncho_striped", "striped"}


def sleeve_colour(h):
    kind, c = h["coat"]
    if kind in ("long", "uniform", "fringe", "tailcoat"):
        return c
    if kind == "pelt":
        return h["shirt"]
    return h["shirt"]


def arm(h, side):
    """One arm from the shoulder to the hand, with what that hand holds."""
    (sx, sy), (hx, hy) = (SHOULDER_L, HAND_L) if side == "l" else (SHOULDER_R, HAND_R)
    sleeve = sleeve_colour(h)
    d = 1 if side == "r" else -1
    s = ""
    held = h["hands"].get(side)
    # things carried behind the hand first (bags hang below it)
    arm_path = (
        f"M{sx - 22} {sy - 6} Q{sx} {sy - 26} {sx + 22} {sy - 6} "
        f"L{hx + 18} {hy - 10} Q{hx} {hy + 4} {hx - 18} {hy - 10} Z"
    )
    s += path(arm_path, sleeve)
    s += path(f"M{hx - 19} {hy - 34} L{hx + 19} {hy - 34} L{hx + 18} {hy - 12} L{hx - 18} {hy - 12} Z", shade(sleeve, 0.75))
    if h["coat"][0] == "uniform":
        s += rect(hx - 19, hy - 38, 38, 8, "yellow")
    if h["coat"][0] == "fringe":
        for i in range(5):
            y = sy + 30 + i * 22
            x = sx + (hx - sx) * (y - sy) / (hy - sy) - d * 22
            s += line(x, y, x - d * 14, y + 8, shade(sleeve, 0.7), 4)
    if "armband" in h["extra"] and side == "r":
        s += rect(sx + (hx - sx) * 0.35 - 20, sy + 50, 40, 12, "red")
    if held:
        a = HOLD.get(held, 0)
        t = f"translate({hx} {hy}) rotate({a * d})" + (" scale(-1 1)" if side == "l" else "")
        s += g(item(held), t)
    s += circle(hx, hy, 19, h["skin"])
    if held:
        s += path(f"M{hx - 14} {hy - 6} Q{hx} {hy + 8} {hx + 14} {hy - 6}", "none")
    return s


def legs(h):
    s = ""
    trousers = h["legs"]
    dress = h["coat"][0] in ("dress", "corset")
    for x0 in (150, 204):
        if not dress:
            s += rect(x0, 418, 46, 138, trousers, rx=8)
            s += rect(x0 + 26, 430, 10, 110, shade(trousers, 0.85), stroke="none")
    # boots
    s += path("M144 548 L196 548 L198 586 L130 586 Q128 566 144 548 Z", "boot")
    s += path("M204 548 L256 548 Q272 566 270 586 L202 586 Z", "boot")
    if h["id"] in (1101, 1401, 1406, 1301):
        s += line(140, 584, 196, 584, "brass", 3) + line(206, 584, 262, 584, "brass", 3)
    return s


def torso(h):
    kind, coat = h["coat"]
    shirt = h["shirt"]
    s = ""
    body = "M128 278 Q200 258 272 278 L264 436 Q200 446 136 436 Z"
    # long skirts of coats and dresses go behind the arms but in front of the legs
    if kind == "long":
        s += path("M138 410 L128 528 L186 530 L196 430 Z", coat)
        s += path("M262 410 L272 528 L214 530 L204 430 Z", coat)
    if kind == "tailcoat":
        s += path("M140 410 L150 540 L190 520 L196 430 Z", coat)
        s += path("M260 410 L250 540 L210 520 L204 430 Z", coat)
    if kind in ("dress", "corset"):
        s += path("M146 400 Q200 392 254 400 L290 560 Q200 578 110 560 Z", coat)
        s += path("M120 546 Q200 566 280 546 L286 558 Q200 578 114 558 Z", shade(coat, 0.75))
    if kind == "fringe":
        s += path("M140 420 L132 480 L268 480 L260 420 Z", coat)
        for x in range(140, 266, 14):
            s += line(x, 482, x - 2, 500, shade(coat, 0.7), 4)
    s += path(body, shirt)
    if kind in ("long", "tailcoat", "uniform", "fringe", "pelt", "striped", "vest", "cowhide", "corset"):
        if kind == "corset":
            s += path("M146 330 Q200 318 254 330 L258 436 Q200 446 142 436 Z", coat)
            for y in range(346, 430, 18):
                s += line(188, y, 212, y + 8, "cream", 3) + line(212, y, 188, y + 8, "cream", 3)
        elif kind in ("uniform", "fringe"):
            s += path(body, coat)
            s += line(200, 276, 200, 436, shade(coat, 0.7), 4)
            if kind == "uniform":
                for y in (312, 350, 388):
                    s += circle(200, y, 6, "yellow")
            if kind == "fringe":
                s += path("M140 300 Q200 330 260 300 L262 316 Q200 346 138 316 Z", shade(coat, 0.85))
        else:
            panel = coat
            s += path("M128 278 Q150 270 178 270 L186 436 Q160 440 136 436 Z", panel)
            s += path("M272 278 Q250 270 222 270 L214 436 Q240 440 264 436 Z", panel)
            if kind == "striped":
                for x in (142, 156, 170, 230, 244, 258):
                    s += line(x, 282, x + 2, 430, "stripe", 4)
            if kind == "cowhide":
                for cx, cy, r in ((150, 320, 14), (168, 390, 10), (246, 300, 12), (236, 380, 15)):
                    s += ellipse(cx, cy, r, r * 0.8, "coal", stroke="none")
            if kind in ("long", "tailcoat"):
                s += path("M178 270 L196 330 L186 300 Z", shade(panel, 0.7))
                s += path("M222 270 L204 330 L214 300 Z", shade(panel, 0.7))
    if kind == "pelt":
        s += path("M116 286 Q200 250 284 286 L276 360 Q240 340 200 372 Q160 340 124 360 Z", coat)
        s += ellipse(200, 300, 30, 16, shade(coat, 0.8))
        s += path("M124 360 L116 392 L138 370 Z", coat) + path("M276 360 L284 392 L262 370 Z", coat)
    if kind in ("suspenders", "patched"):
        if kind == "suspenders":
            s += rect(158, 276, 14, 160, coat, rx=3) + rect(228, 276, 14, 160, coat, rx=3)
        else:
            s += rect(220, 360, 30, 28, "buckskin", rx=3) + rect(150, 300, 24, 22, "red", rx=3)
    if kind == "apron":
        s += path("M148 300 L252 300 L262 520 L138 520 Z", coat)
        s += line(148, 300, 132, 278, INK, 5) + line(252, 300, 268, 278, INK, 5)
        s += rect(176, 380, 48, 34, shade(coat, 0.8), rx=4)
    if kind == "bandolier":
        s += path("M132 282 L150 276 L268 430 L250 436 Z", "leather")
        s += path("M268 282 L250 276 L132 430 L150 436 Z", "leather")
        for i in range(6):
            t = i / 5
            s += rect(140 + 112 * t - 4, 290 + 130 * t - 8, 8, 16, "brass", stroke="none")
            s += rect(260 - 112 * t - 4, 290 + 130 * t - 8, 8, 16, "brass", stroke="none")
    if kind in ("poncho", "poncho_striped"):
        s += path("M200 262 Q120 270 86 410 Q200 440 314 410 Q280 270 200 262 Z", coat)
        if kind == "poncho_striped":
            for y, c in ((330, "red"), (360, "yellow"), (390, "red")):
                s += path(f"M{200 - (y - 262) * 0.9} {y} L{200 + (y - 262) * 0.9} {y} L{200 + (y - 250) * 0.9} {y + 10} L{200 - (y - 250) * 0.9} {y + 10} Z", c, stroke="none")
        else:
            s += path("M110 360 Q200 386 290 360", "none", stroke=shade(coat, 0.7), stroke_width=6)
            for x in range(100, 310, 18):
                s += line(x, 414, x, 430, shade(coat, 0.7), 4)
    # belt
    if "belt" in h["extra"] or kind in ("long",):
        s += rect(134, 416, 132, 18, "leather", rx=3)
        s += rect(190, 414, 20, 22, "brass", rx=3)
    if "dynamite_belt" in h["extra"]:
        s += rect(134, 416, 132, 16, "leather", rx=3)
        for x in (146, 166, 226, 246):
            s += rect(x, 396, 12, 36, "red", rx=2)
    if "stripes" in h["extra"]:
        s += path("M236 318 l16 -10 l16 10 M236 330 l16 -10 l16 10", "none", stroke=C["yellow"], stroke_width=6)
    if "star_badge" in h["extra"]:
        s += star_path(160, 322, 16, "gold")
    return s


def star_path(cx, cy, r, fill):
    import math

    pts = []
    for i in range(10):
        rr = r if i % 2 == 0 else r * 0.45
        a = -math.pi / 2 + i * math.pi / 5
        pts.append(f"{cx + rr * math.cos(a):.1f} {cy + rr * math.sin(a):.1f}")
    return path("M" + " L".join(pts) + " Z", fill)


def back(h):
    """What lies behind the body: long hair, braids, backpacks, the back of a poncho."""
    s = ""
    hair_kind, hair = h["hair"]
    if "backpack" in h["extra"]:
        s += rect(120, 270, 160, 150, "brass", rx=16)
        s += rect(134, 250, 20, 40, "steel_dark", rx=4) + rect(246, 250, 20, 40, "steel_dark", rx=4)
        s += circle(257, 240, 10, "steel")
    return s


def hair_back(h):
    hair_kind, hair = h["hair"]
    s = ""
    if hair_kind == "long":  # two strands falling past the ears to the shoulders
        s += path(f"M{HX - 66} {HY - 40} L{HX - 72} {HY + 110} L{HX - 36} {HY + 100} L{HX - 40} {HY - 20} Z", hair)
        s += path(f"M{HX + 66} {HY - 40} L{HX + 72} {HY + 110} L{HX + 36} {HY + 100} L{HX + 40} {HY - 20} Z", hair)
    if hair_kind == "braid":
        s += path(f"M{HX - 60} {HY - 30} L{HX - 66} {HY + 70} L{HX + 66} {HY + 70} L{HX + 60} {HY - 30} Z", hair)
        for i in range(4):
            s += ellipse(HX + 64, HY + 60 + i * 24, 12, 14, hair)
    if hair_kind == "curls":
        for dx, dy in ((-64, 10), (-70, 50), (64, 10), (70, 50), (-60, 86), (60, 86)):
            s += circle(HX + dx, HY + dy, 22, hair)
    if hair_kind == "bun" and h["hat"][0] != "bonnet":
        s += circle(HX, HY - 70, 26, hair)
    return s


def face(h):
    x0, y0, w, hgt = HX - 58, HY - 64, 116, 128
    skin = col(h["skin"])
    s = ""
    s += rect(x0 - 10, HY - 8, 16, 32, shade(skin, 0.9), rx=7)  # ears
    s += rect(x0 + w - 6, HY - 8, 16, 32, shade(skin, 0.9), rx=7)
    s += rect(HX - 16, HY + 54, 32, 22, shade(skin, 0.85), rx=4)  # neck
    s += rect(x0, y0, w, hgt, skin, rx=34)
    hair_kind, hair = h["hair"]
    if hair_kind in ("short", "long", "braid", "bun", "curls", "bob", "wild"):
        s += path(f"M{x0 + 2} {HY - 10} Q{x0} {y0 - 4} {HX} {y0 - 8} Q{x0 + w} {y0 - 4} {x0 + w - 2} {HY - 10} "
                  f"L{x0 + w - 10} {HY - 30} Q{HX} {HY - 46} {x0 + 10} {HY - 30} Z", hair)
    if hair_kind == "bob":
        s += path(f"M{x0 - 6} {HY - 30} L{x0 - 8} {HY + 30} L{x0 + 14} {HY + 30} L{x0 + 12} {HY - 30} Z", hair)
        s += path(f"M{x0 + w + 6} {HY - 30} L{x0 + w + 8} {HY + 30} L{x0 + w - 14} {HY + 30} L{x0 + w - 12} {HY - 30} Z", hair)
    if hair_kind == "wild":
        for dx in (-54, -30, 30, 54):
            s += circle(HX + dx, HY - 52, 18, hair)
    mask = h["neck"][0] == "sack"
    if mask:
        s += path(f"M{x0 - 8} {HY - 46} Q{HX} {HY - 80} {x0 + w + 8} {HY - 46} L{x0 + w + 12} {HY + 78} "
                  f"Q{HX} {HY + 90} {x0 - 12} {HY + 78} Z", "sack")
        s += ellipse(HX - 24, HY - 2, 14, 12, "coal") + ellipse(HX + 24, HY - 2, 14, 12, "coal")
        s += path(f"M{HX - 30} {HY + 40} q30 10 60 0", "none")
        s += path(f"M{x0 - 8} {HY + 64} Q{HX} {HY + 84} {x0 + w + 8} {HY + 64} L{x0 + w + 8} {HY + 76} Q{HX} {HY + 96} {x0 - 8} {HY + 76} Z", "brown")
        return s
    # eyes, brows, nose, mouth
    s += rect(HX - 32, HY - 6, 14, 20, INK, rx=6, stroke="none")
    s += rect(HX + 18, HY - 6, 14, 20, INK, rx=6, stroke="none")
    s += rect(HX - 29, HY - 3, 5, 6, "white", rx=2, stroke="none") + rect(HX + 21, HY - 3, 5, 6, "white", rx=2, stroke="none")
    if h["sex"] == "f":
        s += line(HX - 36, HY - 8, HX - 40, HY - 14, INK, 3) + line(HX + 36, HY - 8, HX + 40, HY - 14, INK, 3)
        s += ellipse(HX - 38, HY + 28, 10, 6, "rose", stroke="none", opacity="0.45")
        s += ellipse(HX + 38, HY + 28, 10, 6, "rose", stroke="none", opacity="0.45")
    s += rect(HX - 7, HY + 10, 14, 20, shade(skin, 0.82), rx=6, stroke="none")
    beard = h["beard"]
    s += path(f"M{HX - 14} {HY + 42} Q{HX} {HY + 50} {HX + 14} {HY + 42}", "none", stroke=INK, stroke_width=3)
    if beard:
        kind, bc = beard
        if kind == "moustache":
            s += path(f"M{HX - 26} {HY + 40} Q{HX} {HY + 24} {HX + 26} {HY + 40} Q{HX} {HY + 34} {HX - 26} {HY + 40} Z", bc)
        if kind == "thin_moustache":
            s += path(f"M{HX - 30} {HY + 30} Q{HX} {HY + 28} {HX + 30} {HY + 30} Q{HX} {HY + 36} {HX - 30} {HY + 30} Z", bc)
        if kind == "full":
            s += path(f"M{x0} {HY + 6} Q{x0 + 4} {HY + 80} {HX} {HY + 84} Q{x0 + w - 4} {HY + 80} {x0 + w} {HY + 6} "
                      f"L{x0 + w - 14} {HY + 10} Q{HX} {HY + 50} {x0 + 14} {HY + 10} Z", bc)
            s += path(f"M{HX - 24} {HY + 38} Q{HX} {HY + 26} {HX + 24} {HY + 38} Q{HX} {HY + 34} {HX - 24} {HY + 38} Z", shade(bc, 0.8))
        if kind == "long":
            s += path(f"M{x0 + 2} {HY + 10} Q{x0 - 6} {HY + 140} {HX} {HY + 150} Q{x0 + w + 6} {HY + 140} {x0 + w - 2} {HY + 10} "
                      f"L{x0 + w - 16} {HY + 14} Q{HX} {HY + 54} {x0 + 16} {HY + 14} Z", bc)
            s += path(f"M{HX - 30} {HY + 36} Q{HX} {HY + 22} {HX + 30} {HY + 36} Q{HX} {HY + 44} {HX - 30} {HY + 36} Z", bc)
        if kind == "mutton":
            s += path(f"M{x0 + 2} {HY - 10} L{x0 + 4} {HY + 50} Q{x0 + 24} {HY + 52} {x0 + 26} {HY + 24} L{x0 + 18} {HY - 10} Z", bc)
            s += path(f"M{x0 + w - 2} {HY - 10} L{x0 + w - 4} {HY + 50} Q{x0 + w - 24} {HY + 52} {x0 + w - 26} {HY + 24} L{x0 + w - 18} {HY - 10} Z", bc)
            s += path(f"M{HX - 28} {HY + 40} Q{HX} {HY + 26} {HX + 28} {HY + 40} Q{HX} {HY + 34} {HX - 28} {HY + 40} Z", bc)
        if kind == "chin":
            s += path(f"M{HX - 20} {HY + 54} Q{HX} {HY + 90} {HX + 20} {HY + 54} Z", bc)
        if kind == "goatee":
            s += path(f"M{HX - 14} {HY + 52} L{HX} {HY + 84} L{HX + 14} {HY + 52} Z", bc)
            s += path(f"M{HX - 24} {HY + 40} Q{HX} {HY + 28} {HX + 24} {HY + 40} Q{HX} {HY + 34} {HX - 24} {HY + 40} Z", bc)
        if kind == "stubble":
            for dx, dy in ((-30, 40), (-20, 52), (-6, 58), (8, 58), (22, 52), (32, 40), (-36, 28), (38, 28)):
                s += circle(HX + dx, HY + dy, 2.5, bc, stroke="none", opacity="0.7")
        if kind == "freckles":
            for dx, dy in ((-40, 22), (-32, 28), (-44, 30), (40, 22), (32, 28), (44, 30)):
                s += circle(HX + dx, HY + dy, 2.5, "hair_red", stroke="none")
    if "glasses" in h["extra"]:
        s += '<g fill="none" stroke="%s" stroke-width="3">' % C["brass"]
        s += f'<circle cx="{HX - 25}" cy="{HY + 4}" r="15"/><circle cx="{HX + 25}" cy="{HY + 4}" r="15"/>'
        s += f'<line x1="{HX - 10}" y1="{HY + 2}" x2="{HX + 10}" y2="{HY + 2}"/></g>'
    if "beauty_mark" in h["extra"]:
        s += circle(HX + 30, HY + 40, 3, INK, stroke="none")
    if "cigar" in h["extra"]:
        s += rect(HX + 10, HY + 42, 30, 8, "wood", rx=3) + circle(HX + 42, HY + 46, 4, "orange", stroke="none")
    return s


def neckwear(h):
    kind, c = h["neck"]
    s = ""
    if kind == "bandana":
        s += path(f"M{HX - 48} {HY + 60} Q{HX} {HY + 78} {HX + 48} {HY + 60} L{HX + 10} {HY + 110} L{HX - 10} {HY + 110} Z", c)
    if kind == "scarf":
        s += path(f"M{HX - 50} {HY + 60} Q{HX} {HY + 82} {HX + 50} {HY + 60} L{HX + 46} {HY + 76} Q{HX} {HY + 96} {HX - 46} {HY + 76} Z", c)
        s += path(f"M{HX + 20} {HY + 80} L{HX + 44} {HY + 160} L{HX + 22} {HY + 164} L{HX + 6} {HY + 84} Z", c)
    if kind == "collar":
        s += path(f"M{HX - 30} {HY + 62} L{HX + 30} {HY + 62} L{HX + 24} {HY + 80} L{HX - 24} {HY + 80} Z", "coal")
        s += rect(HX - 10, HY + 64, 20, 14, "white", rx=2)
    if kind == "beads":
        for i in range(7):
            x = HX - 36 + i * 12
            s += circle(x, HY + 76 + abs(i - 3) * -3 + 9, 6, c if i % 2 else "red")
    if kind == "brooch":
        s += path(f"M{HX - 26} {HY + 62} Q{HX} {HY + 74} {HX + 26} {HY + 62} L{HX + 22} {HY + 80} Q{HX} {HY + 90} {HX - 22} {HY + 80} Z", "cream")
        s += circle(HX, HY + 82, 9, c)
    if kind == "bow":
        s += path(f"M{HX} {HY + 74} L{HX - 26} {HY + 62} L{HX - 26} {HY + 88} Z", c)
        s += path(f"M{HX} {HY + 74} L{HX + 26} {HY + 62} L{HX + 26} {HY + 88} Z", c)
        s += circle(HX, HY + 74, 7, c)
    if kind == "bowtie":
        s += path(f"M{HX} {HY + 70} L{HX - 22} {HY + 60} L{HX - 22} {HY + 82} Z", c)
        s += path(f"M{HX} {HY + 70} L{HX + 22} {HY + 60} L{HX + 22} {HY + 82} Z", c)
    if kind == "choker":
        s += rect(HX - 18, HY + 60, 36, 8, c, rx=3)
        s += circle(HX, HY + 72, 6, "purple")
    return s


def hat(h):
    kind, c = h["hat"]
    top = HY - 58  # where a hat sits on the head
    s = ""
    dk = shade(c, 0.75)
    if kind == "wide":
        s += path(f"M{HX - 58} {top - 10} Q{HX - 50} {top - 92} {HX} {top - 84} Q{HX + 50} {top - 92} {HX + 58} {top - 10} Z", c)
        s += path(f"M{HX - 20} {top - 84} Q{HX} {top - 64} {HX + 20} {top - 84}", "none", stroke=dk, stroke_width=5)
        s += rect(HX - 58, top - 30, 116, 16, "silver" if h["id"] == 1401 else ("ink" if c != "coal" else "red"), rx=4)
        s += path(f"M{HX - 112} {top - 26} Q{HX - 100} {top + 2} {HX} {top + 2} Q{HX + 100} {top + 2} {HX + 112} {top - 26} "
                  f"Q{HX + 90} {top - 10} {HX} {top - 12} Q{HX - 90} {top - 10} {HX - 112} {top - 26} Z", c)
    elif kind == "flat":
        s += path(f"M{HX - 52} {top - 6} L{HX - 48} {top - 60} L{HX + 48} {top - 60} L{HX + 52} {top - 6} Z", c)
        s += rect(HX - 52, top - 24, 104, 12, "red", rx=3)
        s += ellipse(HX, top - 4, 100, 14, c)
    elif kind == "preacher":
        s += path(f"M{HX - 50} {top - 8} Q{HX - 48} {top - 62} {HX} {top - 62} Q{HX + 48} {top - 62} {HX + 50} {top - 8} Z", c)
        s += ellipse(HX, top - 4, 114, 16, c)
        s += rect(HX - 50, top - 22, 100, 10, "coal", rx=3)
    elif kind == "feather":
        s += rect(HX - 60, top + 10, 120, 18, c, rx=6)
        for dx in (-30, -6, 18, 42):
            s += rect(HX + dx, top + 14, 10, 10, "turquoise" if dx % 4 else "yellow", stroke="none")
        s += path(f"M{HX + 36} {top + 12} Q{HX + 76} {top - 60} {HX + 58} {top - 110} Q{HX + 42} {top - 50} {HX + 30} {top + 10} Z", "white")
        s += path(f"M{HX + 58} {top - 110} Q{HX + 60} {top - 90} {HX + 52} {top - 80} Q{HX + 50} {top - 96} {HX + 58} {top - 110} Z", "coal")
        s += line(HX + 34, top + 10, HX + 54, top - 90, "ink", 2)
    elif kind == "bowler":
        s += path(f"M{HX - 52} {top - 4} Q{HX - 54} {top - 78} {HX} {top - 80} Q{HX + 54} {top - 78} {HX + 52} {top - 4} Z", c)
        s += rect(HX - 52, top - 20, 104, 12, shade(c, 0.6), rx=3)
        s += path(f"M{HX - 76} {top - 8} Q{HX} {top + 10} {HX + 76} {top - 8} L{HX + 76} {top + 2} Q{HX} {top + 20} {HX - 76} {top + 2} Z", c)
    elif kind == "kepi":
        s += path(f"M{HX - 52} {top} L{HX - 44} {top - 64} L{HX + 40} {top - 74} L{HX + 52} {top} Z", c)
        s += rect(HX - 52, top - 16, 104, 14, "yellow", rx=3)
        s += path(f"M{HX - 54} {top} Q{HX} {top + 30} {HX + 54} {top} Z", "coal")
        s += circle(HX, top - 36, 9, "yellow")
    elif kind == "cap":
        s += path(f"M{HX - 56} {top + 4} Q{HX - 60} {top - 56} {HX + 10} {top - 54} Q{HX + 66} {top - 50} {HX + 56} {top + 4} Z", c)
        s += path(f"M{HX - 40} {top + 2} Q{HX + 20} {top - 6} {HX + 84} {top + 14} Q{HX + 20} {top + 22} {HX - 40} {top + 12} Z", dk)
    elif kind == "bonnet":
        s += path(f"M{HX - 78} {HY + 40} Q{HX - 90} {top - 60} {HX} {top - 62} Q{HX + 90} {top - 60} {HX + 78} {HY + 40} "
                  f"L{HX + 62} {HY + 30} Q{HX + 66} {top - 30} {HX} {top - 34} Q{HX - 66} {top - 30} {HX - 62} {HY + 30} Z", c)
        s += path(f"M{HX - 60} {HY + 36} Q{HX} {HY + 74} {HX + 60} {HY + 36}", "none", stroke=C["lilac"], stroke_width=6)
        s += path(f"M{HX + 60} {HY + 36} L{HX + 76} {HY + 90} L{HX + 56} {HY + 80} Z", "lilac")
    elif kind == "top":
        s += rect(HX - 40, top - 110, 80, 106, c, rx=6)
        s += rect(HX - 40, top - 34, 80, 16, "coal", rx=2)
        s += path(f"M{HX + 30} {top - 34} q24 -30 8 -58 q-6 26 -14 34 Z", "rose")
        s += ellipse(HX, top - 4, 74, 12, c)
    elif kind == "battered":
        s += path(f"M{HX - 52} {top - 6} L{HX - 44} {top - 74} L{HX - 4} {top - 60} L{HX + 40} {top - 80} L{HX + 52} {top - 6} Z", c)
        s += rect(HX - 20, top - 56, 22, 18, shade(c, 0.8), rx=2)
        s += path(f"M{HX - 106} {top - 4} Q{HX} {top + 14} {HX + 100} {top - 16} L{HX + 96} {top + 2} Q{HX} {top + 26} {HX - 100} {top + 10} Z", c)
        s += line(HX - 14, top - 52, HX - 2, top - 42, INK, 2) + line(HX - 2, top - 52, HX - 14, top - 42, INK, 2)
    elif kind == "fur":
        s += path(f"M{HX - 62} {top + 10} Q{HX - 70} {top - 80} {HX} {top - 82} Q{HX + 70} {top - 80} {HX + 62} {top + 10} Z", c)
        for dx in range(-54, 60, 18):
            s += circle(HX + dx, top + 6, 12, shade(c, 1.15))
        s += path(f"M{HX + 56} {top - 20} Q{HX + 100} {top + 10} {HX + 84} {top + 80} Q{HX + 70} {top + 30} {HX + 50} {top} Z", shade(c, 0.8))
        s += rect(HX + 76, top + 56, 14, 24, "ink", rx=6, stroke="none")
    elif kind == "visor":
        s += rect(HX - 58, top + 2, 116, 14, "grey_dark", rx=5)
        s += path(f"M{HX - 60} {top + 14} L{HX + 60} {top + 14} L{HX + 52} {top + 44} L{HX - 52} {top + 44} Z", c, opacity="0.85")
    elif kind == "bald":
        s += ellipse(HX - 20, top + 12, 18, 8, "white", stroke="none", opacity="0.5")
    elif kind == "goggles":
        s += rect(HX - 58, top + 14, 116, 12, "leather", rx=4)
        s += circle(HX - 24, top + 18, 18, "brass") + circle(HX + 24, top + 18, 18, "brass")
        s += circle(HX - 24, top + 18, 11, "#7fc9d0") + circle(HX + 24, top + 18, 11, "#7fc9d0")
    elif kind == "straw":
        s += path(f"M{HX - 50} {top - 6} Q{HX - 46} {top - 66} {HX} {top - 66} Q{HX + 46} {top - 66} {HX + 50} {top - 6} Z", c)
        s += rect(HX - 50, top - 26, 100, 10, "red", rx=3)
        s += ellipse(HX, top - 2, 108, 18, c)
        for dx in (-100, -80, 84, 104):
            s += line(HX + dx, top + 4, HX + dx + 6, top + 18, shade(c, 0.7), 3)
    elif kind == "sombrero":
        s += path(f"M{HX - 44} {top - 8} Q{HX - 36} {top - 120} {HX} {top - 124} Q{HX + 36} {top - 120} {HX + 44} {top - 8} Z", c)
        s += rect(HX - 44, top - 36, 88, 14, "gold", rx=3)
        s += path(f"M{HX - 140} {top - 10} Q{HX - 130} {top - 44} {HX - 110} {top - 30} Q{HX} {top + 6} {HX + 110} {top - 30} "
                  f"Q{HX + 130} {top - 44} {HX + 140} {top - 10} Q{HX} {top + 34} {HX - 140} {top - 10} Z", c)
        s += path(f"M{HX - 126} {top - 12} Q{HX} {top + 22} {HX + 126} {top - 12}", "none", stroke=C["gold"], stroke_width=4)
    elif kind == "small_sombrero":
        s += path(f"M{HX - 32} {top - 10} Q{HX - 26} {top - 84} {HX} {top - 88} Q{HX + 26} {top - 84} {HX + 32} {top - 10} Z", c)
        s += rect(HX - 32, top - 30, 64, 10, "red", rx=3)
        s += path(f"M{HX - 96} {top - 14} Q{HX - 90} {top - 34} {HX - 74} {top - 24} Q{HX} {top + 2} {HX + 74} {top - 24} "
                  f"Q{HX + 90} {top - 34} {HX + 96} {top - 14} Q{HX} {top + 20} {HX - 96} {top - 14} Z", c)
        for dx in (-80, -40, 40, 80):
            s += circle(HX + dx, top - 6, 5, "red", stroke="none")
    elif kind == "miner":
        s += path(f"M{HX - 60} {top + 6} Q{HX - 62} {top - 74} {HX} {top - 76} Q{HX + 62} {top - 74} {HX + 60} {top + 6} Z", c)
        s += ellipse(HX, top + 6, 76, 12, c)
        s += rect(HX - 18, top - 46, 36, 30, "brass", rx=6)
        s += circle(HX, top - 31, 10, "#fff3b0")
    elif kind == "slick":
        s += path(f"M{HX - 60} {HY - 4} Q{HX - 64} {top - 30} {HX - 10} {top - 28} Q{HX + 64} {top - 34} {HX + 60} {HY - 4} "
                  f"L{HX + 50} {HY - 30} Q{HX + 10} {top - 6} {HX - 4} {HY - 28} Q{HX - 30} {top - 4} {HX - 50} {HY - 30} Z", c)
        s += path(f"M{HX - 10} {top - 28} q26 -6 40 8", "none", stroke="#6a5a52", stroke_width=3)
    elif kind == "stovepipe":
        s += path(f"M{HX - 38} {top - 4} L{HX - 42} {top - 160} L{HX + 42} {top - 160} L{HX + 38} {top - 4} Z", c)
        s += rect(HX - 39, top - 34, 78, 14, "crimson", rx=2)
        s += ellipse(HX, top - 2, 72, 12, c)
    return s


HAT_TOP = {  # the highest point of each hat above the face centre, for the head and icon crops
    "wide": 160, "flat": 130, "preacher": 125, "feather": 175, "bowler": 145, "kepi": 140, "cap": 120,
    "bonnet": 130, "top": 175, "battered": 145, "fur": 150, "visor": 95, "bald": 85, "goggles": 90,
    "straw": 135, "sombrero": 190, "small_sombrero": 155, "miner": 145, "slick": 100, "stovepipe": 225,
}


BRIMMED = {"wide", "flat", "preacher", "straw", "sombrero", "small_sombrero", "battered", "bowler", "miner"}


def brim_shadow(h):
    """The soft shadow a brim casts on the brow."""
    if h["hat"][0] not in BRIMMED or h["neck"][0] == "sack":
        return ""
    return ellipse(HX, HY - 52, 56, 14, INK, stroke="none", opacity="0.18")


def head(h):
    """The head and hat, hanging from the neck."""
    return hair_back(h) + face(h) + brim_shadow(h) + neckwear(h) + hat(h)


def figure_parts(h):
    """Each part of the figure in draw order (name, svg, joint in figure space)."""
    arms = [("arm_l", arm(h, "l"), SHOULDER_L), ("arm_r", arm(h, "r"), SHOULDER_R)]
    body = [("legs", legs(h), HIPS), ("torso", torso(h), HIPS)]
    if "tall" in h["extra"]:  # tall and thin: a narrower body under the same head
        narrow = f"translate({HX} 0) scale(0.8 1) translate({-HX} 0)"
        body = [(n, g(p, narrow), j) for n, p, j in body]
        arms = [
            (n, g(p, f"translate({(HX - j[0]) * 0.2:g} 0)"), (j[0] + (HX - j[0]) * 0.2, j[1])) for n, p, j in arms
        ]
    covered = h["coat"][0] in ("poncho", "poncho_striped")
    middle = arms + body if covered else body + arms
    return [("back", back(h), NECK)] + middle + [("head", head(h), NECK)]


def svg(content, view, size):
    x, y, w, hgt = view
    return (
        f'<svg xmlns="http://www.w3.org/2000/svg" width="{size[0]}" height="{size[1]}" '
        f'viewBox="{x:g} {y:g} {w:g} {hgt:g}">{content}</svg>\n'
    )


def whole(h):
    return "".join(p for _, p, _ in figure_parts(h))
