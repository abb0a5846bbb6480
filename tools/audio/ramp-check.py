#!/usr/bin/env python3
"""Checks by measurement that a change of the effects volume glides on a sound that plays
instead of stepping (no listening needed).

    xvfb-run -a python3 tools/audio/ramp-check.py OUT.raw -- GAME ARGS...

Run it under an X display, with GAME in live play (no --input or --autoplay): real keys reach its
window through xdotool (XTEST). This script adds `--content` and `--data-dir`: a copy of the content with
every effect silent but the pick-up, which becomes a steady 500 Hz tone after 0.25 s of silence,
and the music at 0. It opens the pause menu and presses Left twice on the Effects row, 0.6 s
apart: the first plays the tone at the new level, the second lowers that tone while it plays (the
tone it starts stays silent for 0.25 s, so the lowered one is heard alone). From the capture it
measures how long the tone's amplitude takes from 10 % to 90 % of the way to its new level: a
step takes a sample or two, the glide about 6 ms. Exits 1 unless it takes 3 to 12 ms.
"""
import math
import os
import statistics
import struct
import subprocess
import sys
import tempfile
import threading
import time
import wave

import capture

TONE_HZ, LEAD_IN = 500.0, 0.25


def write_tone(path):
    rate = 44100
    lead, fade, body = int(LEAD_IN * rate), int(0.02 * rate), int(2.5 * rate)
    frames = bytearray(lead * 2)
    for n in range(fade + body + fade):
        env = min(1.0, n / fade, (fade + body + fade - n) / fade)
        frames += struct.pack("<h", int(16000 * env * math.sin(2 * math.pi * TONE_HZ * n / rate)))
    with wave.open(path, "wb") as w:
        w.setparams((1, 2, rate, 0, "NONE", "not compressed"))
        w.writeframes(bytes(frames))


def press_keys(stop):
    """The pause menu, its Effects row, then Left twice while the first tone plays; then quit."""
    def key(*names):
        # Real key events to the focused window, each held long enough for a frame to see it.
        subprocess.call(["xdotool", "key", "--delay", "150", *names])

    found = subprocess.run(["xdotool", "search", "--sync", "--onlyvisible", "--name", "Porter"],
                           capture_output=True, text=True, timeout=60)
    subprocess.call(["xdotool", "windowfocus", "--sync", found.stdout.split()[0]])
    for step, pause in [(("Escape",), 3.0), (("Down", "Down", "Down"), 0.5), (("Left",), 0.5),
                        (("Left",), 0.6), (("q",), 1.5)]:
        if stop.wait(pause):
            return
        key(*step)


def amplitude(x):
    """The amplitude of a steady sine at each sample: x[n]^2 - x[n-1] x[n+1] = A^2 sin^2(w)."""
    s = math.sin(2 * math.pi * TONE_HZ / capture.RATE)
    return [math.sqrt(max(0.0, x[n] * x[n] - x[n - 1] * x[n + 1])) / s if 0 < n < len(x) - 1 else 0.0
            for n in range(len(x))]


def main():
    out = sys.argv[1]
    game = sys.argv[sys.argv.index("--") + 1:]
    with tempfile.TemporaryDirectory() as tmp:
        content, data = os.path.join(tmp, "content"), os.path.join(tmp, "data")
        audio = capture.content_with_only(content, ())
        for name in ("pickup.wav", "pickup_2.wav", "pickup_3.wav"):
            write_tone(os.path.join(audio, name))
        capture.data_dir(data, {"VOLUME_MUSIC": 0})
        stop = threading.Event()
        driver = threading.Thread(target=press_keys, args=(stop,), daemon=True)
        driver.start()
        code = capture.record(out, game + ["--content", content, "--data-dir", data])
        stop.set()
    print(f"ramp-check exit_code {code}")

    left = capture.read_raw(out)[0::2]
    a = amplitude(left)
    ms = capture.RATE // 1000
    onset = next((n for n, v in enumerate(a) if v > 0.01), None)
    if onset is None:
        print("ramp-check FAIL: no tone heard")
        sys.exit(1)
    before = statistics.median(a[onset + 50 * ms:onset + 250 * ms])
    change = next((n for n in range(onset + 250 * ms, len(a)) if a[n] < 0.97 * before), None)
    if change is None:
        print("ramp-check FAIL: the tone's level never changed")
        sys.exit(1)
    after = statistics.median(a[change + 30 * ms:change + 130 * ms])
    drop = before - after
    t10 = next(n for n in range(change - 100 * ms, len(a)) if a[n] < before - 0.1 * drop)
    t90 = next(n for n in range(t10, len(a)) if a[n] < before - 0.9 * drop)
    took = (t90 - t10) / ms
    print(f"ramp-check tone_at {onset / capture.RATE:.3f}s level {before:.4f} -> {after:.4f} "
          f"({20 * math.log10(after / before):+.1f} dB) at {change / capture.RATE:.3f}s")
    ok = 3 <= took <= 12
    print(f"ramp-check change_10_to_90_ms {took:.2f}: {'OK' if ok else 'FAIL'}")
    sys.exit(0 if ok and code == 0 else 1)


if __name__ == "__main__":
    main()
