# Hero voice lines: a few sung syllables of a small synthesised voice, low or high, slow or quick, in each hero's own
# tune. They are sounds of the "hero" bank (content/audio/sounds/hero), named vo_<cfgid>_<n>.

VOICE = {  # cfgid -> (male?, tempo, two lines of syllables, a note each, "." a rest)
    1101: (True, 300, ("A2 . C3 E3 . D3", "E3 D3 . A2")),
    1102: (False, 380, ("E4 G4 . A4 G4", "A4 . E4 G4 E4")),
    1103: (True, 220, ("D3 . D3 F3 . E3 D3", "A2 D3 . F3")),
    1104: (True, 260, ("G2 . B2 . D3", "D3 B2 . G2")),
    1105: (False, 330, ("C4 E4 G4 . E4", "G4 . F4 E4 C4")),
    1106: (True, 400, ("C3 C3 . G3 . E3", "G3 E3 C3 .")),
    1301: (True, 200, ("E2 . . G2 . E2", "B2 . G2 E2")),
    1302: (False, 340, ("A4 . C5 B4 . A4", "E4 A4 . C5")),
    1303: (True, 280, ("G2 B2 . A2 G2 . D2", "D3 . B2 G2")),
    1304: (True, 240, ("C2 . E2 D2 . C2", "G2 . E2 C2")),
    1306: (True, 260, ("F2 . A2 . C3", "C3 A2 . F2")),
    1401: (True, 300, ("D2 F2 . A2 . G#2", "A2 . F2 D2")),
    1402: (False, 390, ("D4 F4 A4 . F4 D4", "A4 . A4 F4 D4")),
    1403: (True, 396, ("E3 G3 B3 . E4 . B3", "G3 E3 . B3 E4")),
    1404: (True, 360, ("B2 . D3 F3 . D3", "F3 D3 B2 .")),
    1407: (True, 230, ("C2 . D#2 . C2", "G2 . D#2 C2")),
}


def voice(cid, line):
    male, tempo, lines = VOICE[cid]
    notes = lines[line]
    low, high = (600, 1300) if male else (950, 2300)
    return f"""# Hero {cid}: voice line {line + 1}, a few sung syllables of a {'low' if male else 'high'} voice.
bus: bus:/UI
peak: 0.6
tempo: {tempo}
steps_per_beat: 2
reverb: 0.15
room: 0.35
seed: {cid + line}

[patch syllable]
[layer]
wave: saw
pitch: note > note*0.9
vibrato: 6 0.25
filter: bandpass
cutoff: {low} > {high} > {low}
resonance: 2.4
attack: 0.012
decay: 0.09
sustain: 0.55
release: 0.05
gain: 0.85
[layer]
wave: triangle
pitch: note*2 > note*1.8
attack: 0.01
decay: 0.12
sustain: 0
gain: 0.2
[layer]
wave: noise
filter: bandpass
cutoff: {high * 1.6:g}
resonance: 1.2
attack: 0.003
decay: 0.04
sustain: 0
gain: 0.12

[track]
patch: syllable
gate: 1
notes: {notes}
"""


def all_voices():
    for cid in VOICE:
        for line in (0, 1):
            yield f"vo_{cid}_{line + 1}", voice(cid, line)
