#!/bin/sh
# Plays the given levels by mouse and by keys, seed by seed, one race at a time on one display.
# usage: play-levels.sh GAME_DLL OUT_DIR "2 11 21" "11 12 13" [:207]
set -eu
game=$1; out=$2; levels=$3; seeds=$4; display=${5:-:207}
here=$(dirname "$0")
kit=${HANDPLAY_BIN:-$here/bin/Release/net10.0/handplay}
for seed in $seeds; do
  for level in $levels; do
    for input in mouse keys; do
      "$kit" play --game "$game" --level "$level" --seeds "$seed" --input "$input" --out "$out" --display "$display"
    done
  done
done
