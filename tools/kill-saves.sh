#!/usr/bin/env bash
# Plays the game from its saved progress, over and over, and kills each run with -9 at a random
# moment. Runs take turns: one solves the saved level (so it saves on the solve and again at
# exit), the next makes its first move and stops, so that its exit keeps the board in progress
# beside the progress. Where Xvfb, openbox and xdotool are installed, every fourth run plays in
# a window that is moved and then closed, and the kill lands before, inside or after the saves
# the close makes: the progress with the kept board, and the window's place (window.json).
# After every kill, preferences.json must still parse, its level must not have moved backwards,
# a kept board must be whole, and window.json must be absent or whole.
# The progress file is padded with a large section the game keeps unchanged, so every save takes
# long enough for kills to land inside it.
#
# Usage: tools/kill-saves.sh [RUNS] [calmora executable] [padding in MB]
#   defaults: 200 runs, src/Calmora.Desktop/bin/Release/net10.0/Calmora.Desktop, 20 MB
#   KILL_SAVES_WINDOW=0 leaves the window runs out.
# Exit status: 0 when every file was whole and the level never went back, 1 otherwise.
set -u
runs=${1:-200}
exe=${2:-src/Calmora.Desktop/bin/Release/net10.0/Calmora.Desktop}
pad_mb=${3:-20}
list=assets/data/LevelManagerData.json
command -v python3 > /dev/null || { echo "kill-saves.sh: needs python3 to check the files" >&2; exit 2; }
[ -x "$exe" ] || { echo "kill-saves.sh: no executable at $exe (dotnet build Calmora.sln -c Release)" >&2; exit 2; }

work=$(mktemp -d)
xvfb_pid=""
wm_pid=""
cleanup() {
    [ -n "$wm_pid" ] && kill "$wm_pid" 2> /dev/null
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2> /dev/null
    rm -rf "$work"
}
trap cleanup EXIT
data="$work/data"
mkdir -p "$data" "$work/replays"
levels=$(grep -o '"gridSize"' "$list" | wc -l)

python3 - "$data/preferences.json" "$pad_mb" <<'EOF'
import json, sys
path, mb = sys.argv[1], int(sys.argv[2])
entry = '{"level": 1, "drags": [1, 2, 3, 4]}'
count = mb * 1024 * 1024 // (len(entry) + 2)
with open(path, "w") as f:
    # From the first level without a tutorial, whose boards are kept.
    f.write('{"int": {"level": 3}, "float": {}, "string": {}, "history": [')
    f.write(", ".join([entry] * count))
    f.write("]}\n")
EOF

# Prints the saved level and whether a board in progress is kept ("5 kept" or "5 none"), or
# "broken: reason" when the progress file, its kept board or window.json is not whole.
read_level() {
    python3 - "$data/preferences.json" "$data/window.json" <<'EOF'
import json, os, sys
try:
    with open(sys.argv[1]) as f:
        root = json.load(f)
    level = int(root["int"].get("level", 0))
except Exception as e:
    print("broken: preferences.json: %s" % e)
    sys.exit()
kept = root["string"].get("keptBoard")
if kept is not None:
    try:
        board = json.loads(kept)
        columns, rows = board["size"]
        assert len(board["cells"]) == columns * rows, "%d cells on a %d x %d board" % (len(board["cells"]), columns, rows)
        assert board["moves"] == len(board["undo"]), "%d moves and %d in the undo list" % (board["moves"], len(board["undo"]))
        assert isinstance(board["level"], int) and isinstance(board["levelHash"], str), "no level or level hash"
    except Exception as e:
        print("broken: the kept board: %s" % e)
        sys.exit()
if os.path.lexists(sys.argv[2]):
    try:
        with open(sys.argv[2]) as f:
            place = json.load(f)
        assert all(isinstance(place[k], int) for k in ("x", "y", "width", "height")), "not four whole numbers"
    except Exception as e:
        print("broken: window.json: %s" % e)
        sys.exit()
print(level, "kept" if kept is not None else "none")
EOF
}

# A replay solving level $1 as the game starts it (made once), the same replay up to the end of
# its first drag, and how many seconds the whole needs. The level tools write a replay for a
# board built at once; the game builds level 0 when its splash is over, and any other level
# after a Play on the home screen, so the replay is moved back by that much, behind a tap on
# Play where the game's dump puts the button.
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
        python3 - "$work/replays/$n.solve.jsonl" "$work/replays/$n.jsonl" "$work/replays/$n.first.jsonl" "$play" <<'PY'
import json, sys
source, target, first, probe = sys.argv[1:5]
events = [json.loads(line) for line in open(source) if line.strip()]
lines = []
if probe:
    button = next(b for b in json.loads(probe)["buttons"] if b["name"] == "play")
    x, y = button["x"] + button["w"] / 2, button["y"] + button["h"] / 2
    lines += [{"t": 2.2, "phase": "down", "x": x, "y": y}, {"t": 2.25, "phase": "up", "x": x, "y": y}]
    shift = 2.8
else:
    shift = 1.6
taps = len(lines) // 2
for e in events:
    e["t"] = round(e["t"] + shift, 4)
    lines.append(e)
with open(target, "w") as f:
    for line in lines:
        f.write(json.dumps(line) + "\n")
# Up to the end of the first drag on the board: the tap on Play comes first, but on level 0.
ups = 0
with open(first, "w") as f:
    for line in lines:
        f.write(json.dumps(line) + "\n")
        if line.get("phase") == "up":
            ups += 1
            if ups == taps + 1:
                break
PY
    fi
    seconds=$(tail -n 1 "$work/replays/$n.out" | sed -n 's/.*--seconds \([0-9]*\).*/\1/p')
    seconds=$(( ${seconds:-5} + 3 ))
}

# Sleeps a random part of $1 milliseconds.
sleep_some() {
    local ms=$(( RANDOM * $1 / 32768 ))
    sleep "$(printf '%d.%03d' $((ms / 1000)) $((ms % 1000)))"
}

# A virtual display with a window manager, for the window runs.
display=""
if [ "${KILL_SAVES_WINDOW:-1}" != 0 ] && command -v Xvfb > /dev/null && command -v openbox > /dev/null && command -v xdotool > /dev/null; then
    for n in $(seq 90 120); do
        [ -e "/tmp/.X$n-lock" ] && continue
        Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp > /dev/null 2>&1 &
        xvfb_pid=$!
        sleep 1
        if kill -0 "$xvfb_pid" 2> /dev/null; then display=":$n"; break; fi
        xvfb_pid=""
    done
    if [ -n "$display" ]; then
        DISPLAY=$display openbox > /dev/null 2>&1 &
        wm_pid=$!
        sleep 1
    fi
fi

# One run in a window: it plays the first drag, the window is moved and closed, and the kill
# lands at a random moment of the closing.
window_run() {
    local replay=$1
    DISPLAY=$display ALSOFT_DRIVERS=null SDL_AUDIODRIVER=dummy "$exe" --data-dir "$data" --replay "$replay" > /dev/null 2>&1 &
    local pid=$!
    local window
    window=$(DISPLAY=$display timeout 30 xdotool search --sync --name '^Calmora$' 2> /dev/null | head -n 1)
    if [ -z "$window" ]; then
        kill -9 "$pid" 2> /dev/null
        wait "$pid" 2> /dev/null
        return 1
    fi
    # The replay's first drag, then a new place for the window to remember.
    sleep_some 6000
    DISPLAY=$display xdotool windowmove "$window" $(( RANDOM % 400 )) $(( RANDOM % 300 )) 2> /dev/null
    DISPLAY=$display xdotool windowactivate --sync "$window" key alt+F4 2> /dev/null
    sleep_some "$close_ms"
    kill -9 "$pid" 2> /dev/null
    wait "$pid" 2> /dev/null
    return 0
}

# How long an unkilled run takes, in milliseconds; kills are spread over 0 to 1.2 times that.
replay_for 3
cp -r "$data" "$work/calibration"
start_ns=$(date +%s%N)
"$exe" --headless --data-dir "$work/calibration" --replay "$work/replays/3.jsonl" --seconds "$seconds" > /dev/null 2>&1
span_ms=$(( ($(date +%s%N) - start_ns) / 1000000 ))
rm -rf "$work/calibration"
# How long a window takes to close, saves included; kills are spread over 0 to 1.5 times that.
close_ms=0
if [ -n "$display" ]; then
    cp -r "$data" "$work/calibration"
    DISPLAY=$display ALSOFT_DRIVERS=null SDL_AUDIODRIVER=dummy "$exe" --data-dir "$work/calibration" > /dev/null 2>&1 &
    pid=$!
    window=$(DISPLAY=$display timeout 30 xdotool search --sync --name '^Calmora$' 2> /dev/null | head -n 1)
    sleep 2
    start_ns=$(date +%s%N)
    [ -n "$window" ] && DISPLAY=$display xdotool windowactivate --sync "$window" key alt+F4 2> /dev/null
    for _ in $(seq 1 300); do kill -0 "$pid" 2> /dev/null || break; sleep 0.05; done
    close_ms=$(( ($(date +%s%N) - start_ns) / 1000000 * 15 / 10 ))
    kill -9 "$pid" 2> /dev/null
    wait "$pid" 2> /dev/null
    rm -rf "$work/calibration"
fi

broken=0
backwards=0
inside=0
kept_seen=0
window_runs=0
placed=0
first=$(read_level)
first=${first%% *}
before=$first
for run in $(seq 1 "$runs"); do
    if [ "$before" -ge "$levels" ]; then before=$((levels - 1)); fi
    replay_for "$before"
    replay="$work/replays/$before.jsonl"
    [ $((run % 2)) -eq 0 ] && replay="$work/replays/$before.first.jsonl"
    left=$(stat -c %y "$data/preferences.json.tmp" 2> /dev/null)
    place_before=$(stat -c %y "$data/window.json" 2> /dev/null)
    if [ -n "$display" ] && [ $((run % 4)) -eq 0 ] && window_run "$work/replays/$before.first.jsonl"; then
        window_runs=$((window_runs + 1))
        place_now=$(stat -c %y "$data/window.json" 2> /dev/null)
        if [ -n "$place_now" ] && [ "$place_now" != "$place_before" ]; then placed=$((placed + 1)); fi
    else
        "$exe" --headless --data-dir "$data" --replay "$replay" --seconds "$seconds" > /dev/null 2>&1 &
        pid=$!
        sleep_some $(( span_ms * 12 / 10 ))
        kill -9 "$pid" 2> /dev/null
        wait "$pid" 2> /dev/null
    fi
    # A temporary file written by this run left behind: the kill landed inside a save.
    now=$(stat -c %y "$data/preferences.json.tmp" 2> /dev/null)
    if [ -n "$now" ] && [ "$now" != "$left" ]; then inside=$((inside + 1)); fi
    after=$(read_level)
    case "$after" in
        broken*)
            broken=$((broken + 1))
            kept="${TMPDIR:-/tmp}/kill-saves-broken-$run"
            mkdir -p "$kept"
            cp "$data/preferences.json" "$data/window.json" "$kept/" 2> /dev/null
            echo "run $run: $after (the files are kept in $kept)" >&2
            after=$before
            ;;
        *)
            case "$after" in *kept) kept_seen=$((kept_seen + 1)) ;; esac
            after=${after%% *}
            if [ "$after" -lt "$before" ]; then
                backwards=$((backwards + 1))
                echo "run $run: the level went back from $before to $after" >&2
            fi
            ;;
    esac
    before=$after
done
windows="no window runs (Xvfb, openbox or xdotool missing)"
[ -n "$display" ] && windows="$window_runs window runs killed 0 to $close_ms ms into closing, $placed of them after a new window.json"
echo "$runs kills (0 to $((span_ms * 12 / 10)) ms into a run, $inside inside a save; $kept_seen with a board kept; $windows): $broken broken files, $backwards times the level went back; level $first at the start, $before at the end"
[ "$broken" -eq 0 ] && [ "$backwards" -eq 0 ]
