# Loose textures (not in the sheet): emoji faces, particle sprites, gate labels, surfaces.
# Sourced by make-art.sh after lib.sh. Each function: draw_NAME OUT_PNG. 128 x 128 unless noted.

FACE_LINE='#4a2a0c'   # emoji outline and features
TEAR='#58c4ff'
CHEEK="fill 'rgba(255,110,110,0.45)' ellipse 30,80 10,6 0,360 ellipse 98,80 10,6 0,360"

# emoji OUT FEATURES: a round yellow face (lit from the top left) with MVG features on top.
emoji() {
    local out=$1 features=$2 t="$WORK/emoji" size
    size=$(canvas 128 128)
    # Light yellow toward the top left, deeper orange-yellow at the bottom right.
    convert -size 128x128 xc:'#ffb51f' \( xc:'#ffef85' \) -size 128x128 \
        \( xc:black -fx 'd=hypot(i-46,j-40)/96; d<1 ? pow(1-d,1.3) : 0' \) -compose over -composite \
        -resize "$size!" -alpha set \
        \( -size "$size" xc:none -draw "$(mvg fill white circle 64,64 64,8)" \) \
        -compose dst_in -composite "$t.face.miff"
    convert -size "$size" xc:none \
        -draw "$(mvg fill "$FACE_LINE" circle 64,64 64,3)" \
        "$t.face.miff" -compose over -composite \
        -draw "$(mvg fill 'rgba(255,255,255,0.45)' translate 40,30 rotate -30 ellipse 0,0 16,8 0,360)" \
        -draw "$(mvg "$features")" "$t.miff"
    finish "$t.miff" "$out"
}

# Feature pieces, in final pixels on the 128 x 128 face.
EYES="fill '$FACE_LINE' ellipse 45,52 7,10 0,360 ellipse 83,52 7,10 0,360
      fill white circle 47,47 47,44 circle 85,47 85,44"
HAPPY_EYES="$(qstroke "$FACE_LINE" 7 34 56 45 40 56 56) $(qstroke "$FACE_LINE" 7 72 56 83 40 94 56)"
# Open smile: dark mouth, white teeth along the top, red tongue at the bottom.
open_mouth() { # open_mouth TOP_Y BOTTOM_Y HALF_WIDTH
    local y0=$1 y1=$2 hw=$3
    echo "fill '$FACE_LINE' path 'M $((64 - hw)),$y0 Q 64,$((y0 + 6)) $((64 + hw)),$y0 Q $((64 + hw - 4)),$y1 64,$y1 Q $((64 - hw + 4)),$y1 $((64 - hw)),$y0 Z'
          fill white path 'M $((64 - hw + 5)),$((y0 + 3)) Q 64,$((y0 + 8)) $((64 + hw - 5)),$((y0 + 3)) L $((64 + hw - 7)),$((y0 + 10)) Q 64,$((y0 + 14)) $((64 - hw + 7)),$((y0 + 10)) Z'
          fill '#ff5f6d' ellipse 64,$((y1 - 7)) $((hw / 2)),7 0,180"
}

draw_emoji_sad_0() { # sad: worried brows, frown
    emoji "$1" "$EYES
        $(qstroke "$FACE_LINE" 6 30 36 42 34 54 26) $(qstroke "$FACE_LINE" 6 98 36 86 34 74 26)
        $(qstroke "$FACE_LINE" 6 42 98 64 80 86 98)"
}
draw_emoji_sad_1() { # crying: shut eyes, wailing mouth, tear streams
    emoji "$1" "$(qstroke "$FACE_LINE" 6 32 34 42 34 54 28) $(qstroke "$FACE_LINE" 6 96 34 86 34 74 28)
        $(qstroke "$FACE_LINE" 6 34 50 45 60 56 50) $(qstroke "$FACE_LINE" 6 72 50 83 60 94 50)
        fill '$FACE_LINE' path 'M 44,100 Q 64,70 84,100 Q 64,94 44,100 Z'
        fill '$TEAR' stroke '#2b7fc0' stroke-width 2.5
        path 'M 38,58 L 50,58 L 52,112 Q 44,118 36,112 Z'
        path 'M 78,58 L 90,58 L 92,112 Q 84,118 76,112 Z'"
}
draw_emoji_neutral() { # flat mouth
    emoji "$1" "$EYES
        fill none stroke '$FACE_LINE' stroke-width 7 stroke-linecap round line 44,90 84,90"
}
draw_emoji_happy_0() { # grin
    emoji "$1" "$EYES $CHEEK $(open_mouth 76 110 30)"
}
draw_emoji_happy_1() { # star eyes
    emoji "$1" "fill '#ff5a36' stroke '$FACE_LINE' stroke-width 3 stroke-linejoin round
        polygon $(star_points 44 52 17 7.5 5) polygon $(star_points 84 52 17 7.5 5)
        stroke none $(open_mouth 78 108 26)"
}
draw_emoji_happy_2() { # heart eyes
    emoji "$1" "fill '#f0304a' stroke '$FACE_LINE' stroke-width 3 stroke-linejoin round
        $(heart_path 44 52 15) $(heart_path 84 52 15)
        stroke none fill white circle 38,46 38,43 circle 78,46 78,43
        $(open_mouth 80 106 24)"
}
draw_emoji_happy_3() { # laugh: squeezed eyes, huge open mouth, tears of joy
    emoji "$1" "$HAPPY_EYES $(open_mouth 70 114 36)
        fill '$TEAR' stroke '#2b7fc0' stroke-width 2.5
        path 'M 22,56 Q 14,70 20,76 Q 28,80 30,70 Q 30,62 22,56 Z'
        path 'M 106,56 Q 114,70 108,76 Q 100,80 98,70 Q 98,62 106,56 Z'"
}
draw_emoji_happy_4() { # wink with a tongue out
    emoji "$1" "fill '$FACE_LINE' ellipse 45,52 7,10 0,360 fill white circle 47,47 47,44
        $(qstroke "$FACE_LINE" 7 72 54 83 42 94 54)
        $CHEEK
        fill '#ff5f6d' stroke '$FACE_LINE' stroke-width 4 path 'M 70,88 L 70,100 Q 78,112 86,100 L 86,86 Z'
        stroke none $(qstroke "$FACE_LINE" 7 40 84 64 102 90 82)
        stroke '#d8404e' stroke-width 2.5 line 78,92 78,102"
}

# Particles: white so the effect tints them.
draw_particle_soft() {
    convert -size 128x128 xc:white -alpha set -channel A \
        -fx 'd=hypot(i-63.5,j-63.5)/63; d<1 ? pow(1-d,1.8) : 0' +channel "$WORK/soft.miff"
    finish_native "$WORK/soft.miff" "$1"
}
draw_particle_star() {
    local size; size=$(canvas 128 128)
    convert -size "$size" xc:none \
        -draw "$(mvg fill white polygon $(star_points 64 67 60 25 5))" \
        \( +clone -blur 0x$((4 * SS)) -channel A -evaluate multiply 0.6 +channel \) \
        +swap -compose over -composite "$WORK/star.miff"
    finish "$WORK/star.miff" "$1"
}
draw_particle_ring() {
    convert -size 128x128 xc:white -alpha set -channel A \
        -fx 'd=hypot(i-63.5,j-63.5); q=abs(d-50)/10; q<1 ? pow(1-q*q,2) : 0' +channel "$WORK/ring.miff"
    finish_native "$WORK/ring.miff" "$1"
}
draw_particle_puff() { # a cloud of soft lumps, a little grey underneath for volume
    local size; size=$(canvas 128 128)
    local lumps="circle 64,72 64,38 circle 38,78 38,54 circle 90,78 90,54
                 circle 50,52 50,28 circle 80,54 80,32 circle 64,90 64,66"
    convert -size "$size" xc:none -draw "$(mvg fill white $lumps)" -blur 0x$((3 * SS)) \
        \( -size "$size" gradient:white-'#c9ced8' \) -compose atop -composite \
        "$WORK/puff.base.miff"
    convert "$WORK/puff.base.miff" \
        \( -size "$size" xc:none -draw "$(mvg fill 'rgba(255,255,255,0.7)' circle 48,48 48,34 circle 76,50 76,40)" -blur 0x$((5 * SS)) \) \
        -compose atop -composite "$WORK/puff.miff"
    finish "$WORK/puff.miff" "$1"
}

# Gate labels, 256 x 256: big white "xN" with a dark outline.
gate_label() { # gate_label OUT N
    local size; size=$(canvas 256 256)
    convert -background none -font "$FONT_BOLD" -pointsize $((160 * SS)) -fill white "label:x$2" \
        -trim +repage "$WORK/gate.text.miff"
    convert -size "$size" xc:none "$WORK/gate.text.miff" -gravity center -compose over -composite \
        "$WORK/gate.fill.miff"
    grow "$WORK/gate.fill.miff" $((11 * SS)) '#18233f' "$WORK/gate.outline.miff"
    convert "$WORK/gate.outline.miff" "$WORK/gate.fill.miff" -compose over -composite "$WORK/gate.miff"
    finish "$WORK/gate.miff" "$1"
}
draw_gate_x2() { gate_label "$1" 2; }
draw_gate_x3() { gate_label "$1" 3; }
draw_gate_x4() { gate_label "$1" 4; }
draw_gate_x5() { gate_label "$1" 5; }

# Surfaces. Tileable ones use -virtual-pixel tile for every neighbourhood operation, so
# the left edge continues the right one and the top the bottom.
draw_wood() { # four planks, staggered end joints, grain along the planks
    local t="$WORK/wood"
    convert -size 128x128 xc:gray50 -seed 11 +noise Random -colorspace gray \
        -virtual-pixel tile -morphology Convolve 'Blur:0x24,0' -morphology Convolve 'Blur:0x0.8,90' \
        -auto-level -sigmoidal-contrast 3,50% "$t.grain.miff"
    # Plank tones, 32 px each.
    convert -size 128x128 xc:'#a8733f' \
        -draw "fill '#9a6535' rectangle 0,32 127,63 fill '#b07a45' rectangle 0,64 127,95 fill '#93602f' rectangle 0,96 127,127" \
        "$t.tone.miff"
    convert "$t.tone.miff" \( "$t.grain.miff" +level 36%,64% \) -compose overlay -composite \
        -draw "fill '#5a3a1e' rectangle 0,0 127,1 rectangle 0,32 127,33 rectangle 0,64 127,65 rectangle 0,96 127,97" \
        -draw "fill 'rgba(255,230,190,0.25)' rectangle 0,2 127,2 rectangle 0,34 127,34 rectangle 0,66 127,66 rectangle 0,98 127,98" \
        -draw "fill '#5a3a1e' rectangle 40,2 41,31 rectangle 104,34 105,63 rectangle 16,66 17,95 rectangle 72,98 73,127" \
        -draw "fill '#4a2f18' circle 34,9 34,7.5 circle 34,25 34,23.5 circle 47,9 47,7.5 circle 47,25 47,23.5
               circle 98,41 98,39.5 circle 98,57 98,55.5 circle 111,41 111,39.5 circle 111,57 111,55.5
               circle 10,73 10,71.5 circle 10,89 10,87.5 circle 23,73 23,71.5 circle 23,89 23,87.5
               circle 66,105 66,103.5 circle 66,121 66,119.5 circle 79,105 79,103.5 circle 79,121 79,119.5" \
        -draw "fill none stroke 'rgba(70,40,18,0.55)' stroke-width 1.5 ellipse 80,16 7,3.5 0,360 ellipse 44,112 6,3 0,360" \
        -draw "fill 'rgba(70,40,18,0.6)' ellipse 80,16 3,1.5 0,360 ellipse 44,112 2.5,1.2 0,360" \
        -alpha set "$t.miff"
    finish_native "$t.miff" "$1"
}
draw_mud() { # dark wet disc with a slightly uneven rim and a soft sheen
    local t="$WORK/mud"
    convert -size 128x128 xc:gray50 -seed 23 +noise Random -colorspace gray -blur 0x4 -auto-level "$t.noise.miff"
    convert "$t.noise.miff" -blur 0x6 -auto-level -fx 'u - mean + 0.5' "$t.wobble.miff"
    # Colour: brown mottled by the noise, darker toward the rim, a blurred sheen up left.
    convert -size 128x128 xc:'#4e311b' \( "$t.noise.miff" +level 30%,70% \) -compose overlay -composite \
        \( -size 128x128 xc:'#2a170a' -alpha set -channel A \
           -fx 'd=hypot(i-63.5,j-63.5)/58; d<1 ? 0.5*pow(d,4) : 0.5' +channel \) -compose over -composite \
        \( -size 128x128 xc:none -draw "fill 'rgba(255,240,215,0.30)' ellipse 48,44 14,5 -25,335 ellipse 84,82 7,3 0,360" \
           -blur 0x3 \) -compose over -composite \
        -alpha set "$t.color.miff"
    # Rim: a disc pushed in and out a little by the smooth noise.
    convert -size 128x128 xc:black -fill white -draw 'circle 63.5,63.5 63.5,7' \
        "$t.wobble.miff" -virtual-pixel black -define compose:args=4x4 -compose displace -composite \
        -blur 0x1.2 "$t.disc.miff"
    convert "$t.color.miff" "$t.disc.miff" -alpha off -compose copy_opacity -composite "$t.miff"
    finish_native "$t.miff" "$1"
}
draw_sand() { # warm sand: fine grains on a faint large-scale variation
    local t="$WORK/sand"
    convert -size 128x128 xc:gray50 -seed 37 +noise Random -colorspace gray \
        -virtual-pixel tile -blur 0x10 -auto-level "$t.large.miff"
    convert -size 128x128 xc:gray50 -seed 41 +noise Random -colorspace gray \
        -virtual-pixel tile -blur 0x0.6 -auto-level "$t.fine.miff"
    convert -size 128x128 xc:'#e8d2a0' \
        \( "$t.large.miff" +level 42%,58% \) -compose overlay -composite \
        \( "$t.fine.miff" +level 38%,62% \) -compose overlay -composite \
        -alpha set "$t.miff"
    finish_native "$t.miff" "$1"
}
draw_throw_spot() { # a gap in a plank bridge seen from above: dark pit, yellow and black hazard
    # border, a pale bag outline in the middle, so it reads against brown planks at a glance.
    local t="$WORK/throw_spot"
    convert -size 256x112 xc:'#141009' \
        \( -size 256x112 xc:none -draw "fill 'rgba(255,190,60,0.22)' rectangle 16,14 239,97" -blur 0x10 \) \
        -compose over -composite "$t.pit.miff"
    # Diagonal black stripes on a yellow band 12 px wide around the edge.
    convert -size 256x112 xc:'#ffc533' \
        -draw "$(for x in $(seq -112 24 256); do echo "fill '#1a1206' polygon $x,0 $((x + 12)),0 $((x + 124)),112 $((x + 112)),112"; done)" \
        "$t.stripes.miff"
    convert -size 256x112 xc:white -draw "fill black rectangle 12,12 243,99" "$t.bandmask.miff"
    convert "$t.pit.miff" "$t.stripes.miff" "$t.bandmask.miff" -compose over -composite \
        -draw "fill none stroke '#f4e6c8' stroke-width 5 stroke-linejoin round
               roundrectangle 104,42 152,84 6,6
               path 'M 116,42 Q 116,26 128,26 Q 140,26 140,42'" \
        -alpha set "$t.miff"
    finish_native "$t.miff" "$1"
}
