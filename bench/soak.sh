#!/usr/bin/env bash
# The window over a long stretch of every level: peak memory and the frames of each level change.
#
# Builds the game and writes a full-shop save of each level asked for (every zone bought, the workers
# hired: `bench -- full-shop-save DIR LEVEL`), then runs the game window with the autoplayer on each for
# MINUTES game minutes (10 unless given), from a copy of the save in a fresh data folder; "fresh" is a run
# from an empty data folder, the tutorial's first level. Every run starts in the start scene, so the first
# level change after start-up is counted, and a level bought during the run is counted too.
#
# The runs are paced at the game's 60 frames a second, as a player has it (--unpaced times frames back
# to back; game time follows the real clock either way, so a run lasts MINUTES of wall time). Ads are
# watched to the end as the game's default (--ads to change it). All runs share one Xvfb screen. With
# --jobs N up to N run at once, each starting --stagger seconds after the one before, so that no two
# start-ups and first level changes overlap; memory is each process's own and is not changed by running
# beside others, but frame times are (run with --jobs 1 to time frames alone).
#
#   bench/soak.sh [--minutes M] [--levels "fresh 1 2 3 4 5"] [--jobs N] [--stagger S] [--seed N]
#                 [--ads POLICY] [--unpaced] [--keep DIR]
#
# Prints a row per run: the scene at the end, peak resident memory ("peakRssMb", VmHWM of the process) and
# the second of the run it was first reached (sampled once a second), the level changes seen ("levelChanges"),
# their longest frame ("levelChangeFrameMs" max, work plus swap) and how many of their frames took longer
# than 33 ms, and the frame p99 and max of the whole run ("presentedFrameMs"). Each level-change frame over
# 33 ms is listed below the table with its parts, as the game logged it. --keep DIR keeps each run's data
# folder (its game.log) and the memory samples (rss-RUN.tsv: seconds, resident MB) in DIR.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
minutes=10
levels="fresh 1 2 3 4 5"
jobs=6
stagger=20
seed=1
ads=watch
paced=1
keep=""
usage="usage: bench/soak.sh [--minutes M] [--levels \"fresh 1 2 3 4 5\"] [--jobs N] [--stagger S] [--seed N] [--ads POLICY] [--unpaced] [--keep DIR]"
while [ $# -gt 0 ]; do
  case "$1" in
    --minutes) minutes="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    --stagger) stagger="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --ads) ads="$2"; shift 2 ;;
    --unpaced) paced=0; shift ;;
    --keep) mkdir -p "$2"; keep="$(cd "$2" && pwd)"; shift 2 ;;
    *) echo "$usage" >&2; exit 2 ;;
  esac
done
for run in $levels; do
  case "$run" in fresh|1|2|3|4|5) ;; *) echo "soak.sh: a level is fresh or 1 to 5, not '$run'" >&2; exit 2 ;; esac
done
[[ "$jobs" =~ ^[1-9][0-9]*$ ]] || { echo "soak.sh: --jobs needs a whole number from 1" >&2; exit 2; }
for tool in Xvfb python3 dotnet; do
  command -v "$tool" >/dev/null || { echo "soak.sh: $tool is needed" >&2; exit 2; }
done

work="$(mktemp -d /tmp/snackstack-soak.XXXXXX)"
xvfb_pid=""
cleanup() {
  cat "$work"/pid-* 2>/dev/null | xargs -r kill 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

echo "building the game and the save writer..." >&2
dotnet build "$root/src/SnackStack" -c Release >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet build "$root/bench" -c Release >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
game="$root/src/SnackStack/bin/Release/net10.0/snackstack"
saver="$root/bench/bin/Release/net10.0/SnackStack.Bench.dll"
for run in $levels; do
  mkdir -p "$work/data-$run"
  [ "$run" = fresh ] || dotnet "$saver" full-shop-save "$work/data-$run" "$run" >/dev/null
done

# One X server, one screen, for every run.
exec {fd}<> <(:)
Xvfb -displayfd "$fd" -screen 0 800x1400x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb_pid=$!
read -r -t 10 display <&"$fd" || { echo "soak.sh: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$display"
[ "$paced" = 1 ] || export SNACKSTACK_UNPACED=1

# One run: the game in the background, its resident memory read once a second until it ends.
soak() {
  local run="$1" data="$work/data-$1" pid start
  "$game" --data-dir "$data" --game-seconds $((minutes * 60)) --bot --ads "$ads" --stats --seed "$seed" \
    >"$work/out-$run" 2>/dev/null &
  pid=$!
  echo "$pid" >"$work/pid-$run"
  start=$SECONDS
  while kill -0 "$pid" 2>/dev/null; do
    awk -v t=$((SECONDS - start)) '/^VmRSS:/ { printf "%d\t%.1f\n", t, $2 / 1024 }' "/proc/$pid/status" 2>/dev/null \
      >>"$work/rss-$run.tsv" || true
    sleep 1
  done
  wait "$pid" || echo "soak.sh: the run '$run' ended with exit code $?" >&2
  tail -n 1 "$work/out-$run" >"$work/stats-$run.json"
}

echo "running $levels: $minutes game minutes each, $([ "$paced" = 1 ] && echo paced || echo unpaced), up to $jobs at once..." >&2
soaks=()
for run in $levels; do
  while [ "$(jobs -rp | grep -cvx "$xvfb_pid")" -ge "$jobs" ]; do sleep 1; done
  soak "$run" &
  soaks+=($!)
  [ "$jobs" = 1 ] || sleep "$stagger"
done
wait "${soaks[@]}"

python3 - "$work" "$levels" <<'EOF'
import json, os, re, sys
work, runs = sys.argv[1], sys.argv[2].split()
print(f"{'run':7}{'end scene':10}{'peak MB':>9}{'at s':>6}{'changes':>9}{'change max':>12}{'>33 ms':>8}{'p99':>8}{'max':>8}")
slow = []
for run in runs:
    try:
        s = json.load(open(f"{work}/stats-{run}.json"))
    except (OSError, ValueError):
        print(f"{run:7}(no figures)")
        continue
    samples = [l.split("\t") for l in open(f"{work}/rss-{run}.tsv")] if os.path.exists(f"{work}/rss-{run}.tsv") else []
    peak = s["peakRssMb"]
    # The kernel's peak can fall between two samples: then the largest sample's time is given.
    at = next((int(t) for t, mb in samples if float(mb) >= peak - 1.0), None)
    if at is None: at = max(samples, key=lambda s: float(s[1]), default=(-1, 0))[0]
    log = f"{work}/data-{run}/game.log"
    lines = [l.strip() for l in open(log) if "level change: frame" in l] if os.path.exists(log) else []
    slow += [f"{run}: {l.split('INFO', 1)[-1].strip()}" for l in lines]
    lc = s.get("levelChangeFrameMs", {"max": float("nan")})
    scene = s["scene"].replace("Level ", "L")
    print(f"{run:7}{scene:10}{peak:9.1f}{int(at):6}{s.get('levelChanges', 0):9}{lc['max']:12.1f}{len(lines):8}"
          f"{s['presentedFrameMs']['p99']:8.2f}{s['presentedFrameMs']['max']:8.1f}")
for l in slow:
    print(l)
EOF
if [ -n "$keep" ]; then
  for run in $levels; do
    rm -rf "$keep/data-$run"; cp -r "$work/data-$run" "$keep/"
    [ ! -f "$work/rss-$run.tsv" ] || cp "$work/rss-$run.tsv" "$keep/"
  done
fi
