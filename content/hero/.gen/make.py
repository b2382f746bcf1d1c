#!/usr/bin/env python3
"""Writes the hero tables and texts of content/hero from the roster below. Run it after changing a hero or a curve,
and commit what it writes: python3 content/hero/.gen/make.py"""
import os

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(HERE)
ART = "Assets/Res/Art/HeroArt/"

# cfgid, en name, zh name, camp, stand, quality, min star, max star, figure, sex, job, locations, skill en/zh, desc en/zh
HEROES = [
    (1101, "Marshal Colt Avery", "警长科尔特·埃弗里", 1, 1, 4, 5, 14, True, 1, 1, (2, 1),
     ("Twin Justice", "双枪正义"), ("Fires both revolvers at the two nearest foes.", "双枪齐射最近的两名敌人。")),
    (1102, "Deputy Mae Holloway", "副警长梅·霍洛韦", 1, 2, 4, 5, 14, True, 2, 2, (1, 4),
     ("Lever Volley", "杠杆连射"), ("Three quick rifle shots at one foe.", "对一名敌人快速射击三次。")),
    (1103, "Parson Eli Booker", "牧师伊莱·布克", 1, 3, 3, 4, 10, True, 1, 4, (5, 3),
     ("Sermon of Mending", "疗愈布道"), ("Heals the weakest ally.", "治疗生命最低的队友。")),
    (1104, "Ranger Tom Redfeather", "游骑兵汤姆·红羽", 1, 3, 3, 4, 10, True, 1, 2, (1, 6),
     ("Eagle Eye", "鹰眼"), ("A long shot at the farthest foe.", "远射最远的敌人。")),
    (1105, "Doc Harriet Vance", "医生哈丽特·万斯", 1, 3, 3, 4, 10, True, 2, 4, (5, 3),
     ("Field Dressing", "战地包扎"), ("Heals two allies a little.", "少量治疗两名队友。")),
    (1106, "Sergeant Jack Duggan", "中士杰克·达根", 1, 1, 3, 4, 10, True, 1, 3, (2, 4),
     ("Sabre Charge", "军刀冲锋"), ("Charges the front line and stuns a foe.", "冲击前排并眩晕一名敌人。")),
    (1107, "Stage Driver Ben Pike", "驿车夫本·派克", 1, 2, 2, 3, 3, False, 1, 2, (1, 3),
     ("Whip Crack", "响鞭"), ("Lashes a foe and slows it.", "鞭打敌人并使其减速。")),
    (1108, "Schoolmarm Lucy Fields", "女教师露西·菲尔兹", 1, 3, 1, 2, 2, False, 2, 5, (3, 4),
     ("Lesson Time", "上课时间"), ("Silences a foe for a moment.", "短暂沉默一名敌人。")),
    (1301, "Silas Crane, Bounty Hunter", "赏金猎人赛拉斯·克兰", 3, 2, 4, 5, 14, True, 1, 2, (6, 1),
     ("Dead or Alive", "死活不论"), ("Marks a foe and shoots it for heavy damage.", "标记敌人并造成重伤。")),
    (1302, "Belle Dupree, Gambler", "赌徒贝儿·杜普雷", 3, 2, 4, 5, 14, True, 2, 5, (4, 6),
     ("Marked Deck", "作弊牌"), ("Throws cards that hit three foes.", "飞牌击中三名敌人。")),
    (1303, "Old Gus, Prospector", "老探矿者格斯", 3, 1, 3, 4, 10, True, 1, 3, (2, 1),
     ("Pickaxe Swing", "镐击"), ("Swings at the front foe and breaks its guard.", "挥镐破除前排敌人的防御。")),
    (1304, "Ivan Volk, Trapper", "猎人伊万·沃尔克", 3, 1, 3, 4, 10, True, 1, 3, (2, 4),
     ("Bear Trap", "捕熊夹"), ("Sets a trap that holds a foe in place.", "设下陷阱定住敌人。")),
    (1305, "Nell Carter, Telegraphist", "电报员内尔·卡特", 3, 3, 2, 3, 3, False, 2, 5, (4, 3),
     ("Spark Key", "电键火花"), ("A shock that jumps between two foes.", "电击在两名敌人间跳跃。")),
    (1306, "Hank Iron, Blacksmith", "铁匠汉克·艾恩", 3, 1, 3, 4, 10, True, 1, 3, (2, 3),
     ("Anvil Blow", "铁砧重击"), ("A hammer blow that shields him after.", "锤击后为自己加护盾。")),
    (1307, "Otto Brandt, Tinker", "工匠奥托·勃兰特", 3, 3, 2, 3, 3, False, 1, 5, (3, 1),
     ("Gadget Fix", "机关修理"), ("Repairs an ally's armour.", "修复一名队友的护甲。")),
    (1308, "Kid Lark, Drifter", "流浪儿拉克", 3, 2, 1, 2, 2, False, 1, 2, (1, 4),
     ("Slingshot", "弹弓"), ("A pebble that makes a foe miss.", "石子让敌人失手。")),
    (1401, "Black Jack Reno", "黑杰克·里诺", 4, 2, 4, 5, 14, True, 1, 1, (6, 1),
     ("Silver Six", "银色六连发"), ("Empties his revolver into one foe.", "对一名敌人打空弹巢。")),
    (1402, "Rosa Vega, Bandit Queen", "女匪首罗莎·维加", 4, 2, 4, 5, 14, True, 2, 1, (1, 6),
     ("Twin Fury", "双枪怒火"), ("Sprays both pistols across the enemy line.", "双枪横扫敌阵。")),
    (1403, "Dynamite Dan", "炸药丹", 4, 3, 3, 4, 10, True, 1, 5, (6, 4),
     ("Short Fuse", "短引信"), ("Throws dynamite that hits every foe nearby.", "投掷炸药波及周围敌人。")),
    (1404, "Slim Jim, Knife Thrower", "飞刀手瘦吉姆", 4, 1, 3, 4, 10, True, 1, 3, (1, 2),
     ("Knife Fan", "扇形飞刀"), ("Throws a fan of knives at the front line.", "向前排掷出扇形飞刀。")),
    (1405, "Professor Quill", "奎尔教授", 4, 3, 2, 3, 3, False, 1, 4, (5, 4),
     ("Miracle Tonic", "神奇补药"), ("Heals an ally and speeds it up.", "治疗队友并加速。")),
    (1406, "Cole Briggs, Rustler", "偷牛贼科尔·布里格斯", 4, 1, 2, 3, 3, False, 1, 3, (2, 4),
     ("Lasso", "套索"), ("Pulls a back-line foe to the front.", "把后排敌人拉到前排。")),
    (1407, "Dutch Harlan, Train Robber", "劫车大盗荷兰佬哈兰", 4, 1, 3, 4, 10, True, 1, 3, (2, 6),
     ("Hold-Up", "拦路抢劫"), ("A shotgun blast that knocks a foe back.", "霰弹击退一名敌人。")),
    (1408, "Pepe Loco", "疯子佩佩", 4, 2, 1, 2, 2, False, 1, 5, (4, 6),
     ("Firecrackers", "鞭炮"), ("Scares foes so they lose their turn.", "惊吓敌人使其失去行动。")),
]

# Passive skills shared by heroes: id, en, zh, description (en, zh) with {lv} grades.
PASSIVES = [
    ("ps01", "Steady Hand", "稳手", "Raises accuracy by {a}%.", "命中提高{a}%。"),
    ("ps02", "Thick Hide", "厚皮", "Raises hit points by {a}%.", "生命提高{a}%。"),
    ("ps03", "Quick Draw", "快拔枪", "Acts first in the opening round; attack +{a}%.", "开场先手；攻击提高{a}%。"),
    ("ps04", "Grit", "坚毅", "Takes {a}% less damage below half health.", "生命低于一半时受到伤害降低{a}%。"),
    ("ps05", "Sure Shot", "神射", "Critical chance +{a}%.", "暴击率提高{a}%。"),
    ("ps06", "Frontier Faith", "边疆信仰", "Heals {a}% more.", "治疗效果提高{a}%。"),
    ("ps07", "Dust Cloud", "扬尘", "Dodge +{a}%.", "闪避提高{a}%。"),
    ("ps08", "Iron Will", "钢铁意志", "Defence +{a}%.", "防御提高{a}%。"),
    ("ps09", "Outlaw's Luck", "亡命之运", "Critical damage +{a}%.", "暴击伤害提高{a}%。"),
    ("ps10", "Campfire Tales", "篝火故事", "Allies gain {a}% energy at the start.", "开场队友获得{a}%能量。"),
    ("ps11", "Bounty", "悬赏", "Damage to the weakest foe +{a}%.", "对生命最低的敌人伤害提高{a}%。"),
    ("ps12", "Showman", "表演家", "Skill cooldown -{a}%.", "技能冷却缩短{a}%。"),
]
ATTRS = [
    ("at01", "Toughness", "强韧", "Hit points +{a}%.", "生命提高{a}%。"),
    ("at02", "Firepower", "火力", "Attack +{a}%.", "攻击提高{a}%。"),
    ("at03", "Cover", "掩护", "Defence +{a}%.", "防御提高{a}%。"),
    ("at04", "Nerve", "胆量", "Accuracy and dodge +{a}%.", "命中和闪避提高{a}%。"),
]
# id, en, zh, attribute, values by level, the nature it likes, the nature it hates.
NATURES = [
    ("nt01", "Brave", "勇敢", "hurt_amplitude", ["3%", "6%", "10%"], "nt06", "nt03"),
    ("nt02", "Stubborn", "固执", "hp_amplitude", ["3%", "6%", "10%"], "nt08", "nt05"),
    ("nt03", "Careful", "谨慎", "defense_amplitude", ["3%", "6%", "10%"], "nt04", "nt06"),
    ("nt04", "Sharp-Eyed", "眼尖", "accurate", ["40", "80", "130"], "nt07", "nt06"),
    ("nt05", "Nimble", "灵巧", "dodge", ["40", "80", "130"], "nt01", "nt02"),
    ("nt06", "Reckless", "鲁莽", "crit", ["40", "80", "130"], "nt01", "nt03"),
    ("nt07", "Cold-Blooded", "冷血", "crit_degree", ["5%", "10%", "16%"], "nt04", "nt01"),
    ("nt08", "Thick-Skinned", "皮厚", "mian_shang", ["2%", "4%", "7%"], "nt02", "nt05"),
]
# The two fixed entries of a hero's record, told the way its camp would: camp, born (en, zh), star-up (en, zh).
RECORD_TEXTS = [
    (1, ("{herotitle1} ({heroname1}) pinned on a badge and rode into your town.",
         "{herotitle1}（{heroname1}）别上徽章，骑马来到了你的小镇。"),
     ("{herotitle1} ({heroname1}) earned {star} stars keeping the peace.",
      "{herotitle1}（{heroname1}）维护治安，获得了{star}星。")),
    (3, ("{herotitle1} ({heroname1}) drifted in off the trail and stayed.",
         "{herotitle1}（{heroname1}）从荒野小道而来，留在了小镇。"),
     ("{herotitle1} ({heroname1}) made a name on the frontier: {star} stars.",
      "{herotitle1}（{heroname1}）在边疆闯出了名声：{star}星。")),
    (4, ("{herotitle1} ({heroname1}) rode in with a price on their head.",
         "{herotitle1}（{heroname1}）背着悬赏令闯进了小镇。"),
     ("Wanted posters now rate {herotitle1} ({heroname1}) at {star} stars.",
      "通缉令上的{herotitle1}（{heroname1}）已是{star}星。")),
]
JOBS = [(1, "Gunslinger", "枪手"), (2, "Rifleman", "步枪手"), (3, "Brawler", "格斗者"), (4, "Medic", "医者"),
        (5, "Trickster", "奇术师")]
LOCATIONS = [(1, "Damage", "输出", "Deals steady damage.", "持续造成伤害。"),
             (2, "Tank", "坦克", "Stands in front and takes the hits.", "站在前排承受伤害。"),
             (3, "Support", "辅助", "Helps allies fight better.", "帮助队友更好地战斗。"),
             (4, "Control", "控制", "Stops foes from acting.", "阻止敌人行动。"),
             (5, "Healer", "治疗", "Restores allies' health.", "恢复队友生命。"),
             (6, "Burst", "爆发", "Deals a lot of damage at once.", "瞬间造成大量伤害。")]
CAMPS = [(1, "Lawful", "守序", 1), (3, "Neutral", "中立", 2), (4, "Chaotic", "混乱", 3)]
RANGES = [(1, 1, "Close range", "近程"), (2, 2, "Mid range", "中程"), (3, 3, "Long range", "远程")]
NAMES = [
    "Abe", "Amos", "Bess", "Cal", "Clem", "Dora", "Eb", "Etta", "Flint", "Gil", "Hattie", "Hoss", "Ike", "Jed",
    "Josie", "Lem", "Lula", "Moss", "Ned", "Opal", "Pearl", "Rufus", "Sadie", "Tex", "Virgil", "Wade", "Zeke", "Nora",
]
NAMES_ZH = [
    "阿贝", "阿莫斯", "贝丝", "卡尔", "克莱姆", "朵拉", "埃布", "埃塔", "弗林特", "吉尔", "哈蒂", "霍斯", "艾克", "杰德",
    "乔西", "莱姆", "露拉", "莫斯", "内德", "奥珀尔", "珀尔", "鲁弗斯", "萨迪", "泰克斯", "维吉尔", "韦德", "齐克", "诺拉",
]
RELATIONS = [
    (1, "Old Partners", "老搭档", "They rode together for years.", "他们并肩骑行多年。", ["hp_amplitude:5%"]),
    (2, "Rivals", "对手", "Each wants to outshoot the other.", "都想比对方枪法更快。", ["hurt_amplitude:5%"]),
    (3, "Kin", "亲人", "Family looks after family.", "家人照顾家人。", ["defense_amplitude:5%", "hp_amplitude:3%"]),
]

STAGES = 11   # stages 0-10
MAX_STAR = 14
MAX_LEVEL = 190


def stage_cap(s):
    return 120 if s == STAGES - 1 else 20 + 10 * s


def stage_limit(star):
    return {1: 2, 2: 3, 3: 4, 4: 5, 5: 6, 6: 8}.get(star, 10)


def star_cap(star):
    limit = stage_limit(star)
    return 120 + 10 * (star - 7) if limit == STAGES - 1 else stage_cap(limit)


def level_cost(lv):
    return (0, 0) if lv <= 1 else (10 * lv + lv * lv // 2, 8 * lv + lv * lv // 3)


def stage_cost(s):
    return (0, 0) if s == 0 else (1500 * s, 1000 * s)


def dict_cell(pairs):
    pairs = [(k, v) for k, v in pairs if v]
    return "{" + ",".join(f"'{k}':'{v}'" for k, v in pairs) + "}" if pairs else ""


def write(path, header, kinds, rows):
    with open(os.path.join(ROOT, path), "w", encoding="utf-8", newline="\n") as f:
        f.write("\t".join(header) + "\n" + "\t".join(kinds) + "\n")
        for row in rows:
            f.write("\t".join(str(c) for c in row) + "\n")


texts = []


def text(key, en, zh):
    texts.append((key, en, zh))
    return key


def growth(base, start):
    return dict_cell([("1", base), (str(start), base * 3 // 2), ("120", base * 2)])


def main():
    hero_rows, active_rows, material_rows = [], [], []
    record_keys = {camp: (text(f"hero_record_born_{camp}", *born), text(f"hero_record_upstar_{camp}", *upstar))
                   for camp, born, upstar in RECORD_TEXTS}
    for i, (cid, en, zh, camp, stand, q, smin, smax, fig, sex, job, locs, (sk_en, sk_zh), (d_en, d_zh)) in enumerate(HEROES):
        hp = (50 + 18 * q) * {1: 13, 2: 10, 3: 8}[stand] // 10
        hurt = (8 + 3 * q) * {1: 8, 2: 11, 3: 12}[stand] // 10
        defense = (4 + q) * {1: 14, 2: 10, 3: 7}[stand] // 10
        active = f"sk{cid}"
        passive_a = PASSIVES[i % len(PASSIVES)][0]
        passive_b = PASSIVES[(i * 5 + 3) % len(PASSIVES)][0]
        attr = ATTRS[i % len(ATTRS)][0] if q >= 3 else ""
        slots = [1, 1, 1] if q == 4 else [1, 1, 0] if q == 3 else [1, 0, 0]
        figure = f"fig_{cid}" if fig else ""
        hero_rows.append([
            cid, text(f"hero_name_{cid}", en, zh), q, camp, stand, job, f"{locs[0]},{locs[1]}", 1, smin, smax,
            f"{ART}head_{cid}.png", f"{ART}icon_{cid}.png", f"{ART}body_{cid}.png", figure, figure,
            int(f"10{cid}"), int(f"10{cid}"), sex, growth(hp, 60), growth(hurt, 60), growth(defense, 80),
            active, passive_a, passive_b, attr, *slots, f"vo_{cid}_1,vo_{cid}_2" if fig else "", 10 * q + 10,
            *record_keys[camp],
        ])
        active_rows.append([active, text(f"skill_name_{active}", sk_en, sk_zh), f"{ART}skill_{active}.png",
                            *(text(f"skill_desc_{active}_{lv}", f"{d_en} Grade {lv}: {100 + 40 * lv}% damage.",
                                   f"{d_zh}{lv}级：{100 + 40 * lv}%伤害。") for lv in (1, 2, 3))])
    # A few heroes ask for a particular partner on the way to six stars.
    for cid, partner in ((1101, 1106), (1102, 1104), (1301, 1303), (1401, 1407)):
        material_rows.append([cid, "", f"{partner},4,1"])
    write("tables/Hero.tsv",
          ["id", "nameKey", "quality", "camp", "standType", "job", "heroLocation", "isShow", "min_star", "max_star",
           "head_path", "icon_path", "body_path", "show_path", "show_path02", "modelId1", "modelId2", "sex", "hpUp",
           "hurtUp", "defenseUp", "sk_1", "sk_2", "sk_3", "sk_4", "natrueSlot1", "natrueSlot2", "natrueSlot3", "voice",
           "collect_diamond", "bornKey", "upStarKey"],
          ["int", "str->$text", "int", "int->HeroCamp", "int->equipcol", "int->HeroOccupation",
           "int_list->HeroLocation", "int", "int", "int", "str->$asset", "str->$asset", "str->$asset", "str", "str", "int",
           "int", "int", "dict",
           "dict", "dict", "str->active_skill", "str->passive_skill", "str->passive_skill", "str->hero_attr_skill",
           "int", "int", "int", "str_list", "int", "str->$text", "str->$text"],
          hero_rows)
    write("tables/UpstarMaterial.tsv", ["id", "consume_hero_5", "consume_hero_6"], ["int->Hero", "str", "str"],
          material_rows)

    def skill_table(name, rows):
        write(f"tables/{name}.tsv", ["id", "nameKey", "skill_icon", "descKey01", "descKey02", "descKey03"],
              ["str", "str->$text", "str->$asset", "str->$text", "str->$text", "str->$text"], rows)

    skill_table("active_skill", active_rows)
    for name, pool, step in (("passive_skill", PASSIVES, 5), ("hero_attr_skill", ATTRS, 4)):
        skill_table(name, [[sid, text(f"skill_name_{sid}", en, zh), f"{ART}skill_{sid}.png",
                            *(text(f"skill_desc_{sid}_{lv}", d_en.format(a=step * lv), d_zh.format(a=step * lv))
                              for lv in (1, 2, 3))] for sid, en, zh, d_en, d_zh in pool])

    up = []
    for lv in range(1, MAX_LEVEL + 1):
        gold, food = level_cost(lv)
        back_gold = sum(level_cost(l)[0] for l in range(2, lv + 1))
        back_food = sum(level_cost(l)[1] for l in range(2, lv + 1))
        up.append([lv, dict_cell([("gold", gold), ("food", food)]), dict_cell([("gold", back_gold), ("food", back_food)])])
    write("tables/HeroUpgrade.tsv", ["id", "consume", "reset_return"], ["int", "dict", "dict"], up)

    stages = []
    for s in range(STAGES):
        gold, food = stage_cost(s)
        back = [sum(stage_cost(t)[k] for t in range(1, s + 1)) for k in (0, 1)]
        stages.append([s, stage_cap(s), 0 if s == 0 else stage_cap(s - 1), dict_cell([("gold", gold), ("food", food)]),
                       {2: 3, 4: 4}.get(s, 0), 1000 + 100 * s, 1000 + 100 * s,
                       dict_cell([("gold", back[0]), ("food", back[1])])])
    write("tables/HeroUpstage.tsv",
          ["id", "break_grade", "need_grade", "upstage_consume", "sk_pos", "hp", "hurt", "reset_return"],
          ["int", "int", "int", "dict", "int", "int", "int", "dict"], stages)

    skill_ups = {5: [("1", 2)], 6: [("2", 2)], 8: [("1", 3)], 10: [("2", 3), ("3", 2)], 12: [("3", 3), ("4", 2)],
                 14: [("4", 3)]}
    stars = []
    for star in range(1, MAX_STAR + 1):
        consume = {5: "-1,4,1", 6: "-1,5,1"}.get(star, "0,5,1" if 7 <= star <= 9 else "-1,6,1" if star >= 10 else "")
        need = 100 + 10 * (star - 7) if star >= 7 else 0
        items = dict_cell([("EX1033", star - 6)]) if star >= 7 else ""
        gold = {1: 200, 2: 500, 3: 1200, 4: 3000, 5: 8000, 6: 15000}.get(star, 15000 + 5000 * (star - 6))
        stars.append([star, stage_limit(star), star_cap(star), consume, dict_cell(skill_ups.get(star, [])),
                      1000 + 150 * (star - 1), 1000 + 150 * (star - 1), need, items,
                      dict_cell([("gold", gold), ("food", gold // 2)])])
    write("tables/HeroUpstar.tsv",
          ["id", "stage_limit", "break_grade", "consume_hero", "sk_up_lv", "hp", "hurt", "need_grade",
           "upstar_consume", "resolve_return"],
          ["int", "int", "int", "str", "dict", "int", "int", "int", "dict", "dict"], stars)

    write("tables/HeroCamp.tsv", ["id", "nameKey", "path", "taskpath", "listOrder"],
          ["int", "str->$text", "str->$asset", "str->$asset", "int"],
          [[c, text(f"hero_camp_{c}", en, zh), f"{ART}camp_{c}.png", f"{ART}camp_circle_{c}.png", order]
           for c, en, zh, order in CAMPS])
    write("tables/HeroOccupation.tsv", ["id", "path", "job_key"], ["int", "str->$asset", "str->$text"],
          [[j, f"{ART}job_{j}.png", text(f"hero_job_{j}", en, zh)] for j, en, zh in JOBS])
    write("tables/HeroLocation.tsv", ["id", "locationIcon", "locationDescKey", "nameKey"],
          ["int", "str", "str->$text", "str->$text"],
          [[l, f"role_{l}.png", text(f"hero_location_desc_{l}", d_en, d_zh), text(f"hero_location_{l}", en, zh)]
           for l, en, zh, d_en, d_zh in LOCATIONS])
    write("tables/equipcol.tsv", ["id", "col", "icon", "nameKey"], ["int", "int", "str->$asset", "str->$text"],
          [[t, col, f"{ART}range_{t}.png", text(f"hero_range_{t}", en, zh)] for t, col, en, zh in RANGES])
    write("tables/HeroName.tsv", ["id", "nameKey"], ["int", "str->$text"],
          [[i + 1, text(f"hero_person_{i + 1}", en, zh)] for i, (en, zh) in enumerate(zip(NAMES, NAMES_ZH))])
    write("tables/HeroBuyBag.tsv", ["id", "consume_count", "bag_count"], ["int", "int", "int"],
          [[n, 50 * n + 50, 5] for n in range(1, 11)])
    write("tables/HeroConf.tsv", ["id", "diamond_cost", "bag_count"], ["int", "int", "int"], [[1, 100, 40]])
    attrs = [("hp", "Hit points", "生命", 1), ("hurt", "Attack", "攻击", 1), ("defense", "Defence", "防御", 1),
             ("combat_power", "Power", "战力", 0), ("hp_amplitude", "Hit points bonus", "生命加成", 1),
             ("hurt_amplitude", "Attack bonus", "攻击加成", 1), ("defense_amplitude", "Defence bonus", "防御加成", 1),
             ("accurate", "Accuracy", "命中", 1), ("dodge", "Dodge", "闪避", 1), ("crit", "Critical chance", "暴击", 1),
             ("crit_degree", "Critical damage", "暴击伤害", 1), ("mian_shang", "Damage taken down", "免伤", 1),
             ("cd", "Cooldown", "冷却", 1), ("mp", "Energy", "能量", 1), ("speed", "Speed", "速度", 0)]
    for key, en, zh, _ in attrs:
        text(key, en, zh)
    write("tables/HeroAttribute.tsv", ["id", "show"], ["str", "int"], [[k, s] for k, _, _, s in attrs])
    write("tables/InfoHeroNatures.tsv",
          ["id", "iconPath", "nameKey", "attrDesc1", "attrDesc2", "attrDesc3", "likeNature", "hateNature"],
          ["str", "str->$asset", "str->$text", "str_list", "str_list", "str_list", "str->InfoHeroNatures",
           "str->InfoHeroNatures"],
          [[nid, f"{ART}nature_{nid}.png", text(f"nature_name_{nid}", en, zh), *(f"{attr}:{v}" for v in values),
            like, hate]
           for nid, en, zh, attr, values, like, hate in NATURES])
    # Row 0 re-learns; row slots*1000 + levels + 1 learns or raises the next level (three levels a nature).
    costs = [[0, "EX2001", 1, 300]]
    for slots in (1, 2, 3):
        for levels in range(0, 3 * slots):
            costs.append([slots * 1000 + levels + 1, "EX2001", 1 + levels // 2, 100 + 50 * levels])
    write("tables/InfoHeroNatureSkills.tsv", ["id", "item", "itemCnt", "gold"], ["int", "str", "int", "int"], costs)
    write("tables/HeroRelationsInfo.tsv", ["id", "nameKey", "descKey", "attrDesc"],
          ["int", "str->$text", "str->$text", "str_list"],
          [[r, text(f"hero_relation_{r}", en, zh), text(f"hero_relation_desc_{r}", d_en, d_zh), ",".join(a)]
           for r, en, zh, d_en, d_zh, a in RELATIONS])

    for key, en, zh in [
        ("attributeFormat", "{0}: {1}", "{0}：{1}"),
        ("natureStudySuccess", "Learned the nature {0}.", "学会了性格：{0}。"),
        ("natureUpSuccess", "{0} went up a level.", "{0}提升了一级。"),
        ("resolvePreview", "Dismissal returns", "遣散返还"),
        ("hero_panel_pending", "This is not open yet.", "暂未开放。"),
        # What the server says when it refuses a hero request.
        ("heroNotExist", "There is no such hero.", "没有这名英雄。"),
        ("heroGoBackClosed", "Heroes cannot be sent back.", "英雄无法退回。"),
        ("heroBagMax", "The hero bag cannot grow any more.", "英雄背包已无法扩充。"),
        ("heroUpgradeNoLevel", "The hero is already at that level.", "英雄已达到该等级。"),
        ("heroUpgradeMax", "The hero cannot go past its level cap.", "英雄无法超过等级上限。"),
        ("heroUpgradeNotEnough", "Not enough gold or food for those levels.", "金币或食物不足以升级。"),
        ("heroStageMax", "The hero needs another star to break through further.", "英雄需要升星才能继续突破。"),
        ("heroStageNeedLevel", "The hero must reach its level cap first.", "英雄需要先达到等级上限。"),
        ("heroStageNotEnough", "Not enough to pay for the break-through.", "突破所需材料不足。"),
        ("heroStarMax", "The hero has all its stars.", "英雄已达到最高星级。"),
        ("heroStarNeedLevel", "The hero's level is too low for the next star.", "英雄等级不足，无法升星。"),
        ("heroStarMaterial", "Those are not the heroes this star needs.", "所选英雄不符合升星要求。"),
        ("heroStarNotEnough", "Not enough star-up items.", "升星道具不足。"),
        ("heroLockedRefused", "A locked hero cannot be used up, dismissed or reset.", "已锁定的英雄无法被消耗、遣散或重置。"),
        ("heroResolveCount", "Choose one to six heroes to dismiss.", "请选择一至六名英雄遣散。"),
        ("heroResetNothing", "The hero has nothing to reset.", "该英雄无需重置。"),
        ("heroNoNature", "This hero has no nature slots.", "该英雄没有性格栏位。"),
        ("heroNatureMax", "The natures are at their top level.", "性格已达到最高等级。"),
        ("heroNatureNotFull", "Learn a nature for every slot first.", "请先学满所有性格栏位。"),
        ("heroNatureNoOther", "There is no other nature to learn.", "没有其他可学的性格。"),
        ("heroNatureNoOffer", "There is no nature on offer.", "当前没有待替换的性格。"),
        ("heroNatureNotEnough", "Not enough gold or books for the nature.", "金币或性格书不足。"),
    ]:
        text(key, en, zh)
    with open(os.path.join(ROOT, "text.tsv"), "w", encoding="utf-8", newline="\n") as f:
        f.write("key\ten\tzh-cn\n")
        for key, en, zh in texts:
            f.write(f"{key}\t{en}\t{zh}\n")


main()
