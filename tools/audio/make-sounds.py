#!/usr/bin/env python3
"""Makes every sound and music file of the game into content/Resources/Audio and .../Music.

    python3 tools/audio/make-sounds.py [CONTENT_DIR]

Everything is synthesised here (oscillators, noise, filters, envelopes, a little sequencing),
with fixed random seeds, so a run writes the same files again. Mono 16-bit WAV at 22.05 kHz.
"""
import math
import os
import random
import sys

from synth import (RATE, bell, concat, env_adsr, env_perc, fade_head, fade_tail, filtered,
                   gain, mix_into, mul, normalize, noise, note_hz, osc, pluck, silence, soft_clip,
                   write_wav)

SFX_PEAK = 0.8     # effects leave headroom: several play at once
SFX_RMS = 0.16     # and sit at about one loudness, so none jumps out
MUSIC_PEAK = 0.7


def level(buf):
    """Scales an effect to SFX_RMS, never past SFX_PEAK."""
    peak = max(abs(x) for x in buf) or 1.0
    rms = (sum(x * x for x in buf) / len(buf)) ** 0.5 or 1.0
    return gain(buf, min(SFX_PEAK / peak, SFX_RMS / rms))


def tone_sweep(f0, f1, seconds, shape="sine", curve=1.0):
    """A tone gliding from f0 to f1 (exponentially; curve > 1 bends towards the end)."""
    return osc(lambda t: f0 * (f1 / f0) ** ((t / seconds) ** curve), seconds, shape)


def thud(freq=90, seconds=0.25, drop=0.5):
    body = osc(lambda t: freq * (1 - drop * min(1, t / 0.08)), seconds)
    return mul(body, env_perc(len(body), 0.002, seconds / 4))


def knock(f1, f2, seconds, tau=0.04, click=0.3, seed=3):
    """A struck piece of wood: two damped modes and a short filtered click."""
    a = mul(osc(f1, seconds), env_perc(int(seconds * RATE), 0.001, tau))
    b = mul(osc(f2, seconds), env_perc(int(seconds * RATE), 0.001, tau * 0.6))
    c = mul(filtered(noise(seconds, seed), "band", f2 * 2.5, 1.5), env_perc(int(seconds * RATE), 0.0005, 0.006))
    return [x + 0.6 * y + click * z for x, y, z in zip(a, b, c)]


def creak(seconds, rate0, rate1, res1, res2, seed=11):
    """Stick-slip: a train of tiny impulses at a wavering rate, rung through two resonances."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    src = [0.0] * n
    t, i = 0.0, 0
    while i < n:
        frac = i / n
        rate = rate0 + (rate1 - rate0) * frac + rnd.uniform(-4, 4)
        src[i] = rnd.uniform(0.6, 1.0)
        t += 1.0 / rate
        i = int(t * RATE)
    a = filtered(src, "band", res1, 9)
    b = filtered(src, "band", res2, 7)
    env = env_adsr(n, 0.05, 0.1, 0.8, seconds * 0.4)
    return mul([x + 0.5 * y for x, y in zip(a, b)], env)


def splash(seconds, size=1.0, seed=5):
    n = int(seconds * RATE)
    wash = filtered(noise(seconds, seed), "low", lambda t: 5000 * math.exp(-t * 5) + 400, 0.8)
    out = mul(wash, env_perc(n, 0.004, 0.12 * size))
    rnd = random.Random(seed + 1)
    for _ in range(int(6 * size)):
        at = rnd.uniform(0.03, seconds * 0.7)
        f = rnd.uniform(350, 900) / size ** 0.5
        d = rnd.uniform(0.03, 0.06)
        blip = mul(tone_sweep(f, f * 1.8, d), env_perc(int(d * RATE), 0.002, d / 3))
        mix_into(out, blip, at, 0.35)
    return out


def ring(freq, seconds, modes, tau):
    """Struck metal: each (ratio, amplitude) mode of freq rings out, the higher ones sooner."""
    out = [0.0] * int(seconds * RATE)
    for ratio, amp in modes:
        mix_into(out, mul(osc(freq * ratio, seconds), env_perc(len(out), 0.001, tau / ratio ** 0.5)), 0, amp)
    return out


def chord_bells(notes, spacing, tau, seconds, bright=1.0):
    out = silence(seconds)
    for k, nm in enumerate(notes):
        mix_into(out, bell(note_hz(nm), seconds - k * spacing, tau, bright), k * spacing, 1.0 / len(notes) ** 0.5)
    return out


def brass(freq, seconds):
    """A soft brassy note: a sawtooth whose filter opens with the attack."""
    n = int(seconds * RATE)
    saw = osc(freq, seconds, "saw", vibrato=0.004, vib_rate=5.5)
    saw = filtered(saw, "low", lambda t: 600 + 2600 * min(1, t / 0.05) * math.exp(-t * 3), 1.0)
    return mul(saw, env_adsr(n, 0.015, 0.12, 0.6, min(0.12, seconds * 0.5)))


# ---- sound effects ----

def sfx():
    s = {}
    # Bag picked up: a round "bloop" up a fourth. The game raises its pitch as the stack grows.
    n = int(0.2 * RATE)
    body = tone_sweep(note_hz("D4"), note_hz("G4"), 0.2, curve=0.35)
    over = gain(tone_sweep(note_hz("D5"), note_hz("G5"), 0.2, curve=0.35), 0.25)
    s["pickup"] = mul([a + b for a, b in zip(body, over)], env_perc(n, 0.004, 0.06))

    # Bag knocked off: a bonk and a falling "whoop".
    whoop = mul(tone_sweep(620, 240, 0.32, "triangle"), env_perc(int(0.32 * RATE), 0.005, 0.12))
    s["lose"] = mix_into(concat(whoop, silence(0.05)), thud(110, 0.2), 0.0, 0.7)

    # Bags shed from the heavy side: three plops stepping down.
    shed = silence(0.5)
    for k, f in enumerate((note_hz("E4"), note_hz("C4"), note_hz("A3"))):
        plop = mul(tone_sweep(f * 1.3, f, 0.12), env_perc(int(0.12 * RATE), 0.003, 0.035))
        mix_into(shed, plop, k * 0.11, 1.0 - 0.15 * k)
    s["shed"] = shed

    # Hit on the body: a heavy thump, a crunch, then a sad slide down.
    hit = silence(0.8)
    mix_into(hit, thud(80, 0.4, 0.6), 0, 1.0)
    crunch = mul(filtered(noise(0.3, 21), "low", 1800, 0.9), env_perc(int(0.3 * RATE), 0.001, 0.05))
    mix_into(hit, crunch, 0, 0.6)
    sad = mul(filtered(tone_sweep(330, 150, 0.55, "saw"), "low", 900), env_adsr(int(0.55 * RATE), 0.02, 0.1, 0.7, 0.25))
    mix_into(hit, sad, 0.18, 0.35)
    s["hit_body"] = hit

    # Hand hits, one colour per hazard: a hollow block, a ringing blade, a sliding panel, a metal bar.
    s["hand_barrier"] = knock(170, 390, 0.28, tau=0.07, click=0.5)
    blade = silence(0.45)
    mix_into(blade, ring(1100, 0.45, ((1.0, 1.0), (2.76, 0.5), (5.4, 0.25)), 0.08), 0.02, 0.6)
    swish = mul(filtered(noise(0.12, 31), "band", lambda t: 2500 + 20000 * t, 1.2), env_adsr(int(0.12 * RATE), 0.03, 0.02, 0.7, 0.06))
    mix_into(blade, swish, 0, 0.8)
    s["hand_cutter"] = blade
    door = silence(0.32)
    slide = mul(filtered(noise(0.2, 41), "band", lambda t: 900 - 2000 * t, 2), env_adsr(int(0.2 * RATE), 0.02, 0.05, 0.6, 0.1))
    mix_into(door, slide, 0, 0.6)
    mix_into(door, knock(140, 300, 0.22, tau=0.05, click=0.4, seed=43), 0.06, 0.9)
    s["hand_door"] = door
    bar = ring(note_hz("E4"), 0.5, ((1.0, 1.0), (2.756, 0.45), (5.404, 0.2)), 0.16)
    s["hand_bar"] = mix_into(bar, knock(300, 700, 0.1, tau=0.01, click=0.6, seed=47), 0, 0.4)

    # The wooden bridge gives a little under her weight.
    s["bridge_creak"] = creak(0.6, 38, 60, 650, 1400)

    # A bag paid to a pond: a splash with a few bubbles.
    s["pond_splash"] = splash(0.55, 1.0)

    # No bag for the pond: a big splash, then bubbles and a low gulp going down.
    death = silence(1.2)
    mix_into(death, splash(0.9, 1.8, seed=51), 0, 1.0)
    gulp = mul(tone_sweep(220, 70, 0.6), env_adsr(int(0.6 * RATE), 0.04, 0.1, 0.7, 0.3))
    mix_into(death, gulp, 0.35, 0.6)
    s["pond_death"] = death

    # A fall off the track: a whistle falling away, then a far-off bump.
    fall = silence(1.2)
    whistle = mul(osc(lambda t: 1300 * (180 / 1300) ** (t / 0.95) , 0.95, vibrato=0.012, vib_rate=7), env_adsr(int(0.95 * RATE), 0.03, 0.2, 0.75, 0.35))
    mix_into(fall, whistle, 0, 0.55)
    mix_into(fall, thud(70, 0.25, 0.4), 0.95, 0.5)
    s["fall"] = fall

    # On a log: a wooden step, and a creak when the lean grows.
    s["log_step"] = knock(210, 520, 0.12, tau=0.02, click=0.3, seed=61)
    s["log_creak"] = creak(0.45, 26, 34, 420, 880, seed=63)

    # Bags handed over: a two-note chime up a fourth.
    s["deliver"] = chord_bells(["E5", "A5"], 0.09, 0.35, 0.7)

    # A gate passed: one bright bell; the game raises its pitch with the gate's number.
    s["gate"] = bell(note_hz("C5"), 0.7, 0.3, 1.2)

    # The finish line: a short rising fanfare.
    fin = silence(1.1)
    for k, nm in enumerate(("C5", "E5", "G5")):
        mix_into(fin, brass(note_hz(nm), 0.16), k * 0.12, 0.7)
    for nm in ("C5", "G5", "C6"):
        mix_into(fin, brass(note_hz(nm), 0.7), 0.36, 0.5)
    s["finish"] = fin

    # The win dance: a little tune over bouncing chords.
    win = silence(2.3)
    tune = [("G5", 0.0, 0.15), ("A5", 0.15, 0.15), ("C6", 0.3, 0.3), ("A5", 0.6, 0.15), ("C6", 0.75, 0.15), ("D6", 0.9, 0.3), ("E6", 1.2, 0.9)]
    for nm, at, d in tune:
        mix_into(win, bell(note_hz(nm), d + 0.3, 0.25), at, 0.5)
    for k, root in enumerate(("C4", "F4", "G4", "C4")):
        for nm in {"C4": ("C4", "E4", "G4"), "F4": ("F4", "A4", "C5"), "G4": ("G4", "B4", "D5")}[root]:
            mix_into(win, pluck(note_hz(nm), 0.5, 0.993, 0.6, seed=k + 70), k * 0.3, 0.25)
    mix_into(win, chord_bells(["C4", "E4", "G4", "C5"], 0.0, 0.6, 1.1), 1.2, 0.5)
    s["win"] = win

    # Result stings: complete rises to a bright major chord, failed falls on a soft minor.
    ok = silence(1.7)
    for k, nm in enumerate(("C5", "E5", "G5", "C6")):
        mix_into(ok, bell(note_hz(nm), 1.5 - k * 0.08, 0.45), k * 0.08, 0.45)
    sparkle = mul(filtered(noise(0.6, 81), "high", 6000, 0.7), env_perc(int(0.6 * RATE), 0.05, 0.15))
    mix_into(ok, sparkle, 0.3, 0.15)
    s["result_complete"] = ok
    bad = silence(1.5)
    for k, nm in enumerate(("G4", "Eb4", "C4")):
        d = 0.5 if k < 2 else 0.9
        # A triangle rounded off by a low-pass: soft, a little hollow, never buzzy.
        tri = filtered(osc(note_hz(nm), d, "triangle", vibrato=0.006 if k == 2 else 0), "low", 1100, 0.7)
        note = mul(tri, env_adsr(int(d * RATE), 0.02, 0.1, 0.7, 0.25))
        mix_into(bad, note, k * 0.28, 0.6)
    s["result_failed"] = bad

    # A coin reaching the counter: a tiny high ping.
    s["coin"] = mix_into(bell(note_hz("B6"), 0.13, 0.05, 0.6), bell(note_hz("E7"), 0.1, 0.03, 0.3), 0.015, 0.5)

    # A button: a soft pop.
    pop = mul(tone_sweep(900, 520, 0.07), env_perc(int(0.07 * RATE), 0.002, 0.02))
    s["button"] = mix_into(pop, mul(filtered(noise(0.02, 91), "band", 3000, 1), env_perc(int(0.02 * RATE), 0.0005, 0.004)), 0, 0.3)

    # A level starts: a rising whoosh into two notes.
    go = silence(0.8)
    whoosh = mul(filtered(noise(0.35, 95), "band", lambda t: 400 * (8 ** (t / 0.35)), 1.5), env_adsr(int(0.35 * RATE), 0.06, 0.05, 0.8, 0.1))
    mix_into(go, whoosh, 0, 0.5)
    mix_into(go, bell(note_hz("G5"), 0.3, 0.2), 0.28, 0.5)
    mix_into(go, bell(note_hz("C6"), 0.5, 0.3), 0.4, 0.55)
    s["level_start"] = go

    # A star on the result screen: a bright two-bell chime; the game climbs a triad for the second and third.
    star = silence(0.7)
    mix_into(star, bell(note_hz("E6"), 0.6, 0.28, 1.1), 0, 0.6)
    mix_into(star, bell(note_hz("B6"), 0.45, 0.2, 0.8), 0.05, 0.35)
    shimmer = mul(filtered(noise(0.35, 97), "high", 7000, 0.7), env_perc(int(0.35 * RATE), 0.01, 0.1))
    s["star"] = mix_into(star, shimmer, 0, 0.12)

    # A record falls: a quick run up to a held chord.
    best = silence(1.2)
    for k, nm in enumerate(("G5", "C6", "E6", "G6")):
        mix_into(best, bell(note_hz(nm), 0.9 - k * 0.1, 0.3), k * 0.07, 0.4)
    for nm in ("C5", "E5", "G5"):
        mix_into(best, brass(note_hz(nm), 0.6), 0.3, 0.3)
    s["new_record"] = best

    # Something bought: coins poured out, then a bell.
    buy = silence(0.9)
    for k in range(5):
        mix_into(buy, bell(note_hz("B6") * (1 + 0.06 * (k % 3)), 0.12, 0.04, 0.6), k * 0.045, 0.35)
    mix_into(buy, bell(note_hz("G5"), 0.6, 0.35, 1.0), 0.25, 0.6)
    s["purchase"] = buy
    return s


# ---- music ----

def drums_kick():
    return mul(osc(lambda t: 48 + 110 * math.exp(-t * 30), 0.22), env_perc(int(0.22 * RATE), 0.001, 0.07))


def drums_snare(seed):
    n = int(0.18 * RATE)
    crack = mul(filtered(noise(0.18, seed), "band", 2200, 0.8), env_perc(n, 0.001, 0.045))
    body = mul(osc(190, 0.18), env_perc(n, 0.001, 0.03))
    return [a * 0.8 + b * 0.4 for a, b in zip(crack, body)]


def drums_hat(seed, open_hat=False):
    d = 0.12 if open_hat else 0.035
    return mul(filtered(noise(d, seed), "high", 7000, 0.7), env_perc(int(d * RATE), 0.0005, d / 3))


CHORDS = {
    "C": ("C", ["C4", "E4", "G4"]), "G": ("G", ["B3", "D4", "G4"]), "Am": ("A", ["C4", "E4", "A4"]),
    "F": ("F", ["C4", "F4", "A4"]), "Em": ("E", ["B3", "E4", "G4"]), "Dm": ("D", ["D4", "F4", "A4"]),
}


def run_track():
    """Under the run: 120 bpm, eight bars (16 s), C G Am F twice, drums, bass, offbeat plucks, a lead."""
    bpm, bars = 120, 8
    beat = 60 / bpm
    length = bars * 4 * beat
    out = silence(length)
    rnd = random.Random(101)
    prog = ["C", "G", "Am", "F", "C", "G", "F", "G"]
    for bar, chord in enumerate(prog):
        t0 = bar * 4 * beat
        root, tones = CHORDS[chord]
        # Drums.
        for b in range(4):
            if b in (0, 2):
                mix_into(out, drums_kick(), t0 + b * beat, 0.9, wrap=True)
            if b in (1, 3):
                mix_into(out, drums_snare(200 + bar * 4 + b), t0 + b * beat, 0.45, wrap=True)
        for e in range(8):
            mix_into(out, drums_hat(300 + bar * 8 + e, open_hat=(e == 7 and bar % 2 == 1)), t0 + e * beat / 2, 0.16 if e % 2 else 0.1, wrap=True)
        # Bass: root, root, octave, root on eighths.
        bass_root = note_hz(root + "2")
        for e, mult in enumerate((1, 1, 2, 1, 1, 1, 2, 1.5)):
            d = beat / 2 * 0.9
            f = bass_root * mult
            bn = filtered(osc(f, d, "saw"), "low", 700, 0.9)
            mix_into(out, mul(bn, env_adsr(len(bn), 0.005, 0.08, 0.6, 0.04)), t0 + e * beat / 2, 0.35, wrap=True)
        # Offbeat chord plucks.
        for b in range(4):
            for nm in tones:
                mix_into(out, pluck(note_hz(nm), 0.35, 0.99, 0.55, seed=rnd.randrange(1 << 30)), t0 + b * beat + beat / 2, 0.16, wrap=True)
    # Lead: a bell motif on the pentatonic scale, answered in the second half.
    motif_a = [("E5", 0, 1), ("G5", 1, 1), ("A5", 2, 1.5), ("G5", 3.5, 0.5), ("E5", 4, 1), ("D5", 5, 1), ("C5", 6, 2),
               ("E5", 8, 1), ("G5", 9, 1), ("C6", 10, 1.5), ("A5", 11.5, 0.5), ("G5", 12, 2), ("E5", 14, 2)]
    motif_b = [("G5", 0, 1), ("A5", 1, 1), ("C6", 2, 1.5), ("D6", 3.5, 0.5), ("C6", 4, 1), ("A5", 5, 1), ("G5", 6, 2),
               ("A5", 8, 1), ("G5", 9, 1), ("E5", 10, 1), ("D5", 11, 1), ("D5", 12, 2), ("G5", 14, 2)]
    for half, motif in enumerate((motif_a, motif_b)):
        for nm, at, d in motif:
            t = half * 16 * beat + at * beat
            mix_into(out, bell(note_hz(nm), d * beat + 0.35, 0.28, 0.8), t, 0.22, wrap=True)
    return normalize(soft_clip(out, 1.1), MUSIC_PEAK)


def pad(freq, seconds):
    """A slow, warm pad: three detuned sines breathing in and out."""
    n = int(seconds * RATE)
    out = [0.0] * n
    for detune, amp in ((1.0, 1.0), (1.004, 0.6), (0.996, 0.6), (2.0, 0.15)):
        mix_into(out, osc(freq * detune, seconds, phase=random.Random(int(freq * detune)).random()), 0, amp)
    return mul(out, env_adsr(n, seconds * 0.35, 0.2, 0.85, seconds * 0.4))


def result_track():
    """On the result screen: 80 bpm, four bars (12 s), Fmaj7 Em7 Dm7 Cmaj7 as pads and a slow arpeggio."""
    bpm, bars = 80, 4
    beat = 60 / bpm
    length = bars * 4 * beat
    out = silence(length)
    prog = [("F3", ["A3", "C4", "E4"]), ("E3", ["G3", "B3", "D4"]), ("D3", ["F3", "A3", "C4"]), ("C3", ["E3", "G3", "B3"])]
    for bar, (root, tones) in enumerate(prog):
        t0 = bar * 4 * beat
        for nm in [root] + tones:
            mix_into(out, pad(note_hz(nm), 4 * beat + 1.0), t0 - 0.2, 0.18, wrap=True)
        arp = [tones[0], tones[1], tones[2], tones[1]]
        for e in range(8):
            nm = arp[e % 4]
            f = note_hz(nm) * 2
            mix_into(out, bell(f, 1.4, 0.5, 0.5), t0 + e * beat / 2, 0.12 if e % 2 else 0.16, wrap=True)
    # A soft, slow lowpass keeps it calm and round.
    out = filtered(out, "low", 3200, 0.6)
    return normalize(out, MUSIC_PEAK)


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content")
    audio = os.path.join(root, "Resources", "Audio")
    music = os.path.join(root, "Resources", "Music")
    os.makedirs(audio, exist_ok=True)
    os.makedirs(music, exist_ok=True)
    for name, buf in sfx().items():
        buf = fade_tail(fade_head(buf, 0.001), 0.005)
        write_wav(os.path.join(audio, name + ".wav"), level(buf))
    write_wav(os.path.join(music, "run.wav"), run_track())
    write_wav(os.path.join(music, "result.wav"), result_track())


if __name__ == "__main__":
    main()
