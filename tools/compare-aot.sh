#!/usr/bin/env bash
# Checks that the native AOT package plays exactly the game the framework-dependent build plays:
# for every level, a run autoplayed and recorded by the JIT build is replayed headless by both
# builds, and their --report files must be byte-identical; so must those of a whole autoplayed
# session of every level in turn.
#   tools/compare-aot.sh AOT_BINARY      (after tools/package.sh linux-x64, unpacked)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
aot=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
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

for n in $(seq 1 "$levels"); do
    d="$work/level$n"
    mkdir -p "$d"
    "${jit[@]}" --headless --autoplay --runs 1 --level "$n" --seed "$seed" --data-dir "$d/rec-data" \
        --record "$d/input.txt" >/dev/null
    frames=$(sed -n 's/.*--frames \([0-9]*\).*/\1/p' "$d/input.txt" | tail -1)
    "${jit[@]}" --headless --level "$n" --seed "$seed" --frames "$frames" --input "$d/input.txt" \
        --data-dir "$d/jit-data" --report "$d/jit.json" >/dev/null
    "$aot" --headless --level "$n" --seed "$seed" --frames "$frames" --input "$d/input.txt" \
        --data-dir "$d/aot-data" --report "$d/aot.json" >/dev/null
    same "level $n, recorded run replayed ($frames frames)" "$d/jit.json" "$d/aot.json"
done

runs=$((levels + 1))
"${jit[@]}" --headless --autoplay --runs "$runs" --seed "$seed" --data-dir "$work/jit-all" --report "$work/jit-all.json" >/dev/null
"$aot" --headless --autoplay --runs "$runs" --seed "$seed" --data-dir "$work/aot-all" --report "$work/aot-all.json" >/dev/null
same "$runs autoplayed runs in one session" "$work/jit-all.json" "$work/aot-all.json"
exit $fail
