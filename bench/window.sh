#!/usr/bin/env bash
# The window against a bare Raylib window, measured the same way every time.
#
# Builds the bare Raylib program of ../shared/perf-baseline (relative to the repo root; it is copied to a
# temporary folder and built there, never into the repo) and the game, then runs them alternately on one
# Xvfb screen, both unpaced: RUNS times each, the game with the autoplayer from a fresh data folder every
# run. A frame is timed the same way for both: its work plus the buffer swap (the game's
# "presentedFrameMs"; the baseline's own "frameMs"). The game's frames set against the baseline's are those
# of play ("playFrameMs": not the start scene, a level change or the loading cover), some 1,900 of a run's
# 3,000. Prints the medians over the runs and game/baseline.
#
#   bench/window.sh [--runs N] [--frames N] [--save prefs.json]
#
# --save copies a saved game into each fresh data folder first, to measure a later level.
#
# The game runs without an ad network (--ads none): on a finished shop the autoplayer saves for the next
# level at the cash machine, and with ads it would spend most of the run's frames under the ad's card over a
# still picture of the shop, which is not the shop being played.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
runs=5
frames=3000
save=""
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    --save) save="$(cd "$(dirname "$2")" && pwd)/$(basename "$2")"; shift 2 ;;
    *) echo "usage: bench/window.sh [--runs N] [--frames N] [--save prefs.json]" >&2; exit 2 ;;
  esac
done
baseline_src="$root/../shared/perf-baseline"
[ -f "$baseline_src/Program.cs" ] || { echo "window.sh: no baseline at $baseline_src" >&2; exit 2; }
[ -z "$save" ] || [ -f "$save" ] || { echo "window.sh: no save file $save" >&2; exit 2; }
for tool in Xvfb python3 dotnet; do
  command -v "$tool" >/dev/null || { echo "window.sh: $tool is needed" >&2; exit 2; }
done

work="$(mktemp -d /tmp/snackstack-window-bench.XXXXXX)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
trap 'exit 130' INT TERM

echo "building the baseline and the game..." >&2
cp -r "$baseline_src" "$work/baseline"
dotnet build "$work/baseline" -c Release -o "$work/baseline/out" >"$work/build.log" 2>&1 \
  || { cat "$work/build.log" >&2; exit 1; }
dotnet build "$root/src/SnackStack" -c Release >"$work/build.log" 2>&1 \
  || { cat "$work/build.log" >&2; exit 1; }
game="$root/src/SnackStack/bin/Release/net10.0/snackstack"

# One X server, one screen, for every run.
exec {fd}<> <(:)
Xvfb -displayfd "$fd" -screen 0 800x1400x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb_pid=$!
read -r -t 10 display <&"$fd" || { echo "window.sh: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$display"

for i in $(seq "$runs"); do
  echo "run $i of $runs..." >&2
  dotnet "$work/baseline/out/baseline.dll" "$frames" 2>/dev/null | tail -n 1 >>"$work/baseline.jsonl"
  data="$work/data$i"
  mkdir -p "$data"
  [ -z "$save" ] || cp "$save" "$data/prefs.json"
  SNACKSTACK_UNPACED=1 "$game" --data-dir "$data" --frames "$frames" --bot --ads none --stats --seed "$i" 2>/dev/null \
    | tail -n 1 >>"$work/game.jsonl"
done

python3 - "$work/baseline.jsonl" "$work/game.jsonl" <<'EOF'
import json, statistics, sys
base = [json.loads(l) for l in open(sys.argv[1]) if l.strip()]
game = [json.loads(l) for l in open(sys.argv[2]) if l.strip()]
if not base or not game or "playFrameMs" not in game[0]:
    sys.exit("window.sh: a run printed no figures")
med = lambda xs: statistics.median(xs)
# The baseline's frames are all frames of its scene; the game's compared with them are its frames of play
# ("playFrameMs"): the start scene, the level changes and the loading cover are cheap still frames that
# would flatter the median, and the level changes have their own row below.
rows = [
    ("frame p50 (ms)", med([g["playFrameMs"]["p50"] for g in game]), med([b["frameMs"]["p50"] for b in base])),
    ("frame p95 (ms)", med([g["playFrameMs"]["p95"] for g in game]), med([b["frameMs"]["p95"] for b in base])),
    ("frame p99 (ms)", med([g["playFrameMs"]["p99"] for g in game]), med([b["frameMs"]["p99"] for b in base])),
    ("frame max (ms)", med([g["playFrameMs"]["max"] for g in game]), med([b["frameMs"]["max"] for b in base])),
    ("start-up (ms)", med([g["startupMs"] for g in game]), med([b["startupMs"] for b in base])),
]
scenes = sorted({g["scene"] for g in game})
print(f"{len(game)} runs each, {game[0]['frames']} frames ({med([g['playFrames'] for g in game]):.0f} of them play, median), scene at the end of each run: {', '.join(scenes)}")
print(f"{'':18}{'game':>10}{'baseline':>10}{'ratio':>8}")
for name, g, b in rows:
    print(f"{name:18}{g:10.2f}{b:10.2f}{g / b if b else float('nan'):8.2f}")
every = [med([g["presentedFrameMs"][q] for g in game]) for q in ("p50", "p95", "p99")]
print(f"{'every frame':18}  p50 {every[0]:.2f}, p95 {every[1]:.2f}, p99 {every[2]:.2f} ms (start scene, level changes and cover included)")
print(f"{'peak memory (MB)':18}{med([g['peakRssMb'] for g in game]):10.1f}   (highest {max(g['peakRssMb'] for g in game):.1f})")
if "levelChangeFrameMs" in game[0]:
    lc = [g["levelChangeFrameMs"]["max"] for g in game]
    print(f"{'level change (ms)':18}{med(lc):10.1f}   (longest frame while a level loads and settles; highest {max(lc):.1f}, {sum(g['levelChanges'] for g in game)} changes)")
print("game phases, median of each run's p50 / p99 (ms):")
for phase in game[0]["phaseMs"]:
    p50 = med([g["phaseMs"][phase]["p50"] for g in game])
    p99 = med([g["phaseMs"][phase]["p99"] for g in game])
    print(f"  {phase:16}{p50:8.2f} /{p99:7.2f}")
EOF
