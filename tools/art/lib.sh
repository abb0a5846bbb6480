# Shared helpers for the art scripts. Sourced, not run.
# Everything is drawn at SS times the final size and box-filtered down, which gives
# clean anti-aliased edges on thin outlines without relying on the rasteriser's own AA.

SS=4
FONT_BOLD=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
OUTLINE='#2a2440'   # the one dark outline colour shared by the HUD pieces

# Work files live here; make-art.sh sets and cleans it.
: "${WORK:?WORK must be set}"

# grow SRC RADIUS COLOUR DST: SRC's silhouette grown by RADIUS supersampled pixels, filled
# with COLOUR (an outline layer to put under SRC). A distance transform, because a large
# disc dilation is far too slow at this resolution.
grow() {
    local src=$1 r=$2 colour=$3 dst=$4
    # Distances come out as 100 quantum steps per pixel.
    convert "$src" -alpha extract -threshold 50% -negate \
        -morphology Distance 'Euclidean:4,100' -threshold "$((r * 100))" -negate \
        -background "$colour" -alpha shape "$dst"
}

# Canvas size at supersampled scale: "WxH".
canvas() { echo "$(($1 * SS))x$(($2 * SS))"; }

# Prefix for MVG primitives written in final-pixel units.
mvg() { echo "scale $SS,$SS $*"; }

# Points of a star polygon as "x,y x,y ..." in final-pixel units.
# star_points CX CY OUTER INNER POINTS [ROTATION_DEG]
star_points() {
    awk -v cx="$1" -v cy="$2" -v ro="$3" -v ri="$4" -v n="$5" -v rot="${6:-0}" 'BEGIN {
        pi = atan2(0, -1)
        for (i = 0; i < 2 * n; i++) {
            r = (i % 2 == 0) ? ro : ri
            a = (rot - 90 + i * 180 / n) * pi / 180
            printf "%.2f,%.2f ", cx + r * cos(a), cy + r * sin(a)
        }
    }'
}

# Polygon points of N burst rays around (CX,CY) from radius R0 to R1, each WIDTH_DEG wide.
# Prints one "polygon ..." MVG primitive per ray.
burst_rays() {
    awk -v cx="$1" -v cy="$2" -v r0="$3" -v r1="$4" -v n="$5" -v w="$6" -v rot="${7:-0}" 'BEGIN {
        pi = atan2(0, -1)
        for (i = 0; i < n; i++) {
            a = (rot + i * 360 / n) * pi / 180; h = w / 2 * pi / 180
            printf "polygon %.2f,%.2f %.2f,%.2f %.2f,%.2f %.2f,%.2f ",
                cx + r0 * cos(a - h / 4), cy + r0 * sin(a - h / 4),
                cx + r1 * cos(a - h), cy + r1 * sin(a - h),
                cx + r1 * cos(a + h), cy + r1 * sin(a + h),
                cx + r0 * cos(a + h / 4), cy + r0 * sin(a + h / 4)
        }
    }'
}

# Heart outline as an MVG path, centred at (CX,CY), about 2*R wide.
heart_path() {
    awk -v cx="$1" -v cy="$2" -v r="$3" 'BEGIN {
        printf "path \"M %.2f,%.2f C %.2f,%.2f %.2f,%.2f %.2f,%.2f C %.2f,%.2f %.2f,%.2f %.2f,%.2f C %.2f,%.2f %.2f,%.2f %.2f,%.2f C %.2f,%.2f %.2f,%.2f %.2f,%.2f Z\"",
            cx, cy + r,
            cx - r * 0.4, cy + r * 0.65,  cx - r, cy + r * 0.25,  cx - r, cy - r * 0.3,
            cx - r, cy - r * 0.85,  cx - r * 0.2, cy - r * 1.0,  cx, cy - r * 0.45,
            cx + r * 0.2, cy - r * 1.0,  cx + r, cy - r * 0.85,  cx + r, cy - r * 0.3,
            cx + r, cy + r * 0.25,  cx + r * 0.4, cy + r * 0.65,  cx, cy + r
    }'
}

# finish SRC DST: scale a supersampled drawing down, bleed edge colours into the fully
# transparent pixels (so bilinear filtering in the game does not pull in dark fringes), and
# write a deterministic RGBA PNG (no time stamps, no metadata).
finish() {
    local src=$1 dst=$2 tmp="$WORK/finish.$$"
    convert "$src" -filter Box -resize "$((100 / SS))%" "$tmp.small.miff"
    finish_native "$tmp.small.miff" "$dst"
    rm -f "$tmp.small.miff"
}

# finish_native SRC DST: as finish, for a drawing already at its final size.
finish_native() {
    local src=$1 dst=$2 tmp="$WORK/bleed.$$"
    # Colour of the nearest visible pixels: alpha-weighted blur divided by blurred alpha.
    convert "$src" -background black -alpha remove -alpha off -blur 0x6 \
        \( "$src" -alpha extract -blur 0x6 \) -compose divide_src -composite "$tmp.bleed.miff"
    convert "$tmp.bleed.miff" \( "$src" -alpha off \) \( "$src" -alpha extract -threshold 0 \) \
        -compose over -composite \( "$src" -alpha extract \) -alpha off \
        -compose copy_opacity -composite +repage \
        -strip -define png:exclude-chunks=date,time -define png:compression-level=9 \
        "PNG32:$dst"
    rm -f "$tmp".*.miff
}

# Open quadratic curve with round ends, as self-contained MVG:
#   qstroke COLOUR WIDTH X0 Y0 CX CY X1 Y1
# ImageMagick 6 closes a stroked single-subpath "path" and rejects round caps on long
# polylines, so the curve is a sampled polyline and the caps are two discs.
qstroke() {
    awk -v col="$1" -v w="$2" -v x0="$3" -v y0="$4" -v cx="$5" -v cy="$6" -v x1="$7" -v y1="$8" 'BEGIN {
        printf "push graphic-context fill none stroke \"%s\" stroke-width %s stroke-linejoin round polyline", col, w
        for (i = 0; i <= 24; i++) {
            t = i / 24; u = 1 - t
            printf " %.2f,%.2f", u*u*x0 + 2*u*t*cx + t*t*x1, u*u*y0 + 2*u*t*cy + t*t*y1
        }
        printf " pop graphic-context push graphic-context fill \"%s\" stroke none", col
        printf " circle %s,%s %.2f,%s circle %s,%s %.2f,%s pop graphic-context ", x0, y0, x0 + w / 2, y0, x1, y1, x1 + w / 2, y1
    }'
}
