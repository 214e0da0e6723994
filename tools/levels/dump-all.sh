#!/bin/sh
# Solves every shipped level, plays its replay headless and keeps each level's --dump in a
# folder, one file a level, so that two builds can be compared with diff -r.
# Usage: tools/levels/dump-all.sh OUT-FOLDER [calmora executable] [level list]
set -u
out=${1:?usage: dump-all.sh OUT-FOLDER [calmora executable] [level list]}
exe=${2:-calmora}
list=${3:-assets/data/LevelManagerData.json}
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
count=$(grep -o '"gridSize"' "$list" | wc -l)
seq 0 $((count - 1)) | xargs -P "$(nproc)" -I{} sh -c '
    n={}; exe="$1"; work="$2"; out="$3"
    "$exe" levels solve "$n" --replay "$work/$n.jsonl" > "$work/$n.solve" 2>&1
    seconds=$(tail -n 1 "$work/$n.solve" | sed -n "s/.*--seconds \([0-9]*\).*/\1/p")
    "$exe" --level "$n" --headless --replay "$work/$n.jsonl" --seconds "${seconds:-5}" --dump \
        --data-dir "$work/saves-$n" > "$out/$n.json" 2>&1
' sh "$exe" "$work" "$out"
echo "$count levels dumped into $out"
