#!/bin/sh
# Solves every shipped level, writes its replay and plays it headless; prints one line per
# level and fails unless every replay ends with the level complete.
# Usage: tools/levels/replay-all.sh [calmora executable] [level list]
set -u
exe=${1:-calmora}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
list=${2:-assets/data/LevelManagerData.json}
count=$(grep -o '"gridSize"' "$list" | wc -l)
failed=0
n=0
while [ "$n" -lt "$count" ]; do
    line=$("$exe" levels solve "$n" --replay "$work/replay.jsonl" 2>/dev/null | tail -n 1)
    seconds=$(echo "$line" | sed -n 's/.*--seconds \([0-9]*\).*/\1/p')
    if [ -z "$seconds" ]; then
        echo "level $n: no replay ($line)"
        failed=$((failed + 1))
    elif "$exe" --level "$n" --headless --replay "$work/replay.jsonl" --seconds "$seconds" --dump --data-dir "$work/saves" 2>/dev/null | tr -d ' \n' | grep -q '"complete":true'; then
        echo "level $n: complete"
    else
        echo "level $n: NOT complete"
        failed=$((failed + 1))
    fi
    n=$((n + 1))
done
echo "$count levels replayed, $failed failed"
[ "$failed" -eq 0 ]
