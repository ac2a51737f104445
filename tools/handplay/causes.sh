#!/bin/sh
# Reads what knocked the can out off each knock-out card in OUT_DIR by comparing the card's two lines of text with
# cards already labelled by eye (EXEMPLAR_DIR/saw.png, spike.png, press.png: crops made by this script's -crop).
# Prints race,hazard lines for summary.py; an unknown card prints "?" and the crop to label.
# usage: causes.sh OUT_DIR EXEMPLAR_DIR
set -eu
out=$1; ex=$2
for card in "$out"/*-card.png; do
  name=$(basename "$card" -card.png)
  crop=$(mktemp --suffix=.png)
  convert "$card" -crop 400x70+175+610 +repage "$crop"
  best="?"; bestd=999999
  for e in "$ex"/*.png; do
    [ -e "$e" ] || continue
    d=$(compare -metric AE -fuzz 25% "$crop" "$e" null: 2>&1 || true)
    d=${d%% *}
    if [ "${d%.*}" -lt "$bestd" ]; then bestd=${d%.*}; best=$(basename "$e" .png); fi
  done
  # a win or rival card has no such lines: nothing matches closely
  if [ "$bestd" -gt 1500 ]; then best="?"; fi
  echo "$name,$best,$bestd"
  rm -f "$crop"
done
