#!/usr/bin/env bash
# Start-up, windowed, as whole processes, in pairs on one X display: the game to its first frame of the title
# menu (--frames 1: it draws that frame and closes, as the yardstick does) against bench/OneFrame, a Raylib-cs
# program that opens a 1280x720 window, draws one frame and closes. The two take turns, so a machine that gets
# busier slows both. One JSON line per pair, then the medians and their ratio.
# EXE= runs another build (a .dll through dotnet, anything else as it is, e.g. an installed siren-city). Each start
# has a new data folder (a first start); KEEP=1 gives them one, started once uncounted first (a player's later starts).
# usage: [EXE=...] [KEEP=1] bench/startup/pair.sh [pairs] [extra game options...]
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null && dotnet build bench/OneFrame -c Release -v q -nologo >/dev/null \
  || { echo "build failed" >&2; exit 1; }
pairs=${1:-7}
shift || true
export GAME=${EXE:-src/Desktop/bin/Release/net10.0/SirenCity.Desktop.dll} KEEP=${KEEP:-0} ONEFRAME=bench/OneFrame/bin/Release/net10.0/SirenCity.OneFrame.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
xvfb-run -a -s "-screen 0 1280x720x24" python3 - "$pairs" "$work" "$@" <<'PY'
import json, os, re, statistics, subprocess, sys, time
pairs, work, extra = int(sys.argv[1]), sys.argv[2], sys.argv[3:]
game, one, keep = os.environ["GAME"], os.environ["ONEFRAME"], os.environ["KEEP"] == "1"
start = ["dotnet", game] if game.endswith(".dll") else [game]
def timed(cmd):
    t = time.monotonic()
    p = subprocess.run(cmd, capture_output=True, text=True)
    return (time.monotonic() - t) * 1000.0, p
rows = []
if keep:
    subprocess.run([*start, "--data-dir", os.path.join(work, "data"), "--frames", "1", *extra], capture_output=True)
for i in range(pairs):
    load = float(open("/proc/loadavg").read().split()[0])
    one_ms, _ = timed(["dotnet", one])
    data = os.path.join(work, "data" if keep else f"data-{i}")
    logs_dir = os.path.join(data, "logs")
    if keep and os.path.isdir(logs_dir):
        for f in os.listdir(logs_dir): os.remove(os.path.join(logs_dir, f))
    game_ms, p = timed([*start, "--data-dir", data, "--frames", "1", *extra])
    logs = "".join(open(os.path.join(logs_dir, f), errors="replace").read() for f in os.listdir(logs_dir)) if os.path.isdir(logs_dir) else ""
    m = re.search(r"start-up: first frame \((\w+)\) on screen (\d+) ms", p.stdout + p.stderr + logs)
    row = {"bench": "startup", "pair": i + 1, "load1": load, "oneFrameMs": round(one_ms), "gameMs": round(game_ms),
           "gameFirstFrameMs": int(m.group(2)) if m else None, "screen": m.group(1) if m else None,
           "ratio": round(game_ms / one_ms, 2), "keptDataFolder": keep}
    rows.append(row)
    print(json.dumps(row), flush=True)
med = lambda k: statistics.median(r[k] for r in rows)
print(json.dumps({"bench": "startup", "summary": True, "pairs": pairs, "oneFrameMsMedian": med("oneFrameMs"),
                  "gameMsMedian": med("gameMs"), "ratioOfMedians": round(med("gameMs") / med("oneFrameMs"), 2),
                  "ratioMedian": med("ratio")}), flush=True)
PY
