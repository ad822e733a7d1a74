#!/usr/bin/env bash
# Times frames of N scripted objects in Godot 3: each size RUNS times, a fresh process each, then the
# medians. Needs godot3-server (Debian: apt-get install godot3-server); nothing else uses it.
#   bench/engine-compare/run-godot-scripted.sh [RUNS] [SIZES...]      e.g. run-godot-scripted.sh 3 0 1000
set -euo pipefail
cd "$(dirname "$0")/godot-scripted"
runs=${1:-3}
shift || true
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(0 1000 5000 10000 20000 50000 100000)
command -v godot3-server >/dev/null || { echo "godot3-server is not installed" >&2; exit 1; }

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

for n in "${sizes[@]}"; do
    out=$(mktemp)
    for _ in $(seq "$runs"); do
        # --fixed-fps 50: every frame advances 0.02 s and runs exactly one physics step.
        line=$(godot3-server --path . --fixed-fps 50 -- --objects="$n" 2>/dev/null | grep '^objects=')
        echo "$line"
        echo "$line" >> "$out"
    done
    frame=$(sed 's/.*median_us=\([0-9]*\).*/\1/' "$out" | median)
    echo "median objects=$n frame_us=$frame"
    rm -f "$out"
done
