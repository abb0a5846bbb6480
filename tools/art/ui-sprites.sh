# HUD sprites that go into the "ui" sheet. Sourced by make-art.sh after lib.sh.
# Each function draws one sprite: draw_NAME OUT_PNG. Coordinates are in final pixels.

draw_coin() { # ui_Purple: the gold coin, also the counter's icon
    local w=96 h=96 t="$WORK/coin"
    convert -size "$(canvas $w $h)" xc:none \
        -draw "$(mvg fill '#8f4f12' circle 48,48 48,1.5)" \
        -draw "$(mvg fill '#e3951f' circle 48,48 48,5.5)" \
        -draw "$(mvg fill '#ffc93b' circle 48,48 48,12)" \
        -draw "$(mvg fill none stroke '#eaa52a' stroke-width 2.5 circle 48,48 48,17)" \
        -draw "$(mvg fill '#d98c1c' polygon $(star_points 48 50.5 19 8.5 5))" \
        -draw "$(mvg fill '#ffe06e' polygon $(star_points 48 48.5 19 8.5 5))" \
        "$t.base.miff"
    # Shine: a tilted highlight, kept inside the face.
    convert -size "$(canvas $w $h)" xc:none \
        -draw "$(mvg fill 'rgba(255,255,255,0.70)' translate 31,29 rotate -42 ellipse 0,0 17,7 0,360)" \
        -draw "$(mvg fill 'rgba(255,255,255,0.85)' circle 66,24 66,21)" \
        \( -size "$(canvas $w $h)" xc:none -draw "$(mvg fill white circle 48,48 48,6)" \) \
        -compose dst_in -composite "$t.shine.miff"
    convert "$t.base.miff" "$t.shine.miff" -compose over -composite "$t.miff"
    finish "$t.miff" "$1"
}

# Rounded button with a darker lip below, a lighter top edge and a gloss band; no text.
# button OUT BODY_TOP BODY_BOTTOM LIP
button() {
    local out=$1 top=$2 bottom=$3 lip=$4 w=360 h=150 t="$WORK/button"
    local size; size=$(canvas $w $h)
    # Body with a vertical gradient, clipped to the body shape.
    convert -size "$size" "gradient:$top-$bottom" -alpha set \
        \( -size "$size" xc:none -draw "$(mvg fill white roundrectangle 7,7 353,131 36,36)" \) \
        -compose dst_in -composite "$t.body.miff"
    convert -size "$size" xc:none \
        -draw "$(mvg fill "$OUTLINE" roundrectangle 2,2 358,148 42,42)" \
        -draw "$(mvg fill "$lip" roundrectangle 7,16 353,143 36,36)" \
        "$t.body.miff" -compose over -composite \
        -draw "$(mvg fill none stroke 'rgba(255,255,255,0.6)' stroke-width 3.5 stroke-linecap round line 46,12.5 314,12.5)" \
        -draw "$(mvg fill 'rgba(255,255,255,0.22)' roundrectangle 24,20 336,66 22,22)" \
        -draw "$(mvg fill 'rgba(255,255,255,0.55)' roundrectangle 30,24 58,34 5,5)" \
        "$t.miff"
    finish "$t.miff" "$out"
}
draw_button_reward() { button "$1" '#7be46c' '#2fb34a' '#1d7a34'; }
draw_button_retry()  { button "$1" '#7cc0ff' '#2f86e8' '#1f55a8'; }

# shapes DST W H PRIMITIVE...: MVG primitives (final-pixel units) drawn in turn on a clear
# W x H canvas, then finished into DST: the simple flat pieces.
shapes() {
    local dst=$1 w=$2 h=$3 p t="$WORK/shapes.miff"
    shift 3
    local draws=()
    for p in "$@"; do draws+=(-draw "$(mvg "$p")"); done
    convert -size "$(canvas "$w" "$h")" xc:none "${draws[@]}" "$t"
    finish "$t" "$dst"
}

draw_panel() { # white, tintable; corner radius 16, so any nine-slice border of 16 px or more
    shapes "$1" 64 64 "fill white roundrectangle 0.5,0.5 63.5,63.5 16,16"
}

draw_track_line() { # the faint bar the guide's finger sweeps over
    shapes "$1" 400 24 \
        "fill rgba(42,36,64,0.22) roundrectangle 1,1 399,23 11,11" \
        "fill rgba(255,255,255,0.55) roundrectangle 3,3 397,21 9,9" \
        "fill rgba(255,255,255,0.35) roundrectangle 12,6 388,10 2,2"
}

draw_name_tag() { # dark glassy pill so white names read on sky and track
    shapes "$1" 200 60 \
        "fill rgba(28,30,58,0.78) stroke white stroke-width 3 roundrectangle 3,3 197,57 27,27" \
        "fill rgba(255,255,255,0.14) roundrectangle 14,8 186,24 8,8"
}

draw_shadow() { # contact blob: black, alpha falls off smoothly to 0 at the rim
    convert -size 128x128 xc:black -alpha set -channel A \
        -fx 'd=hypot(i-63.5,j-63.5)/62; d<1 ? 0.62*pow(1-d*d,1.7) : 0' +channel \
        "$WORK/shadow.miff"
    finish_native "$WORK/shadow.miff" "$1"
}

draw_finger() { # a hand pointing up: white, dark outline, light shading on the right
    local w=140 h=180 t="$WORK/finger" size
    size=$(canvas $w $h)
    local finger="roundrectangle 50,8 84,112 17,17"
    local palm="roundrectangle 30,80 110,172 30,30"
    local curled="roundrectangle 78,82 127,111 14.5,14.5
        roundrectangle 78,108 127,137 14.5,14.5
        roundrectangle 74,134 121,163 14.5,14.5"
    local thumb="path 'M 30,108 Q 26,96 38,96 Q 52,98 72,124 Q 80,136 70,142 Q 60,146 50,136 Z'"
    convert -size "$size" xc:none -draw "$(mvg fill black $finger $palm $curled)" "$t.mask.miff"
    # Outline: the silhouette grown by 5 px.
    grow "$t.mask.miff" $((5 * SS)) "$OUTLINE" "$t.outline.miff"
    convert "$t.outline.miff" \
        -draw "$(mvg fill white $finger $palm $curled)" \
        -draw "$(mvg fill '#dde2ee' roundrectangle 72,10 84,110 8,8 roundrectangle 40,150 118,172 22,22)" \
        -draw "$(mvg fill white roundrectangle 50,8 78,112 17,17 roundrectangle 30,80 110,164 30,30)" \
        -draw "$(mvg fill white roundrectangle 78,82 127,105 14.5,14.5 roundrectangle 78,108 127,131 14.5,14.5)" \
        -draw "$(mvg fill none stroke "$OUTLINE" stroke-width 4 stroke-linecap round \
            line 84,84 84,104 \
            $(qstroke "$OUTLINE" 4 92 109.5 110 106 125 109.5) \
            $(qstroke "$OUTLINE" 4 90 135.5 106 132 121 135.5))" \
        -draw "$(mvg fill white stroke "$OUTLINE" stroke-width 4 stroke-linejoin round "$thumb")" \
        -draw "$(mvg fill '#f4f6fb' stroke '#b9c0d3' stroke-width 2.5 roundrectangle 57,15 77,35 8,8)" \
        "$t.miff"
    finish "$t.miff" "$1"
}

# Bold white text with a dark outline, supersampled, on a transparent strip.
# outlined_text OUT TEXT POINTSIZE OUTLINE_PX
outlined_text() {
    local out=$1 text=$2 pt=$(($3 * SS)) sw=$(($4 * SS))
    convert -background none -font "$FONT_BOLD" -pointsize "$pt" -fill white "label:$text" \
        -bordercolor none -border "$((sw + SS))" "$WORK/text.fill.miff"
    # A round outline: the glyphs' coverage grown by the outline width.
    grow "$WORK/text.fill.miff" "$sw" "$OUTLINE" "$WORK/text.outline.miff"
    convert "$WORK/text.outline.miff" "$WORK/text.fill.miff" -compose over -composite -trim +repage \
        -bordercolor none -border "$SS" "$out"
}

# Ribbon band with notched tails. ribbon OUT W H BAND TAIL FOLD BAND_PATH TAILS FOLDS HIGHLIGHT
#   BAND, TAIL, FOLD: colours; the rest: MVG in final pixels.
ribbon() {
    local out=$1 w=$2 h=$3 band=$4 tail=$5 fold=$6
    local band_path=$7 tails=$8 folds=$9 highlight=${10}
    convert -size "$(canvas "$w" "$h")" xc:none \
        -draw "$(mvg fill "$tail" stroke "$OUTLINE" stroke-width 5 stroke-linejoin round $tails)" \
        -draw "$(mvg fill "$fold" stroke "$OUTLINE" stroke-width 5 stroke-linejoin round $folds)" \
        -draw "$(mvg fill "$band" stroke "$OUTLINE" stroke-width 5 stroke-linejoin round "$band_path")" \
        -draw "$(mvg "$highlight")" \
        "$out"
}

draw_ui_complete() { # success picture: star burst, green check badge, red ribbon "COMPLETE"
    local out=$1 w=520 h=300 t="$WORK/complete" size
    size=$(canvas $w $h)
    # Warm glow and rays, fading out toward their tips.
    convert -size ${w}x${h} xc:'#ffe46a' -alpha set -channel A \
        -fx 'd=hypot(i-260,j-124)/124; d<1 ? 0.55*pow(1-d,1.3) : 0' +channel \
        -resize "$size!" "$t.glow.miff"
    convert -size "$size" xc:none \
        -draw "$(mvg fill '#ffe77a' $(burst_rays 260 124 58 122 16 13 -90))" \
        \( -size ${w}x${h} xc:white -alpha set -channel A \
           -fx 'd=hypot(i-260,j-124)/122; d<1 ? pow(1-d,0.55) : 0' +channel -resize "$size!" \) \
        -compose dst_in -composite "$t.rays.miff"
    # Badge with the check mark.
    convert -size "$size" "gradient:#7eea78-#29b045" -alpha set \
        \( -size "$size" xc:none -draw "$(mvg fill white circle 260,112 260,48)" \) \
        -compose dst_in -composite "$t.face.miff"
    convert -size "$size" xc:none \
        -draw "$(mvg fill "$OUTLINE" circle 260,112 260,34)" \
        -draw "$(mvg fill '#1f9a3c' circle 260,112 260,40)" \
        "$t.face.miff" -compose over -composite \
        -draw "$(mvg fill 'rgba(255,255,255,0.30)' ellipse 260,74 44,18 0,360)" \
        -draw "$(mvg fill none stroke "$OUTLINE" stroke-width 32 stroke-linecap round stroke-linejoin round \
            polyline 226,112 252,138 298,86)" \
        -draw "$(mvg fill none stroke white stroke-width 19 stroke-linecap round stroke-linejoin round \
            polyline 226,112 252,138 298,86)" \
        "$t.badge.miff"
    ribbon "$t.ribbon.miff" $w $h '#ea4a3f' '#b7302b' '#77201d' \
        "path 'M 62,196 Q 260,164 458,196 L 458,258 Q 260,226 62,258 Z'" \
        "path 'M 14,212 L 104,212 L 104,280 L 14,280 L 38,246 Z' path 'M 506,212 L 416,212 L 416,280 L 506,280 L 482,246 Z'" \
        "polygon 62,258 104,258 104,280 polygon 458,258 416,258 416,280" \
        "$(qstroke '#ff8a78' 5 82 202 260 172 438 202)"
    outlined_text "$t.text.miff" COMPLETE 44 4
    convert "$t.text.miff" -virtual-pixel none -distort Arc 12 +repage "$t.arc.miff"
    # Sparkles around the burst.
    local sparkles="" p
    for p in "62 58 18" "456 46 22" "438 148 11" "88 142 10" "150 26 8" "372 22 9"; do
        set -- $p
        sparkles+="polygon $(star_points "$1" "$2" "$3" "$(awk -v r="$3" 'BEGIN{print r*0.32}')" 4) "
    done
    convert "$t.glow.miff" "$t.rays.miff" -compose over -composite \
        -draw "$(mvg fill '#fffbe0' stroke '#f0b52a' stroke-width 2 $sparkles)" \
        "$t.badge.miff" -compose over -composite \
        "$t.ribbon.miff" -compose over -composite \
        "$t.arc.miff" -gravity north -geometry "+0+$((184 * SS))" -compose over -composite \
        "$t.miff"
    finish "$t.miff" "$out"
}

draw_ui_fail() { # failure picture: grey-blue ribbon "FAILED" broken in two, red cross badge
    local w=420 h=260 t="$WORK/fail" size
    size=$(canvas $w $h)
    ribbon "$t.ribbon.miff" $w $h '#7f94b4' '#5b6f8e' '#3c4a64' \
        "path 'M 54,146 L 366,146 L 366,202 L 54,202 Z'" \
        "path 'M 18,160 L 86,160 L 86,220 L 18,220 L 38,190 Z' path 'M 402,160 L 334,160 L 334,220 L 402,220 L 382,190 Z'" \
        "polygon 54,202 86,202 86,220 polygon 366,202 334,202 334,220" \
        "$(qstroke '#a9bad3' 5 72 153 210 153 348 153)"
    outlined_text "$t.text.miff" FAILED 40 4
    # Break the ribbon along a jagged line (outlined like every other edge); both halves
    # sag at the break. The word goes on afterwards, level and whole over the break, so it
    # always reads as one word.
    local cut="208,0 212,136 198,150 203,170 198,190 212,204 204,222 208,260"
    convert "$t.ribbon.miff" \
        \( -size "$size" xc:none -draw "$(mvg fill none stroke "$OUTLINE" stroke-width 8 stroke-linejoin round polyline $cut)" \) \
        -gravity northwest -geometry +0+0 -compose atop -composite "$t.whole.miff"
    convert -size "$size" xc:none -draw "$(mvg fill white polygon 0,0 $cut 0,260)" "$t.lmask.miff"
    convert -size "$size" xc:none -draw "$(mvg fill white polygon 420,0 $cut 420,260)" "$t.rmask.miff"
    convert "$t.whole.miff" "$t.lmask.miff" -compose dst_in -composite -virtual-pixel none \
        -distort SRT "$((30 * SS)),$((176 * SS)) 1 9 $((24 * SS)),$((180 * SS))" "$t.left.miff"
    convert "$t.whole.miff" "$t.rmask.miff" -compose dst_in -composite -virtual-pixel none \
        -distort SRT "$((390 * SS)),$((176 * SS)) 1 -8 $((396 * SS)),$((182 * SS))" "$t.right.miff"
    # Badge with the cross.
    convert -size "$size" "gradient:#b3c2d8-#7488a8" -alpha set \
        \( -size "$size" xc:none -draw "$(mvg fill white circle 210,90 210,34)" \) \
        -compose dst_in -composite "$t.face.miff"
    convert -size "$size" xc:none \
        -draw "$(mvg fill "$OUTLINE" circle 210,90 210,20)" \
        -draw "$(mvg fill '#5d7192' circle 210,90 210,26)" \
        "$t.face.miff" -compose over -composite \
        -draw "$(mvg fill 'rgba(255,255,255,0.28)' ellipse 210,56 38,15 0,360)" \
        -draw "$(mvg fill none stroke "$OUTLINE" stroke-width 30 stroke-linecap round \
            line 184,64 236,116 line 236,64 184,116)" \
        -draw "$(mvg fill none stroke '#ef5b52' stroke-width 18 stroke-linecap round \
            line 184,64 236,116 line 236,64 184,116)" \
        "$t.badge.miff"
    convert "$t.left.miff" "$t.right.miff" -compose over -composite \
        "$t.badge.miff" -compose over -composite \
        "$t.text.miff" -gravity north -geometry "+0+$((154 * SS))" -compose over -composite "$t.miff"
    finish "$t.miff" "$1"
}

draw_bar_back() { # the progress bar's groove: dark glassy pill with a white rim, as the tags
    shapes "$1" 520 40 "fill rgba(28,30,58,0.72) stroke white stroke-width 3 roundrectangle 2,2 518,38 18,18"
}

draw_bar_fill() { # what has been run: warm yellow, a lighter band on top; square ends so
    # it can be cut to any length and still meet the groove's rounded end
    shapes "$1" 64 28 \
        "fill #ffc43a roundrectangle 0,0 64,28 12,12" \
        "fill rgba(255,255,255,0.45) roundrectangle 4,4 60,11 4,4"
}

draw_level_badge() { # a round badge for the level numbers at the ends of the bar
    shapes "$1" 88 88 \
        "fill $OUTLINE circle 44,44 44,2" \
        "fill #4f8ff0 circle 44,44 44,8" \
        "fill rgba(255,255,255,0.25) ellipse 44,28 24,10 0,360"
}

draw_focus_ring() { # the ring around the button the keys or pad would press
    shapes "$1" 540 246 \
        "fill none stroke $OUTLINE stroke-width 16 roundrectangle 10,10 530,236 46,46" \
        "fill none stroke #ffd640 stroke-width 9 roundrectangle 10,10 530,236 46,46"
}

draw_gamepad() { # a gamepad: body, stick, d-pad and the A button, for the steering hint
    shapes "$1" 120 76 \
        "fill $OUTLINE roundrectangle 2,8 118,74 30,30" \
        "fill #e9edf6 roundrectangle 7,13 113,69 25,25" \
        "fill $OUTLINE rectangle 24,34 44,42 rectangle 30,28 38,48" \
        "fill #43c06a stroke $OUTLINE stroke-width 3 circle 88,34 88,26" \
        "fill #8aa0c8 stroke $OUTLINE stroke-width 3 circle 74,50 74,44"
}

draw_confetti() { # one white paper strip, tinted per piece
    shapes "$1" 16 28 \
        "fill white roundrectangle 1,1 15,27 3,3" \
        "fill rgba(0,0,0,0.12) rectangle 9,1 15,27"
}
