#!/bin/sh
# Takes the README's pictures of the wardrobe and of a result with stars (docs/wardrobe.png,
# docs/result-stars.png): the game under Xvfb at 540 x 960, each from a save made here and
# scripted input (the result from a run of the built-in bot, replayed without its button press).
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project "$root/src/PorterRun.App" -- "$@"; }
save() { mkdir -p "$work/$1"; printf '{"format":1,"values":{%s}}\n' "$2" > "$work/$1/settings.json"; }

save wardrobe '"GOLD":12000,"LEVELID_NEW":4,"WARDROBE_OWNED":1'
printf '3 key Wardrobe\n8 click Item2\n' > "$work/wardrobe.txt"
game --seed 3 --data-dir "$work/wardrobe" --input "$work/wardrobe.txt" --frames 80 --screenshot "$root/docs/wardrobe.png" --at-frame 70

save bot '"GOLD":3000'
game --headless --autoplay --runs 1 --seed 3 --data-dir "$work/bot" --record "$work/run.txt"
grep -v ' click ' "$work/run.txt" > "$work/result.txt"
frame=$(awk '$2 == "click" { print $1 + 76; exit }' "$work/run.txt")
save result '"GOLD":3000,"LEVEL_STARS_1":1,"LEVEL_BEST_BAGS_1":12,"LEVEL_TRIES_1":3'
game --seed 3 --data-dir "$work/result" --input "$work/result.txt" --frames $((frame + 10)) --screenshot "$root/docs/result-stars.png" --at-frame "$frame"
