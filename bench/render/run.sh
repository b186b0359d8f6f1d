#!/usr/bin/env bash
# Render benchmark: title, garage, play and the water scene (with its mirror and without) at 1280x720 and 1920x1080.
# Each game run is paired with a trivial window running in its own process beside it over the same stretch of
# time; the yardstick is "cpuRatio", the game's CPU per frame summed over all of its threads (software GL draws
# on threads of its own) against the trivial window's, which hardly moves with the machine's load where frame
# rates swing 2x. The older frame-rate ratios ("ratio", "ratioBeside") are printed too.
# Every case measures from after the first autosave (2 s in), so bytes per frame are the steady state's.
# usage: bench/render/run.sh [extra game options...]
#   CASES="title play"   SIZES=1280x720   pick a subset
#   PASSES=3             run every case that many times, interleaved (pass 1 of every case, then pass 2, ...)
#   OFF="- sky ui"       the breakdown: each word one more run of the case with that part of the frame left out
#                        (scene, sky, ui, shadows, mirror, stretch; "-" is the whole frame)
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null || { echo "build failed" >&2; exit 1; }
exe=${EXE:-src/Desktop/bin/Release/net10.0/SirenCity.Desktop.dll}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cases=${CASES:-"title title-consent garage play play-card play-250 water water-nomirror"}
sizes=${SIZES:-"1280x720 1920x1080"}
passes=${PASSES:-1}
offs=${OFF:--}
for pass in $(seq 1 "$passes"); do
for size in $sizes; do
  w=${size%x*}; h=${size#*x}
  for c in $cases; do
  for off in $offs; do
    data="$work/$c-$size-$pass-$off"
    args=(--bench-label "$c" --dt 0.0166667 --seed 7 --data-dir "$data")
    [ "$off" != "-" ] && args+=(--bench-off "$off")
    # The screens as played: the consent answered at an earlier launch and no full-screen advert card over play
    # (the banners still show). The -consent and -card cases measure the first launch's dialog and the card.
    mkdir -p "$data/prefs" "$data/settings"
    case $c in
      title-consent) ;;
      play-card) echo '{"ints":{"PolicyCheck":1}}' >"$data/prefs/prefs.json" ;;
      *) echo '{"ints":{"PolicyCheck":1}}' >"$data/prefs/prefs.json"
         echo '{"fillRate":{"interstitial":0}}' >"$data/settings/ads.json" ;;
    esac
    case $c in
      title|title-consent) args+=(--frames 480 --bench-from 180) ;;
      garage) args+=(--script bench/render/garage.script --frames 480 --bench-from 180) ;;
      play|play-card) args+=(--script bench/render/play.script --frames 720 --bench-from 360) ;;
      # The same drive with the street filled to 250 vehicles: what the draw calls do with traffic.
      play-250) args+=(--script bench/render/play.script --frames 720 --bench-from 360 --bench-traffic 250) ;;
      water) args+=(--scene water --frames 480 --bench-from 180) ;;
      water-nomirror) args+=(--scene water-nomirror --frames 480 --bench-from 180) ;;
    esac
    xvfb-run -a -s "-screen 0 $((w * 2 + 16))x${h}x24" bench/render/pair.sh "$exe" "$w" "$h" "${args[@]}" "$@" \
      | python3 -c 'import json,sys; [print(json.dumps({**json.loads(l), "pass": int(sys.argv[1])})) for l in sys.stdin if l.strip()]' "$pass"
  done
  done
done
done
