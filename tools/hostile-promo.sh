#!/usr/bin/env bash
# Runs the game headless against a hostile cross-promotion server on the loopback and prints
# what each start cost: the peak memory, the cached pictures on disk and the time. The server
# promotes 50 apps, each with three pictures that are 4096 x 4096 PNGs of 2.1 MB (noise that
# takes the most work to decode and to store), at new addresses on every start.
#
# Usage: tools/hostile-promo.sh [STARTS] [calmora executable]
#   defaults: 2 starts, src/Calmora.Desktop/bin/Release/net10.0/Calmora.Desktop
# Exit status: 0 when every start stayed under 200 MB of memory and 20 MB of cache and ended
# within the download time limit (10 s a request, and the run's own 5 s); 1 otherwise.
set -u
starts=${1:-2}
exe=${2:-src/Calmora.Desktop/bin/Release/net10.0/Calmora.Desktop}
max_rss_mb=200
max_cache_mb=20
max_seconds=20
command -v python3 > /dev/null || { echo "hostile-promo.sh: needs python3 for the server" >&2; exit 2; }
[ -x /usr/bin/time ] || { echo "hostile-promo.sh: needs /usr/bin/time to measure memory" >&2; exit 2; }
[ -x "$exe" ] || { echo "hostile-promo.sh: no executable at $exe (dotnet build Calmora.sln -c Release)" >&2; exit 2; }

work=$(mktemp -d)
server_pid=""
cleanup() {
    [ -n "$server_pid" ] && kill "$server_pid" 2> /dev/null
    rm -rf "$work"
}
trap cleanup EXIT
data="$work/data"
mkdir -p "$data"

cat > "$work/server.py" <<'PY'
import http.server, json, os, socketserver, struct, sys, zlib

APPS = 50
SIDE = 4096
OWN = "com.calmora.game"

def noise_png():
    # 4096 x 4096 RGBA: enough rows of noise to make 2.1 MB, the rest one colour.
    raw = bytearray()
    noisy = 128
    for y in range(SIDE):
        raw.append(0)
        raw += os.urandom(SIDE * 4) if y < noisy else bytes(SIDE * 4)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIDE, SIDE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")

PICTURE = noise_png()
start = 0

class Handler(http.server.BaseHTTPRequestHandler):
    def log_message(self, *args):
        pass

    def send(self, body, kind):
        self.send_response(200)
        self.send_header("Content-Type", kind)
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)

    def do_GET(self):
        global start
        base = "http://127.0.0.1:%d" % self.server.server_address[1]
        if self.path == "/global.json":
            start += 1
            doc = {
                "crossPromoContent": [{"bundleID": "app.%d" % i, "bundleData": "%s/content/%d.json" % (base, i)} for i in range(APPS)],
                "priorityMatrix": [{"bundleID": OWN, "priorityList": [{"bundleID": "app.%d" % i, "priority": 1} for i in range(APPS)]}],
            }
            self.send(json.dumps(doc).encode(), "application/json")
        elif self.path.startswith("/content/"):
            i = int(self.path.split("/")[2].split(".")[0])
            doc = {k: "%s/s%d/app%d/%s.png" % (base, start, i, k) for k in ("image_large", "image_small", "image_icon")}
            doc["urls"] = [{"bundleID": "default", "url": "https://store.example/app%d" % i}]
            self.send(json.dumps(doc).encode(), "application/json")
        elif self.path.endswith(".png"):
            self.send(PICTURE, "image/png")
        else:
            self.send_error(404)

class Server(socketserver.ThreadingMixIn, http.server.HTTPServer):
    daemon_threads = True

server = Server(("127.0.0.1", 0), Handler)
print(server.server_address[1], flush=True)
server.serve_forever()
PY

python3 "$work/server.py" > "$work/port" &
server_pid=$!
for _ in $(seq 1 100); do [ -s "$work/port" ] && break; sleep 0.1; done
port=$(head -n 1 "$work/port")
[ -n "$port" ] || { echo "hostile-promo.sh: the server did not start" >&2; exit 2; }
url="http://127.0.0.1:$port/global.json"

failed=0
for run in $(seq 1 "$starts"); do
    begin=$(date +%s%N)
    /usr/bin/time -f "%M" -o "$work/rss" "$exe" --headless --data-dir "$data" --cross-promo "$url" --dump > "$work/dump" 2> "$work/log"
    code=$?
    ms=$(( ($(date +%s%N) - begin) / 1000000 ))
    rss_mb=$(( $(tail -n 1 "$work/rss") / 1024 ))
    cache_bytes=$(find "$data" -maxdepth 1 -name '*.png' -printf '%s\n' | awk '{ s += $1 } END { print s + 0 }')
    files=$(find "$data" -maxdepth 1 -name '*.png' | wc -l)
    promotions=$(python3 -c 'import json, sys; print(len(json.load(open(sys.argv[1])).get("promotions", [])))' "$work/dump" 2> /dev/null || echo "?")
    cache_mb=$(awk -v b="$cache_bytes" 'BEGIN { printf "%.1f", b / 1048576 }')
    verdict=ok
    if [ "$code" -ne 0 ] || [ "$rss_mb" -ge "$max_rss_mb" ] || [ "$cache_bytes" -ge $((max_cache_mb * 1048576)) ] || [ "$ms" -ge $((max_seconds * 1000)) ]; then
        verdict=FAILED
        failed=1
    fi
    echo "start $run: exit $code, $(awk -v m="$ms" 'BEGIN { printf "%.1f", m / 1000 }') s, peak memory $rss_mb MB, cache $cache_mb MB in $files files, $promotions promotions cached: $verdict"
done
echo "targets: under $max_rss_mb MB of memory, under $max_cache_mb MB of cache, under $max_seconds s a start"
exit $failed
