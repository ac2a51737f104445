#!/usr/bin/env bash
# Whole-process frame time, uncapped: the published game playing an autoplayed level-30 race (seed 1) in a
# window, against the bare window (tools/BareWindow) clearing the same way, in turn (ABAB), at 750 x 1334 and
# 1080 x 2340. Each program is timed from outside at two frame counts, both inside the race's flight; the
# difference over the frames between is the cost of a frame with everything the process does (the rasteriser's
# threads, the simulation, the sound, the event loop), start-up and exit taken out.
#
#   dotnet publish src/FizzClimb.Desktop -c Release -o DIR
#   dotnet publish tools/BareWindow -c Release -o DIR
#   xvfb-run -a -s "-screen 0 1600x2600x24" tools/frame-bench.sh DIR [ROUNDS] [FRAMES]
#
# ROUNDS (default 5) pairs of runs at each size; FRAMES (default 900) frames timed a run.
set -euo pipefail
dir=${1:?usage: frame-bench.sh DIR [ROUNDS] [FRAMES]}
rounds=${2:-5}
span=${3:-900}
game="$dir/fizzclimb"
bare="$dir/bare-window"
[[ -x $game && -x $bare ]] || { echo "frame-bench: $dir needs fizzclimb and bare-window, published" >&2; exit 2; }
[[ -n ${DISPLAY:-} ]] || { echo "frame-bench: no display (run it under xvfb-run)" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# a data folder with no frame cap and vsync off, fresh for every run
data() {
  rm -rf "$work/data"
  mkdir -p "$work/data"
  printf 'frameCap=0\nvsync=0\n' >"$work/data/preferences.txt"
  echo "$work/data"
}

# seconds a run takes, wall clock
timed() {
  local t0=$EPOCHREALTIME
  "$@" >/dev/null 2>>"$work/stderr" || { echo "frame-bench: failed: $*" >&2; tail -3 "$work/stderr" >&2; exit 1; }
  echo "$EPOCHREALTIME - $t0" | bc -l
}

median() { sort -g | awk '{v[NR]=$1} END {print (NR%2) ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2}'; }

for size in 750x1334 1080x2340; do
  w=${size%x*}
  h=${size#*x}
  # where the flight is: from a traced run of the same race in the same window
  "$game" --autoplay --level 30 --seed 1 --size "$size" --frames $((span + 500)) --trace "$work/trace.csv" --data-dir "$(data)" >/dev/null 2>>"$work/stderr"
  first=$(awk -F, '$3=="RaceFlight" {print $1; exit}' "$work/trace.csv")
  [[ -n $first ]] || { echo "frame-bench: the race never flew at $size" >&2; exit 1; }
  from=$((first + 60))
  to=$((from + span))
  flying=$(awk -F, -v a="$from" -v b="$to" '$1>=a && $1<=b && $3=="RaceFlight"' "$work/trace.csv" | wc -l)
  [[ $flying -eq $((span + 1)) ]] || echo "frame-bench: note: only $flying of frames $from to $to are in flight at $size" >&2
  : >"$work/game" ; : >"$work/bare" ; : >"$work/ratio"
  for ((r = 0; r < rounds; r++)); do
    g1=$(timed "$game" --autoplay --level 30 --seed 1 --size "$size" --frames "$from" --data-dir "$(data)")
    b1=$(timed "$bare" "$w" "$h" "$from")
    g2=$(timed "$game" --autoplay --level 30 --seed 1 --size "$size" --frames "$to" --data-dir "$(data)")
    b2=$(timed "$bare" "$w" "$h" "$to")
    g=$(echo "($g2 - $g1) * 1000 / $span" | bc -l)
    b=$(echo "($b2 - $b1) * 1000 / $span" | bc -l)
    echo "$g" >>"$work/game"
    echo "$b" >>"$work/bare"
    echo "$g / $b" | bc -l >>"$work/ratio"
    printf '  %s round %d: game %.2f ms, bare %.2f ms a frame\n' "$size" $((r + 1)) "$g" "$b"
  done
  printf 'frame bench: %s, frames %d to %d of an autoplayed level-30 race (seed 1) in flight, uncapped, %d rounds\n' "$size" "$from" "$to" "$rounds"
  printf '  game %.2f ms, bare %.2f ms a frame (medians): %.2f x; median of the rounds'"'"' ratios %.2f x (goal: within 1.5 x)\n' \
    "$(median <"$work/game")" "$(median <"$work/bare")" "$(echo "$(median <"$work/game") / $(median <"$work/bare")" | bc -l)" "$(median <"$work/ratio")"
done
