#!/usr/bin/env bash
# Plays the game headless from its saved progress, over and over, each run solving the saved
# level (so it saves on the solve and again at exit) and killed with -9 at a random moment. After
# every kill, preferences.json must still parse and its level must not have moved backwards.
# The file is padded with a large section the game keeps unchanged, so every save takes long
# enough for kills to land inside it.
#
# Usage: tools/kill-saves.sh [RUNS] [calmora executable] [padding in MB]
#   defaults: 200 runs, src/Calmora.Desktop/bin/Release/net10.0/Calmora.Desktop, 20 MB
# Exit status: 0 when every file was whole and the level never went back, 1 otherwise.
set -u
runs=${1:-200}
exe=${2:-src/Calmora.Desktop/bin/Release/net10.0/Calmora.Desktop}
pad_mb=${3:-20}
list=assets/data/LevelManagerData.json
command -v python3 > /dev/null || { echo "kill-saves.sh: needs python3 to check the files" >&2; exit 2; }
[ -x "$exe" ] || { echo "kill-saves.sh: no executable at $exe (dotnet build Calmora.sln -c Release)" >&2; exit 2; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"
mkdir -p "$data" "$work/replays"
levels=$(grep -o '"gridSize"' "$list" | wc -l)

python3 - "$data/preferences.json" "$pad_mb" <<'EOF'
import json, sys
path, mb = sys.argv[1], int(sys.argv[2])
entry = '{"level": 1, "drags": [1, 2, 3, 4]}'
count = mb * 1024 * 1024 // (len(entry) + 2)
with open(path, "w") as f:
    f.write('{"int": {"level": 0}, "float": {}, "string": {}, "history": [')
    f.write(", ".join([entry] * count))
    f.write("]}\n")
EOF

# Prints the saved level, or "broken: reason" when the file is not whole.
read_level() {
    python3 - "$data/preferences.json" <<'EOF'
import json, sys
try:
    with open(sys.argv[1]) as f:
        root = json.load(f)
    print(int(root["int"].get("level", 0)))
except Exception as e:
    print("broken: %s" % e)
EOF
}

# A replay solving level $1 as the game starts it (made once), and how many seconds it needs.
# The level tools write a replay for a board built at once; the game builds level 0 when its
# splash is over, and any other level after a Play on the home screen, so the replay is moved
# back by that much, behind a tap on Play where the game's dump puts the button.
replay_for() {
    local n=$1
    if [ ! -f "$work/replays/$n.jsonl" ]; then
        "$exe" levels solve "$n" --replay "$work/replays/$n.solve.jsonl" > "$work/replays/$n.out" 2>&1
        play=""
        if [ "$n" -gt 0 ]; then
            mkdir -p "$work/probe"
            echo "{\"int\": {\"level\": $n}, \"float\": {}, \"string\": {}}" > "$work/probe/preferences.json"
            play=$("$exe" --headless --data-dir "$work/probe" --dump-at 2.2 --seconds 2.2 2>/dev/null | head -n 1)
            rm -rf "$work/probe"
        fi
        python3 - "$work/replays/$n.solve.jsonl" "$work/replays/$n.jsonl" "$play" <<'PY'
import json, sys
source, target, probe = sys.argv[1], sys.argv[2], sys.argv[3]
events = [json.loads(line) for line in open(source) if line.strip()]
lines = []
if probe:
    button = next(b for b in json.loads(probe)["buttons"] if b["name"] == "play")
    x, y = button["x"] + button["w"] / 2, button["y"] + button["h"] / 2
    lines += [{"t": 2.2, "phase": "down", "x": x, "y": y}, {"t": 2.25, "phase": "up", "x": x, "y": y}]
    shift = 2.8
else:
    shift = 1.6
for e in events:
    e["t"] = round(e["t"] + shift, 4)
    lines.append(e)
with open(target, "w") as f:
    for line in lines:
        f.write(json.dumps(line) + "\n")
PY
    fi
    seconds=$(tail -n 1 "$work/replays/$n.out" | sed -n 's/.*--seconds \([0-9]*\).*/\1/p')
    seconds=$(( ${seconds:-5} + 3 ))
}

# How long an unkilled run takes, in milliseconds; kills are spread over 0 to 1.2 times that.
replay_for 0
cp -r "$data" "$work/calibration"
start_ns=$(date +%s%N)
"$exe" --headless --data-dir "$work/calibration" --replay "$work/replays/0.jsonl" --seconds "$seconds" > /dev/null 2>&1
span_ms=$(( ($(date +%s%N) - start_ns) / 1000000 ))
rm -rf "$work/calibration"

broken=0
backwards=0
inside=0
first=$(read_level)
before=$first
for run in $(seq 1 "$runs"); do
    if [ "$before" -ge "$levels" ]; then before=$((levels - 1)); fi
    replay_for "$before"
    left=$(stat -c %y "$data/preferences.json.tmp" 2> /dev/null)
    "$exe" --headless --data-dir "$data" --replay "$work/replays/$before.jsonl" --seconds "$seconds" > /dev/null 2>&1 &
    pid=$!
    delay_ms=$(( RANDOM * span_ms * 12 / 10 / 32768 ))
    sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
    kill -9 "$pid" 2> /dev/null
    wait "$pid" 2> /dev/null
    # A temporary file written by this run left behind: the kill landed inside a save.
    now=$(stat -c %y "$data/preferences.json.tmp" 2> /dev/null)
    if [ -n "$now" ] && [ "$now" != "$left" ]; then inside=$((inside + 1)); fi
    after=$(read_level)
    case "$after" in
        broken*)
            broken=$((broken + 1))
            kept="${TMPDIR:-/tmp}/kill-saves-broken-$run.json"
            cp "$data/preferences.json" "$kept" 2> /dev/null
            echo "run $run: $after (the file is kept as $kept)" >&2
            after=$before
            ;;
        *)
            if [ "$after" -lt "$before" ]; then
                backwards=$((backwards + 1))
                echo "run $run: the level went back from $before to $after" >&2
            fi
            ;;
    esac
    before=$after
done
echo "$runs kills (0 to $((span_ms * 12 / 10)) ms into a run, $inside inside a save): $broken broken files, $backwards times the level went back; level $first at the start, $before at the end"
[ "$broken" -eq 0 ] && [ "$backwards" -eq 0 ]
