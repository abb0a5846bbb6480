#!/usr/bin/env python3
"""Checks by measurement that a sound of the left hand comes out louder on the left, and of the
right hand on the right (no listening needed).

    python3 tools/audio/pan-check.py OUT.raw -- GAME ARGS...

GAME should autoplay a level in a window (for example `xvfb-run -a dotnet PorterRun.dll --autoplay
--frames 900`); this script adds `--content` and `--data-dir`: a copy of the shipped content in
which every effect but the pick-ups is silence, and a settings file with the music at 0. The first
bag picked up goes to the left hand (both hold none, and the left takes a tie), the second to the
right. It captures the run through capture.py, finds where each pick-up starts, and prints for each
the level its sound adds to the left channel over the right (dB). Exits 1 unless the first pick-up
is louder on the left and the second on the right.
"""
import math
import os
import sys
import tempfile

import capture

BLOCK = capture.RATE // 200  # 5 ms


def blocks(path):
    """Energy of each 5 ms block, left and right."""
    samples = capture.read_raw(path)
    left, right = [], []
    step = BLOCK * capture.CHANNELS
    for s in range(0, len(samples) - step + 1, step):
        block = samples[s:s + step]
        left.append(sum(x * x for x in block[0::2]))
        right.append(sum(x * x for x in block[1::2]))
    return left, right


def onsets(left, right, before=6, rise=10.0, floor=1e-4, gap=20):
    """Blocks where the sound jumps `rise` times over the mean of the `before` blocks ahead of it."""
    found, last = [], -gap
    for b in range(before, len(left)):
        now = left[b] + right[b]
        prior = sum(left[b - before:b]) + sum(right[b - before:b])
        if now > floor and now > rise * prior / before and b - last >= gap:
            found.append(b)
            last = b
    return found


def balance(left, right, b, span=9):
    """dB by which what starts at block b adds more to the left than to the right."""
    add_l = sum(left[b:b + span]) - sum(left[b - span:b])
    add_r = sum(right[b:b + span]) - sum(right[b - span:b])
    if add_l <= 0 or add_r <= 0:
        return math.inf if add_l > 0 else -math.inf
    return 10 * math.log10(add_l / add_r)


def main():
    out = sys.argv[1]
    game = sys.argv[sys.argv.index("--") + 1:]
    with tempfile.TemporaryDirectory() as tmp:
        content, data = os.path.join(tmp, "content"), os.path.join(tmp, "data")
        capture.content_with_only(content, "pickup")
        capture.data_dir(data, {"VOLUME_MUSIC": 0})
        code = capture.record(out, game + ["--content", content, "--data-dir", data])
    print(f"pan-check exit_code {code}")
    left, right = blocks(out)
    starts = onsets(left, right)
    for b in starts:
        print(f"pan-check pickup_at {b * BLOCK / capture.RATE:.3f}s left_over_right_db {balance(left, right, b):+.1f}")
    if len(starts) < 2:
        print("pan-check FAIL: fewer than two pick-ups heard")
        sys.exit(1)
    first, second = balance(left, right, starts[0]), balance(left, right, starts[1])
    ok = first > 1 and second < -1
    print(f"pan-check first_left_hand {first:+.1f} dB, second_right_hand {second:+.1f} dB: {'OK' if ok else 'FAIL'}")
    sys.exit(0 if ok and code == 0 else 1)


if __name__ == "__main__":
    main()
