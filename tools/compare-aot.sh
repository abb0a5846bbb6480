#!/usr/bin/env bash
# Checks that a packaged build (native AOT, or trimmed single file) plays exactly the game the
# framework-dependent build plays: for every level, a run autoplayed and recorded by the JIT
# build is replayed headless by both, and their --report files must be byte-identical; so must
# those of a whole autoplayed session of every level in turn.
#   tools/compare-aot.sh PROGRAM...     (e.g. the unpacked Linux package's PorterRun)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
[ $# -gt 0 ] || { echo "usage: tools/compare-aot.sh PROGRAM..." >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/PorterRun.App" -c Release -v quiet -nologo >/dev/null
jit=(dotnet "$root/src/PorterRun.App/bin/Release/net10.0/PorterRun.dll")
levels=$(ls "$root"/content/Resources/Maps/level*.template.jsonc | wc -l)
seed=20270102
fail=0

same() { # same NAME A B
    if cmp -s "$2" "$3"; then echo "compare-aot: $1: reports identical"
    else echo "compare-aot: $1: reports differ" >&2; diff "$2" "$3" | head -10 >&2; fail=1; fi
}

# The JIT build's side, once: a recorded run of every level, its replay, and a whole session.
for n in $(seq 1 "$levels"); do
    d="$work/level$n"
    mkdir -p "$d"
    "${jit[@]}" --headless --autoplay --runs 1 --level "$n" --seed "$seed" --data-dir "$d/rec-data" \
        --record "$d/input.txt" >/dev/null
    sed -n 's/.*--frames \([0-9]*\).*/\1/p' "$d/input.txt" | tail -1 > "$d/frames"
    "${jit[@]}" --headless --level "$n" --seed "$seed" --frames "$(cat "$d/frames")" --input "$d/input.txt" \
        --data-dir "$d/jit-data" --report "$d/jit.json" >/dev/null
done
runs=$((levels + 1))
"${jit[@]}" --headless --autoplay --runs "$runs" --seed "$seed" --data-dir "$work/jit-all" --report "$work/jit-all.json" >/dev/null

compare() { # compare PROGRAM
    local aot d n
    aot=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
    echo "compare-aot: $aot"
    for n in $(seq 1 "$levels"); do
        d="$work/level$n"
        rm -rf "$d/aot-data"
        "$aot" --headless --level "$n" --seed "$seed" --frames "$(cat "$d/frames")" --input "$d/input.txt" \
            --data-dir "$d/aot-data" --report "$d/aot.json" >/dev/null
        same "level $n, recorded run replayed ($(cat "$d/frames") frames)" "$d/jit.json" "$d/aot.json"
    done
    rm -rf "$work/aot-all"
    "$aot" --headless --autoplay --runs "$runs" --seed "$seed" --data-dir "$work/aot-all" --report "$work/aot-all.json" >/dev/null
    same "$runs autoplayed runs in one session" "$work/jit-all.json" "$work/aot-all.json"
}

for program in "$@"; do compare "$program"; done
exit $fail
