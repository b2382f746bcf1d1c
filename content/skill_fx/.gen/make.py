#!/usr/bin/env python3
"""Writes the skill effect index and one data record per (hero key, animation, effect).

Reads the hero table (model ids, job), the skill table (animation type and the effect lists of each variant) and
the effect table (template path and kind), and writes content/skill_fx/skilleffect/cfg.json and its records. Every
hero gets entries for its special skill and its job's plain attack, on foot and for both mounted sides. Run it after
changing one of those tables or a record below, and commit what it writes.
"""
import json
import shutil
from pathlib import Path

HERE = Path(__file__).resolve().parent
CONTENT = HERE.parent.parent
OUT = HERE.parent / "skilleffect"

# Animation type number -> the name on foot and the two mounted names (left side, right side).
ANIMS = {
    2: ("attack", "leftattack", "rightattack"),
    13: ("magic", "leftmagic", "rightmagic"),
    16: ("cure", "leftcure", "rightcure"),
    17: ("skill", "leftskill", "rightskill"),
    18: ("throwaway", "leftthrow", "rightthrow"),
}

LINK_ROOT, LINK_HEAD, LINK_LHAND, LINK_RHAND, LINK_BODY = 0, 1, 2, 3, 4


def line(a, b):
    return [[0, a], [1, b]]


# The record of each effect; every field is written, so no default (zero scales, no curve) slips through.
RECORDS = {
    "fx_muzzle_flash": {"_delayTime": 0.1, "_linkPoint": LINK_RHAND, "_offsetPos": [0, 0, 0.3], "_offsetEulerAngle": [0, 0, 0],
                        "_scale": [1, 1, 1], "_isFollow": True, "_isSelf": True, "_isSelfTarget": True, "_continueDelay": []},
    "fx_hit_spark": {"_delayTime": 0.2, "_linkPoint": LINK_BODY, "_offsetPos": [0, 0, 0], "_offsetEulerAngle": [0, 0, 0],
                     "_scale": [1, 1, 1], "_isFollow": True, "_isSelf": True, "_isSelfTarget": False, "_continueDelay": []},
    "fx_heal_glow": {"_delayTime": 0.2, "_linkPoint": LINK_ROOT, "_offsetPos": [0, 0.1, 0], "_offsetEulerAngle": [0, 0, 0],
                     "_scale": [1, 1, 1], "_isFollow": True, "_isSelf": True, "_isSelfTarget": False, "_continueDelay": [0.25, 0.25]},
    "fx_dust_ring": {"_delayTime": 0, "_linkPoint": LINK_ROOT, "_offsetPos": [0, 0.05, 0], "_offsetEulerAngle": [0, 0, 0],
                     "_scale": [1.2, 1.2, 1.2], "_isFollow": False, "_isSelf": False, "_isSelfTarget": True, "_continueDelay": []},
    "fx_slash": {"_delayTime": 0.3, "_linkPoint": LINK_BODY, "_offsetPos": [0, 0, 0], "_offsetEulerAngle": [0, 0, 30],
                 "_scale": [1, 1, 1], "_isFollow": True, "_isSelf": True, "_isSelfTarget": False, "_continueDelay": [0.15]},
    "fx_aura": {"_delayTime": 0, "_linkPoint": LINK_ROOT, "_offsetPos": [0, 0, 0], "_offsetEulerAngle": [0, 0, 0],
                "_scale": [1, 1, 1], "_isFollow": True, "_isSelf": False, "_isSelfTarget": True, "_continueDelay": [0.4]},
    "fx_bullet": {"_delayTime": 0.15, "_flySpeed": 14, "_attackPoint": LINK_RHAND, "_attackOffset": [0, 0, 0.3], "_hitterScale": [1, 1, 1],
                  "_hitPoint": LINK_BODY, "_hitterOffestPos": [0, 0, 0], "_maxCurveValue": 3, "_curveX": line(0, 1), "_curveY": line(0, 0),
                  "_curveZ": line(0, 0), "_missileDeleteDelay": 0, "_useHitRotate": False, "_explosionPath": "", "_explosionDelay": 0,
                  "_continuesDelay": [], "_hasShake": False, "_ShakeTime": 0.3},
    "fx_grenade": {"_delayTime": 0.25, "_flySpeed": 7, "_attackPoint": LINK_RHAND, "_attackOffset": [0, 0, 0], "_hitterScale": [1, 1, 1],
                   "_hitPoint": LINK_ROOT, "_hitterOffestPos": [0, 0, 0], "_maxCurveValue": 3, "_curveX": line(0, 1),
                   "_curveY": [[0, 0], [0.5, 2.2], [1, 0]], "_curveZ": line(0, 0), "_missileDeleteDelay": 0.1, "_useHitRotate": False,
                   "_explosionPath": "Assets/Res/Effects/SkillFx/burst/fx_pop", "_explosionDelay": 0, "_continuesDelay": [],
                   "_hasShake": False, "_ShakeTime": 0.3},
    "fx_bullet_burst": {"_delayTime": 0.1, "_flySpeed": 16, "_attackPoint": LINK_RHAND, "_attackOffset": [0, 0, 0.3], "_hitterScale": [1, 1, 1],
                        "_hitPoint": LINK_BODY, "_hitterOffestPos": [0, 0, 0], "_maxCurveValue": 3, "_curveX": line(0, 1),
                        "_curveY": line(0, 0), "_curveZ": line(0, 0), "_missileDeleteDelay": 0, "_useHitRotate": False,
                        "_explosionPath": "", "_explosionDelay": 0, "_continuesDelay": [0.12, 0.12], "_hasShake": False, "_ShakeTime": 0.3},
    "fx_rocket": {"_delayTime": 0.2, "_flySpeed": 9, "_attackPoint": LINK_RHAND, "_attackOffset": [0, 0.2, 0.3], "_hitterScale": [1.5, 1.5, 1.5],
                  "_hitPoint": LINK_BODY, "_hitterOffestPos": [0, 0, 0], "_maxCurveValue": 3, "_curveX": [[0, 0], [0.6, 0.5], [1, 1]],
                  "_curveY": [[0, 0], [0.5, 1.2], [1, 0]], "_curveZ": line(0, 0), "_missileDeleteDelay": 0.1, "_useHitRotate": True,
                  "_explosionPath": "Assets/Res/Effects/SkillFx/burst/fx_explosion", "_explosionDelay": 0.05, "_continuesDelay": [],
                  "_hasShake": True, "_shakeCurveX": [[0, 0], [0.2, 0.25], [0.4, -0.2], [0.6, 0.12], [1, 0]],
                  "_shakeCurveY": [[0, 0], [0.3, -0.15], [0.7, 0.08], [1, 0]], "_shakeCurveZ": line(0, 0), "_ShakeTime": 0.5},
    "fx_card": {"_delayTime": 0.15, "_flySpeed": 10, "_attackPoint": LINK_RHAND, "_attackOffset": [0, 0, 0], "_hitterScale": [1, 1, 1],
                "_hitPoint": LINK_BODY, "_hitterOffestPos": [0, 0, 0], "_maxCurveValue": 3, "_curveX": line(0, 1),
                "_curveY": [[0, 0], [0.5, 0.4], [1, 0]], "_curveZ": [[0, 0], [0.5, 0.8], [1, 0]], "_missileDeleteDelay": 0,
                "_useHitRotate": False, "_explosionPath": "", "_explosionDelay": 0, "_continuesDelay": [0.1, 0.1],
                "_hasShake": False, "_ShakeTime": 0.3},
    "fx_beam": {"_delayTime": 0.2, "_showTime": 0.5, "_attackPoint": LINK_RHAND, "_attackerOffestPos": [0, 0, 0.3], "_hitPoint": LINK_BODY,
                "_hitterOffestPos": [0, 0, 0], "_continuesDelay": [0.3]},
    "fx_shake": {"_delayTime": 0.3, "_actionTime": 0.4, "_curveX": [[0, 0], [0.25, 0.2], [0.5, -0.2], [0.75, 0.1], [1, 0]],
                 "_curveY": [[0, 0], [0.3, 0.12], [0.6, -0.1], [1, 0]], "_curveZ": line(0, 0)},
    "fx_screen_flash": {"_delayTime": 0.1, "_actionTime": 0.8, "_offsetPos": [0, 0, 0], "_scale": [1, 1, 1], "_pivotHorizontalType": 1,
                        "_pivotVerticalType": 1, "_isOnlyShowLeft": True},
    "fx_screen_dust": {"_delayTime": 0.2, "_actionTime": 1.0, "_offsetPos": [0, 0, 0], "_scale": [1, 1, 1], "_pivotHorizontalType": 1,
                       "_pivotVerticalType": 2, "_isOnlyShowLeft": False},
    "fx_artillery": {"_delayTime": 0.4, "_offsetPos": [-4, 0, 0.5], "_offsetEulerAngle": [0, 0, 0], "_scale": [1.5, 1.5, 1.5]},
}


def table(name):
    for path in CONTENT.glob(f"*/tables/{name}.tsv"):
        lines = [l.rstrip("\n").split("\t") for l in path.read_text(encoding="utf-8").splitlines() if l.strip()]
        head = lines[0]
        return {row[0]: dict(zip(head, row + [""] * (len(head) - len(row)))) for row in lines[2:]}
    raise SystemExit(f"no table {name}")


def main():
    heroes, skills, effects = table("Hero"), table("active_skill"), table("effect")
    index = {}
    records = {}
    for cfg, hero in heroes.items():
        key = str(int(hero["modelId1"]) // 100)
        for skill_id in (hero["sk_1"], "atk" + hero["job"]):
            skill = skills[skill_id]
            names = ANIMS[int(skill["actionType"])]
            ids = [int(i) for op in ("effect1Id", "effect2Id") for i in skill.get(op, "").split(",") if i]
            for anim in names:
                for effect_id in ids:
                    row = effects[str(effect_id)]
                    name = row["path"].rsplit("/", 1)[-1]
                    index.setdefault(key, {}).setdefault(anim, {})[name] = int(row["kind"])
                    records[(key, anim, name)] = RECORDS[name]
    if OUT.exists():
        shutil.rmtree(OUT)
    OUT.mkdir()
    (OUT / "cfg.json").write_text(json.dumps(index, indent=1, sort_keys=False) + "\n", encoding="utf-8")
    for (key, anim, name), record in records.items():
        path = OUT / key / anim / f"{key}_{anim}_{name}.asset"
        path.parent.mkdir(parents=True, exist_ok=True)
        path.write_text(json.dumps(record) + "\n", encoding="utf-8")
    print(f"{len(index)} hero keys, {len(records)} records")


main()
