#!/usr/bin/env python3
"""Checks a packed sheet against its rectangles and source sprites.

Usage: check-sheet.py SHEET_PNG RECTS_JSON PADDING SPRITE_DIR

Fails (exit 1) when the sheet is not a power of two in both sides, when a rectangle leaves
the sheet, comes closer than PADDING to an edge or to another rectangle, has a size other
than its source PNG's, or when the sheet's pixels inside it differ from the source.
"""
import json
import os
import subprocess
import sys


def size(path):
    out = subprocess.run(["identify", "-format", "%w %h", path],
                         check=True, capture_output=True, text=True).stdout
    return tuple(int(v) for v in out.split())


def differing_pixels(sheet, r, src):
    # Compare over a flat colour: transparent pixels may carry any colour (edge bleed).
    crop = f"{r['width']}x{r['height']}+{r['x']}+{r['y']}"
    res = subprocess.run(
        ["convert", "(", sheet, "-crop", crop, "+repage", "-background", "magenta",
         "-alpha", "remove", ")", "(", src, "-background", "magenta", "-alpha", "remove", ")",
         "-compose", "difference", "-composite", "-threshold", "0", "-format",
         "%[fx:mean*w*h]", "info:"],
        check=True, capture_output=True, text=True)
    return round(float(res.stdout))


def main(argv):
    sheet, rects_json, pad, sprite_dir = argv[1], argv[2], int(argv[3]), argv[4]
    with open(rects_json, encoding="utf-8") as f:
        rects = json.load(f)
    sw, sh = size(sheet)
    errors = []
    if sw & (sw - 1) or sh & (sh - 1):
        errors.append(f"sheet {sw}x{sh} is not a power of two")
    names = sorted(rects)
    for name in names:
        r = rects[name]
        x, y, w, h = r["x"], r["y"], r["width"], r["height"]
        if x < pad or y < pad or x + w + pad > sw or y + h + pad > sh:
            errors.append(f"{name} is closer than {pad} px to the sheet's edge")
        src = os.path.join(sprite_dir, name + ".png")
        if size(src) != (w, h):
            errors.append(f"{name}: rectangle {w}x{h}, source {size(src)}")
        elif (n := differing_pixels(sheet, r, src)) != 0:
            errors.append(f"{name}: {n} pixels differ from the source")
    for i, a in enumerate(names):
        for b in names[i + 1:]:
            ra, rb = rects[a], rects[b]
            apart = (ra["x"] + ra["width"] + pad <= rb["x"] or rb["x"] + rb["width"] + pad <= ra["x"]
                     or ra["y"] + ra["height"] + pad <= rb["y"] or rb["y"] + rb["height"] + pad <= ra["y"])
            if not apart:
                errors.append(f"{a} and {b} are closer than {pad} px")
    for e in errors:
        print("check-sheet:", e, file=sys.stderr)
    if errors:
        sys.exit(1)
    print(f"{sheet}: {len(names)} sprites checked")


if __name__ == "__main__":
    main(sys.argv)
