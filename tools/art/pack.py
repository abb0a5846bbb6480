#!/usr/bin/env python3
"""Packs sprite PNGs into one power-of-two sheet and writes their rectangles as JSON.

Usage: pack.py SHEET_PNG RECTS_JSON PADDING NAME=PNG...

Rectangles are in pixels, origin at the sheet's top left, keyed by sprite name. Every
sprite keeps PADDING transparent pixels to its neighbours and to the sheet's edges, so
bilinear sampling at a sprite's border never reads another sprite.
"""
import json
import random
import subprocess
import sys

SIZES = [64, 128, 256, 512, 1024, 2048, 4096]


def image_size(path):
    out = subprocess.run(["identify", "-format", "%w %h", path],
                         check=True, capture_output=True, text=True).stdout
    w, h = out.split()
    return int(w), int(h)


def maxrects_pack(rects, width, height, pad, heuristic):
    """MaxRects packing. rects: [(name, w, h)] in placing order; heuristic picks the free
    rectangle: "area" (best area fit) or "side" (best short side fit).
    Returns {name: (x, y)} or None when they do not fit."""
    # Free rectangles (x, y, w, h); each sprite claims (w + pad) x (h + pad), and the sheet
    # starts with pad pixels taken at its top and left edges.
    free = [(pad, pad, width - pad, height - pad)]
    placed = {}
    for name, w, h in rects:
        cw, ch = w + pad, h + pad
        best = None
        for fx, fy, fw, fh in free:
            if cw > fw or ch > fh:
                continue
            short, long_ = sorted((fw - cw, fh - ch))
            key = (fw * fh - cw * ch, short) if heuristic == "area" else (short, long_)
            key += (fy, fx)
            if best is None or key < best[0]:
                best = (key, fx, fy)
        if best is None:
            return None
        _, x, y = best
        placed[name] = (x, y)
        # Split every free rectangle the sprite overlaps, then drop contained ones.
        split = []
        for fx, fy, fw, fh in free:
            if x >= fx + fw or x + cw <= fx or y >= fy + fh or y + ch <= fy:
                split.append((fx, fy, fw, fh))
                continue
            if x > fx:
                split.append((fx, fy, x - fx, fh))
            if x + cw < fx + fw:
                split.append((x + cw, fy, fx + fw - x - cw, fh))
            if y > fy:
                split.append((fx, fy, fw, y - fy))
            if y + ch < fy + fh:
                split.append((fx, y + ch, fw, fy + fh - y - ch))
        split = sorted(set(split))
        free = [a for a in split
                if not any(b != a and b[0] <= a[0] and b[1] <= a[1]
                           and a[0] + a[2] <= b[0] + b[2] and a[1] + a[3] <= b[1] + b[3]
                           for b in split)]
    return placed


def orders(rects):
    """Placing orders to try: the usual sorts, then shuffles from a fixed seed."""
    yield sorted(rects, key=lambda r: (-r[2], -r[1], r[0]))          # tallest first
    yield sorted(rects, key=lambda r: (-r[1] * r[2], r[0]))          # largest first
    yield sorted(rects, key=lambda r: (-max(r[1], r[2]), r[0]))      # longest side first
    yield sorted(rects, key=lambda r: (-r[1], -r[2], r[0]))          # widest first
    rng = random.Random(1)
    base = sorted(rects, key=lambda r: (-r[1] * r[2], r[0]))
    for _ in range(3000):
        shuffled = base[:]
        rng.shuffle(shuffled)
        yield shuffled


def pack(rects, width, height, pad):
    for order in orders(rects):
        for heuristic in ("area", "side"):
            placed = maxrects_pack(order, width, height, pad, heuristic)
            if placed is not None:
                return placed
    return None


def main(argv):
    if len(argv) < 5:
        sys.exit(__doc__)
    sheet, rects_json, pad = argv[1], argv[2], int(argv[3])
    sprites = []
    for arg in argv[4:]:
        name, path = arg.split("=", 1)
        w, h = image_size(path)
        sprites.append((name, path, w, h))
    rects = [(n, w, h) for n, _, w, h in sorted(sprites)]
    # Smallest area first; of equal area, the squarer sheet.
    candidates = sorted(((w, h) for w in SIZES for h in SIZES),
                        key=lambda s: (s[0] * s[1], abs(s[0] - s[1]), -s[0]))
    need = sum((w + pad) * (h + pad) for _, w, h in rects)
    for width, height in candidates:
        if width * height < need:
            continue
        placed = pack(rects, width, height, pad)
        if placed is not None:
            break
    else:
        sys.exit("sprites do not fit in the largest sheet")

    cmd = ["convert", "-size", f"{width}x{height}", "xc:none"]
    for name, path, _, _ in sorted(sprites):
        x, y = placed[name]
        cmd += [path, "-geometry", f"+{x}+{y}", "-compose", "over", "-composite"]
    cmd += ["-strip", "-define", "png:exclude-chunks=date,time",
            "-define", "png:compression-level=9", f"PNG32:{sheet}"]
    subprocess.run(cmd, check=True)

    table = {name: {"x": placed[name][0], "y": placed[name][1], "width": w, "height": h}
             for name, _, w, h in sorted(sprites)}
    with open(rects_json, "w", encoding="utf-8", newline="\n") as f:
        json.dump(table, f, indent=2)
        f.write("\n")
    print(f"{sheet}: {width}x{height}, {len(sprites)} sprites")


if __name__ == "__main__":
    main(sys.argv)
