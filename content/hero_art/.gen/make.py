# Writes the hero pictures, figures and models of content/hero_art from heroes.py and the parts:
#   python3 content/hero_art/.gen/make.py
import json
import os
import sys

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(__file__))
import anims  # noqa: E402
import models  # noqa: E402
import parts  # noqa: E402
import pictures  # noqa: E402
import voices  # noqa: E402
from heroes import HEROES  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), ".."))
ART = os.path.join(ROOT, "art")


def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    old = open(path).read() if os.path.exists(path) else None
    if old != text:
        with open(path, "w") as f:
            f.write(text)


def art(name, svg, size, note, border=None):
    write(os.path.join(ART, name + ".svg"), svg)
    side = f"# {note}\nsize: [{size[0]}, {size[1]}]\n"
    if border:
        side += f"border: [{', '.join(str(b) for b in border)}]\n"
    write(os.path.join(ART, name + ".yaml"), side)


def hero_pictures(h):
    cid = h["id"]
    whole = parts.whole(h)
    top = parts.HY - parts.HAT_TOP[h["hat"][0]] - 6
    # head: the face and hat, square
    side = max(250, parts.HY + 96 - top)
    view = (parts.HX - side / 2, parts.HY + 96 - side, side, side)
    art(f"head_{cid}", parts.svg(parts.head(h), view, (128, 128)), (128, 128), f"{h['name']}: head")
    # icon: head and shoulders, with what the hands hold where it reaches up
    side = max(300, parts.HY + 150 - top)
    view = (parts.HX - side / 2, parts.HY + 150 - side, side, side)
    art(f"icon_{cid}", parts.svg(whole, view, (128, 128)), (128, 128), f"{h['name']}: icon")
    # body: the whole figure
    top = min(-10, top)
    height = 596 - top
    view = (parts.HX - height / 3, top, height * 2 / 3, height)
    art(f"body_{cid}", parts.svg(whole, view, (256, 384)), (256, 384), f"{h['name']}: standing")


def main():
    for h in HEROES:
        hero_pictures(h)
    write(os.path.join(ROOT, "models", "palette.tsv"), models.PALETTE)
    for name, text in models.PIECES.items():
        write(os.path.join(ROOT, "models", name + ".yaml"), text)
    for h in HEROES:
        write(os.path.join(ROOT, "models", f"10{h['id']}.yaml"), models.hero_model(h))


if __name__ == "__main__":
    main()


IDLE = {
    "name": "idle",
    "length": 3.0,
    "wrap": "loop",
    "channels": [
        {"path": "upper", "property": "scale.y", "keys": [[0, 1], [1.5, 1.018], [3, 1]]},
        {"path": "upper", "property": "euler.z", "keys": [[0, 0], [0.75, 1.2], [2.25, -1.2], [3, 0]]},
        {"path": "upper/head", "property": "euler.z", "keys": [[0, 0], [1.0, -3.5], [2.2, 2.5], [3, 0]]},
        {"path": "upper/arm_l", "property": "euler.z", "keys": [[0, 0], [1.5, -4], [3, 0]]},
        {"path": "upper/arm_r", "property": "euler.z", "keys": [[0, 0], [1.5, 4], [3, 0]]},
    ],
}


# Every key eases in and out (flat tangents), so the idle swings softly instead of ticking between poses.
for _channel in IDLE["channels"]:
    _channel["keys"] = [[t, v, 0, 0] for t, v in _channel["keys"]]


def pivot(joint):
    return f"[{joint[0] / 400:.4f}, {1 - joint[1] / 600:.4f}]"


def figure(h):
    cid = h["id"]
    name = f"fig_{cid}"
    pieces = parts.figure_parts(h)
    for part, svg_text, _ in pieces:
        art(f"{name}_{part}", parts.svg(svg_text, (0, 0, 400, 600), (400, 600)), (400, 600),
            f"{h['name']}: the {part.replace('_', ' ')} of the figure")
    lines = [
        f"# {h['name']}: a jointed figure that breathes and sways while it stands. Made by .gen/make.py.",
        "layer: UI",
        "size: [400, 600]",
        "pivot: [0.5, 0.025]",
        "ClipPlayer: { Clip: Assets/Res/Figures/hero_idle/idle.anim }",
        "children:",
    ]

    def image(part, joint, indent):
        return (f"{indent}- {part}: {{ anchors: stretch, pivot: {pivot(joint)}, "
                f"Image: {{ Sprite: Assets/Res/Art/HeroArt/{name}_{part}.png, RaycastTarget: false }} }}")

    legs = next(p for p in pieces if p[0] == "legs")
    lines.append(image("legs", legs[2], "  "))
    lines.append(f"  - upper:\n      anchors: stretch\n      pivot: {pivot(parts.HIPS)}\n      children:")
    for part, _, joint in pieces:
        if part != "legs":
            lines.append(image(part, joint, "        "))
    write(os.path.join(ROOT, "figures", name, name + ".yaml"), "\n".join(lines) + "\n")


def figures():
    write(os.path.join(ROOT, "figures", "hero_idle", "idle.anim"), json.dumps(IDLE, indent=1) + "\n")
    for h in HEROES:
        if h["fig"]:
            figure(h)


def panel_pictures():
    for name, text, size, note, border in pictures.all_pictures():
        art(name, text, size, note, border)


def hero_voices():
    folder = os.path.join(ROOT, "..", "audio", "sounds", "hero")
    for name, text in voices.all_voices():
        write(os.path.join(folder, name + ".sound"), text)


if __name__ == "__main__":
    figures()
    panel_pictures()
    hero_voices()
    anims.main()
