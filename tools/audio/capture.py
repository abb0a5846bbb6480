#!/usr/bin/env python3
"""Captures what the game plays, at a real card's pace, and measures it (no listening needed).

    python3 tools/audio/capture.py OUT.raw -- GAME ARGS...

Runs the game with an ALSA configuration (in a private HOME) whose default device writes
everything played into a FIFO; this script reads the FIFO at 48 kHz real time (the pace of a
sound card: the null device alone would be drained as fast as the mixer can run) into OUT.raw
(float32 stereo 48 kHz) and prints: length, peak, clipped samples, and the loudness of every second.
"""
import array
import json
import math
import os
import shutil
import subprocess
import sys
import tempfile
import threading
import time
import wave

RATE, CHANNELS, BYTES = 48000, 2, 4
CONTENT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")


def content_with_only(dest, keep):
    """Copies the shipped content to dest with every effect silent (same length and format) but
    those whose file name starts with `keep`, so a capture holds only the sound under test."""
    shutil.copytree(CONTENT, dest)
    audio = os.path.join(dest, "Resources", "Audio")
    for name in os.listdir(audio):
        if not name.endswith(".wav") or name.startswith(keep):
            continue
        path = os.path.join(audio, name)
        with wave.open(path, "rb") as w:
            params, frames = w.getparams(), w.getnframes()
        with wave.open(path, "wb") as w:
            w.setparams(params)
            w.writeframes(bytes(frames * params.nchannels * params.sampwidth))
    return audio


def data_dir(dest, values):
    """A game data folder whose settings file holds `values` (for example the music at 0)."""
    os.makedirs(dest)
    with open(os.path.join(dest, "settings.json"), "w") as f:
        json.dump({"format": 1, "values": values}, f)
    return dest


def read_raw(path):
    samples = array.array("f")
    with open(path, "rb") as f:
        samples.frombytes(f.read())
    return samples


def pace(fifo, out_path, stop):
    frame = CHANNELS * BYTES
    chunk = RATE // 100 * frame  # 10 ms
    start = time.monotonic()
    taken = 0
    with open(fifo, "rb", buffering=0) as src, open(out_path, "wb") as out:
        while not stop.is_set():
            due = start + taken / (RATE * frame)
            now = time.monotonic()
            if due > now:
                time.sleep(due - now)
            data = src.read(chunk)
            if not data:
                break
            out.write(data)
            taken += len(data)


def measure(path):
    samples = read_raw(path)
    n = len(samples) // CHANNELS
    if n == 0:
        print("audio-capture seconds 0")
        return
    peak = max(abs(x) for x in samples)
    clipped = sum(1 for x in samples if abs(x) >= 0.999)
    print(f"audio-capture seconds {n / RATE:.2f}")
    print(f"audio-capture peak {peak:.3f}")
    print(f"audio-capture clipped_samples {clipped}")
    silent = 0
    for s in range(0, n, RATE):
        block = samples[s * CHANNELS:(s + RATE) * CHANNELS]
        rms = math.sqrt(sum(x * x for x in block) / max(1, len(block)))
        db = 20 * math.log10(rms) if rms > 0 else -120
        silent += db < -60
        print(f"audio-capture second_{s // RATE:02d}_rms_db {db:.1f}")
    print(f"audio-capture silent_seconds {silent}")


def record(out, game):
    """Runs GAME with its sound going into OUT (raw float32 stereo 48 kHz); returns its exit code."""
    with tempfile.TemporaryDirectory() as tmp:
        fifo = os.path.join(tmp, "pcm.fifo")
        os.mkfifo(fifo)
        home = os.path.join(tmp, "home")
        os.makedirs(home)
        with open(os.path.join(home, ".asoundrc"), "w") as f:
            f.write('pcm.!default { type file slave.pcm "null" file "%s" format "raw" }\n' % fifo)
        stop = threading.Event()
        reader = threading.Thread(target=pace, args=(fifo, out, stop), daemon=True)
        reader.start()
        env = dict(os.environ, HOME=home)
        code = subprocess.call(game, env=env)
        stop.set()
        # The game has closed its end; unblock a reader still waiting to open.
        try:
            fd = os.open(fifo, os.O_WRONLY | os.O_NONBLOCK)
            os.close(fd)
        except OSError:
            pass
        reader.join(5)
    return code


def main():
    out = sys.argv[1]
    code = record(out, sys.argv[sys.argv.index("--") + 1:])
    print(f"audio-capture exit_code {code}")
    measure(out)


if __name__ == "__main__":
    main()
