#!/usr/bin/env python3
"""Makes every sound and music file of the game into content/Resources/Audio and .../Music.

    python3 tools/audio/make-sounds.py [CONTENT_DIR]

Everything is synthesised here and in music.py (oscillators, noise, filters, envelopes,
sequencing), with fixed random seeds, so a run writes the same files again. Effects: mono 16-bit
WAV at 44.1 kHz, levelled by loudness (loudness.py). Music: stereo 44.1 kHz loops, encoded to OGG
Vorbis by oggenc (Debian's vorbis-tools) with a fixed stream serial, so they too come out the same.
At the end it prints the mix report the content tests check again: every feedback effect's margin
over every run track at default volumes, through full range and through a 200 Hz high-pass.
"""
import math
import multiprocessing
import os
import random
import shutil
import subprocess
import sys
import tempfile

import loudness
import music
from synth import (RATE, bell, concat, env_adsr, env_perc, fade_head, fade_tail, filtered,
                   gain, mix_into, mul, noise, note_hz, osc, pluck, read_wav, silence, soft_clip,
                   write_wav)

SFX_PEAK = 0.89    # -1 dBFS: the engine's bus keeps headroom for stacks
# Loudest 400 ms of each effect (LUFS). Feedback a player must hear over the music is loudest;
# stings a little under it; frequent small sounds (steps, coins, buttons) under those.
FEEDBACK_LUFS = -12.0
STING_LUFS = -14.0
SMALL_LUFS = -17.0
FEEDBACK = ["pickup", "pickup_2", "pickup_3", "lose", "shed", "log_creak", "hand_barrier", "hand_cutter",
            "hand_door", "hand_bar", "hit_body", "pond_death", "fall", "deliver", "gate"]
STINGS = ["finish", "win", "result_complete", "result_failed", "level_start"]
# The sounds the mix must lift at least MARGIN_DB over every run track at default volumes.
MUST_CUT_THROUGH = ["pickup", "pickup_2", "pickup_3", "lose", "shed", "log_creak", "hand_barrier",
                    "hand_cutter", "hand_door", "hand_bar", "hit_body", "pond_death", "fall"]
MARGIN_DB = 6.0
# The engine's volume curve (AudioVolumes): DB_PER_STEP per step of 10 below 100; the defaults.
DB_PER_STEP = 4.0
DEFAULT_MUSIC, DEFAULT_EFFECTS = 70, 90
OGG_QUALITY = "4"   # about 128 kbit/s stereo
# The music's loud moments sit well under the feedback: the honest fix for feedback buried in it.
MUSIC_LUFS = -14.0


def target_of(name):
    base = name.rstrip("_23") if name[-2:] in ("_2", "_3") else name
    if name in FEEDBACK or base in FEEDBACK:
        return FEEDBACK_LUFS
    if name in STINGS:
        return STING_LUFS
    return SMALL_LUFS


def level(name, buf):
    """Scales an effect so its loudest 400 ms reads its tier's loudness, never past SFX_PEAK."""
    peak = max(abs(x) for x in buf) or 1.0
    now = loudness.effect_loudness(RATE, buf)
    want = 10 ** ((target_of(name) - now) / 20)
    if want > SFX_PEAK / peak and target_of(name) == FEEDBACK_LUFS:
        # Too spiky to reach its loudness under the peak limit: round the peaks off (a soft
        # saturation thickens it, as a louder strike would) and measure again.
        buf = soft_clip(gain(buf, 2.5 / peak), 1.0)
        peak = max(abs(x) for x in buf)
        want = 10 ** ((target_of(name) - loudness.effect_loudness(RATE, buf)) / 20)
    return gain(buf, min(SFX_PEAK / peak, want))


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

def glass(freq, seconds, tau, partials=((1.0, 1.0), (2.0, 0.35), (3.01, 0.2), (5.02, 0.08))):
    """A small glassy tone: near-harmonic partials, the high ones dying first."""
    out = silence(seconds)
    for ratio, amp in partials:
        mix_into(out, mul(osc(freq * ratio, seconds), env_perc(len(out), 0.002, tau / ratio ** 0.6)), 0, amp)
    return out


def pickup(f0, f1, grace=None, shape="sine"):
    """Bag picked up: a bright quick chirp up an interval, well above the music (the game raises
    its pitch as the stack grows)."""
    d = 0.18
    out = silence(0.22)
    at = 0.0
    if grace:
        mix_into(out, mul(glass(grace, 0.05, 0.03), env_perc(int(0.05 * RATE), 0.002, 0.02)), 0, 0.5)
        at = 0.035
    body = tone_sweep(f0, f1, d, shape, curve=0.3)
    body = filtered(body, "low", 6000) if shape != "sine" else body
    over = gain(tone_sweep(f0 * 2, f1 * 2, d, curve=0.3), 0.3)
    mix_into(out, mul([a + b for a, b in zip(body, over)], env_perc(int(d * RATE), 0.003, 0.05)), at, 1.0)
    return out


def coin(f0, f1, seed):
    return mix_into(bell(f0, 0.14, 0.05, 0.6), bell(f1, 0.11, 0.03, 0.3), 0.012 + 0.004 * seed, 0.5)


def log_step(f1, f2, seed):
    return knock(f1, f2, 0.12, tau=0.02, click=0.35, seed=seed)


def sfx():
    s = {}
    s["pickup"] = pickup(note_hz("A5"), note_hz("E6"))
    s["pickup_2"] = pickup(note_hz("A5"), note_hz("D6"), grace=note_hz("E6"))
    s["pickup_3"] = pickup(note_hz("G5"), note_hz("E6"), shape="triangle")

    # Bag knocked off: a hollow bonk and a falling square "whoop", high above the music's bass.
    whoop = filtered(tone_sweep(1400, 520, 0.3, "square"), "low", 3500, 0.8)
    whoop = mul(whoop, env_perc(int(0.3 * RATE), 0.004, 0.11))
    lose = concat(whoop, silence(0.05))
    mix_into(lose, knock(320, 760, 0.15, tau=0.03, click=0.6, seed=13), 0.0, 0.9)
    s["lose"] = lose

    # Bags shed from the heavy side: three bright plops stepping down.
    shed = silence(0.5)
    for k, f in enumerate((note_hz("E6"), note_hz("C6"), note_hz("A5"))):
        plop = mul(tone_sweep(f * 1.3, f, 0.1, "triangle"), env_perc(int(0.1 * RATE), 0.002, 0.03))
        mix_into(shed, plop, k * 0.11, 1.0 - 0.15 * k)
    s["shed"] = shed

    # Hit on the body: a heavy thump with a mid-range smack a small speaker can carry, then a
    # sad slide down.
    hit = silence(0.8)
    mix_into(hit, soft_clip(thud(140, 0.35, 0.5), 2.5), 0, 0.8)
    smack = mul(filtered(noise(0.25, 21), "band", 1100, 0.8), env_perc(int(0.25 * RATE), 0.001, 0.04))
    mix_into(hit, smack, 0, 1.2)
    crunch = mul(filtered(noise(0.3, 22), "low", 3000, 0.9), env_perc(int(0.3 * RATE), 0.001, 0.06))
    mix_into(hit, crunch, 0.01, 0.5)
    sad = mul(filtered(tone_sweep(700, 300, 0.55, "saw"), "low", 2200), env_adsr(int(0.55 * RATE), 0.02, 0.1, 0.7, 0.25))
    mix_into(hit, sad, 0.18, 0.45)
    s["hit_body"] = hit

    # Hand hits, one colour per hazard: a hollow block, a ringing blade, a sliding panel, a metal bar.
    s["hand_barrier"] = knock(240, 560, 0.28, tau=0.07, click=0.6)
    blade = silence(0.45)
    mix_into(blade, ring(1100, 0.45, ((1.0, 1.0), (2.76, 0.5), (5.4, 0.25)), 0.08), 0.02, 0.6)
    swish = mul(filtered(noise(0.12, 31), "band", lambda t: 2500 + 20000 * t, 1.2), env_adsr(int(0.12 * RATE), 0.03, 0.02, 0.7, 0.06))
    mix_into(blade, swish, 0, 0.8)
    s["hand_cutter"] = blade
    door = silence(0.32)
    slide = mul(filtered(noise(0.2, 41), "band", lambda t: 1400 - 2500 * t, 2), env_adsr(int(0.2 * RATE), 0.02, 0.05, 0.6, 0.1))
    mix_into(door, slide, 0, 0.6)
    mix_into(door, knock(220, 480, 0.22, tau=0.05, click=0.5, seed=43), 0.06, 0.9)
    s["hand_door"] = door
    bar = ring(note_hz("E5"), 0.5, ((1.0, 1.0), (2.756, 0.45), (5.404, 0.2)), 0.16)
    s["hand_bar"] = mix_into(bar, knock(400, 900, 0.1, tau=0.01, click=0.6, seed=47), 0, 0.4)

    # The wooden bridge gives a little under her weight.
    s["bridge_creak"] = creak(0.6, 38, 60, 650, 1400)

    # A bag paid to a pond: a splash with a few bubbles.
    s["pond_splash"] = splash(0.55, 1.0)

    # No bag for the pond: a big splash, then bubbles and a gulp going down.
    death = silence(1.2)
    mix_into(death, splash(0.9, 1.8, seed=51), 0, 1.0)
    gulp = mul(tone_sweep(520, 160, 0.6, "triangle"), env_adsr(int(0.6 * RATE), 0.04, 0.1, 0.7, 0.3))
    mix_into(death, gulp, 0.35, 0.6)
    s["pond_death"] = death

    # A fall off the track: a whistle falling away, then a far-off bump.
    fall = silence(1.2)
    whistle = mul(osc(lambda t: 1600 * (300 / 1600) ** (t / 0.95), 0.95, vibrato=0.012, vib_rate=7), env_adsr(int(0.95 * RATE), 0.03, 0.2, 0.75, 0.35))
    mix_into(fall, whistle, 0, 0.55)
    mix_into(fall, knock(180, 420, 0.25, tau=0.05, click=0.5, seed=53), 0.95, 0.6)
    s["fall"] = fall

    # On a log: a wooden step (three, a different piece of wood each), and a creak, high and
    # dry, when the lean grows.
    s["log_step"] = log_step(300, 700, 61)
    s["log_step_2"] = log_step(330, 780, 62)
    s["log_step_3"] = log_step(280, 650, 64)
    s["log_creak"] = creak(0.45, 70, 95, 950, 1900, seed=63)

    # Bags handed over: a two-note glass chime up a fourth, above the music's lead.
    s["deliver"] = mix_into(glass(note_hz("B5"), 0.7, 0.3), glass(note_hz("E6"), 0.61, 0.3), 0.09, 0.8)

    # A gate passed: one bright bell; the game raises its pitch with the gate's number.
    s["gate"] = bell(note_hz("C6"), 0.7, 0.3, 1.2)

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

    # A coin reaching the counter: a tiny high ping (three, a shade apart).
    s["coin"] = coin(note_hz("B6"), note_hz("E7"), 0)
    s["coin_2"] = coin(note_hz("C#7"), note_hz("F#7"), 1)
    s["coin_3"] = coin(note_hz("A6"), note_hz("E7"), 2)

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


# ---- output ----

def curve_db(percent):
    return -math.inf if percent <= 0 else (percent - 100) / 10 * DB_PER_STEP


def render_track(name):
    left, right = music.result_track() if name == "result" else music.run_track(music.RUN_TRACKS[name])
    g = min(1.0, 10 ** ((MUSIC_LUFS - loudness.music_loudness(RATE, [left, right])) / 20))
    return name, gain(left, g), gain(right, g)


def encode(name, left, right, folder, tmp):
    wav = os.path.join(tmp, name + ".wav")
    write_wav(wav, left, right)
    out = os.path.join(folder, name + ".ogg")
    subprocess.run(["oggenc", "-Q", "-q", OGG_QUALITY, "-s", "1", "-o", out, wav], check=True)
    # What the game will hear: the decoded stream, not the buffer before encoding.
    dec = os.path.join(tmp, name + ".dec.wav")
    subprocess.run(["oggdec", "-Q", "-o", dec, out], check=True)
    return read_wav(dec)


def seam_ratio(ch):
    """How much sharper the loop's join is than the sharpest moment inside (the second
    difference, which shows a click whatever the level)."""
    def d2(x, i):
        return abs(x[i] - 2 * x[i - 1] + x[i - 2])
    inside = max(max(d2(x, i) for i in range(2, len(x))) for x in ch)
    join = max(max(d2(x + x[:2], len(x)), d2(x + x[:2], len(x) + 1)) for x in ch)
    return join / inside


def report(effects, tracks):
    """Prints the mix: effect loudness, music loudness and the margins at default volumes."""
    offset = curve_db(DEFAULT_EFFECTS) - curve_db(DEFAULT_MUSIC)
    ok = True
    run = {}
    for name, (rate, ch) in tracks.items():
        full, speaker = loudness.music_loudness(rate, ch), loudness.music_loudness(rate, ch, speaker=True)
        if name != "result":
            run[name] = (full, speaker)
        print(f"music {name}: {len(ch[0]) / rate:.1f} s, peak {max(max(map(abs, c)) for c in ch):.2f}, "
              f"loud moments {full:.1f} LUFS (speaker {speaker:.1f}), seam {seam_ratio(ch):.2f} of its sharpest step")
    for name in MUST_CUT_THROUGH:
        x = effects[name]
        e, es = loudness.effect_loudness(RATE, x), loudness.effect_loudness(RATE, x, speaker=True)
        worst = min(min(e - full, es - speaker) for full, speaker in run.values()) + offset
        ok &= worst >= MARGIN_DB
        print(f"effect {name}: {e:.1f} LUFS (speaker {es:.1f}), worst margin over the run music at defaults {worst:+.1f} dB")
    print("mix: every feedback effect clears the music by", MARGIN_DB, "dB" if ok else "dB: NOT MET")
    return ok


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content")
    audio = os.path.join(root, "Resources", "Audio")
    folder = os.path.join(root, "Resources", "Music")
    os.makedirs(audio, exist_ok=True)
    os.makedirs(folder, exist_ok=True)
    names = list(music.RUN_TRACKS) + ["result"]
    with multiprocessing.Pool(len(names)) as pool:
        pending = pool.map_async(render_track, names)
        effects = {}
        for name, buf in sfx().items():
            buf = level(name, fade_tail(fade_head(buf, 0.001), 0.005))
            effects[name] = buf
            write_wav(os.path.join(audio, name + ".wav"), buf)
        rendered = pending.get()
    tmp = tempfile.mkdtemp()
    try:
        tracks = {name: encode(name, left, right, folder, tmp) for name, left, right in rendered}
    finally:
        shutil.rmtree(tmp)
    if not report(effects, tracks):
        sys.exit(1)


if __name__ == "__main__":
    main()
