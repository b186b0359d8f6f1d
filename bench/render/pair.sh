#!/usr/bin/env bash
# One case of the render benchmark on the current display: the trivial window and the game side by side,
# both measuring over the game's measured stretch; prints the game's JSON line with the trivial window's
# frame rate beside it and their ratio. usage: pair.sh EXE WIDTH HEIGHT GAME_OPTIONS...
set -uo pipefail
exe=$1 w=$2 h=$3; shift 3
sync=$(mktemp -d)
load=$(cut -d' ' -f1 /proc/loadavg)
trap 'rm -rf "$sync"' EXIT
dotnet "$exe" --bench-trivial "$sync" --width "$w" --height "$h" >"$sync/trivial.json" 2>/dev/null &
trivial=$!
dotnet "$exe" --bench-render --bench-sync "$sync" --width "$w" --height "$h" "$@" 2>"$sync/game.err" | grep '"bench":"render"' >"$sync/game.json"
touch "$sync/stop"
wait $trivial
python3 - "$sync/game.json" "$sync/trivial.json" "$load" <<'PY'
import json, sys
try:
    g = json.loads(open(sys.argv[1]).read())
except ValueError:
    sys.exit('{"bench":"render","error":"the game printed no figures"}')
t = json.loads(open(sys.argv[2]).read() or "{}")
beside = t.get("fps", 0)
g["trivialBesideFps"] = beside
g["ratioBeside"] = round(g["fps"] / beside, 3) if beside else 0
g["trivialCpuMsPerFrame"] = t.get("cpuMsPerFrame", 0)
g["trivialMainThreadCpuMsPerFrame"] = t.get("mainThreadCpuMsPerFrame", 0)
# The yardstick: CPU per frame over all threads, the game's against the trivial window's over the same stretch.
tc = g["trivialCpuMsPerFrame"]
g["cpuRatio"] = round(g["cpuMsPerFrame"] / tc, 2) if tc else 0
g["load1"] = float(sys.argv[3])
print(json.dumps(g))
PY
