"""Loudness as a listener's meter reads it (ITU-R BS.1770): K-weighting, then the mean square
over a sliding 400 ms window ("momentary" loudness), in LUFS.

The 400 ms window, not the 3 s one, because most effects are shorter than a second: a 3 s
window would mostly measure the silence after them. Mono buffers are taken as played centred
on two speakers at constant power, which gives the same figure as the buffer alone.
"""
import math

WINDOW = 0.4
HOP = 0.05


def _biquad(b, a, x):
    b0, b1, b2 = b
    _, a1, a2 = a
    x1 = x2 = y1 = y2 = 0.0
    out = [0.0] * len(x)
    for i, v in enumerate(x):
        y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, v, y1, y
        out[i] = y
    return out


def k_weighting(rate):
    """The two stages of BS.1770's K filter for any sample rate: a +4 dB shelf above about
    1.7 kHz (the head), then a high-pass at 38 Hz."""
    g, q, fc = 3.99984385397, 0.7071752369554193, 1681.9744509555319
    k = math.tan(math.pi * fc / rate)
    vh = 10 ** (g / 20)
    vb = vh ** 0.4996667741545416
    a0 = 1 + k / q + k * k
    shelf = ([(vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0],
             [1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0])
    q, fc = 0.5003270373238773, 38.13547087602444
    k = math.tan(math.pi * fc / rate)
    a0 = 1 + k / q + k * k
    high = ([1.0, -2.0, 1.0], [1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0])
    return shelf, high


def high_pass_200(rate, x):
    """A small laptop speaker: nothing under about 200 Hz (two second-order stages, 24 dB/octave)."""
    w = 2 * math.pi * 200 / rate
    c, s = math.cos(w), math.sin(w)
    alpha = s / (2 * 0.707)
    b = [(1 + c) / 2 / (1 + alpha), -(1 + c) / (1 + alpha), (1 + c) / 2 / (1 + alpha)]
    a = [1.0, -2 * c / (1 + alpha), (1 - alpha) / (1 + alpha)]
    return _biquad(b, a, _biquad(b, a, x))


def weighted(rate, x, loop=False):
    """K-weighted copy of x; a loop is weighted as if it had been playing (no start-up transient)."""
    (b1, a1), (b2, a2) = k_weighting(rate)
    src = x + x if loop else x
    y = _biquad(b2, a2, _biquad(b1, a1, src))
    return y[len(x):] if loop else y


def momentary(rate, channels, loop=False, speaker=False):
    """Momentary loudness (LUFS) of every 400 ms window, one every 50 ms. A loop's windows wrap
    round its end; an effect's last windows run into the silence after it. speaker: through a
    200 Hz high-pass first."""
    ws = []
    for x in channels:
        if speaker:
            x = high_pass_200(rate, x + x if loop else x)[len(x) if loop else 0:]
        w = weighted(rate, x, loop)
        ws.append([v * v for v in w])
    n = len(ws[0])
    win, hop = int(WINDOW * rate), int(HOP * rate)
    sums = []
    for sq in ws:
        # Prefix sums over the buffer followed by a window of wrap (loop) or silence (effect).
        tail = sq[:win] if loop else [0.0] * win
        pre = [0.0]
        acc = 0.0
        for v in sq + tail:
            acc += v
            pre.append(acc)
        sums.append(pre)
    out = []
    for start in range(0, n, hop):
        e = sum(pre[start + win] - pre[start] for pre in sums) / win
        out.append(-0.691 + 10 * math.log10(max(e, 1e-12)))
    return out


def effect_loudness(rate, x, speaker=False):
    """An effect's loudness: its loudest 400 ms."""
    return max(momentary(rate, [x], speaker=speaker))


def music_loudness(rate, channels, speaker=False, percentile=0.95):
    """A music loop's loudness for mixing against: its loud moments (the 95th percentile of its
    400 ms windows), not its average, so an effect has to rise over the music's peaks."""
    m = sorted(momentary(rate, channels, loop=True, speaker=speaker))
    return m[min(len(m) - 1, int(percentile * len(m)))]
