"""Small synthesis kit for the game's sounds: oscillators, noise, filters, envelopes, mixing.

Only the Python standard library. Every buffer is a list of floats in -1..1 at RATE.
"""
import math
import random
import struct
import wave

RATE = 44100
TAU = 2 * math.pi


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def note_hz(name):
    """'A4' -> 440.0; sharps as '#', flats as 'b' ('Eb4')."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = names[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semis += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semis -= 1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2 ** ((semis + 12 * (octave - 4)) / 12)


def env_adsr(n, attack, decay, sustain, release):
    """Attack/decay/sustain/release over n samples (times in seconds; release ends at n)."""
    a, d, r = int(attack * RATE), int(decay * RATE), int(release * RATE)
    out = []
    for i in range(n):
        if i < a:
            v = i / max(1, a)
        elif i < a + d:
            v = 1 - (1 - sustain) * (i - a) / max(1, d)
        else:
            v = sustain
        if i >= n - r:
            v *= (n - i) / max(1, r)
        out.append(v)
    return out


def env_perc(n, attack, tau):
    """A soft attack, then an exponential decay with time constant tau (s); ends at zero."""
    a = max(1, int(attack * RATE))
    out = []
    tail = max(1, int(0.004 * RATE))
    for i in range(n):
        v = (i / a) if i < a else math.exp(-(i - a) / (tau * RATE))
        if i >= n - tail:
            v *= (n - i) / tail
        out.append(v)
    return out


def osc(freq, seconds, shape="sine", partials=None, phase=0.0, vibrato=0.0, vib_rate=5.0):
    """An oscillator. freq may be a number or a function of time (s) -> Hz (for sweeps)."""
    n = int(seconds * RATE)
    out = []
    p = phase
    f_of = freq if callable(freq) else (lambda t, f=freq: f)
    for i in range(n):
        t = i / RATE
        f = f_of(t)
        if vibrato:
            f *= 1 + vibrato * math.sin(TAU * vib_rate * t)
        p += f / RATE
        x = p % 1.0
        if shape == "sine":
            v = math.sin(TAU * x)
        elif shape == "triangle":
            v = 4 * abs(x - 0.5) - 1
        elif shape == "saw":
            v = 2 * x - 1
        elif shape == "square":
            v = 1.0 if x < 0.5 else -1.0
        elif shape == "partials":
            v = sum(a * math.sin(TAU * k * p) for k, a in partials)
        else:
            raise ValueError(shape)
        out.append(v)
    return out


def bell(freq, seconds, tau=0.5, bright=1.0):
    """A struck tone: harmonic and slightly inharmonic partials, the high ones dying first."""
    n = int(seconds * RATE)
    parts = [(1.0, 1.0, 1.0), (2.0, 0.45 * bright, 0.6), (3.0, 0.18 * bright, 0.4), (4.2, 0.08 * bright, 0.25)]
    out = [0.0] * n
    a = int(0.003 * RATE)
    for ratio, amp, life in parts:
        f = freq * ratio
        if f > RATE / 2.2:
            continue
        k = TAU * f / RATE
        decay = 1.0 / (tau * life * RATE)
        for i in range(n):
            out[i] += amp * math.sin(k * i) * math.exp(-i * decay)
    for i in range(min(a, n)):
        out[i] *= i / a
    return fade_tail(out, 0.01)


def pluck(freq, seconds, damping=0.996, brightness=0.5, seed=1):
    """A plucked string (a delay line fed with filtered noise, averaged each pass)."""
    rnd = random.Random(seed)
    period = max(2, int(RATE / freq))
    buf = [rnd.uniform(-1, 1) for _ in range(period)]
    # Soften the excitation: fewer high partials, a rounder string.
    for _ in range(int((1 - brightness) * 4)):
        buf = [(buf[i] + buf[i - 1]) * 0.5 for i in range(period)]
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        j = i % period
        v = buf[j]
        buf[j] = damping * 0.5 * (v + buf[(j + 1) % period])
        out.append(v)
    return fade_tail(fade_head(out, 0.002), 0.02)


def noise(seconds, seed=7):
    rnd = random.Random(seed)
    return [rnd.uniform(-1, 1) for _ in range(int(seconds * RATE))]


class Biquad:
    """Second-order filter (the usual audio-cookbook coefficient formulas)."""

    def __init__(self, kind, freq, q=0.707):
        self.kind, self.q = kind, q
        self.x1 = self.x2 = self.y1 = self.y2 = 0.0
        self.set(freq)

    def set(self, freq):
        w = TAU * min(freq, RATE * 0.45) / RATE
        c, s = math.cos(w), math.sin(w)
        alpha = s / (2 * self.q)
        if self.kind == "low":
            b0, b1, b2 = (1 - c) / 2, 1 - c, (1 - c) / 2
        elif self.kind == "high":
            b0, b1, b2 = (1 + c) / 2, -(1 + c), (1 + c) / 2
        elif self.kind == "band":
            b0, b1, b2 = alpha, 0.0, -alpha
        else:
            raise ValueError(self.kind)
        a0, a1, a2 = 1 + alpha, -2 * c, 1 - alpha
        self.b0, self.b1, self.b2, self.a1, self.a2 = b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0

    def __call__(self, x):
        y = self.b0 * x + self.b1 * self.x1 + self.b2 * self.x2 - self.a1 * self.y1 - self.a2 * self.y2
        self.x2, self.x1, self.y2, self.y1 = self.x1, x, self.y1, y
        return y


def filtered(buf, kind, freq, q=0.707):
    """Filters buf; freq may be a function of time for a sweep."""
    f_of = freq if callable(freq) else None
    flt = Biquad(kind, freq(0) if f_of else freq, q)
    out = []
    for i, x in enumerate(buf):
        if f_of and i % 32 == 0:
            flt.set(f_of(i / RATE))
        out.append(flt(x))
    return out


def mul(buf, env):
    return [a * b for a, b in zip(buf, env)]


def gain(buf, g):
    return [x * g for x in buf]


def mix_into(dst, src, at_seconds=0.0, g=1.0, wrap=False):
    """Adds src into dst from at_seconds; with wrap, what runs past the end comes in at the start
    (a seamless loop)."""
    n = len(dst)
    start = int(round(at_seconds * RATE))
    if wrap:
        start %= n
    i = 0
    while i < len(src) and start < n:
        take = min(len(src) - i, n - start)
        dst[start:start + take] = [a + b * g for a, b in zip(dst[start:start + take], src[i:i + take])]
        i += take
        start = 0 if wrap else n
    return dst


def pan_gains(pan):
    """Constant-power gains (left, right) for pan -1 (left) .. 0 (centre) .. 1 (right)."""
    a = (pan + 1) * math.pi / 4
    return math.cos(a), math.sin(a)


def mix_stereo(left, right, src, at_seconds=0.0, g=1.0, pan=0.0, wrap=True):
    """Adds a mono src into a stereo pair, placed by pan (a loop wraps by default)."""
    gl, gr = pan_gains(pan)
    mix_into(left, src, at_seconds, g * gl, wrap)
    mix_into(right, src, at_seconds, g * gr, wrap)


def filtered_loop(buf, kind, freq, q=0.707):
    """Filters a loop as if it had always been playing: the filter runs over it twice and the
    second pass is kept, so its state at the end is the state the start began with (no seam)."""
    return filtered(buf + buf, kind, freq, q)[len(buf):]


def concat(*bufs):
    out = []
    for b in bufs:
        out.extend(b)
    return out


def fade_head(buf, seconds):
    n = min(len(buf), max(1, int(seconds * RATE)))
    for i in range(n):
        buf[i] *= i / n
    return buf


def fade_tail(buf, seconds):
    n = min(len(buf), max(1, int(seconds * RATE)))
    for i in range(n):
        buf[len(buf) - 1 - i] *= i / n
    return buf


def soft_clip(buf, drive=1.0):
    return [math.tanh(x * drive) for x in buf]


def normalize(buf, peak):
    top = max(abs(x) for x in buf) or 1.0
    return [x * peak / top for x in buf]


def write_wav(path, buf, right=None):
    """16-bit WAV at RATE: mono, or stereo when right is given."""
    def q(x):
        return int(round(max(-1.0, min(1.0, x)) * 32767))
    with wave.open(path, "wb") as w:
        w.setnchannels(1 if right is None else 2)
        w.setsampwidth(2)
        w.setframerate(RATE)
        if right is None:
            w.writeframes(struct.pack("<%dh" % len(buf), *map(q, buf)))
        else:
            inter = [0] * (2 * len(buf))
            inter[0::2] = map(q, buf)
            inter[1::2] = map(q, right)
            w.writeframes(struct.pack("<%dh" % len(inter), *inter))


def read_wav(path):
    """(rate, [channel lists of floats]) of a 16-bit WAV."""
    with wave.open(path, "rb") as w:
        ch, rate, n = w.getnchannels(), w.getframerate(), w.getnframes()
        data = struct.unpack("<%dh" % (n * ch), w.readframes(n))
    return rate, [[x / 32768 for x in data[c::ch]] for c in range(ch)]
