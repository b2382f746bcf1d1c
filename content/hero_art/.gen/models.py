# The 3D heroes: each is the shared body on the shared rig, repainted, with a hat, a coat and what the hands hold
# from the pieces below. A model is named 10<cfgid>, so the character of that id is the hero.
PALETTE = """name	hex	use
hero_white	#eee6d2	a marshal's white hat, shirts
hero_navy	#2f3f66	a marshal's coat
hero_crimson	#9c2430	a bandit queen's dress, scarves
coal	#2a2422	black coats and hats
buckskin	#c9a06a	buckskin jackets
dress_green	#5f8f5a	a doctor's dress, a tinker's vest
cavalry_blue	#3d5c99	cavalry uniforms
stripe_yellow	#e8bc3c	cavalry stripes, a sombrero
dress_lilac	#b49ad0	a schoolmarm's dress
poncho_grey	#8d8a84	ponchos, a telegraphist's vest
gambler_purple	#6e3a86	a gambler's hat and corset
fur_cap	#9a7450	fur caps
bear_pelt	#5a3e2a	bear pelts
visor_green	#4fae6a	green eyeshades
smith_apron	#5a3520	a smith's leather apron
miner_orange	#e07a2a	miner's caps, a shirt
tail_navy	#3a3550	tailcoats
cowhide	#f1ece0	cowhide vests
flour_sack	#e6d9b8	a flour-sack mask
hair_black	#2a211d	black hair
hair_brown	#6b4026	brown hair
hair_red	#b0502a	red hair
hair_blond	#d9b45a	fair hair
hair_grey	#b8b2a6	grey hair
beard_white	#ece6da	white beards
skin_tan	#c98f62	tanned faces
skin_tan_shade	#a8704a	tanned shade
skin_brown	#a86b46	dark faces
skin_brown_shade	#85513a	dark shade
silver	#d8dde3	a silver revolver, a sabre
slate_board	#3f4a4f	a school slate
tonic_green	#6fbf9a	tonic bottles
tonic_blue	#6f9fd9	tonic bottles
dynamite_red	#c8302a	dynamite, firecrackers
lamp_glow	#fff3b0	a miner's lamp
"""

# 2D colour keys to palette names
PAL = {
    "skin": "skin", "skin_tan": "skin_tan", "skin_brown": "skin_brown", "white_hat": "hero_white",
    "navy": "hero_navy", "red": "bandana_red", "crimson": "hero_crimson", "brown": "leather",
    "brown_light": "wood_light", "black": "felt_black", "coal": "coal", "buckskin": "buckskin",
    "green_dress": "dress_green", "cavalry": "cavalry_blue", "yellow": "stripe_yellow", "lilac": "dress_lilac",
    "grey": "poncho_grey", "grey_dark": "stone_dark", "purple": "gambler_purple", "beard": "beard_white",
    "fur": "fur_cap", "pelt": "bear_pelt", "visor": "visor_green", "apron": "smith_apron", "brass": "brass",
    "straw": "straw", "orange": "miner_orange", "tail": "tail_navy", "cowhide": "cowhide", "sack": "flour_sack",
    "turquoise": "turquoise", "denim": "denim", "denim_dark": "denim_dark", "parchment": "parchment",
    "sage": "sage", "cream": "apron", "white": "hero_white", "hair_black": "hair_black",
    "hair_brown": "hair_brown", "hair_red": "hair_red", "hair_blond": "hair_blond", "hair_grey": "hair_grey",
    "gold": "brass_light",
}

PIECES = {
    # ---------------------------------------------------------------- hats: each sits on its brim at the origin
    "hat_flat": """# A flat-crowned hat with a straight brim; felt_tan is the felt.
color: felt_tan
nodes:
  - brim: { cylinder: [0.42, 0.04], sides: 10 }
  - crown: { cylinder: [0.21, 0.2, 0.2], sides: 8, at: [0, 0.03, 0] }
  - band: { cylinder: [0.215, 0.05], sides: 8, at: [0, 0.04, 0], color: bandana_red }
""",
    "hat_preacher": """# A preacher's hat: a wide flat brim and a low round crown.
color: coal
nodes:
  - brim: { cylinder: [0.48, 0.035], sides: 12 }
  - crown: { sphere: [0.21, 0.16, 0.21], segments: 8, rings: 4, at: [0, 0.02, 0] }
""",
    "hat_bowler": """# A bowler: a round dome over a narrow curled brim; felt_tan is the felt.
color: felt_tan
nodes:
  - brim: { cylinder: [0.28, 0.035], sides: 10 }
  - dome: { sphere: [0.21, 0.2, 0.21], segments: 8, rings: 4, at: [0, 0.02, 0] }
  - band: { cylinder: [0.212, 0.05], sides: 8, at: [0, 0.03, 0], color: ink }
""",
    "hat_top": """# A top hat with a band and a rose; felt_tan is the felt.
color: felt_tan
nodes:
  - brim: { cylinder: [0.3, 0.035], sides: 10 }
  - crown: { cylinder: [0.17, 0.38, 0.18], sides: 8 }
  - band: { cylinder: [0.175, 0.07], sides: 8, at: [0, 0.04, 0], color: coal }
  - rose: { sphere: 0.06, segments: 5, rings: 3, at: [0.15, 0.1, 0.06], color: blossom }
""",
    "hat_stovepipe": """# A very tall stovepipe hat with a red band.
color: coal
nodes:
  - brim: { cylinder: [0.28, 0.035], sides: 10 }
  - crown: { cylinder: [0.16, 0.58, 0.17], sides: 8 }
  - band: { cylinder: [0.165, 0.07], sides: 8, at: [0, 0.04, 0], color: hero_crimson }
""",
    "hat_kepi": """# A cavalry kepi: a crown leaning forward, a yellow band and a black visor.
color: cavalry_blue
nodes:
  - crown: { cylinder: [0.2, 0.24, 0.18], sides: 8, turn: [8, 0, 0] }
  - band: { cylinder: [0.205, 0.05], sides: 8, at: [0, 0.02, 0], color: stripe_yellow }
  - visor: { box: [0.3, 0.03, 0.16], at: [0, 0.0, 0.24], turn: [15, 0, 0], color: coal }
  - badge: { box: [0.06, 0.06, 0.02], at: [0, 0.13, 0.2], color: brass }
""",
    "hat_cap": """# A driver's soft cap with a short peak; felt_tan is the cloth.
color: felt_tan
nodes:
  - crown: { sphere: [0.23, 0.14, 0.24], segments: 8, rings: 4 }
  - peak: { box: [0.28, 0.03, 0.16], at: [0, 0.0, 0.26], turn: [12, 0, 0] }
""",
    "hat_straw": """# A frayed straw hat with a red band.
color: straw
nodes:
  - brim: { cylinder: [0.48, 0.04], sides: 10 }
  - crown: { cylinder: [0.21, 0.2, 0.19], sides: 8, at: [0, 0.03, 0] }
  - band: { cylinder: [0.215, 0.05], sides: 8, at: [0, 0.04, 0], color: bandana_red }
""",
    "hat_sombrero": """# A sombrero: a very wide brim turned up at its rim, a tall crown and a gold band; felt_tan is the felt.
color: felt_tan
nodes:
  - brim: { cylinder: [0.62, 0.04], sides: 12 }
  - rim: { cylinder: [0.62, 0.09, 0.68], sides: 12, at: [0, 0.03, 0] }
  - crown: { cylinder: [0.22, 0.42, 0.1], sides: 8 }
  - band: { cylinder: [0.2, 0.06], sides: 8, at: [0, 0.06, 0], color: brass_light }
""",
    "hat_miner": """# A miner's cap: a round shell with a brass lamp at the front; felt_tan is the shell.
color: felt_tan
nodes:
  - brim: { cylinder: [0.27, 0.03], sides: 10 }
  - shell: { sphere: [0.22, 0.2, 0.22], segments: 8, rings: 4 }
  - lamp: { cylinder: [0.06, 0.08], sides: 6, turn: [90, 0, 0], at: [0, 0.1, 0.22], color: brass }
  - glow: { cylinder: [0.045, 0.02], sides: 6, turn: [90, 0, 0], at: [0, 0.1, 0.3], color: lamp_glow, shader: Dustwell/Unlit }
""",
    "hat_fur": """# A fur trapper's cap with a tail hanging at the back.
color: fur_cap
nodes:
  - crown: { cylinder: [0.23, 0.24, 0.21], sides: 8 }
  - rim: { cylinder: [0.245, 0.08], sides: 8, color: wood_pale }
  - tail: { cylinder: [0.05, 0.36, 0.03], sides: 5, origin: top, turn: [-20, 0, 0], at: [0.12, 0.1, -0.2], color: bear_pelt }
""",
    "hat_bonnet": """# A bonnet: a hood round the head and a brim that frames the face, tied with a lilac ribbon.
color: apron
nodes:
  - hood: { bevel: [0.44, 0.44, 0.36], edge: 0.08, at: [0, -0.02, -0.05] }
  - brim: { box: [0.5, 0.48, 0.05], at: [0, 0.0, 0.15], turn: [-15, 0, 0] }
  - ribbon: { box: [0.06, 0.14, 0.03], at: [0.12, -0.36, 0.18], color: dress_lilac }
""",
    "headband": """# A beaded headband with a white feather standing at the back.
color: bandana_red
nodes:
  - band: { cylinder: [0.2, 0.06], sides: 8 }
  - bead: { box: [0.08, 0.04, 0.02], at: [0, 0.01, 0.2], color: turquoise }
  - feather: { box: [0.05, 0.36, 0.02], origin: base, turn: [0, 0, -15], at: [0.06, 0.0, -0.18], color: hero_white }
  - tip: { box: [0.055, 0.08, 0.025], turn: [0, 0, -15], at: [0.14, 0.3, -0.18], color: coal }
""",
    "visor": """# A telegraphist's green eyeshade on a band.
nodes:
  - band: { cylinder: [0.2, 0.05], sides: 8, color: stone_dark }
  - shade: { box: [0.36, 0.02, 0.18], at: [0, 0.0, 0.24], turn: [18, 0, 0], color: visor_green, shader: Dustwell/Transparent }
""",
    "goggles": """# Brass goggles pushed up on the forehead.
nodes:
  - strap: { cylinder: [0.2, 0.04], sides: 8, color: leather }
  - lens_l: { cylinder: [0.06, 0.05], sides: 6, turn: [90, 0, 0], at: [-0.08, 0.02, 0.19], color: brass }
  - lens_r: { cylinder: [0.06, 0.05], sides: 6, turn: [90, 0, 0], at: [0.08, 0.02, 0.19], color: brass }
""",
    # ---------------------------------------------------------------- held things: grip at the origin, along +z
    "rifle": """# A rifle held at the grip: stock behind, barrel forward along +z; steel_dark is the barrel, wood the stock.
color: wood
nodes:
  - stock: { box: [0.07, 0.12, 0.32], at: [0, -0.06, -0.2] }
  - body: { box: [0.06, 0.07, 0.3], at: [0, 0.0, 0.12] }
  - barrel: { cylinder: [0.022, 0.62], sides: 5, turn: [90, 0, 0], at: [0, 0.03, 0.1], color: steel_dark }
  - muzzle: { link: true, at: [0, 0.03, 0.72] }
""",
    "shotgun": """# A double-barrelled shotgun held at the grip, barrels forward.
color: wood
nodes:
  - stock: { box: [0.08, 0.13, 0.3], at: [0, -0.06, -0.18] }
  - body: { box: [0.08, 0.07, 0.22], at: [0, 0.0, 0.1] }
  - barrel_l: { cylinder: [0.025, 0.48], sides: 5, turn: [90, 0, 0], at: [-0.025, 0.03, 0.12], color: steel_dark }
  - barrel_r: { cylinder: [0.025, 0.48], sides: 5, turn: [90, 0, 0], at: [0.025, 0.03, 0.12], color: steel }
  - muzzle: { link: true, at: [0, 0.03, 0.6] }
""",
    "sabre": """# A cavalry sabre: brass guard, grip, and a long blade along +z.
nodes:
  - guard: { box: [0.14, 0.05, 0.04], color: brass }
  - blade: { box: [0.02, 0.06, 0.8], at: [0, -0.03, 0.42], turn: [-4, 0, 0], color: silver }
""",
    "pickaxe": """# A pickaxe: a wooden shaft along +z and a steel head across its end.
nodes:
  - shaft: { cylinder: [0.03, 0.9], sides: 5, turn: [90, 0, 0], at: [0, 0, -0.2], color: wood_light }
  - head: { box: [0.06, 0.5, 0.06], at: [0, -0.25, 0.68], turn: [0, 0, 0], color: steel }
""",
    "hatchet": """# A hatchet: a short haft along +z and a steel head.
nodes:
  - haft: { cylinder: [0.03, 0.5], sides: 5, turn: [90, 0, 0], at: [0, 0, -0.1], color: wood_light }
  - head: { box: [0.04, 0.2, 0.14], at: [0, -0.1, 0.34], color: steel }
""",
    "hammer": """# A smith's hammer: a haft along +z and a heavy iron head.
nodes:
  - haft: { cylinder: [0.032, 0.55], sides: 5, turn: [90, 0, 0], at: [0, 0, -0.1], color: wood }
  - head: { box: [0.12, 0.28, 0.14], at: [0, -0.14, 0.42], color: steel_dark }
""",
    "wrench": """# A big brass-handled wrench along +z.
nodes:
  - handle: { box: [0.05, 0.05, 0.42], at: [0, -0.025, 0.12], color: steel }
  - jaw: { box: [0.05, 0.16, 0.08], at: [0, -0.08, 0.36], color: steel }
""",
    "whip": """# A coiled bullwhip hanging from its handle.
color: leather
nodes:
  - handle: { cylinder: [0.03, 0.22], sides: 5, origin: top }
  - coil: { cylinder: [0.13, 0.05, 0.13], sides: 8, turn: [90, 0, 0], at: [0, -0.3, 0], color: leather_dark }
""",
    "slingshot": """# A wooden slingshot, the fork pointing up.
color: wood_light
nodes:
  - grip: { box: [0.04, 0.14, 0.04], at: [0, 0, 0] }
  - prong_l: { box: [0.03, 0.12, 0.03], at: [-0.04, 0.13, 0], turn: [0, 0, 20] }
  - prong_r: { box: [0.03, 0.12, 0.03], at: [0.04, 0.13, 0], turn: [0, 0, -20] }
  - band: { box: [0.14, 0.02, 0.02], at: [0, 0.24, 0], color: bandana_red }
""",
    "derringer": """# A small gold derringer along +z.
color: brass_light
nodes:
  - grip: { box: [0.05, 0.1, 0.06], origin: top, at: [0, 0.02, 0], color: apron }
  - barrel: { box: [0.05, 0.05, 0.14], at: [0, 0.0, 0.07] }
""",
    "knife": """# A throwing knife along +z.
nodes:
  - grip: { box: [0.035, 0.04, 0.1], at: [0, -0.02, -0.02], color: coal }
  - blade: { box: [0.015, 0.05, 0.22], at: [0, -0.02, 0.14], color: silver }
""",
    "dynamite": """# A bundle of three dynamite sticks with a fuse.
color: dynamite_red
nodes:
  - stick_a: { cylinder: [0.035, 0.26], sides: 6, origin: center, at: [-0.04, 0.06, 0] }
  - stick_b: { cylinder: [0.035, 0.26], sides: 6, origin: center, at: [0.04, 0.06, 0] }
  - stick_c: { cylinder: [0.035, 0.26], sides: 6, origin: center, at: [0, 0.06, 0.06] }
  - tie: { box: [0.16, 0.04, 0.14], at: [0, 0.04, 0.02], color: straw }
  - fuse: { box: [0.015, 0.12, 0.015], at: [0.02, 0.2, 0], turn: [0, 0, -20], color: ink }
""",
    "firecrackers": """# A string of red and yellow firecrackers.
color: dynamite_red
nodes:
  - a: { cylinder: [0.03, 0.14], sides: 5, origin: top, at: [-0.05, -0.02, 0] }
  - b: { cylinder: [0.03, 0.14], sides: 5, origin: top, at: [0.0, -0.05, 0], color: stripe_yellow }
  - c: { cylinder: [0.03, 0.14], sides: 5, origin: top, at: [0.05, -0.08, 0] }
""",
    "tonic": """# A tonic bottle with a cork; glass is tonic_green.
nodes:
  - glass: { cylinder: [0.06, 0.16, 0.05], sides: 6, at: [0, -0.02, 0.02], color: tonic_green }
  - neck: { cylinder: [0.025, 0.07], sides: 5, at: [0, 0.14, 0.02], color: tonic_green }
  - cork: { cylinder: [0.028, 0.03], sides: 5, at: [0, 0.21, 0.02], color: wood }
""",
    "lasso": """# A coiled lasso rope.
color: straw_dark
nodes:
  - loop: { cylinder: [0.24, 0.035, 0.24], sides: 10, turn: [75, 0, 0], at: [0, -0.2, 0.06] }
  - coil: { cylinder: [0.12, 0.06], sides: 8, turn: [90, 0, 0], at: [0, -0.04, 0] }
""",
    "bible": """# A red-bound bible with a gold cross.
nodes:
  - book: { box: [0.05, 0.2, 0.15], at: [0, -0.12, 0.04], color: hero_crimson }
  - cross: { box: [0.055, 0.1, 0.03], at: [0, -0.04, 0.06], color: brass_light }
""",
    "doctor_bag": """# A black doctor's bag with a white cross, hanging from the hand.
nodes:
  - bag: { bevel: [0.32, 0.2, 0.16], edge: 0.04, origin: top, at: [0, -0.08, 0.02], color: coal }
  - handle: { box: [0.14, 0.05, 0.03], at: [0, -0.06, 0.02], color: leather }
  - cross: { box: [0.08, 0.08, 0.02], at: [0, -0.18, 0.11], color: hero_white }
""",
    "slate": """# A school slate in a wooden frame.
nodes:
  - frame: { box: [0.04, 0.26, 0.34], at: [0, -0.1, 0.08], color: wood_light }
  - board: { box: [0.045, 0.2, 0.28], at: [0, -0.1, 0.08], color: slate_board }
""",
    "spark_key": """# A telegraph key on its wooden base, a spark over the brass lever.
nodes:
  - base: { box: [0.16, 0.05, 0.24], at: [0, -0.04, 0.04], color: wood }
  - lever: { box: [0.04, 0.04, 0.18], at: [0, 0.01, 0.04], color: brass }
  - spark: { box: [0.06, 0.1, 0.02], turn: [0, 0, 25], at: [0.0, 0.1, 0.12], color: window_glow, shader: Dustwell/Unlit }
""",
    # ---------------------------------------------------------------- clothes on the rig
    "vest_open": """# An open vest for the shared rig: two front panels over the shirt and a back; vest_brown is the cloth.
rig: figure_rig
color: vest_brown
nodes:
  - back_panel: { bone: chest, box: [0.58, 0.46, 0.06], at: [0, -0.04, -0.14] }
  - panel_l: { bone: chest, box: [0.18, 0.46, 0.05], at: [-0.2, -0.04, 0.155] }
  - panel_r: { bone: chest, box: [0.18, 0.46, 0.05], at: [0.2, -0.04, 0.155] }
  - low_l: { bone: spine, box: [0.16, 0.24, 0.05], at: [-0.15, 0.02, 0.13] }
  - low_r: { bone: spine, box: [0.16, 0.24, 0.05], at: [0.15, 0.02, 0.13] }
""",
    "dress_skirt": """# A long skirt from the waist to the boots for the shared rig; gingham is the cloth.
rig: figure_rig
nodes:
  - skirt: { bone: hips, cylinder: [0.44, 0.84, 0.27], sides: 8, origin: top, at: [0, 0.1, 0], color: gingham }
""",
    "poncho": """# A poncho for the shared rig, falling from the shoulders over the arms; poncho_grey is the cloth.
rig: figure_rig
nodes:
  - cape: { bone: chest, cylinder: [0.52, 0.5, 0.14], sides: 8, origin: top, at: [0, 0.42, 0], color: poncho_grey }
""",
    "apron_smith": """# A smith's leather apron from chest to knees.
rig: figure_rig
color: smith_apron
nodes:
  - bib: { bone: chest, box: [0.4, 0.4, 0.04], at: [0, -0.04, 0.16] }
  - lap: { bone: hips, box: [0.46, 0.6, 0.04], origin: top, at: [0, 0.1, 0.16] }
""",
    "bear_pelt": """# A bear pelt over the shoulders with the bear's head on top.
rig: figure_rig
color: bear_pelt
nodes:
  - mantle: { bone: chest, bevel: [0.7, 0.22, 0.4], edge: 0.06, at: [0, 0.24, -0.02] }
  - hang: { bone: chest, box: [0.6, 0.5, 0.06], at: [0, -0.1, -0.19] }
  - snout: { bone: chest, box: [0.14, 0.1, 0.12], at: [0, 0.3, 0.24], color: fur_cap }
""",
    "suspenders": """# Suspenders over the shirt; leather is the strap.
rig: figure_rig
color: leather
nodes:
  - strap_l: { bone: chest, box: [0.06, 0.46, 0.33], at: [-0.13, -0.04, 0] }
  - strap_r: { bone: chest, box: [0.06, 0.46, 0.33], at: [0.13, -0.04, 0] }
""",
    "bandoliers": """# Two bandoliers crossed over the chest, full of brass cartridges.
rig: figure_rig
color: leather
nodes:
  - band_a: { bone: chest, box: [0.08, 0.66, 0.34], turn: [0, 0, 38], at: [0, -0.04, 0] }
  - band_b: { bone: chest, box: [0.08, 0.66, 0.34], turn: [0, 0, -38], at: [0, -0.04, 0] }
  - shells: { bone: chest, box: [0.3, 0.06, 0.35], at: [0, 0.06, 0], color: brass }
""",
    "tails": """# The tails of a tailcoat, hanging behind the knees; duster is the cloth.
rig: figure_rig
color: duster
nodes:
  - tail_l: { bone: hips, box: [0.2, 0.62, 0.05], origin: top, at: [-0.11, 0.1, -0.15] }
  - tail_r: { bone: hips, box: [0.2, 0.62, 0.05], origin: top, at: [0.11, 0.1, -0.15] }
""",
    "gun_belt": """# A gun belt with a brass buckle and a holster on the right hip.
rig: figure_rig
color: leather
nodes:
  - strap: { bone: hips, box: [0.5, 0.08, 0.34], at: [0, -0.02, 0] }
  - buckle: { bone: hips, box: [0.1, 0.08, 0.03], at: [0, -0.02, 0.17], color: brass }
  - holster: { bone: hips, box: [0.09, 0.22, 0.13], at: [0.27, -0.22, 0.02], turn: [0, 0, -6] }
""",
}

HAT = {  # kind -> (piece or none, own colour key in the piece, extra yaml)
    "wide": ("hat_wide", "felt_tan"),
    "flat": ("hat_flat", "felt_tan"),
    "preacher": ("hat_preacher", "coal"),
    "bowler": ("hat_bowler", "felt_tan"),
    "top": ("hat_top", "felt_tan"),
    "stovepipe": ("hat_stovepipe", "coal"),
    "kepi": ("hat_kepi", "cavalry_blue"),
    "cap": ("hat_cap", "felt_tan"),
    "straw": ("hat_straw", "straw"),
    "sombrero": ("hat_sombrero", "felt_tan"),
    "small_sombrero": ("hat_sombrero", "felt_tan"),
    "miner": ("hat_miner", "felt_tan"),
    "fur": ("hat_fur", "fur_cap"),
    "bonnet": ("hat_bonnet", "apron"),
    "feather": ("headband", "bandana_red"),
    "visor": ("visor", None),
    "goggles": ("goggles", None),
    "battered": ("hat_wide", "felt_tan"),
}

HELD = {  # thing -> (piece, placement on the hand)
    "revolver": ("revolver", "at: [0, -0.06, 0.02], scale: 1.3"),
    "silver_revolver": ("revolver", "at: [0, -0.06, 0.02], scale: 1.45, colors: { steel_dark: silver, steel: hero_white }"),
    "derringer": ("derringer", "at: [0, -0.06, 0.02], scale: 1.6"),
    "lever_rifle": ("rifle", "at: [0, -0.06, 0.02], turn: [-60, 0, 0], colors: { wood: wood_light }"),
    "rifle": ("rifle", "at: [0, -0.06, 0.02], turn: [-60, 0, 0]"),
    "long_rifle": ("rifle", "at: [0, -0.06, 0.02], turn: [-75, 0, 0], scale: [1, 1, 1.35], colors: { wood: wood_light }"),
    "shotgun": ("shotgun", "at: [0, -0.06, 0.02], turn: [-45, 0, 0]"),
    "coach_gun": ("shotgun", "at: [0, -0.06, 0.02], turn: [-30, 0, 0], scale: [1, 1, 0.75]"),
    "sabre": ("sabre", "at: [0, -0.06, 0.02], turn: [-70, 0, 0]"),
    "pickaxe": ("pickaxe", "at: [0, -0.06, 0.02], turn: [-80, 0, 0]"),
    "hatchet": ("hatchet", "at: [0, -0.06, 0.02], turn: [-50, 0, 0]"),
    "hammer": ("hammer", "at: [0, -0.06, 0.02], turn: [-70, 0, 0]"),
    "wrench": ("wrench", "at: [0, -0.06, 0.02], turn: [-50, 0, 0]"),
    "whip": ("whip", "at: [0, -0.06, 0.02]"),
    "slingshot": ("slingshot", "at: [0, -0.06, 0.04]"),
    "knife": ("knife", "at: [0, -0.06, 0.02], turn: [20, 0, 0], scale: 1.6"),
    "dynamite": ("dynamite", "at: [0, -0.06, 0.04], scale: 1.4"),
    "firecracker": ("firecrackers", "at: [0, -0.06, 0.04], scale: 1.4"),
    "tonic": ("tonic", "at: [0, -0.06, 0.04], scale: 1.3"),
    "tonic_blue": ("tonic", "at: [0, -0.06, 0.04], scale: 1.3, colors: { tonic_green: tonic_blue }"),
    "lasso": ("lasso", "at: [0, -0.06, 0.02]"),
    "bible": ("bible", "at: [0, -0.04, 0.02]"),
    "doctor_bag": ("doctor_bag", "at: [0, -0.06, 0.02]"),
    "slate": ("slate", "at: [0, -0.04, 0.04]"),
    "spark_key": ("spark_key", "at: [0, -0.06, 0.06], scale: 1.3"),
}


def p(key):
    return PAL.get(key, key)


def hero_model(h):
    cid = h["id"]
    kind, coat = h["coat"]
    shirt = p(h["shirt"])
    legs = p(h["legs"])
    body_colors = {}
    if shirt != "parchment":
        body_colors["parchment"] = shirt
    if legs != "denim":
        body_colors["denim"] = legs
    if h["skin"] == "skin_tan":
        body_colors.update(skin="skin_tan", skin_shade="skin_tan_shade")
    if h["skin"] == "skin_brown":
        body_colors.update(skin="skin_brown", skin_shade="skin_brown_shade")
    if kind in ("uniform", "fringe"):
        body_colors["parchment"] = p(coat)
    colours = ", ".join(f"{a}: {b}" for a, b in body_colors.items())
    lines = [
        f"# {h['name']}: the hero of id 10{cid}. Made by .gen/make.py from the hero's line in .gen/heroes.py.",
        "rig: figure_rig",
        "layer: DynamicObject",
        "collider: { box: [0.8, 2.2, 0.6] }",
        "nodes:",
        "  - links: { piece: villager_links }",
        "  - body: { piece: body_base" + (f", colors: {{ {colours} }}" if colours else "") + " }",
    ]
    add = lines.append
    c = p(coat)
    if kind in ("long",):
        add(f"  - coat: {{ piece: coat_duster, colors: {{ duster: {c} }} }}")
    elif kind == "tailcoat":
        add(f"  - coat: {{ piece: vest_open, colors: {{ vest_brown: {c} }} }}")
        add(f"  - tails: {{ piece: tails, colors: {{ duster: {c} }} }}")
    elif kind in ("vest", "striped", "cowhide"):
        add(f"  - vest: {{ piece: vest_open, colors: {{ vest_brown: {c} }} }}")
        if kind == "striped":
            add("  - stripes: { bone: chest, box: [0.04, 0.44, 0.36], at: [-0.2, -0.04, 0.01], color: parchment }")
        if kind == "cowhide":
            add("  - spot_a: { bone: chest, box: [0.1, 0.12, 0.36], at: [-0.2, 0.04, 0.01], color: coal }")
            add("  - spot_b: { bone: chest, box: [0.12, 0.1, 0.36], at: [0.2, -0.12, 0.01], color: coal }")
    elif kind == "dress":
        add(f"  - skirt: {{ piece: dress_skirt, colors: {{ gingham: {c} }} }}")
    elif kind == "poncho":
        add(f"  - poncho: {{ piece: poncho" + (f", colors: {{ poncho_grey: {c} }}" if c != "poncho_grey" else "") + " }")
    elif kind == "poncho_striped":
        add(f"  - poncho: {{ piece: poncho, colors: {{ poncho_grey: {c} }} }}")
        add("  - stripe: { bone: chest, cylinder: [0.47, 0.08, 0.46], sides: 8, at: [0, 0.1, 0], color: bandana_red }")
    elif kind == "corset":
        add(f"  - corset: {{ bone: spine, box: [0.46, 0.5, 0.28], at: [0, -0.04, 0], color: {c} }}")
        add(f"  - skirt: {{ piece: dress_skirt, colors: {{ gingham: {c} }} }}")
    elif kind == "suspenders":
        add("  - straps: { piece: suspenders }")
    elif kind == "pelt":
        add("  - pelt: { piece: bear_pelt }")
    elif kind == "apron":
        add("  - apron: { piece: apron_smith }")
    elif kind == "bandolier":
        add("  - bandoliers: { piece: bandoliers }")
    elif kind == "fringe":
        add("  - fringe: { bone: spine, box: [0.46, 0.08, 0.28], at: [0, -0.2, 0], color: wood_pale }")
    elif kind == "uniform":
        add("  - stripe_l: { bone: leg_l, box: [0.04, 0.46, 0.21], origin: top, at: [-0.07, 0.02, 0], color: stripe_yellow }")
        add("  - stripe_r: { bone: leg_r, box: [0.04, 0.46, 0.21], origin: top, at: [0.07, 0.02, 0], color: stripe_yellow }")
    elif kind == "patched":
        add("  - patch: { bone: chest, box: [0.12, 0.12, 0.32], at: [0.14, 0.0, 0.0], color: buckskin }")
    if "belt" in h["extra"] and kind not in ("dress", "corset", "long"):
        add("  - belt: { piece: gun_belt }")
    if "star_badge" in h["extra"]:
        add("  - badge: { bone: chest, box: [0.09, 0.09, 0.03], turn: [0, 0, 45], at: [-0.16, 0.08, 0.2], color: brass_light }")
    if "stripes" in h["extra"]:
        add("  - chevron: { bone: arm_l, box: [0.17, 0.04, 0.18], origin: top, at: [0, -0.1, 0], color: stripe_yellow }")
    if "dynamite_belt" in h["extra"]:
        add("  - sticks: { bone: hips, box: [0.5, 0.14, 0.35], at: [0, -0.04, 0], color: dynamite_red }")
    if "backpack" in h["extra"]:
        add("  - pack: { bone: chest, bevel: [0.46, 0.5, 0.22], edge: 0.05, at: [0, -0.06, -0.27], color: brass }")
        add("  - pipe: { bone: chest, cylinder: [0.04, 0.3], sides: 5, at: [0.17, 0.3, -0.3], color: steel_dark }")
    # neck
    nk, nc = h["neck"]
    if nk in ("bandana", "scarf"):
        add(f"  - bandana: {{ bone: chest, wedge: [0.36, 0.14, 0.1], turn: [180, 0, 0], at: [0, 0.46, 0.19], color: {p(nc)} }}")
    if nk == "collar":
        add("  - collar: { bone: chest, box: [0.1, 0.06, 0.03], at: [0, 0.4, 0.16], color: hero_white }")
    if nk in ("bow", "bowtie"):
        add(f"  - bow: {{ bone: chest, box: [0.16, 0.07, 0.04], at: [0, 0.4, 0.17], color: {p(nc)} }}")
    if nk == "beads":
        add("  - beads: { bone: chest, box: [0.3, 0.05, 0.03], at: [0, 0.3, 0.165], color: turquoise }")
    if nk == "brooch":
        add("  - brooch: { bone: chest, box: [0.08, 0.08, 0.03], at: [0, 0.34, 0.165], color: brass_light }")
    if nk == "choker":
        add("  - choker: { bone: head, cylinder: [0.09, 0.04], sides: 6, at: [0, -0.02, 0], color: coal }")
    if nk == "sack":
        add("  - sack: { bone: head, box: [0.42, 0.44, 0.39], at: [0, 0.03, 0], color: flour_sack }")
        add("  - hole_l: { bone: head, box: [0.08, 0.06, 0.02], at: [-0.08, 0.25, 0.2], color: coal }")
        add("  - hole_r: { bone: head, box: [0.08, 0.06, 0.02], at: [0.08, 0.25, 0.2], color: coal }")
        add("  - tie: { bone: head, cylinder: [0.16, 0.04], sides: 6, at: [0, 0.02, 0], color: leather }")
    # hair and beard
    hk, hc = h["hair"]
    if hk in ("long",):
        add(f"  - hair: {{ bone: head, box: [0.4, 0.46, 0.1], at: [0, -0.04, -0.16], color: {p(hc)} }}")
    if hk in ("braid",):
        add(f"  - braid: {{ bone: head, box: [0.08, 0.4, 0.08], at: [0.16, -0.24, -0.14], color: {p(hc)} }}")
    if hk in ("bun",) and h["hat"][0] != "bonnet":
        add(f"  - bun: {{ bone: head, sphere: 0.1, segments: 6, rings: 3, at: [0, 0.3, -0.17], color: {p(hc)} }}")
    if hk in ("curls", "bob", "wild"):
        add(f"  - hair: {{ bone: head, box: [0.44, 0.3, 0.3], at: [0, 0.12, -0.05], color: {p(hc)} }}")
    if hk not in ("none", "wild", "curls", "bob") and h["hat"][0] in ("visor", "goggles", "feather"):
        add(f"  - hair_top: {{ bone: head, box: [0.4, 0.1, 0.37], at: [0, 0.38, 0], color: {p(hc)} }}")
    if h["hat"][0] == "slick":
        add(f"  - hair: {{ bone: head, bevel: [0.4, 0.1, 0.38], edge: 0.03, at: [0, 0.4, -0.01], color: {p(h['hat'][1])} }}")
    if h["sex"] == "f" and h["neck"][0] != "sack":
        add("  - lips: { bone: head, box: [0.09, 0.03, 0.02], at: [0, 0.12, 0.18], color: blossom }")
    beard = h["beard"]
    if beard:
        bk, bc = beard
        if bk in ("moustache", "thin_moustache"):
            w = 0.2 if bk == "moustache" else 0.24
            add(f"  - moustache: {{ bone: head, box: [{w}, 0.04, 0.03], at: [0, 0.11, 0.19], color: {p(bc)} }}")
        if bk in ("full", "long", "mutton", "chin", "goatee"):
            size = {"full": "[0.38, 0.16, 0.08]", "long": "[0.34, 0.36, 0.08]", "mutton": "[0.4, 0.1, 0.06]",
                    "chin": "[0.12, 0.08, 0.06]", "goatee": "[0.1, 0.1, 0.06]"}[bk]
            y = {"full": 0.04, "long": -0.08, "mutton": 0.08, "chin": -0.02, "goatee": -0.02}[bk]
            add(f"  - beard: {{ bone: head, box: {size}, at: [0, {y}, 0.17], color: {p(bc)} }}")
    # hat
    hk2, hatc = h["hat"]
    if hk2 in HAT:
        piece, own = HAT[hk2]
        repaint = f", colors: {{ {own}: {p(hatc)} }}" if own and own != p(hatc) else ""
        at = "[0, 0.39, 0]"
        extra = ""
        if hk2 in ("visor", "goggles", "feather"):
            at = "[0, 0.36, 0]"
            extra = ", scale: 1.08"
        if h["neck"][0] == "sack":
            at = "[0, 0.46, 0]"
        if hk2 == "bonnet":
            at = "[0, 0.22, 0]"
        if hk2 == "battered":
            extra = ", turn: [-10, 0, 8]"
        if hk2 == "wide":
            extra = ", turn: [-6, 0, 4]"
        if hk2 == "small_sombrero":
            extra = ", scale: 0.72"
        if hk2 == "wide" and h["id"] == 1401:
            repaint = ", colors: { felt_tan: felt_black, ink: silver }"
        add(f"  - hat: {{ bone: head, piece: {piece}, at: {at}{extra}{repaint} }}")
    # hands
    for side in ("r", "l"):
        held = h["hands"].get(side)
        if held in HELD:
            piece, place = HELD[held]
            if side == "l" and "turn" not in place:
                place = place.replace("at: [0,", "at: [0,")
            add(f"  - held_{side}: {{ bone: hand_{side}, piece: {piece}, {place} }}")
    return "\n".join(lines) + "\n"
