"""The game's music: three run tracks and the result track, written as notes and rendered with
the oscillators of synth.py into stereo loops.

Each run track has sections (intro, main, breakdown, return) and loops as a whole: every note
is mixed with wrap-round, and anything with memory (a filter) runs over the loop as if it had
always been playing, so the end flows into the start without a seam.

The music stays out of the way of the game's feedback: its instruments are drums, a saw bass,
plucked chords, warm pads and a soft square-wave lead, all at or below about C5 (523 Hz), and
no bells; the effects that tell a player something are bright, bell-like and above that.
"""
import math
import random
from functools import lru_cache

from synth import (RATE, env_adsr, env_perc, filtered, filtered_loop, mix_stereo, mul, noise,
                   normalize, note_hz, osc, pluck, silence, soft_clip)

MUSIC_PEAK = 0.7

# Chord symbol -> (bass root, voicing at or under C4/E4).
CHORDS = {
    "C": ("C", ["C3", "E3", "G3", "C4"]), "G": ("G", ["B2", "D3", "G3", "B3"]),
    "Am": ("A", ["A2", "C3", "E3", "A3"]), "F": ("F", ["A2", "C3", "F3", "A3"]),
    "Em": ("E", ["B2", "E3", "G3", "B3"]), "Dm": ("D", ["D3", "F3", "A3", "D4"]),
    "Bb": ("Bb", ["Bb2", "D3", "F3", "Bb3"]), "Eb": ("Eb", ["Bb2", "Eb3", "G3", "Bb3"]),
    "Cm": ("C", ["C3", "Eb3", "G3", "C4"]), "Gm": ("G", ["Bb2", "D3", "G3", "Bb3"]),
    "D": ("D", ["A2", "D3", "F#3", "A3"]), "Bm": ("B", ["B2", "D3", "F#3", "B3"]),
    "A": ("A", ["A2", "C#3", "E3", "A3"]), "E": ("E", ["B2", "E3", "G#3", "B3"]),
}

# ---- instruments (cached: the same note at the same length renders once) ----


@lru_cache(maxsize=None)
def kick():
    return tuple(mul(osc(lambda t: 46 + 120 * math.exp(-t * 32), 0.3), env_perc(int(0.3 * RATE), 0.001, 0.08)))


@lru_cache(maxsize=None)
def snare(seed):
    n = int(0.2 * RATE)
    crack = mul(filtered(noise(0.2, seed), "band", 2400, 0.7), env_perc(n, 0.001, 0.05))
    body = mul(osc(185, 0.2), env_perc(n, 0.001, 0.03))
    return tuple(a * 0.8 + b * 0.45 for a, b in zip(crack, body))


@lru_cache(maxsize=None)
def hat(seed, open_hat=False):
    d = 0.16 if open_hat else 0.04
    return tuple(mul(filtered(noise(d, seed), "high", 8000, 0.7), env_perc(int(d * RATE), 0.0005, d / 3)))


@lru_cache(maxsize=None)
def shaker(seed):
    d = 0.07
    return tuple(mul(filtered(noise(d, seed), "band", 6000, 1.2), env_adsr(int(d * RATE), 0.02, 0.01, 0.6, 0.04)))


@lru_cache(maxsize=None)
def bass(name, seconds, cutoff=650):
    f = note_hz(name)
    body = filtered(osc(f, seconds, "saw"), "low", cutoff, 0.9)
    sub = osc(f, seconds)
    note = [0.7 * a + 0.5 * b for a, b in zip(body, sub)]
    return tuple(mul(note, env_adsr(len(note), 0.004, 0.08, 0.65, 0.03)))


@lru_cache(maxsize=None)
def chord_pluck(name, seconds, seed):
    return tuple(pluck(note_hz(name), seconds, 0.992, 0.35, seed=seed))


@lru_cache(maxsize=None)
def pad(name, seconds):
    """Three detuned soft saws through a low-pass, breathing in and out."""
    f = note_hz(name)
    n = int(seconds * RATE)
    out = [0.0] * n
    for k, detune in enumerate((1.0, 1.005, 0.995)):
        s = osc(f * detune, seconds, "triangle", phase=random.Random(int(f * 1000) + k).random())
        out = [a + b for a, b in zip(out, s)]
    out = filtered(out, "low", 1200, 0.6)
    return tuple(mul(out, env_adsr(n, min(0.6, seconds * 0.3), 0.2, 0.85, min(0.8, seconds * 0.35))))


@lru_cache(maxsize=None)
def lead(name, seconds):
    """A soft square lead, like a small reed organ: rounded by a low-pass, a touch of vibrato."""
    f = note_hz(name)
    n = int(seconds * RATE)
    sq = osc(f, seconds, "square", vibrato=0.004, vib_rate=5.2)
    sq = filtered(sq, "low", min(2200, f * 4), 0.7)
    return tuple(mul(sq, env_adsr(n, 0.02, 0.12, 0.7, min(0.12, seconds * 0.4))))


# ---- a run track ----

PENTA = [0, 2, 4, 7, 9]


def scale_notes(key_root, minor, lo, hi):
    """Notes of the key's pentatonic from lo to hi (MIDI numbers)."""
    root = note_midi(key_root + "4") % 12
    steps = [0, 3, 5, 7, 10] if minor else PENTA
    return [m for m in range(lo, hi + 1) if (m - root) % 12 in steps]


def note_midi(name):
    return int(round(69 + 12 * math.log2(note_hz(name) / 440)))


def midi_name(m):
    names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"]
    return f"{names[m % 12]}{m // 12 - 1}"


def melody(rnd, notes, bars, rhythm_bank):
    """A phrase: a seeded walk on the scale over rhythms from the bank, each phrase of four bars
    stated and then answered (the same rhythm, a new ending), so it sings instead of wandering."""
    out = []
    i = len(notes) // 2
    for phrase in range(0, bars, 4):
        rhythm = rnd.choice(rhythm_bank)
        first = []
        for bar in range(2):
            for at, d in rhythm:
                i = max(0, min(len(notes) - 1, i + rnd.choice((-2, -1, -1, 0, 1, 1, 2))))
                first.append((phrase * 4 + bar * 4 + at, d, notes[i]))
        out.extend(first)
        # The answer: the first bar again, then a new second bar that comes home.
        for at, d, m in first[:len(rhythm)]:
            out.append((at + 8, d, m))
        home = len(notes) // 2
        for k, (at, d) in enumerate(rhythm):
            i = max(0, min(len(notes) - 1, i + (1 if i < home else -1 if i > home else 0)))
            out.append(((phrase + 3) * 4 + at, d, notes[i]))
    return [(at, d, m) for at, d, m in out if at < bars * 4]


RHYTHMS = [
    [(0, 1), (1, 1), (2, 1.5), (3.5, 0.5)],
    [(0, 1.5), (1.5, 0.5), (2, 1), (3, 1)],
    [(0, 0.5), (0.5, 0.5), (1, 1), (2, 2)],
    [(0, 2), (2, 0.5), (2.5, 0.5), (3, 1)],
]


def run_track(plan):
    """Renders one run track from its plan: tempo, sections (name, chord per bar), seed, key."""
    beat = 60 / plan["bpm"]
    bars = [(name, chord) for name, prog in plan["sections"] for chord in prog]
    length = len(bars) * 4 * beat
    left, right = silence(length), silence(length)
    rnd = random.Random(plan["seed"])
    lead_notes = [midi_name(m) for m in scale_notes(plan["key"], plan["minor"], note_midi("G3"), note_midi("C5"))]
    tune = melody(rnd, lead_notes, len(bars), RHYTHMS)
    swing = plan.get("swing", 0.0)

    def at(bar, b):
        frac = b - int(b)
        # A light swing pushes the off-beat eighths late.
        return (bar * 4 + b + (swing if abs(frac - 0.5) < 1e-6 else 0)) * beat

    for bar, (section, chord) in enumerate(bars):
        root, voicing = CHORDS[chord]
        full = section in ("main", "return")
        bar_in_section = sum(1 for s, _ in bars[:bar] if s == section)
        phrase_end = bar_in_section % 4 == 3
        # Drums: the intro has hats and a soft kick from its second half; the breakdown only a shaker.
        if section == "intro":
            intro_len = sum(1 for s, _ in bars if s == "intro")
            for e in range(8):
                mix_stereo(left, right, hat(300 + bar * 8 + e), at(bar, e / 2), 0.10 if e % 2 else 0.06, 0.35)
            if bar_in_section >= intro_len // 2:
                for b in (0, 2):
                    mix_stereo(left, right, kick(), at(bar, b), 0.6)
        elif section == "breakdown":
            for e in range(8):
                mix_stereo(left, right, shaker(500 + bar * 8 + e), at(bar, e / 2), 0.08 if e % 2 else 0.05, -0.3)
            if bar_in_section % 2 == 1:
                mix_stereo(left, right, kick(), at(bar, 0), 0.45)
        else:
            for b in plan["kicks"]:
                mix_stereo(left, right, kick(), at(bar, b), 0.85)
            for b in (1, 3):
                mix_stereo(left, right, snare(200 + bar * 4 + b), at(bar, b), 0.42, 0.05)
            if phrase_end:
                for k in range(4):
                    mix_stereo(left, right, snare(260 + bar * 4 + k), at(bar, 3 + k / 4), 0.12 + 0.05 * k, -0.1)
            for e in range(8):
                opened = e == 7 and bar % 2 == 1
                mix_stereo(left, right, hat(300 + bar * 8 + e, opened), at(bar, e / 2), 0.14 if e % 2 else 0.09, 0.35)
        # Bass: enters in the intro's second bar, holds long notes in the breakdown.
        if section == "breakdown":
            mix_stereo(left, right, bass(root + "1", 4 * beat * 0.95, 380), at(bar, 0), 0.4)
        elif section != "intro" or bar_in_section >= 1:
            for e, octave in enumerate(plan["bass"]):
                mix_stereo(left, right, bass(root + str(1 + octave), beat / 2 * 0.9), at(bar, e / 2), 0.34)
        # Chords: offbeat plucks spread a little left and right in the main parts; pads elsewhere
        # (and softly under the main parts too).
        if full:
            for b in range(4):
                for k, nm in enumerate(voicing[1:]):
                    mix_stereo(left, right, chord_pluck(nm, 0.4, (b % 2) * 4 + k + plan["seed"]), at(bar, b + 0.5), 0.13, (-0.4, 0.0, 0.4)[k])
        for k, nm in enumerate(voicing):
            g = 0.05 if full else 0.06
            mix_stereo(left, right, pad(nm, 4 * beat + 0.6), at(bar, 0) - 0.1, g, (-0.5, -0.15, 0.15, 0.5)[k])
    # The lead sings in the main parts and the breakdown (an octave down there, softer), with an
    # echo three eighths later on the other side.
    for at_beat, d, nm in tune:
        bar = int(at_beat // 4)
        section = bars[bar][0]
        if section == "intro":
            continue
        name = nm if section != "breakdown" else midi_name(note_midi(nm) - 12)
        g = 0.2 if section != "breakdown" else 0.12
        note = lead(name, d * beat * 0.95)
        t = at_beat * beat
        mix_stereo(left, right, note, t, g, -0.2)
        mix_stereo(left, right, note, t + 1.5 * beat, g * 0.3, 0.5)
    left, right = soft_clip(left, 1.2), soft_clip(right, 1.2)
    top = max(max(map(abs, left)), max(map(abs, right)))
    return [x * MUSIC_PEAK / top for x in left], [x * MUSIC_PEAK / top for x in right]


RUN_TRACKS = {
    # 120 bpm in C: bright and steady. 44 bars, 88 s.
    "run_1": dict(bpm=120, key="C", minor=False, seed=101, kicks=(0, 2), bass=[0, 0, 1, 0] * 2,
                  sections=[("intro", ["C", "G", "Am", "F"]),
                            ("main", ["C", "G", "Am", "F", "C", "G", "F", "G"] * 2),
                            ("breakdown", ["Am", "F", "C", "G", "Am", "F", "G", "G"]),
                            ("return", ["F", "G", "C", "Am", "F", "G", "C", "C"] * 2)]),
    # 128 bpm in A minor: driving, a kick on every beat. 48 bars, 90 s.
    "run_2": dict(bpm=128, key="A", minor=True, seed=202, kicks=(0, 1, 2, 3), bass=[0, 1] * 4,
                  sections=[("intro", ["Am", "F", "C", "G"] * 2),
                            ("main", ["Am", "F", "C", "G", "Am", "F", "Em", "Em"] * 2),
                            ("breakdown", ["F", "G", "Am", "Am", "F", "G", "Em", "Em"]),
                            ("return", ["Am", "F", "C", "G", "Dm", "F", "Em", "Am"] * 2)]),
    # 108 bpm in D, swung: lighter, bouncing. 40 bars, 89 s.
    "run_3": dict(bpm=108, key="D", minor=False, seed=303, swing=0.12, kicks=(0, 1.5, 2), bass=[0, 0, 1, 0, 0, 1, 0, 1],
                  sections=[("intro", ["D", "Bm", "G", "A"]),
                            ("main", ["D", "Bm", "G", "A", "D", "Bm", "Em", "A"] * 2),
                            ("breakdown", ["G", "A", "Bm", "Bm", "G", "A", "D", "D"]),
                            ("return", ["Em", "A", "D", "Bm", "G", "A", "D", "D"])]),
}


def result_track():
    """On the result screen: 80 bpm, eight bars (24 s), Fmaj7 Em7 Dm7 Cmaj7 twice as pads and a
    slow plucked arpeggio, with a low-pass that runs round the loop (no seam)."""
    beat = 60 / 80
    prog = [("F2", ["A2", "C3", "E3"]), ("E2", ["G2", "B2", "D3"]), ("D2", ["F2", "A2", "C3"]), ("C2", ["E2", "G2", "B2"])] * 2
    length = len(prog) * 4 * beat
    left, right = silence(length), silence(length)
    for bar, (root, tones) in enumerate(prog):
        t0 = bar * 4 * beat
        for k, nm in enumerate([root] + tones):
            mix_stereo(left, right, pad(nm, 4 * beat + 1.0), t0 - 0.2, 0.2, (-0.4, -0.1, 0.1, 0.4)[k])
        arp = [tones[0], tones[1], tones[2], tones[1]]
        for e in range(8):
            nm = midi_name(note_midi(arp[e % 4]) + 12)
            mix_stereo(left, right, chord_pluck(nm, 1.2, bar * 8 + e + 900), t0 + e * beat / 2, 0.22 if e % 2 else 0.28, -0.3 if e % 2 else 0.3)
    left = filtered_loop(left, "low", 3000, 0.6)
    right = filtered_loop(right, "low", 3000, 0.6)
    top = max(max(map(abs, left)), max(map(abs, right)))
    return [x * MUSIC_PEAK / top for x in left], [x * MUSIC_PEAK / top for x in right]
