#!/usr/bin/env bash
# Draws the game's icon: the porter running up the track with a stack of bags in each hand.
#   art/icon/icon-N.png   N = 16 ... 1024, every size the packages use
#   art/icon/porter-run.ico   Windows (16 to 256)
#   art/icon/porter-run.icns  macOS (16 to 1024)
#   content/icon.png      the window's own icon at run time (256)
# Needs ImageMagick 6 (convert) and python3. Output is deterministic: the same tools give
# byte-identical files.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
export WORK
# shellcheck source=../art/lib.sh
source "$here/../art/lib.sh"

# Drawn in a 256-unit square at 16 canvas pixels per unit, then box-filtered to each size.
SS=16
out="$root/art/icon"
mkdir -p "$out"

bag() { # bag X Y: one bag 34 x 17 units, its top-left corner at X,Y
    local x=$1 y=$2
    echo "fill '$OUTLINE' roundrectangle $((x - 3)),$((y - 3)) $((x + 37)),$((y + 20)) 8,8"
    echo "fill '#ffc93b' roundrectangle $x,$y $((x + 34)),$((y + 17)) 6,6"
    echo "fill '#e3951f' rectangle $x,$((y + 11)) $((x + 34)),$((y + 14))"
    echo "fill '#8f4f12' roundrectangle $((x + 12)),$((y - 5)) $((x + 22)),$((y + 2)) 3,3"
}

draws=()
while IFS= read -r p; do draws+=(-draw "$(mvg "$p")"); done <<DRAW
fill '#1f4f96' roundrectangle 6,6 250,250 54,54
fill '#2f8fd0' roundrectangle 6,6 250,200 54,54
fill '#57c3e6' circle 196,62 196,40
fill '#e9c98a' polygon 100,96 156,96 232,250 24,250
fill '#f7e2b0' polygon 124,96 132,96 140,250 116,250
fill '$OUTLINE' circle 128,70 128,48
fill '#ffb38a' circle 128,70 128,53
fill '$OUTLINE' roundrectangle 99,90 157,176 26,26
fill '#ff6a3d' roundrectangle 104,95 152,171 22,22
fill '$OUTLINE' roundrectangle 104,160 124,232 10,10
fill '$OUTLINE' roundrectangle 134,152 154,214 10,10
fill '#3a3f7a' roundrectangle 108,160 120,228 6,6
fill '#3a3f7a' roundrectangle 138,152 150,210 6,6
fill '$OUTLINE' roundrectangle 80,112 110,126 7,7
fill '$OUTLINE' roundrectangle 146,112 176,126 7,7
$(bag 46 170; bag 46 148; bag 46 126; bag 46 104)
$(bag 176 170; bag 176 148; bag 176 126; bag 176 104)
DRAW

master="$WORK/master.miff"
convert -size "$(canvas 256 256)" xc:none "${draws[@]}" "$master"

png() { # png SIZE DST
    convert "$master" -filter Box -resize "$1x$1" +repage \
        -strip -define png:exclude-chunks=date,time -define png:compression-level=9 "PNG32:$2"
}
for n in 16 32 48 64 128 256 512 1024; do png "$n" "$out/icon-$n.png"; done
cp "$out/icon-256.png" "$root/content/icon.png"
convert "$out"/icon-{16,32,48,64,128,256}.png "$out/porter-run.ico"
python3 "$here/icns.py" "$out/porter-run.icns" \
    icp4="$out/icon-16.png" icp5="$out/icon-32.png" icp6="$out/icon-64.png" ic07="$out/icon-128.png" \
    ic08="$out/icon-256.png" ic09="$out/icon-512.png" ic10="$out/icon-1024.png"
echo "icon: $(ls "$out" | tr '\n' ' ')"
