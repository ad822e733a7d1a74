#!/usr/bin/env bash
# Times the falling-boxes scene in Godot 3's 2D physics: each size RUNS times, a fresh process each,
# then the medians. Needs godot3-server (Debian: apt-get install godot3-server); nothing else uses it.
#   bench/engine-compare/run-godot.sh [RUNS] [SIZES...]      e.g. run-godot.sh 5 0 100 1000
# Extra arguments for main.gd go in GODOT_ARGS, e.g. GODOT_ARGS=--godot-sleep.
set -euo pipefail
cd "$(dirname "$0")/godot"
runs=${1:-3}
shift || true
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(0 100 1000 5000)
command -v godot3-server >/dev/null || { echo "godot3-server is not installed" >&2; exit 1; }

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

for n in "${sizes[@]}"; do
    out=$(mktemp)
    for _ in $(seq "$runs"); do
        # --fixed-fps 50: every frame advances 0.02 s, so each frame runs exactly one physics step and
        # frames follow each other as fast as they can (the server build draws nothing).
        line=$(godot3-server --path . --fixed-fps 50 -- --boxes="$n" ${GODOT_ARGS:-} 2>/dev/null | grep '^boxes=')
        echo "$line"
        echo "$line" >> "$out"
    done
    build=$(sed 's/.*build_us=\([0-9]*\).*/\1/' "$out" | median)
    steps=$(sed 's/.*steps_us=\([0-9]*\).*/\1/' "$out" | median)
    echo "median boxes=$n build_us=$build steps_us=$steps"
    rm -f "$out"
done
