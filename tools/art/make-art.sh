#!/usr/bin/env bash
# Regenerates all of the game's 2D artwork from scratch:
#   art/ui/*.png                       the HUD sprites, one file each
#   content/Resources/ui.png           those sprites packed into the "ui" sheet
#   art/ui-rects.json                  name -> x, y, width, height in the sheet (top-left origin)
#   content/Resources/Textures/*.png   loose textures (emoji, particles, gate labels, surfaces)
# Needs ImageMagick 6 (convert, identify), awk, python3 and the DejaVu fonts.
# Output is deterministic: the same tools give byte-identical files.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
export WORK

# shellcheck source=lib.sh
source "$here/lib.sh"
# shellcheck source=ui-sprites.sh
source "$here/ui-sprites.sh"
# shellcheck source=textures.sh
source "$here/textures.sh"

[ -f "$FONT_BOLD" ] || { echo "missing font $FONT_BOLD" >&2; exit 1; }
# grow() and the fx expressions assume 16-bit quanta (Debian's ImageMagick 6 build).
[ "$(convert xc: -format '%[fx:QuantumRange]' info:)" = 65535 ] ||
    { echo "needs a Q16 ImageMagick" >&2; exit 1; }

ui_dir="$root/art/ui"
tex_dir="$root/content/Resources/Textures"
mkdir -p "$ui_dir" "$tex_dir"

# Sheet sprite name -> drawing function.
declare -A UI=(
    [ui_complete]=draw_ui_complete
    [ui_fail]=draw_ui_fail
    [ui_Purple]=draw_coin
    [button_reward]=draw_button_reward
    [button_retry]=draw_button_retry
    [panel]=draw_panel
    [finger]=draw_finger
    [track_line]=draw_track_line
    [name_tag]=draw_name_tag
    [shadow]=draw_shadow
    [bar_back]=draw_bar_back
    [bar_fill]=draw_bar_fill
    [level_badge]=draw_level_badge
    [focus_ring]=draw_focus_ring
    [gamepad]=draw_gamepad
    [confetti]=draw_confetti
)
TEXTURES=(
    emoji_sad_0 emoji_sad_1 emoji_neutral
    emoji_happy_0 emoji_happy_1 emoji_happy_2 emoji_happy_3 emoji_happy_4
    particle_soft particle_star particle_ring particle_puff
    gate_x2 gate_x3 gate_x4 gate_x5
    wood mud sand throw_spot
)

pack_args=()
for name in $(printf '%s\n' "${!UI[@]}" | sort); do
    echo "ui       $name"
    "${UI[$name]}" "$ui_dir/$name.png"
    pack_args+=("$name=$ui_dir/$name.png")
done
for name in "${TEXTURES[@]}"; do
    echo "texture  $name"
    "draw_$name" "$tex_dir/$name.png"
done

python3 "$here/pack.py" "$WORK/ui.png" "$root/art/ui-rects.json" 2 "${pack_args[@]}"
# Let the transparent padding carry the sprites' edge colours too.
finish_native "$WORK/ui.png" "$root/content/Resources/ui.png"
python3 "$here/check-sheet.py" "$root/content/Resources/ui.png" "$root/art/ui-rects.json" 2 "$ui_dir"
# The game reads the rectangles from the sheet's own description beside it.
python3 - "$root/art/ui-rects.json" "$root/content/Resources/ui.sheet.jsonc" <<'PY'
import json, sys
rects = json.load(open(sys.argv[1]))
lines = ["// Sprite rectangles of ui.png (made by tools/art/make-art.sh; see art/ui-rects.json).", "{", '  "sprites": {']
for name in sorted(rects):
    r = rects[name]
    lines.append(f'    "{name}": [{r["x"]}, {r["y"]}, {r["width"]}, {r["height"]}],')
lines += ["  },", "}"]
open(sys.argv[2], "w").write("\n".join(lines) + "\n")
PY
# The wardrobe's catalog, its colour sets and its trails.
python3 "$here/make-wardrobe.py" "$root/content"
echo "done"
