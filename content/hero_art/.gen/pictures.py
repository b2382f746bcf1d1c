# The pictures of the hero panels: card frames, card and head backgrounds, guide frames, stars, the empty head, and
# the camp, job, role, range, skill and nature icons.
import math

import parts
from parts import circle, ellipse, g, item, line, path, rect, shade, star_path

INK = parts.INK

QUALITY = {  # quality colour: light, main, dark
    "green": ("#b8d99a", "#6fa24f", "#3f6a2c"),
    "blue": ("#a8d4f0", "#3f8fd0", "#24568a"),
    "purple": ("#dcb8ef", "#9a5cc4", "#5e2f82"),
    "gold": ("#ffe39a", "#e8a530", "#9a5e14"),
    "plain": ("#efe2c4", "#c9b38a", "#8a7556"),
}
BY_Q = {1: "green", 2: "blue", 3: "purple", 4: "gold"}


def svg(content, w, h, defs=""):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            f"<defs>{defs}</defs>{content}</svg>\n")


def grad(gid, top, bottom, vertical=True):
    x2, y2 = ("0", "1") if vertical else ("1", "0")
    return (f'<linearGradient id="{gid}" x1="0" y1="0" x2="{x2}" y2="{y2}"><stop offset="0" stop-color="{top}"/>'
            f'<stop offset="1" stop-color="{bottom}"/></linearGradient>')


def radial(gid, inner, outer):
    return (f'<radialGradient id="{gid}" cx="0.5" cy="0.4" r="0.7"><stop offset="0" stop-color="{inner}"/>'
            f'<stop offset="1" stop-color="{outer}"/></radialGradient>')


def gem(cx, cy, r, colour):
    return (path(f"M{cx} {cy - r} L{cx + r} {cy} L{cx} {cy + r} L{cx - r} {cy} Z", colour)
            + path(f"M{cx} {cy - r * 0.55} L{cx + r * 0.4} {cy} L{cx} {cy - r * 0.1} Z", "#ffffff", stroke="none", opacity="0.6"))


def card_frame(quality, tier):
    """A card's frame: a thick rim in the quality's colour, brass corners, and more ornament at higher stars."""
    w, h = 176, 240
    light, main, dark = QUALITY[quality]
    defs = grad("rim", light, dark)
    s = f'<path fill-rule="evenodd" fill="url(#rim)" stroke="{INK}" stroke-width="4" d="M6 18 Q6 6 18 6 L{w - 18} 6 Q{w - 6} 6 {w - 6} 18 L{w - 6} {h - 18} Q{w - 6} {h - 6} {w - 18} {h - 6} L18 {h - 6} Q6 {h - 6} 6 {h - 18} Z M20 24 L{w - 20} 24 L{w - 20} {h - 24} L20 {h - 24} Z"/>'
    s += f'<rect x="20" y="24" width="{w - 40}" height="{h - 48}" fill="none" stroke="{shade(dark, 0.7)}" stroke-width="3"/>'
    s += f'<rect x="11" y="11" width="{w - 22}" height="{h - 22}" rx="8" fill="none" stroke="{light}" stroke-width="2" opacity="0.8"/>'
    for cx, cy in ((14, 14), (w - 14, 14), (14, h - 14), (w - 14, h - 14)):
        s += circle(cx, cy, 10 if tier >= 5 else 8, "brass")
    if tier >= 5:
        s += gem(w / 2, 14, 11, light)
    if tier >= 6:
        s += gem(w / 2, h - 14, 11, light)
        s += path(f"M{w / 2 - 34} 8 q17 -6 24 4 M{w / 2 + 34} 8 q-17 -6 -24 4", "none", stroke=INK, stroke_width=3)
    if tier >= 10:
        s += path(f"M{w / 2 - 22} 8 L{w / 2 - 14} 2 L{w / 2} 10 L{w / 2 + 14} 2 L{w / 2 + 22} 8 L{w / 2 + 18} 18 L{w / 2 - 18} 18 Z", "gold")
        for cx, cy in ((6, h / 2), (w - 6, h / 2)):
            s += gem(cx, cy, 9, "#ff8a6a")
    return svg(s, w, h, defs)


def card_bg(quality):
    w, h = 160, 224
    light, main, dark = QUALITY[quality]
    defs = radial("bg", light, main)
    s = f'<rect x="0" y="0" width="{w}" height="{h}" fill="url(#bg)"/>'
    for i in range(12):  # a soft sunburst behind the hero
        a = i * math.pi / 6
        x, y = w / 2 + math.cos(a) * 260, h * 0.42 + math.sin(a) * 260
        x2, y2 = w / 2 + math.cos(a + 0.18) * 260, h * 0.42 + math.sin(a + 0.18) * 260
        s += f'<path d="M{w / 2} {h * 0.42} L{x:.1f} {y:.1f} L{x2:.1f} {y2:.1f} Z" fill="#ffffff" opacity="0.12"/>'
    s += f'<ellipse cx="{w / 2}" cy="{h - 30}" rx="60" ry="14" fill="{dark}" opacity="0.35"/>'
    return svg(s, w, h, defs)


def head_bg(quality):
    w = h = 128
    light, main, dark = QUALITY[quality]
    defs = radial("bg", light, main)
    s = f'<rect x="4" y="4" width="120" height="120" rx="18" fill="url(#bg)" stroke="{INK}" stroke-width="4"/>'
    s += f'<rect x="12" y="12" width="104" height="104" rx="12" fill="none" stroke="#ffffff" stroke-width="2" opacity="0.45"/>'
    s += f'<path d="M8 96 Q64 80 120 96 L120 110 Q120 124 106 124 L22 124 Q8 124 8 110 Z" fill="{dark}" opacity="0.35"/>'
    return svg(s, w, h, defs)


def guide_frame(quality):
    """A frame for a hero of the guide: a wooden card with a plate for the name at the foot."""
    w, h = 176, 256
    light, main, dark = QUALITY[quality]
    defs = grad("rim", main, dark)
    s = f'<path fill-rule="evenodd" fill="url(#rim)" stroke="{INK}" stroke-width="4" d="M4 14 Q4 4 14 4 L{w - 14} 4 Q{w - 4} 4 {w - 4} 14 L{w - 4} {h - 14} Q{w - 4} {h - 4} {w - 14} {h - 4} L14 {h - 4} Q4 {h - 4} 4 {h - 14} Z M16 16 L{w - 16} 16 L{w - 16} {h - 56} L16 {h - 56} Z"/>'
    s += rect(14, h - 52, w - 28, 38, "parchment", rx=6)
    s += f'<rect x="16" y="16" width="{w - 32}" height="{h - 72}" fill="none" stroke="{light}" stroke-width="2"/>'
    for cx in (10, w - 10):
        s += circle(cx, 10, 6, "brass") + circle(cx, h - 10, 6, "brass")
    return svg(s, w, h, defs)


def guide_bg(quality):
    w, h = 176, 256
    light, main, dark = QUALITY[quality]
    defs = grad("bg", light, shade(main, 1.15))
    s = f'<rect x="0" y="0" width="{w}" height="{h}" fill="url(#bg)"/>'
    s += f'<path d="M0 {h * 0.62} Q{w * 0.3} {h * 0.55} {w * 0.55} {h * 0.6} T{w} {h * 0.58} L{w} {h} L0 {h} Z" fill="{main}" opacity="0.45"/>'
    s += f'<path d="M0 {h * 0.7} Q{w * 0.5} {h * 0.64} {w} {h * 0.72} L{w} {h} L0 {h} Z" fill="{dark}" opacity="0.35"/>'
    s += circle(w * 0.76, h * 0.2, 18, "#fff6d0", stroke="none", opacity="0.8")
    return svg(s, w, h, defs)


def star(set_no):
    fills = {1: ("#ffe27a", "#e8a530"), 2: ("#ffb28a", "#e0503a"), 3: ("#e4b8ff", "#9a4cd0")}
    light, main = fills[set_no]
    defs = grad("st", light, main)
    s = star_path(24, 25, 21, "url(#st)")
    s += star_path(24, 25, 9, "#ffffff").replace('stroke="#2e1c12"', 'stroke="none"').replace('fill="#ffffff"', 'fill="#ffffff" opacity="0.35"')
    if set_no == 3:
        s += circle(24, 25, 4, "#ffffff", stroke="none")
    return svg(s, 48, 48, defs)


def null_head():
    s = rect(4, 4, 120, 120, "#d8c7a2", rx=18)
    s += circle(64, 54, 26, "#b39c74", stroke="none")
    s += path("M24 120 Q28 84 64 84 Q100 84 104 120 Z", "#b39c74", stroke="none")
    s += f'<text x="64" y="66" font-family="sans-serif" font-size="34" font-weight="bold" text-anchor="middle" fill="#f4e4bf">?</text>'
    return svg(s, 128, 128)


# ---------------------------------------------------------------- icons

CAMP = {1: "#3f7fc4", 3: "#6f9a5a", 4: "#b8443a"}


def camp_emblem(camp):
    if camp == 1:  # the law: a star badge
        return star_path(32, 33, 24, "gold") + circle(32, 33, 7, "brass")
    if camp == 3:  # the open range: a horseshoe
        s = '<path d="M14 52 L14 30 A18 18 0 0 1 50 30 L50 52" fill="none" stroke="#2e1c12" stroke-width="16" stroke-linecap="round"/>'
        s += '<path d="M14 52 L14 30 A18 18 0 0 1 50 30 L50 52" fill="none" stroke="#c9cfd6" stroke-width="9" stroke-linecap="round"/>'
        for x, y in ((14, 40), (18, 22), (32, 14), (46, 22), (50, 40)):
            s += circle(x, y, 2, INK, stroke="none")
        return s
    # outlaws: a bandit's mask
    s = path("M6 26 Q32 14 58 26 Q60 44 44 44 Q36 44 32 38 Q28 44 20 44 Q4 44 6 26 Z", "coal")
    s += ellipse(20, 31, 7, 5, "#f4e4bf", stroke="none") + ellipse(44, 31, 7, 5, "#f4e4bf", stroke="none")
    s += path("M56 26 q8 -2 6 10 M8 26 q-8 -2 -6 10", "none", stroke=INK, stroke_width=3)
    return s


def camp_icon(camp, circled):
    if not circled:
        return svg(camp_emblem(camp), 64, 64)
    s = circle(32, 32, 29, CAMP[camp]) + circle(32, 32, 23, shade(CAMP[camp], 1.25), stroke="none", opacity="0.5")
    s += g(camp_emblem(camp), "translate(32 32) scale(0.72) translate(-32 -32)")
    return svg(s, 64, 64)


def badge(content, colour, size=64):
    c = size / 2
    s = circle(c, c, c - 3, colour)
    s += circle(c, c - 3, c - 9, shade(colour, 1.25), stroke="none", opacity="0.45")
    return svg(s + g(content, f"translate({c} {c}) scale({size / 64})"), size, size)


def side_revolver(metal, grip):
    """A six-shooter seen from the side, barrel to the left."""
    return (rect(-24, -12, 34, 8, metal, rx=2) + rect(-2, -14, 16, 16, shade(metal, 0.75), rx=3)
            + path("M8 -4 L18 -4 L24 16 L14 18 Z", grip) + path("M2 2 q2 8 10 6", "none"))


def job_icon(job):
    motif = {
        1: side_revolver("steel", "wood_deep"),
        2: g(item("lever_rifle"), "rotate(40) scale(0.19) translate(0 100)") + g(item("rifle"), "rotate(-40) scale(0.19) translate(0 110)"),
        3: path("M-14 -4 Q-14 -18 0 -18 Q16 -18 16 -2 L16 10 Q16 18 6 18 L-8 18 Q-16 18 -16 8 Z", "skin")
        + line(-6, -18, -6, -4, INK, 3) + line(4, -18, 4, -4, INK, 3),
        4: rect(-16, -8, 32, 24, "coal", rx=5) + rect(-4, -4, 8, 16, "white", stroke="none") + rect(-8, 0, 16, 8, "white", stroke="none")
        + path("M-8 -8 q8 -12 16 0", "none"),
        5: g(item("cards"), "translate(0 18) scale(0.55)"),
    }[job]
    colour = {1: "#c86f45", 2: "#8a5a36", 3: "#b8443a", 4: "#6f9a5a", 5: "#6e3a86"}[job]
    return badge(motif, colour)


def role_icon(role):
    motif = {
        1: g(item("sabre"), "rotate(40) scale(0.17) translate(0 110)") + g(item("sabre"), "rotate(-40) scale(-0.17 0.17) translate(0 110)"),
        2: path("M0 -20 L18 -12 Q18 10 0 20 Q-18 10 -18 -12 Z", "steel") + path("M0 -12 L10 -7 Q10 6 0 12 Z", "#ffffff", stroke="none", opacity="0.4"),
        3: path("M-7 -20 L7 -20 L7 -7 L20 -7 L20 7 L7 7 L7 20 L-7 20 L-7 7 L-20 7 L-20 -7 L-7 -7 Z", "sage"),
        4: g(item("lasso"), "translate(0 8) scale(0.4)"),
        5: path("M0 18 L-16 2 Q-22 -8 -14 -15 Q-6 -20 0 -10 Q6 -20 14 -15 Q22 -8 16 2 Z", "#e86a8a"),
        6: path("M0 -22 L6 -8 L20 -12 L10 0 L20 12 L6 8 L0 22 L-6 8 L-20 12 L-10 0 L-20 -12 L-6 -8 Z", "orange"),
    }[role]
    return badge(motif, "#5a4632")


def range_icon(rng):
    s = ""
    for i in range(rng):
        x = -14 + i * 11 - (rng - 1) * 0
        s += path(f"M{x - 6} -14 L{x + 6} 0 L{x - 6} 14", "none", stroke=INK, stroke_width=8)
        s += path(f"M{x - 6} -14 L{x + 6} 0 L{x - 6} 14", "none", stroke="#f4e4bf", stroke_width=4)
    s = g(s, f"translate({(3 - rng) * 5} 0)")
    return badge(s, {1: "#b8443a", 2: "#c08a35", 3: "#3f7fc4"}[rng])


def skill_icon(motif, colour):
    """A square skill tile with a motif, in the colour of its kind."""
    defs = grad("bg", shade(colour, 1.3), shade(colour, 0.8))
    s = f'<rect x="4" y="4" width="88" height="88" rx="16" fill="url(#bg)" stroke="{INK}" stroke-width="4"/>'
    s += '<rect x="10" y="10" width="76" height="76" rx="11" fill="none" stroke="#ffffff" stroke-width="2" opacity="0.4"/>'
    s += g(motif, "translate(48 50)")
    return svg(s, 96, 96, defs)


ACTIVE = {  # hero -> the motif of its signature skill
    1101: ("revolver", 0.55, -30), 1102: ("lever_rifle", 0.25, 40), 1103: ("bible", 0.75, 0), 1104: ("long_rifle", 0.2, 40),
    1105: ("doctor_bag", 0.6, 0), 1106: ("sabre", 0.28, 40), 1107: ("whip", 0.3, 10), 1108: ("slate", 0.7, 0),
    1301: ("rifle", 0.22, 40), 1302: ("cards", 0.7, 0), 1303: ("pickaxe", 0.3, 20), 1304: ("hatchet", 0.45, 30),
    1305: ("spark_key", 0.7, 0), 1306: ("hammer", 0.4, 30), 1307: ("wrench", 0.4, 30), 1308: ("slingshot", 0.55, 0),
    1401: ("silver_revolver", 0.55, -30), 1402: ("revolver", 0.5, -30), 1403: ("dynamite", 0.6, 0), 1404: ("knife", 0.6, 30),
    1405: ("tonic", 0.7, 0), 1406: ("lasso", 0.55, 0), 1407: ("shotgun", 0.22, 40), 1408: ("firecracker", 0.6, 0),
}
REACH = {  # how far each held thing reaches up from the hand, to centre it on a tile
    "revolver": 80, "silver_revolver": 80, "lever_rifle": 250, "long_rifle": 320, "rifle": 270, "shotgun": 230,
    "bible": 20, "doctor_bag": -46, "sabre": 230, "whip": 200, "slate": 60, "cards": 40, "pickaxe": 200,
    "hatchet": 130, "spark_key": 50, "hammer": 150, "wrench": 150, "slingshot": 80, "dynamite": 90, "knife": 70,
    "tonic": 50, "lasso": 20, "firecracker": 80,
}
CAMP_OF = lambda cid: cid // 100 % 10  # noqa: E731


def active_skill(cid):
    kind, scale, turn = ACTIVE[cid]
    if kind in ("revolver", "silver_revolver"):
        metal, grip = ("silver", "cream") if kind == "silver_revolver" else ("steel", "wood_deep")
        gun = g(side_revolver(metal, grip), "scale(1.25)")
        if cid == 1401:
            return skill_icon(gun, CAMP[CAMP_OF(cid)])
        small = g(side_revolver(metal, grip), "scale(0.95)")
        twin = g(small, "translate(-8 -14) rotate(-10)") + g(small, "translate(8 16) scale(-1 1) rotate(-10)")
        return skill_icon(twin, CAMP[CAMP_OF(cid)])
    motif = g(item(kind), f"rotate({turn}) scale({scale}) translate(0 {REACH[kind] / 2})")
    return skill_icon(motif, CAMP[CAMP_OF(cid)])


def passive_motif(n):
    m = {
        1: path("M-14 10 Q-16 -12 0 -16 Q16 -12 14 10 L6 18 L-6 18 Z", "skin") + line(-4, -16, -4, 0, INK, 3),  # steady hand
        2: path("M0 -22 L18 -14 Q18 10 0 22 Q-18 10 -18 -14 Z", "leather"),  # thick hide
        3: path("M-22 -4 L6 -4 L2 -14 L22 2 L2 18 L6 8 L-22 8 Z", "gold"),  # quick draw
        4: path("M-10 18 L-14 -6 Q-14 -18 0 -18 Q14 -18 14 -6 L10 18 Z", "stone") + line(-6, -4, 6, -4, INK, 3),  # grit
        5: circle(0, 0, 18, "#f4e4bf") + circle(0, 0, 10, "red") + circle(0, 0, 3, INK, stroke="none"),  # sure shot
        6: rect(-4, -22, 8, 44, "gold", rx=2) + rect(-14, -10, 28, 8, "gold", rx=2),  # faith
        7: ellipse(-8, 6, 14, 10, "sand") + ellipse(8, 2, 14, 11, "sand") + ellipse(0, -8, 12, 9, "sand"),  # dust cloud
        8: rect(-16, -6, 32, 18, "steel_dark", rx=3) + path("M-20 -6 L20 -6 L14 -16 L-14 -16 Z", "steel"),  # iron will (anvil)
        9: '<path d="M-4 20 L-4 -2 A12 12 0 0 1 20 -2 L20 20" fill="none" stroke="#2e1c12" stroke-width="10"/>'
        '<path d="M-4 20 L-4 -2 A12 12 0 0 1 20 -2 L20 20" fill="none" stroke="#e8bc5c" stroke-width="5"/>'
        + circle(-12, -12, 6, "sage"),  # luck
        10: path("M-16 16 L16 16 L0 -20 Z", "orange") + path("M-8 16 L8 16 L0 -4 Z", "yellow", stroke="none"),  # campfire
        11: rect(-16, -20, 32, 40, "parchment", rx=2) + rect(-10, -12, 20, 14, "wood", stroke="none") + line(-10, 10, 10, 10, INK, 3),  # bounty
        12: path("M-18 18 L-12 -10 L12 -10 L18 18 Z", "purple") + star_path(0, -12, 8, "gold"),  # showman
    }[n]
    return skill_icon(g(m, "scale(1.3)"), "#c08a35")


def attr_motif(n):
    m = {
        1: path("M0 18 L-16 2 Q-22 -8 -14 -15 Q-6 -20 0 -10 Q6 -20 14 -15 Q22 -8 16 2 Z", "#e86a8a"),
        2: g(item("revolver"), "rotate(-60) translate(0 30) scale(0.5)"),
        3: path("M0 -20 L18 -12 Q18 10 0 20 Q-18 10 -18 -12 Z", "steel"),
        4: path("M-6 -20 L10 -20 L2 -2 L12 -2 L-8 22 L-2 4 L-12 4 Z", "yellow"),
    }[n]
    return skill_icon(g(m, "scale(1.3)"), "#5f7e52")


def nature_icon(n):
    m = {
        1: path("M0 -22 Q16 -6 12 8 Q8 20 0 20 Q-8 20 -12 8 Q-14 -2 -4 -10 Q-2 0 2 -2 Q6 -10 0 -22 Z", "orange"),  # brave
        2: path("M-18 14 L-12 -8 L0 -16 L14 -8 L18 14 Z", "stone") + line(-6, -6, 4, 8, INK, 3),  # stubborn
        3: rect(-14, -16, 28, 34, "parchment", rx=3) + path("M-8 -4 l5 6 l10 -12", "none", stroke=INK, stroke_width=4),  # careful
        4: ellipse(0, 0, 20, 12, "#f4e4bf") + circle(0, 0, 8, "#3f7fc4") + circle(0, 0, 3, INK, stroke="none"),  # sharp-eyed
        5: path("M-18 18 Q-8 -20 18 -20 Q10 6 -18 18 Z", "#f4e4bf") + line(-16, 16, 10, -12, INK, 2),  # nimble
        6: path("M-6 -22 L12 -22 L2 -4 L14 -4 L-10 24 L-4 4 L-14 4 Z", "yellow"),  # reckless
        7: "".join(line(0, 0, 18 * math.cos(a), 18 * math.sin(a), "#bfe4f0", 5) for a in [i * math.pi / 3 for i in range(6)])
        + "".join(line(0, 0, 18 * math.cos(a), 18 * math.sin(a), "#3f7fc4", 2) for a in [i * math.pi / 3 for i in range(6)]),  # cold
        8: path("M0 -20 L18 -12 Q18 10 0 20 Q-18 10 -18 -12 Z", "leather") + path("M0 -10 L8 -6 Q8 6 0 10 Q-8 6 -8 -6 Z", "brass"),  # thick-skinned
    }[n]
    s = circle(40, 40, 36, "#5a4632") + circle(40, 40, 29, "#7a5a3e", stroke="none")
    s += g(m, "translate(40 40) scale(1.2)")
    return svg(s, 80, 80)


def all_pictures():
    """(name, svg, size, note, border) of every panel picture."""
    out = []
    for quality, tiers in (("green", (3,)), ("blue", (4, 5, 6)), ("purple", (4, 5, 6, 10)), ("gold", (5, 6, 10))):
        for tier in tiers:
            out.append((f"img_card_frame_{quality}{tier:02d}", card_frame(quality, tier), (176, 240),
                        f"card frame, {quality}, {tier} stars", (30, 30, 30, 30)))
    for q in range(1, 5):
        out.append((f"bg_card{q:02d}", card_bg(BY_Q[q]), (160, 224), f"card background, {BY_Q[q]}", None))
        out.append((f"bg_hero_frame{q + 1:02d}", head_bg(BY_Q[q]), (128, 128), f"head background, {BY_Q[q]}", (24, 24, 24, 24)))
        out.append((f"img_hero_guide{q:02d}", guide_frame(BY_Q[q]), (176, 256), f"guide frame, {BY_Q[q]}", None))
        out.append((f"bg_hero_guide{q:02d}", guide_bg(BY_Q[q]), (176, 256), f"guide background, {BY_Q[q]}", None))
    out.append(("bg_hero_frame01", head_bg("plain"), (128, 128), "head background of no quality", (24, 24, 24, 24)))
    for n in (1, 2, 3):
        out.append((f"img_hero_star{n:02d}", star(n), (48, 48), f"star mark, set {n}", None))
    out.append(("img_hero_headNormal01", null_head(), (128, 128), "the head of an empty slot or any hero of a camp", None))
    for camp in (1, 3, 4):
        out.append((f"camp_{camp}", camp_icon(camp, False), (64, 64), f"camp {camp}", None))
        out.append((f"camp_circle_{camp}", camp_icon(camp, True), (64, 64), f"camp {camp}, in its circle", None))
    for job in range(1, 6):
        out.append((f"job_{job}", job_icon(job), (64, 64), f"job {job}", None))
    for role in range(1, 7):
        out.append((f"role_{role}", role_icon(role), (64, 64), f"role {role}", None))
    for rng in range(1, 4):
        out.append((f"range_{rng}", range_icon(rng), (64, 64), f"range {rng}", None))
    for cid in ACTIVE:
        out.append((f"skill_sk{cid}", active_skill(cid), (96, 96), f"active skill of hero {cid}", None))
    for n in range(1, 13):
        out.append((f"skill_ps{n:02d}", passive_motif(n), (96, 96), f"passive skill {n}", None))
    for n in range(1, 5):
        out.append((f"skill_at{n:02d}", attr_motif(n), (96, 96), f"attribute skill {n}", None))
    for n in range(1, 9):
        out.append((f"nature_nt{n:02d}", nature_icon(n), (80, 80), f"nature {n}", None))
    return out
