#!/usr/bin/env bash
# Render benchmark: title, garage, play and the water scene (with its mirror and without) at 1280x720 and 1920x1080. Each line carries two
# yardsticks: "ratio" against a trivial window drawn in the game's own window just before and after it, and
# "ratioBeside" against a trivial window running in its own process beside the game over the same stretch of
# time (on a shared machine the fairer of the two, since both feel the same load).
# Every case measures from after the first autosave (2 s in), so bytes per frame are the steady state's.
# cpuMsPerFrame (the whole process: software GL draws on its own threads) and mainThreadCpuMsPerFrame hardly
# move with the machine's load, so two builds compare by them when the frame rates are noise.
# usage: bench/render/run.sh [extra game options...]    CASES="title play" SIZES=1280x720 pick a subset
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null || { echo "build failed" >&2; exit 1; }
exe=src/Desktop/bin/Release/net10.0/SirenCity.Desktop.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cases=${CASES:-"title title-consent garage play play-card play-250 water water-nomirror"}
sizes=${SIZES:-"1280x720 1920x1080"}
for size in $sizes; do
  w=${size%x*}; h=${size#*x}
  for c in $cases; do
    data="$work/$c-$size"
    args=(--bench-label "$c" --dt 0.0166667 --seed 7 --data-dir "$data")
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
    xvfb-run -a -s "-screen 0 $((w * 2 + 16))x${h}x24" bench/render/pair.sh "$exe" "$w" "$h" "${args[@]}" "$@"
  done
done
